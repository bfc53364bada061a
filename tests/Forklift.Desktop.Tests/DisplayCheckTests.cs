/*
 * Covers DisplayCheck.Problem, which returns null when it finds nothing against the display and
 * otherwise one line of text for the user. Two tests hand it delegates for the environment, the
 * reachability probe and the pause, so they need no display; the last starts the game as a
 * process. Outside Linux each test returns early and passes without checking anything.
 */
using System.Diagnostics;

namespace Forklift.Desktop.Tests;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, "no display found (DISPLAY is not set)")]
    [InlineData("", null, "no display found (DISPLAY is not set)")]
    [InlineData(":55", false, "cannot reach the display \":55\"")]
    [InlineData(":0", true, null)]
    [InlineData(":0", null, null)] // no X library to ask: the window library will tell
    public void A_missing_or_unreachable_display_is_told_in_one_line_with_the_way_to_run(string? display, bool? reachable, string? start)
    {
        if (!OperatingSystem.IsLinux()) return;
        var problem = DisplayCheck.Problem(name => name == "DISPLAY" ? display : null, _ => reachable);
        if (start == null)
        {
            Assert.Null(problem);
            return;
        }
        Assert.NotNull(problem);
        Assert.StartsWith(start, problem);
        Assert.Contains("xvfb-run", problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void A_display_that_turns_a_connection_away_is_asked_again_before_it_counts_as_out_of_reach()
    {
        if (!OperatingSystem.IsLinux()) return;
        int asked = 0, pauses = 0;
        // The first probe yields false (1 > 1) and the second true (2 > 1), so one pause falls
        // between two attempts.
        Assert.Null(DisplayCheck.Problem(_ => ":1", _ => ++asked > 1, () => pauses++));
        Assert.Equal((2, 1), (asked, pauses));

        asked = pauses = 0;
        // When no probe succeeds, pauses come only between attempts, hence one fewer than
        // Attempts.
        Assert.StartsWith("cannot reach", DisplayCheck.Problem(_ => ":1", _ => { asked++; return false; }, () => pauses++));
        Assert.Equal((DisplayCheck.Attempts, DisplayCheck.Attempts - 1), (asked, pauses));
    }

    [Fact]
    public void Started_without_a_display_the_game_says_so_in_one_line_and_exits_with_a_failure()
    {
        if (!OperatingSystem.IsLinux()) return;
        var (exit, output, err) = GameProcess.Run(
            ["--save-dir", Path.Combine(Path.GetTempPath(), $"forklift-nodisplay-{Guid.NewGuid():N}")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, 60_000);
        Assert.Equal(DisplayCheck.NoDisplayExit, exit);
        Assert.Equal("", output);
        // TrimEnd drops the closing newline, which would otherwise split off an empty second entry
        // and fail Single.
        var line = Assert.Single(err.TrimEnd().Split('\n'));
        Assert.StartsWith("no display found", line);
    }
}
