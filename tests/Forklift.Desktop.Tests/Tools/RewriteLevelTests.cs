/*
 * Checks the level rewriting tool, the search for a checkout's data folder and the command-line
 * options of the editor. The tests that touch the disk build a small tree in a fresh temporary
 * directory and delete it in a finally block, so the shipped level is only read.
 */
using Forklift.Desktop.Tools;

namespace Forklift.Desktop.Tests;

public class RewriteLevelTests
{
    [Theory]
    [InlineData("Tutorial I", 0, "wrote \"")]
    [InlineData("No such level", 2, "not written: There is no level file \"Levels/No such level.json\"")]
    [InlineData("../Languages/en_US", 2, "not written: The level name cannot be used")]
    public void Rewriting_prints_one_line_and_exits_0_when_written_and_2_with_the_reason_when_not(string level, int exit, string start)
    {
        var dir = Directory.CreateTempSubdirectory("forklift-rewrite-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Levels"));
            var shipped = Path.Combine(AppContext.BaseDirectory, "data", "Levels", "Tutorial I.json");
            File.Copy(shipped, Path.Combine(dir.FullName, "Levels", "Tutorial I.json"));
            var output = new StringWriter();

            Assert.Equal(exit, RewriteLevel.Run(level, dir.FullName, output));

            // The final newline is trimmed first, or Split would yield an extra empty item and
            // Single would fail.
            var line = Assert.Single(output.ToString().TrimEnd('\n').Split('\n'));
            Assert.StartsWith(start, line);
            // Holds for all three cases: a successful rewrite must reproduce the shipped text
            // exactly, and a refusal must leave the file alone.
            Assert.Equal(File.ReadAllText(shipped), File.ReadAllText(Path.Combine(dir.FullName, "Levels", "Tutorial I.json")));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_designer_in_a_checkout_writes_into_the_repositorys_data_folder()
    {
        var root = Directory.CreateTempSubdirectory("forklift-checkout-");
        try
        {
            File.WriteAllText(Path.Combine(root.FullName, "Forklift.slnx"), "");
            Directory.CreateDirectory(Path.Combine(root.FullName, "data", "Levels"));
            var bin = Directory.CreateDirectory(Path.Combine(root.FullName, "src", "Forklift.Desktop", "bin", "Debug"));
            // The search starts four folders below the root and must climb to it; the solution
            // file there is empty, so its presence has to be enough.
            Assert.Equal(Path.Combine(root.FullName, "data"), DataFolders.Checkout(bin.FullName));
            Assert.Null(DataFolders.Checkout(Path.GetTempPath()));
        }
        finally { root.Delete(recursive: true); }
    }

    /// <summary>
    /// Each case joins an editor option to one it cannot be combined with; parsing must throw
    /// rather than ignore either.
    /// </summary>
    [Theory]
    [InlineData("--rewrite-level", "X", "--level", "Y")]
    [InlineData("--rewrite-level", "X", "--headless")]
    [InlineData("--author", "X", "--level", "Y")]
    public void The_editor_options_refuse_what_does_not_apply(params string[] args) =>
        Assert.Throws<OptionsException>(() => Options.Parse(args));
}
