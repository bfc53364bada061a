using Forklift.Engine.Ui;
using Forklift.Game.Persistence;
using Forklift.Game.Program;

namespace Forklift.Game.Tests.Scenes;

/// <summary>What the player is told when a run ends without a win, and the mark of a refused action.</summary>
public sealed class RunMessageTests
{
    private static GameHarness Harness(string culture = "en-US") => new(new Dictionary<string, string>
    {
        ["Row"] = Levels.Row,
        ["Two"] = Levels.TwoPallets,
        ["Enemy"] = Levels.Enemy,
    }, systemCulture: culture);

    private static void Run(GameHarness g, string program, string speed = "x5But")
    {
        g.Session.Program.Text = program;
        g.Code.RefreshCode();
        g.Press(speed);
        g.Press("StBut");
    }

    private static RunMessage Message(GameHarness g) => g.Obj("Canvas").GetComponent<RunMessage>()!;
    private static string Text(GameHarness g) => g.Obj("RunMessage Text").GetComponent<UiText>()!.Text;

    [Theory]
    [InlineData("Row", "+", "The program ended, 1 pallet is still empty")]   // the box blocks the way
    [InlineData("Two", "", "The program ended, 2 pallets are still empty")]
    public void A_run_that_ends_without_the_win_says_so_and_offers_to_try_again(string level, string program, string message)
    {
        using var g = Harness();
        g.Open(level);
        Run(g, program);
        g.Host.WaitUntil(() => !g.Code.IsRunning, 600, "the run ends");
        Assert.False(Message(g).Shown); // judged a moment later, so a box set down last still counts
        g.Host.WaitUntil(() => Message(g).Shown, 30, "the message shows");
        Assert.Equal(message, Text(g));
        Assert.True(g.Obj("TryAgainBut").ActiveInHierarchy);

        g.Press("TryAgainBut");
        Assert.False(Message(g).Shown);
        g.Host.WaitUntil(() => !g.Sim.IsBuilding, 60 * 20, "the level is built again");
        Assert.True(g.Obj("StBut").ActiveSelf);
        Assert.Equal(program, g.Session.Program.Text);
    }

    [Fact]
    public void A_won_run_tells_nothing_and_the_message_speaks_russian()
    {
        using var g = Harness("ru-RU");
        g.Open("Row");
        Run(g, "^+_");
        g.Host.WaitUntil(() => !g.Code.IsRunning, 600, "the run ends");
        g.Host.Frames(60);
        Assert.True(g.Obj("Win").ActiveSelf);
        Assert.False(Message(g).Shown);

        g.Code.MenuLvl();
        g.Host.WaitUntil(() => !g.Code.IsLeaving, 600, "back on the menu");
        g.Open("Two");
        Run(g, "");
        g.Host.WaitUntil(() => Message(g).Shown, 100, "the message shows");
        Assert.Equal("Программа закончилась, 2 поддона ещё пусты", Text(g));
    }

    [Theory]
    [InlineData(1, RunMessage.EmptyOneTerm)]
    [InlineData(2, RunMessage.EmptyFewTerm)]
    [InlineData(4, RunMessage.EmptyFewTerm)]
    [InlineData(5, RunMessage.EmptyManyTerm)]
    [InlineData(11, RunMessage.EmptyManyTerm)]
    [InlineData(12, RunMessage.EmptyManyTerm)]
    [InlineData(14, RunMessage.EmptyManyTerm)]
    [InlineData(114, RunMessage.EmptyManyTerm)]
    [InlineData(21, RunMessage.EmptyOneTerm)]
    [InlineData(22, RunMessage.EmptyFewTerm)]
    [InlineData(111, RunMessage.EmptyManyTerm)]
    public void The_count_of_empty_pallets_takes_its_plural_form(int n, string term) => Assert.Equal(term, RunMessage.EmptyTerm(n));

    [Fact]
    public void A_refused_action_shows_a_short_mark_at_the_forklift()
    {
        using var g = Harness();
        g.Open("Row");
        var mark = g.Obj("RefusedMark").GetComponent<RefusedMark>()!;
        Run(g, "_+", "x1But"); // a release with nothing carried, a move into the box
        g.Host.Frames(2);
        Assert.True(mark.Shown);
        Assert.Equal(g.Player.Transform.Position, mark.GameObject.Transform.Position);
        g.Host.Run(RefusedMark.Seconds + 0.05);
        Assert.False(mark.Shown);
        g.Host.WaitUntil(() => mark.Shown, 60, "the blocked move is marked too");
        Assert.Equal(2, g.Code.Refusals);
    }

    [Fact]
    public void A_robot_catching_the_forklift_says_so_over_the_rebuild()
    {
        using var g = Harness();
        g.Open("Enemy");
        Run(g, "LLLLLL"); // turning on the spot while the robot walks into the forklift
        g.Host.WaitUntil(() => g.Sim.IsBuilding, 600, "the robot catches the forklift");
        g.Host.Frames(1);
        Assert.True(Message(g).Shown);
        Assert.Equal("Caught by a robot!", Text(g));
        Assert.False(g.Obj("TryAgainBut").ActiveInHierarchy); // the level rebuilds by itself
        g.Host.WaitUntil(() => !g.Sim.IsBuilding, 60 * 20, "the rebuild ends");
        g.Host.Frames(1);
        Assert.False(Message(g).Shown);
    }

    [Fact]
    public void A_forklift_driving_off_the_floor_ends_the_run_at_the_edge()
    {
        using var g = Harness();
        g.Open("Row");
        Run(g, "[110-)"); // backs away from the box for ever: there is no tile behind the start
        g.Host.WaitUntil(() => !g.Code.IsRunning, 300, "the run ends");
        Assert.InRange(g.Player.Transform.Position.X, -0.65f, -0.5f);
        g.Host.Frames(1);
        Assert.True(Message(g).Shown);
        Assert.Equal("The forklift left the floor", Text(g));
        Assert.True(g.Obj("TryAgainBut").ActiveInHierarchy);
        g.Host.Frames(120);
        Assert.InRange(g.Player.Transform.Position.X, -0.65f, -0.5f); // nothing drives on
    }
}
