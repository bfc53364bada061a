/*
 * Plays through the real scene in one harness, disposes it, and starts a second harness on the
 * same preference store to see what survived. The store is the only object the two games share, so
 * whatever the second one shows was written by the first. One test saves by winning a level, the
 * other by pausing with an edited program.
 */
using Forklift.Engine.Services;
using static Forklift.Game.Persistence.GlobalVariables;

namespace Forklift.Game.Tests.Persistence;

/// <summary>Progress made in the real scene reaches the store and comes back in a new game on the same store.</summary>
public sealed class ProgressInTheSceneTests
{
    private static readonly Dictionary<string, string> Fixture = new() { ["Tutorial I"] = Scenes.Levels.Row, ["Row"] = Scenes.Levels.Row };

    /// <summary>
    /// The text is assigned directly, so RefreshCode has to run before the buttons are pressed for
    /// the scene to take up the new program.
    /// </summary>
    private static void Run(GameHarness g, string program)
    {
        g.Session.Program.Text = program;
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
    }

    [Fact]
    public void AWonLevelShowsItsStarsAndProgramInTheNextGame()
    {
        var prefs = new InMemoryPreferenceStore();
        using (var g = new GameHarness(Fixture, prefs))
        {
            g.Open("Tutorial I");
            Run(g, "^+_LRLRLRL");
            g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf, 1200, "the level is won");
        }
        // Reads the raw store: the key is scrambled for the lookup and the value is verified and
        // unwrapped by CheckHash.
        Assert.Equal("1", CheckHash(prefs.GetString(CalcXor("Tutorial I3star"))));
        Assert.Equal("3", CheckHash(prefs.GetString(CalcXor("starscount"))));

        using (var g = new GameHarness(Fixture, prefs))
        {
            g.Open("Row");
            // Row was not played, so its flags and program are blank, while the total of 3 comes
            // from Tutorial I.
            Assert.Equal((false, false, false, 3, ""), (g.Session.Progress.fstar, g.Session.Progress.sstar, g.Session.Progress.tstar, g.Session.Progress.stars, g.Session.Program.Text));
            g.Code.MenuLvl();
            g.Host.WaitUntil(() => g.Obj("Menu").ActiveSelf, 600, "back at the menu");
            g.Open("Tutorial I");
            Assert.Equal((true, true, true, 3, "^+_LRLRLRL"), (g.Session.Progress.fstar, g.Session.Progress.sstar, g.Session.Progress.tstar, g.Session.Progress.stars, g.Session.Program.Text));
        }
    }

    [Fact]
    public void PausingTheGameKeepsAnEditedProgramThatNeverRan()
    {
        var prefs = new InMemoryPreferenceStore();
        using (var g = new GameHarness(Fixture, prefs))
        {
            g.Open("Row");
            g.Session.Program.Text = "LR";
            g.Code.RefreshCode();
            // The program was not started, so the pause is what has to save it.
            g.World.Pause(true);
        }
        using (var g = new GameHarness(Fixture, prefs))
        {
            g.Open("Row");
            Assert.Equal("LR", g.Session.Program.Text);
        }
    }
}
