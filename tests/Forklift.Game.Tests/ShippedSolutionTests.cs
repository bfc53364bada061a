using Forklift.Game.Persistence;
using Forklift.Game.Program;

namespace Forklift.Game.Tests;

/// <summary>Every shipped level is won by its own solution, played in the real scene as the player would, for three stars.</summary>
public sealed class ShippedSolutionTests
{
    public static TheoryData<string> LevelNames() => ShippedDataTests.LevelNames();

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void The_solution_wins_the_level_for_three_stars_without_touching_an_enemy(string name)
    {
        using var g = new GameHarness();
        g.Open(name);

        g.Sim.CopyMyCode();
        Assert.Equal(g.Sim.lvl!.Help.solution, g.Session.Program.Text);
        g.Press("x5But");
        g.Press("StBut");
        g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf || !g.Code.IsRunning, 60 * 60, $"\"{name}\" is won or its run ends");
        g.Host.Frames(30);

        Assert.True(g.Obj("Win").ActiveSelf, $"\"{name}\" was not won by its solution");
        Assert.Equal(0, g.Session.Contacts);
        var stars = g.Session.Progress;
        Assert.Equal((true, true, true), (stars.fstar, stars.sstar, stars.tstar));
    }
}
