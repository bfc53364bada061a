using Forklift.Game.Program;

namespace Forklift.Game.Tests;

/// <summary>The one reading of a program text that the scene's run and the grid model share.</summary>
public class ProgramWalkTests
{
    /// <summary>Walks a text, answering the conditions in turn from <paramref name="answers"/> ('t' or 'f'), and lists the actions read and the fault.</summary>
    private static (string Actions, string Tested, string? Fault) Walk(string text, string answers)
    {
        var walk = new ProgramWalk(text);
        var actions = new System.Text.StringBuilder();
        var tested = new System.Text.StringBuilder();
        int asked = 0;
        bool Test(int d, int f, int k)
        {
            tested.Append($"{d}{f}{k} ");
            return answers[asked++] == 't';
        }
        for (int guard = 0; !walk.AtEnd && guard < 1000; walk.Next(), guard++)
        {
            var step = walk.Read(Test);
            if (step == ProgramWalk.Step.Action) actions.Append(walk.Current);
            if (step == ProgramWalk.Step.Fault) break;
        }
        return (actions.ToString(), tested.ToString().TrimEnd(), walk.Fault);
    }

    [Theory]
    [InlineData("+-LR^_", "", "+-LR^_", "")]
    [InlineData("+{012-)+", "t", "+-+", "012")]
    [InlineData("+{012-)+", "f", "++", "012")]
    // a while body runs while its condition holds, tested again at every round
    [InlineData("[301+L)^", "ttf", "+L+L^", "301 301 301")]
    // a skipped body skips the blocks inside it without testing them
    [InlineData("{000[100+)-)_", "f", "_", "000")]
    [InlineData("{000[100+)-)_", "tf", "-_", "000 100")]
    // digits and unknown symbols outside a condition are passed over
    [InlineData("+5x-", "", "+-", "")]
    public void A_walk_plays_the_actions_its_conditions_let_through(string text, string answers, string actions, string tested)
    {
        var (a, t, fault) = Walk(text, answers);
        Assert.Equal((actions, tested, (string?)null), (a, t, fault));
    }

    [Theory]
    [InlineData("+)-", "+", "the closer at 1 closes no block")]
    [InlineData("+{0+0)-", "+", "the block opened at 1 has '+' at 3 where a condition digit belongs")]
    [InlineData("-{01", "-", "the block opened at 1 lacks its three condition digits")]
    public void A_malformed_block_ends_the_walk_where_it_is_read(string text, string actions, string fault)
    {
        var (a, _, f) = Walk(text, "");
        Assert.Equal((actions, fault), (a, f));
    }

    [Fact]
    public void The_pointer_stays_on_the_action_being_played_and_a_loop_goes_back_to_its_opener()
    {
        var walk = new ProgramWalk("[000+)");
        Assert.Equal(ProgramWalk.Step.Opened, walk.Read((_, _, _) => true));
        Assert.Equal((3, 0), (walk.Pointer, walk.Opener));
        walk.Next();
        Assert.Equal(ProgramWalk.Step.Action, walk.Read((_, _, _) => true));
        Assert.Equal(4, walk.Pointer);
        walk.Next();
        Assert.Equal(ProgramWalk.Step.LoopedBack, walk.Read((_, _, _) => true));
        walk.Next();
        Assert.Equal((0, 0), (walk.Pointer, walk.Opener));
    }
}
