/*
 * Checks the ProgramText functions, which work on a program held as plain text, with no scene and
 * no state between calls. An opener, '{' or '[', is followed by three condition digits and a body,
 * and ')' closes the innermost open block; other commands are single characters. Positions are
 * zero-based indices into that text. Failed lookups are expected to come back as -1 or null, not
 * as exceptions.
 */
using Forklift.Game.Program;

namespace Forklift.Game.Tests;

public class ProgramTextTests
{
    [Theory]
    [InlineData("", 0)]
    [InlineData("++R+^", 5)]
    [InlineData("[010+)", 2)]
    [InlineData("{201L)", 2)]
    [InlineData("{001^)[012+)_", 5)]
    [InlineData("{000)", 1)]
    [InlineData("[000)", 1)]
    [InlineData("{400+)", 2)]
    [InlineData("[010{001^)[000-)L)", 6)]
    [InlineData("+-LR^_", 6)]
    public void Well_formed_programs_and_their_command_counts(string text, int commands)
    {
        Assert.Null(ProgramText.FirstFault(text));
        Assert.True(ProgramText.IsWellFormed(text));
        // Digits and closers do not count, openers do: "[010{001^)[000-)L)" has three openers plus
        // '^', '-' and 'L', which makes 6. An empty text and an empty body are both well formed.
        Assert.Equal(commands, ProgramText.CommandCount(text));
    }

    /// <summary>Which blocks a while holds: its body at any depth counts, a block beside it or around it does not.</summary>
    [Theory]
    [InlineData("[010{201^)+)", true, false)]
    [InlineData("[010[212+)^)", true, true)]
    [InlineData("[010{201[212+))^)", true, true)]
    [InlineData("{201[010+))", false, false)]
    [InlineData("[010+){201^)[000+)", false, false)]
    [InlineData("{000{001^))", false, false)]
    [InlineData("[010+)[010+)", false, false)]
    [InlineData("[010{201^)", false, false)]
    [InlineData("", false, false)]
    public void A_loop_holding_a_condition_or_a_loop(string text, bool condition, bool loop)
    {
        // The predicate is given the symbol of a block inside a while. Accepting everything makes
        // a nested loop count here too, so "[010[212+)^)" is true in both columns. In "[010{201^)"
        // the only closer ends the inner block, the while stays open, and the answer is false.
        Assert.Equal(condition, ProgramText.LoopHolds(text, _ => true));
        Assert.Equal(loop, ProgramText.LoopHolds(text, o => o == CodeInter.WhileSymbol));
    }

    [Theory]
    [InlineData("{001^", "the block opened at 0 is never closed")]
    [InlineData("[010{001^)", "the block opened at 0 is never closed")]
    [InlineData("+)", "the closer at 1 has no open block")]
    [InlineData("{000))", "the closer at 5 has no open block")]
    [InlineData("+{01", "the block opened at 1 lacks its three condition digits")]
    [InlineData("{", "the block opened at 0 lacks its three condition digits")]
    [InlineData("{0+0)", "'+' at 2 where a condition digit belongs")]
    [InlineData("[)", "')' at 1 where a condition digit belongs")]
    [InlineData("+5", "the digit at 1 is not part of a condition")]
    [InlineData("{000)0", "the digit at 5 is not part of a condition")]
    [InlineData("++x", "'x' at 2 is not a program symbol")]
    [InlineData("+ +", "' ' at 1 is not a program symbol")]
    [InlineData("r", "'r' at 0 is not a program symbol")]
    [InlineData("#$", "'#' at 0 is not a program symbol")]
    public void Malformed_programs_name_their_first_fault(string text, string fault)
    {
        Assert.False(ProgramText.IsWellFormed(text));
        // Faults are found from left to right, but an unclosed block is named by its opener: in
        // "[010{001^)" the closer at 9 ends the block at 4, which leaves the one at 0.
        Assert.Contains(fault, ProgramText.FirstFault(text));
    }

    [Theory]
    // text, opener index, its closer
    [InlineData("{000)", 0, 4)]
    [InlineData("{001^)[012+)_", 0, 5)]
    [InlineData("{001^)[012+)_", 6, 11)]
    [InlineData("[010{001^)[000-)L)", 0, 17)]
    [InlineData("[010{001^)[000-)L)", 4, 9)]
    [InlineData("[010{001^)[000-)L)", 10, 15)]
    [InlineData("{001^", 0, -1)]
    [InlineData("+{000)", 0, -1)]
    [InlineData("{000)", 4, -1)]
    [InlineData("{000)", 7, -1)]
    [InlineData("{000)", -1, -1)]
    public void Openers_and_closers_find_each_other(string text, int opener, int closer)
    {
        Assert.Equal(closer, ProgramText.MatchingCloser(text, opener));
        // The way back is checked only where a closer exists; -1 stands for an unclosed block, an
        // index that is not on an opener, or one outside the text.
        if (closer >= 0) Assert.Equal(opener, ProgramText.Opener(text, closer));
    }

    /// <summary>
    /// In "{000))" the closer at 4 already takes the opener, so the one at 5 is left over. Index 0
    /// holds no closer, and index 5 of "{000)" is just past its end.
    /// </summary>
    [Theory]
    [InlineData("+000)", 4)]
    [InlineData("{000))", 5)]
    [InlineData("{000)", 0)]
    [InlineData("{000)", 5)]
    public void A_closer_without_its_opener_finds_none(string text, int closer) =>
        Assert.Equal(-1, ProgramText.Opener(text, closer));

    [Theory]
    // text, index of a command, what deleting that command leaves
    [InlineData("[000{000+)L)", 0, "")]
    [InlineData("[000{000+)L)", 4, "[000L)")]
    [InlineData("[000{000+)L)", 9, "[000L)")]
    [InlineData("[000{000+)L)", 11, "")]
    [InlineData("[000{000+)L)", 10, "[000{000+))")]
    [InlineData("{000+){001-)", 0, "{001-)")]
    [InlineData("{000+){001-)", 11, "{000+)")]
    [InlineData("+-", 1, "+")]
    [InlineData("{000+", 0, null)]
    [InlineData("+)", 1, null)]
    [InlineData("+", 1, null)]
    [InlineData("+", -1, null)]
    public void A_command_extends_over_its_whole_block(string text, int index, string? left)
    {
        // An opener and its closer give the same extent: in "[000{000+)L)" both 4 and 9 yield
        // start 4, length 6, leaving "[000L)". Null means nothing can be deleted, unlike "", which
        // is left when the block was the whole program.
        var extent = ProgramText.Extent(text, index);
        Assert.Equal(left, extent is { } e ? text.Remove(e.Start, e.Length) : null);
    }

    /// <summary>
    /// The added digits and closer keep a program well formed when a new block is inserted between
    /// commands.
    /// </summary>
    [Theory]
    [InlineData('+', "+")]
    [InlineData('_', "_")]
    [InlineData('{', "{000)")]
    [InlineData('[', "[000)")]
    public void A_new_command_brings_an_empty_block(char symbol, string text) =>
        Assert.Equal(text, ProgramText.NewCommand(symbol));

    /// <summary>
    /// The symbol at the index itself is not counted yet: in "[000{000+)L)" index 9 is the inner
    /// closer and still has depth 2, while index 10 has 1. An index past the end gives the depth
    /// after the whole text.
    /// </summary>
    [Theory]
    [InlineData("+{000-", 0, 0)]
    [InlineData("+{000-", 2, 1)]   // inside the condition digits
    [InlineData("+{000-", 5, 1)]
    [InlineData("[000{000+)L)", 9, 2)]
    [InlineData("[000{000+)L)", 10, 1)]
    [InlineData("[000{000+)L)", 12, 0)]
    [InlineData("))+", 2, 0)]      // stray closers close nothing
    [InlineData("+", 9, 0)]
    public void The_depth_in_front_of_an_index_counts_the_open_blocks(string text, int index, int depth) =>
        Assert.Equal(depth, ProgramText.DepthAt(text, index));
}
