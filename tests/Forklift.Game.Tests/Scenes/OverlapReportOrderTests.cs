namespace Forklift.Game.Tests.Scenes;

/// <summary>
/// The sensors, pallets and enemy contacts hear their overlaps in one fixed order. Finding pairs through
/// the floor grid must give the very sequence that testing every pair gives, on every shipped solution.
/// </summary>
public sealed class OverlapReportOrderTests
{
    public static TheoryData<string> LevelNames() => ShippedDataTests.LevelNames();

    private static List<string> Play(string level, bool broadPhase)
    {
        var reports = new List<string>();
        using var g = new GameHarness();
        g.World.Physics.BroadPhase = broadPhase;
        g.World.Physics.Observer = (kind, t, b) =>
            reports.Add($"{g.Host.Frame} {kind} {t.Order}:{t.GameObject.Name} {b.Order}:{b.GameObject.Name}");
        g.Open(level);
        g.Sim.CopyMyCode();
        g.Press("x5But");
        g.Press("StBut");
        g.Host.WaitUntil(() => !g.Code.IsRunning, 60 * 60, $"the run of \"{level}\" ends");
        g.Host.Frames(10);
        Assert.True(g.Obj("Win").ActiveSelf, $"\"{level}\" should be won by its solution");
        return reports;
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void The_solution_hears_the_same_reports_with_and_without_the_grid(string level)
    {
        var everyPair = Play(level, broadPhase: false);
        var grid = Play(level, broadPhase: true);
        Assert.NotEmpty(everyPair);
        Assert.Equal(everyPair, grid);
    }
}
