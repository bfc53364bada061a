using System.Runtime.InteropServices;
using Forklift.Platform.Preferences;

namespace Forklift.Desktop.Tests;

/// <summary>
/// The real game started on what should not hold it: every case ends at once with its own exit status and
/// one line on standard error that says what is wrong. (A second game on a held save folder, status 3, is
/// in <see cref="RealGameProcessTests"/>.)
/// </summary>
public sealed class CommandLineAttackTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("forklift-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>Attack, command line ({dir} a fresh folder, {fifo} a FIFO in it), exit status, what the one line says.</summary>
    public static TheoryData<string, string, int, string> Cases() => new()
    {
        { "a bad option", "--bogus", ExitStatus.BadOption, "unknown option --bogus" },
        { "no display", "--save-dir {dir}/save", ExitStatus.NoDisplay, "no display found" },
        { "a save folder that is a file", "--save-dir {dir}/file", ExitStatus.SaveFolderUnusable, "\"{dir}/file\" cannot be used: it is a file, not a folder" },
        { "a batch of endless zeros", "--headless --batch /dev/zero", ExitStatus.BadOption, "\"/dev/zero\" is not a regular file" },
        { "a batch FIFO", "--headless --batch {fifo}", ExitStatus.BadOption, "is not a regular file" },
        { "a batch folder", "--headless --batch {dir}", ExitStatus.BadOption, "is a folder, not a file" },
        { "a script of endless zeros", "--script /dev/zero", ExitStatus.BadOption, "cannot read script \"/dev/zero\"" },
        { "a script FIFO", "--script {fifo}", ExitStatus.BadOption, "is not a regular file" },
        { "a store FIFO listed", "--store-dump --save-dir {dir}/fifo-store", 1, "is not a regular file" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_ends_at_once_with_its_status_and_one_line(string attack, string commandLine, int exit, string says)
    {
        if (OperatingSystem.IsWindows()) return; // FIFOs and /dev/zero are Unix's
        var fifo = Path.Combine(dir, "fifo");
        Assert.Equal(0, mkfifo(fifo, 0x1B6));
        File.WriteAllText(Path.Combine(dir, "file"), "not a folder");
        Directory.CreateDirectory(Path.Combine(dir, "fifo-store"));
        Assert.Equal(0, mkfifo(Path.Combine(dir, "fifo-store", SqlitePreferenceStore.DefaultFileName), 0x1B6));
        var args = commandLine.Replace("{dir}", dir).Replace("{fifo}", fifo).Split(' ');
        // Only the no-display case goes without one; the others end before a window would open.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

        var (status, output, errors) = GameProcess.Run(args, environment, timeoutMs: 60_000);

        var lines = (errors + output).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, $"{attack}: {lines.Length} lines: {errors}{output}");
        Assert.Contains(says.Replace("{dir}", dir), lines[0]);
        Assert.Equal(exit, status);
    }

    [Fact]
    public void The_exit_statuses_are_distinct_and_the_readme_lists_each()
    {
        int[] statuses = [ExitStatus.Ok, ExitStatus.Failed, ExitStatus.BadOption, ExitStatus.AlreadyRunning, ExitStatus.NoDisplay, ExitStatus.SaveFolderUnusable];
        Assert.Equal(statuses.Length, statuses.Distinct().Count());
        var readme = File.ReadAllText(Path.Combine(Forklift.Desktop.DataFolders.Checkout(AppContext.BaseDirectory)!, "..", "README.md"));
        foreach (var s in statuses) Assert.Contains($"| {s} |", readme);
    }
}
