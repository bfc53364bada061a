/*
 * Checks how the lock and the log behave in a save folder, and how FileLog shapes a line. The
 * folder tests work in a temporary directory with a victim file, whose unchanged text proves that
 * nothing was written through a link. SaveFolderLock.TryTake reports a result, a lock to dispose
 * and a reason, and the tests tell its outcomes apart. The line tests need no log file: they use a
 * StringWriter or call OneLine directly.
 */
using Forklift.Engine.Services;

namespace Forklift.Desktop.Tests;

/// <summary>The files the game makes in the save folder at start (the lock, the log): never through a link, and trouble said as what it is.</summary>
public sealed class SaveFolderFilesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("forklift-savefiles-").FullName;
    private string Victim => Path.Combine(dir, "victim.txt");

    public SaveFolderFilesTests() => File.WriteAllText(Victim, "keep me");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_lock_and_the_log_never_empty_what_a_link_at_their_names_points_to()
    {
        if (OperatingSystem.IsWindows()) return; // links need rights there
        var save = Path.Combine(dir, "save");
        Directory.CreateDirectory(save);
        File.CreateSymbolicLink(Path.Combine(save, SaveFolderLock.FileName), Victim);
        File.CreateSymbolicLink(Path.Combine(save, "forklift.log"), Victim);

        var result = SaveFolderLock.TryTake(save, out var taken, out var reason);
        // The lock is null when it was not taken, which a using statement accepts.
        using (taken)
        using (var log = new FileLog(Path.Combine(save, "forklift.log"), TextWriter.Null))
            log.Info("a line of the new log");

        Assert.Equal(SaveFolderLock.Result.Unavailable, result);
        Assert.Contains("is a link", reason);
        Assert.Equal("keep me", File.ReadAllText(Victim));
        // The two differ on a link: the lock refuses it, while the log ends up as a file of its
        // own holding just the new line.
        Assert.Equal("[Info] a line of the new log\n", File.ReadAllText(Path.Combine(save, "forklift.log")));
    }

    [Fact]
    public void Only_a_lock_held_by_another_holder_reads_as_already_running()
    {
        var file = Path.Combine(dir, "file");
        File.WriteAllText(file, "");
        Assert.Equal(SaveFolderLock.Result.FolderUnusable, SaveFolderLock.TryTake(file, out _, out var reason));
        Assert.Equal("it is a file, not a folder", reason);
        // A folder cannot be created beneath a file, so this path is unusable as well.
        Assert.Equal(SaveFolderLock.Result.FolderUnusable, SaveFolderLock.TryTake(Path.Combine(file, "below"), out _, out _));

        var save = Path.Combine(dir, "save");
        Assert.Equal(SaveFolderLock.Result.Taken, SaveFolderLock.TryTake(save, out var first, out _));
        // The second try comes from the same process and is still turned away; disposing the first
        // lock frees the folder for the next.
        using (first)
            Assert.Equal(SaveFolderLock.Result.HeldByAnother, SaveFolderLock.TryTake(save, out _, out _));
        Assert.Equal(SaveFolderLock.Result.Taken, SaveFolderLock.TryTake(save, out var again, out _));
        again!.Dispose();
    }

    [Theory]
    [InlineData("plain line", "plain line")]
    [InlineData("first\nsecond\r\nthird", "first | second | third")]
    [InlineData("bell\u0007 and escape\u001b[31m", "bell\\u0007 and escape\\u001B[31m")]
    [InlineData("lone {D800} surrogate", "lone \\uD800 surrogate")] // (a lone surrogate does not survive as test data)
    public void Every_log_line_stays_one_line(string message, string written)
    {
        var err = new StringWriter();
        using (var log = new FileLog(null, err)) log.Warn(message.Replace("{D800}", "\uD800"));
        Assert.Equal($"[Warning] {written}{Environment.NewLine}", err.ToString());
    }

    [Fact]
    public void A_huge_message_is_cut_and_says_how_long_it_was()
    {
        var line = FileLog.OneLine(new string('w', 900_000));
        // The 40 leaves room for the ending, which is 21 characters long here.
        Assert.True(line.Length < FileLog.MaxLineChars + 40);
        Assert.EndsWith("… (900000 characters)", line);
    }
}
