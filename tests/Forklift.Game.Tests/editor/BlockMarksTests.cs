using Forklift.Engine.Ui;
using Forklift.Game.Editor;

namespace Forklift.Game.Tests.Editor;

/// <summary>What the program's blocks show after a run: the failed block, the last block, each condition's last result.</summary>
public sealed class BlockMarksTests
{
    private static GameHarness Harness() => new(new Dictionary<string, string> { ["Row"] = Tests.Scenes.Levels.Row });

    private static void Run(GameHarness g, string program)
    {
        g.Session.Program.Text = program;
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
    }

    private static BlockMarks Marks(GameHarness g) => g.Code.View.Marks!;

    /// <summary>The rows showing a mark of that name, by text index.</summary>
    private static int[] Marked(GameHarness g, string mark) =>
        g.Obj("Content").Transform.Children.Select(t => t.GameObject)
            .Where(o => !o.IsRemovePending && o.GetComponent<ComandHandler>() is { Replaced: false })
            .Where(o => o.Transform.Children.Any(c => c.GameObject.Name == mark && c.GameObject.ActiveInHierarchy))
            .Select(o => o.GetComponent<ComandHandler>()!.Number).ToArray();

    private static string? CheckIcon(GameHarness g, int at)
    {
        var row = g.Obj("Content").Transform.Children.Select(t => t.GameObject)
            .Single(o => !o.IsRemovePending && o.GetComponent<ComandHandler>() is { Replaced: false, Number: var n } && n == at);
        var badge = row.Transform.Children.Select(c => c.GameObject).SingleOrDefault(c => c.Name == BlockMarks.CheckName);
        return badge is { ActiveInHierarchy: true } ? badge.Transform.Children[0].GameObject.GetComponent<UiImage>()!.Sprite : null;
    }

    [Theory]
    [InlineData("L{012R)+", BlockMarks.FailedName, 7)]    // the forward into the box is refused
    [InlineData("L[112L)", BlockMarks.FailedName, 1)]     // the loop that never ends
    [InlineData("LR", BlockMarks.LastName, 1)]            // nothing refused, pallets empty: the last block that ran
    public void The_block_to_look_at_is_outlined_until_the_next_edit_or_run(string program, string mark, int at)
    {
        using var g = Harness();
        g.Open("Row");
        Run(g, program);
        var message = g.Obj("Canvas").GetComponent<Program.RunMessage>()!;
        g.Host.WaitUntil(() => message.Shown, 600, "the run is told");
        g.Host.Frames(1);
        Assert.Equal([at], Marked(g, mark));
        Assert.Empty(Marked(g, mark == BlockMarks.FailedName ? BlockMarks.LastName : BlockMarks.FailedName));

        g.Press("TryAgainBut");
        g.Host.WaitUntil(() => !g.Sim.IsBuilding, 60 * 20, "the level is built again");
        g.Host.Frames(1);
        Assert.Equal([at], Marked(g, mark)); // a restart keeps it

        g.Session.Program.Insert('R', 0); // an edit: the text is no longer the one that ran
        g.Code.RefreshCode();
        g.Host.Frames(1);
        Assert.Empty(Marked(g, mark));
    }

    [Fact]
    public void A_refused_block_is_marked_as_soon_as_it_is_refused_and_a_new_run_clears_it()
    {
        using var g = Harness();
        g.Open("Row");
        Run(g, "_L");
        g.Host.WaitUntil(() => g.Code.StepCount == 1, 60, "the release runs");
        g.Host.Frames(1);
        Assert.Equal([0], Marked(g, BlockMarks.FailedName));
        g.Host.WaitUntil(() => !g.Code.IsRunning, 600, "the run ends");
        g.Press("ReBut");
        g.Host.WaitUntil(() => !g.Sim.IsBuilding, 60 * 20, "the level is built again");
        Run(g, "_L".Replace("_", "R", StringComparison.Ordinal));
        g.Host.Frames(2);
        Assert.Empty(Marked(g, BlockMarks.FailedName));
    }

    [Fact]
    public void Each_condition_shows_its_last_result_by_shape_until_restart()
    {
        using var g = Harness();
        g.Open("Row");
        // "a box ahead" holds at the start; carrying it, the sensor ahead sees the pallet beyond, not a box
        Run(g, "{001^){001L)");
        g.Host.WaitUntil(() => g.Code.Interpreter.Checks.Count == 1, 60, "the first check");
        g.Host.Frames(1);
        Assert.Equal("check", CheckIcon(g, 0));
        Assert.Null(CheckIcon(g, 6));
        g.Host.WaitUntil(() => !g.Code.IsRunning, 600, "the run ends");
        g.Host.Frames(1);
        Assert.Equal(("check", "close"), (CheckIcon(g, 0), CheckIcon(g, 6)));

        g.Press("ReBut");
        g.Host.WaitUntil(() => !g.Sim.IsBuilding, 60 * 20, "the level is built again");
        g.Host.Frames(1);
        Assert.Equal(((string?)null, (string?)null), (CheckIcon(g, 0), CheckIcon(g, 6)));
    }
}
