using Forklift.Game.Program;

namespace Forklift.Game.Tests;

/// <summary>The program document and its history, without a scene.</summary>
public class ProgramDocumentTests
{
    [Theory]
    [InlineData("+-R", 2, 0, "R+-", 0)]             // up, in front of the first row
    [InlineData("+-R", 0, 3, "-R+", 2)]             // down, past the end
    [InlineData("+{000-)R", 1, 8, "+R{000-)", 2)]   // an opener brings its body
    [InlineData("+{000-)R", 6, 0, "{000-)+R", 0)]   // so does its closer
    [InlineData("L{000-)R", 0, 7, "{000-)LR", 6)]   // a place after the block counts in the text before the move
    public void A_move_puts_the_whole_block_in_front_of_the_index(string before, int n, int at, string after, int start)
    {
        var doc = new ProgramDocument { Text = before };
        Assert.Equal(start, doc.Move(n, at));
        Assert.Equal(after, doc.Text);
    }

    [Theory]
    [InlineData("+{000-)R", 1, 1)]  // in front of itself
    [InlineData("+{000-)R", 1, 5)]  // inside its own body
    [InlineData("+{000-)R", 1, 7)]  // right behind itself
    [InlineData("+{000-R", 1, 0)]   // a block without its closer
    [InlineData("+R", 5, 0)]        // nothing there
    public void A_move_into_itself_or_of_nothing_changes_nothing(string before, int n, int at)
    {
        var doc = new ProgramDocument { Text = before };
        Assert.Null(doc.Move(n, at));
        Assert.Equal(before, doc.Text);
    }

    [Fact]
    public void An_insertion_that_would_pass_the_cap_is_refused_and_one_that_reaches_it_is_taken()
    {
        var doc = new ProgramDocument { Text = new string('+', ProgramText.MaxLength - 5) };
        Assert.True(doc.Insert(CodeInter.WhileSymbol, 0));
        Assert.Equal("[000)", doc.Text[..5]);
        Assert.Equal(ProgramText.MaxLength, doc.Text.Length);
        Assert.False(doc.Insert(CodeInter.ForwardSymbol, 0));
        Assert.Equal(ProgramText.MaxLength, doc.Text.Length);
    }

    [Fact]
    public void Only_a_condition_digit_can_be_set()
    {
        var doc = new ProgramDocument { Text = "{000+)" };
        Assert.True(doc.SetDigit(2, 1));
        Assert.False(doc.SetDigit(4, 1));  // an action
        Assert.False(doc.SetDigit(6, 1));  // past the end
        Assert.False(doc.SetDigit(1, 10));
        Assert.Equal("{010+)", doc.Text);
        Assert.Equal([0, 1, null], new[] { doc.DigitAt(1), doc.DigitAt(2), doc.DigitAt(4) });
    }

    [Fact]
    public void Undo_and_redo_follow_the_noted_edits_of_one_level()
    {
        var doc = new ProgramDocument { Text = "+" };
        doc.NoteEdit("A");                       // the first note starts the history: nothing to undo
        Assert.False(doc.Undo("A"));
        doc.Insert(CodeInter.LeftSymbol, 1);
        doc.NoteEdit("A");
        doc.NoteEdit("A");                       // an unchanged text records nothing
        doc.Text = "+LR";                        // a text put in from outside is taken back too, noted on the way
        Assert.True(doc.Undo("A"));
        Assert.Equal("+L", doc.Text);
        Assert.True(doc.Undo("A"));
        Assert.Equal("+", doc.Text);
        Assert.True(doc.Redo("A"));
        Assert.Equal("+L", doc.Text);

        doc.Delete(0);
        doc.NoteEdit("A");                       // a new edit drops what could be redone
        Assert.False(doc.Redo("A"));
        Assert.Equal("L", doc.Text);

        doc.Text = "R";
        Assert.False(doc.Undo("B"));             // another level: a new history, begun with its text
        Assert.Equal("R", doc.Text);
    }

    [Fact]
    public void The_history_keeps_its_limit_of_edits_dropping_the_oldest()
    {
        var doc = new ProgramDocument();
        doc.NoteEdit("A");
        for (int i = 1; i <= ProgramDocument.HistoryLimit + 5; i++)
        {
            doc.Text = new string('+', i);
            doc.NoteEdit("A");
        }
        Assert.Equal(ProgramDocument.HistoryLimit, doc.History.Undos.Count);
        Assert.Equal(5, doc.History.Undos[0].Length);
        while (doc.Undo("A")) { }
        Assert.Equal(new string('+', 5), doc.Text);
        Assert.Equal(ProgramDocument.HistoryLimit, doc.History.Redos.Count);
    }
}
