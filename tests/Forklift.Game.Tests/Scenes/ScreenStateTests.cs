using Forklift.Game.Presentation;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests.Scenes;

/// <summary>
/// Which parts of the screen show in each state, through a level played as a player plays it: what the
/// canvas's groups, Start and Restart and the chosen speed are right after each step and a frame later.
/// </summary>
public sealed class ScreenStateTests
{
    /// <summary>The canvas's shown groups in drawing order, then Start / Restart, then the speed marked as chosen.</summary>
    private static string Shown(GameHarness g)
    {
        var on = g.Obj("Canvas").Transform.Children.Select(c => c.GameObject).Where(o => o.ActiveSelf).Select(o => o.Name).ToList();
        foreach (var b in new[] { "StBut", "ReBut" })
            if (g.Obj(b).ActiveSelf) on.Add(b);
        foreach (var b in new[] { "x1But", "x3But", "x5But" })
            if (g.Obj(b).GetComponent<ChangeColor>()!.Shown == ChangeColor.Chosen) on.Add(b);
        return string.Join(" ", on);
    }

    private const string Level = "ComIn Li CamSel Dial";

    private static void Built(GameHarness g)
    {
        int before = g.Sim.BuildsCompleted;
        g.Host.WaitUntil(() => g.Sim.BuildsCompleted > before, 3600, "the level is built");
    }

    private static void Won(GameHarness g) => g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf, 1200, "the level is won");

    private static void Run(GameHarness g, string speed)
    {
        g.Press(speed);
        g.Session.Program.Text = "^+_";
        g.Code.RefreshCode();
        g.Press("StBut");
    }

    [Fact]
    public void A_level_played_from_the_menu_to_a_win_and_back_shows_each_state_s_parts_and_nothing_else()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Row"] = Levels.Row });
        var steps = new (string What, Action Act, LevelScreenState State, string Expected)[]
        {
            ("start", () => { }, LevelScreenState.Menu, "Menu StBut x1But"),
            ("open", () => GameSetup.OpenLevel(g.World, "Row"), LevelScreenState.Building, "SkipSurface StBut x1But"),
            ("mid-build", () => g.Host.Frames(40), LevelScreenState.Building, "SkipSurface StBut x1But"),
            ("built", () => Built(g), LevelScreenState.Editing, $"{Level} StBut x1But"),
            ("overview", () => g.Press("OverviewBut"), LevelScreenState.Overview, "CamRec StBut x1But"),
            ("back", () => g.Press("BackBut"), LevelScreenState.Editing, $"{Level} StBut x1But"),
            ("start the run", () => Run(g, "x3But"), LevelScreenState.Running, $"{Level} ReBut x3But"),
            ("overview while running", () => g.Press("OverviewBut"), LevelScreenState.Overview, "CamRec ReBut x3But"),
            ("back while running", () => g.Press("BackBut"), LevelScreenState.Running, $"{Level} ReBut x3But"),
            ("won", () => Won(g), LevelScreenState.Won, $"{Level} Win ReBut x3But"),
            // the overview after a win takes the result panel away for good, as it always has
            ("overview after the win", () => g.Press("OverviewBut"), LevelScreenState.Overview, "CamRec ReBut x3But"),
            ("back after the win", () => g.Press("BackBut"), LevelScreenState.Running, $"{Level} ReBut x3But"),
            // a restart is over at once, and the speed chosen stays
            ("restart", () => g.Press("ReBut"), LevelScreenState.Editing, $"{Level} StBut x3But"),
            ("won again", () => { g.Press("StBut"); Won(g); }, LevelScreenState.Won, $"{Level} Win ReBut x3But"),
            ("to the menu", () => g.Press("WinMenuBut"), LevelScreenState.Leaving, "ReBut x3But"),
            ("at the menu", () => g.Host.WaitUntil(() => g.Obj("Menu").ActiveSelf, 600, "the menu"), LevelScreenState.Menu, "Menu ReBut x3But"),
            // a build resets the run controls as it starts, hidden until the level shows; the speed is the one chosen last
            ("open from the menu after a run", () => GameSetup.OpenLevel(g.World, "Row"), LevelScreenState.Building, "SkipSurface StBut x3But"),
            ("built once more", () => Built(g), LevelScreenState.Editing, $"{Level} StBut x3But"),
            ("overview during a run", () => { Run(g, "x1But"); g.Press("OverviewBut"); }, LevelScreenState.Overview, "CamRec ReBut x1But"),
            // a win while looking from above shows the panel over the overview; leaving it takes the panel away
            ("won in the overview", () => Won(g), LevelScreenState.Overview, "CamRec Win ReBut x1But"),
            ("back from that overview", () => g.Press("BackBut"), LevelScreenState.Running, $"{Level} ReBut x1But"),
        };
        var screen = g.Sim.Screen;
        foreach (var (what, act, state, expected) in steps)
        {
            act();
            Assert.Equal((what, state, expected), (what, screen.State, Shown(g)));
            g.Host.Frames(1);
            Assert.Equal((what + ", a frame later", expected), (what + ", a frame later", Shown(g)));
        }
    }

    [Fact]
    public void A_win_during_the_build_a_catch_and_the_escape_key_go_through_the_same_states()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Enemy"] = Levels.Enemy, ["Row"] = Levels.Row, ["Settled"] = Levels.Settled });
        var screen = g.Sim.Screen;
        // the box stands on the pallet: won as the build places the forklift, so the level shows with its result and Start
        g.Open("Settled");
        Assert.Equal((LevelScreenState.Won, $"{Level} Win StBut x1But"), (screen.State, Shown(g)));
        g.Press("OverviewBut");
        g.Press("BackBut");
        Assert.Equal((LevelScreenState.Editing, $"{Level} StBut x1But"), (screen.State, Shown(g)));
        g.Press("MenuBut");
        g.Host.WaitUntil(() => screen.State == LevelScreenState.Menu, 600, "the menu");

        g.Open("Row");
        g.Press("OverviewBut");
        g.World.Input.Press(Engine.Key.Escape);
        g.Host.Frames(1);
        Assert.Equal((LevelScreenState.Editing, $"{Level} StBut x1But"), (screen.State, Shown(g)));
        g.World.Input.Press(Engine.Key.Escape);
        g.Host.Frames(1);
        Assert.Equal((LevelScreenState.Leaving, "StBut x1But"), (screen.State, Shown(g)));
        g.Host.WaitUntil(() => screen.State == LevelScreenState.Menu, 600, "the menu");

        g.Open("Enemy");
        g.Press("x3But");
        g.Session.Program.Text = "LLLLLLLL";
        g.Code.RefreshCode();
        g.Press("StBut");
        g.Host.WaitUntil(() => g.Session.Contacts == 1, 1200, "the enemy reaches the forklift");
        // the catch is seen where it happened, then the run message (which owns itself) tells it, then the level is built again
        Assert.Equal((LevelScreenState.Running, $"{Level} ReBut x3But"), (screen.State, Shown(g)));
        g.Host.Run(Program.RunMessage.CatchShownSeconds + 0.05);
        Assert.Equal((LevelScreenState.Running, $"{Level} RunMessage ReBut x3But"), (screen.State, Shown(g)));
        int builds = g.Sim.BuildsCompleted;
        g.Host.WaitUntil(() => g.Sim.BuildsCompleted > builds, 60 * 4, "the rebuild after a while");
        g.Host.Frames(1); // the message goes on the frame after the build
        Assert.Equal((LevelScreenState.Editing, $"{Level} StBut x3But"), (screen.State, Shown(g)));
    }
}
