using Forklift.Engine.Ui;
using Forklift.Game.Program;

namespace Forklift.Game.Tests.Scenes;

/// <summary>
/// Every kind of refused action as the player meets it: the message naming the block and the reason, the
/// outlined block, and a floor that the refused action left as it was.
/// </summary>
public sealed class RefusalTests
{
    /// <summary>
    /// The forklift at (0, 0) facing +x between two boxes and two shelves: a box ahead at (1, 0) and one to
    /// the left at (0, 1), one beyond the box ahead at (2, 0); a shelf along x to the right (cells (0..2, −1)) and
    /// one along z behind (cells (−1, 0..2)).
    /// </summary>
    private const string Yard = """
        {"Obstacles":[{"x":1,"y":0,"z":-1,"rot":0,"type":1},{"x":-1,"y":0,"z":1,"rot":90,"type":1}],
         "Boxes":[{"x":1,"y":0,"z":0},{"x":0,"y":0,"z":1},{"x":2,"y":0,"z":0}],
         "player":{"x":0,"y":0,"z":0,"status":1},
         "Pallets":[{"x":1,"y":0,"z":1}],
         "Plits":[{"x":0,"y":0,"z":0},{"x":1,"y":0,"z":0},{"x":2,"y":0,"z":0},{"x":0,"y":0,"z":1},{"x":1,"y":0,"z":1},
                  {"x":0,"y":0,"z":-1},{"x":1,"y":0,"z":-1},{"x":2,"y":0,"z":-1},{"x":-1,"y":0,"z":0},{"x":-1,"y":0,"z":1}]}
        """;

    private static void Run(GameHarness g, string program)
    {
        g.Session.Program.Text = program;
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
    }

    private static string Shown(GameHarness g) => g.Obj("RunMessage Text").GetComponent<UiText>()!.Text;

    [Theory]
    [InlineData("+", "Block 1, forward: a box is in the way", 0, 1)]
    [InlineData("R+", "Block 2, forward: a shelf is in the way", 1, 2)]
    [InlineData("-", "Block 1, back: a shelf is in the way", 0, 1)]
    [InlineData("LL-", "Block 3, back: a box is in the way", 2, 3)]
    [InlineData("^L", "Block 2, turn left: the box would hit another box", 1, 1)]
    [InlineData("^R", "Block 2, turn right: the box would hit a shelf", 1, 1)]
    [InlineData("^^", "Block 2, grab: the forks already hold a box", 1, 1)]   // though another box stands beyond
    [InlineData("R^", "Block 2, grab: there is no box in front", 1, 2)]       // a shelf ahead is no box
    [InlineData("^L^", "Block 2, turn left: the box would hit another box", 1, 1)] // the first refusal is the one told
    public void A_refused_action_is_told_by_block_and_reason_outlined_and_changes_nothing(string program, string message, int block, int heading)
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Yard"] = Yard }, systemCulture: "en-US");
        g.Open("Yard");
        var start = g.Player.Transform.Position;
        var boxes = g.Children("Box").ToList();
        var cells = Cells(boxes);
        Run(g, program);
        var told = g.Obj("Canvas").GetComponent<RunMessage>()!;
        g.Host.WaitUntil(() => told.Shown, 900, "the run is told");
        g.Host.Frames(1);

        Assert.Equal(message, Shown(g));
        Assert.Equal(block, g.Code.View.Marks!.FailedAt);
        Assert.Equal(start, g.Player.Transform.Position);
        Assert.Equal(heading, g.Session.Progress.PlayerStatus);
        // a box grabbed and then refused a move or turn is still on the forks, right ahead
        bool grabbed = program.StartsWith('^');
        Assert.Equal(grabbed, g.Code.HaveBox);
        Assert.Equal(cells, Cells(boxes));
    }

    private static List<(float, float)> Cells(List<Engine.Objects.GameObject> boxes) =>
        boxes.Select(b => (MathF.Round(b.Transform.Position.X), MathF.Round(b.Transform.Position.Z))).Order().ToList();
}
