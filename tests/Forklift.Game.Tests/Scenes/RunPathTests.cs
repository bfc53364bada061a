/*
 * Checks the trail that RunPath keeps of a run: Current holds the points of the latest run, and
 * Previous the one before it while a new run is under way. One harness goes through a run, a
 * restart with an edit, a second run and a change of level, so each step relies on the state left
 * by the last.
 */
using System.Numerics;
using Forklift.Game.Program;

namespace Forklift.Game.Tests.Scenes;

/// <summary>The way the forklift went, left on the floor after a run.</summary>
public sealed class RunPathTests
{
    private static void Run(GameHarness g, string program)
    {
        g.Session.Program.Text = program;
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
    }

    private static void Restart(GameHarness g)
    {
        g.Press("ReBut");
        g.Host.WaitUntil(() => !g.Sim.IsBuilding, 60 * 20, "the level is built again");
    }

    [Fact]
    public void The_last_path_stays_through_edits_and_restarts_shows_fainter_during_the_next_run_and_goes_with_another_level()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Two"] = Levels.TwoPallets, ["Row"] = Levels.Row });
        g.Open("Two");
        var path = g.Obj("RunPath").GetComponent<RunPath>()!;
        Run(g, "^+_-"); // to the first pallet and one step back
        g.Host.WaitUntil(() => !g.Code.IsRunning, 600, "the run ends");
        // Grab and release add no point: the four blocks give the start, the tile reached and the
        // step back.
        Vector3[] first = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 0)];
        Assert.Equal(first, path.Current);
        // Children waiting for removal or hidden are left out of the count.
        Assert.Single(g.Obj("RunPath").Transform.Children, c => !c.GameObject.IsRemovePending && c.GameObject.ActiveSelf);

        Restart(g);
        g.Session.Program.Insert('+', 0);
        g.Code.RefreshCode();
        g.Host.Frames(2);
        Assert.Equal(first, path.Current); // an edit and a restart keep it

        Run(g, "+");
        g.Host.Frames(2);
        // Starting a run moves the old path to Previous, which is shown until that run ends.
        Assert.Equal(first, path.Previous);
        Assert.True(path.PreviousShown);
        g.Host.WaitUntil(() => !g.Code.IsRunning, 600, "the run ends");
        g.Host.Frames(1);
        Assert.Equal([new(0, 0, 0)], path.Current); // the box was in the way: it went nowhere
        Assert.False(path.PreviousShown);

        g.Code.MenuLvl();
        g.Host.WaitUntil(() => !g.Code.IsLeaving, 600, "back on the menu");
        g.Open("Row");
        g.Host.Frames(1);
        Assert.Empty(path.Current);
        Assert.Empty(path.Previous);
    }
}
