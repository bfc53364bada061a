using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Ui;
using Forklift.Game.Editor;
using Forklift.Game.Persistence;

namespace Forklift.Game.Tests.Editor;

public class EditHistoryAndHighlightTests
{
    [Fact]
    public void Undo_and_redo_walk_back_and_forth_through_insertions_condition_changes_and_deletions()
    {
        using var ed = new EditorScene("+-");
        // The midpoint between the two rows makes the drop insert at index 1, and the '{' brings
        // its three digits and closer with it.
        float between = (EditorScene.Centre(ed.Block(0)).Y + EditorScene.Centre(ed.Block(1)).Y) / 2;
        ed.DragFromPalette('{', new Vector2(300, between)); // +{000)-
        // Index 4 is the last condition digit: '+' is 0, '{' is 1, the digits are 2 to 4.
        ed.Choose(4, 1);
        ed.Host.Frames(1);                                  // +{001)-
        ed.TapDelete(6);                                    // +{001)
        var texts = new[] { "+-", "+{000)-", "+{001)-", "+{001)" };
        Assert.Equal(texts[3], ed.Code);

        for (int i = 2; i >= 0; i--)
        {
            ed.Press(Key.Z, control: true);
            Assert.Equal(texts[i], ed.Code);
            Assert.Equal(texts[i].Length, ed.Rows.Count); // rebuilt from the text
        }
        ed.Press(Key.Z, control: true); // the program put in at the start is an edit too
        Assert.Equal("", ed.Code);
        ed.Press(Key.Z, control: true); // nothing more to take back
        Assert.Equal("", ed.Code);

        // From the empty text two redos give "+-" and "+{000)-"; Ctrl+Shift+Z also redoes and
        // gives "+{001)-".
        ed.Press(Key.Y, control: true);
        ed.Press(Key.Y, control: true);
        ed.Press(Key.Z, control: true, shift: true);
        Assert.Equal(texts[2], ed.Code);
        ed.Host.Frames(1);
        Assert.Equal(1, ed.ConditionBox(4).Value); // the rebuilt box shows the redone digit

        ed.TapDelete(0); // a new edit drops what could be redone
        ed.Press(Key.Y, control: true);
        Assert.Equal("{001)-", ed.Code);
        ed.Press(Key.Z, control: true);
        Assert.Equal(texts[2], ed.Code);
    }

    [Fact]
    public void The_mark_goes_back_to_the_loops_first_block_on_each_round()
    {
        // While the way ahead is free: two steps forward (rows 4 and 5). The check takes no frame of its own, so
        // the mark goes from the body's last block back to its first, round after round.
        const string longRow = """
            {"Boxes":[{"x":0,"y":0,"z":1}],"player":{"x":0,"y":0,"z":0,"status":1},"Pallets":[{"x":8,"y":0,"z":0}],
             "Plits":[{"x":0,"y":0,"z":1},{"x":0,"y":0,"z":0},{"x":1,"y":0,"z":0},{"x":2,"y":0,"z":0},{"x":3,"y":0,"z":0},{"x":4,"y":0,"z":0},
                      {"x":5,"y":0,"z":0},{"x":6,"y":0,"z":0},{"x":7,"y":0,"z":0},{"x":8,"y":0,"z":0}]}
            """;
        using var ed = new EditorScene("[010++)L", level: "Long row", levelFile: longRow);
        var mark = ed.Content.Transform.GetChild(1).GameObject.GetComponent<RunHighlight>()!;
        ed.Game.Press("StBut");
        var seen = new List<int>();
        ed.Host.WaitUntil(() =>
        {
            if (mark.Marked is { } m && (seen.Count == 0 || seen[^1] != m.Number)) seen.Add(m.Number);
            return !ed.CI.IsRunning;
        }, 60 * 60, "the run ends");
        // Rounds until the step off the row's end is refused, which ends the run there.
        Assert.Equal([4, 5, 4, 5, 4, 5, 4, 5, 4], seen);
    }

    [Fact]
    public void The_block_being_executed_is_marked_while_the_shown_program_runs()
    {
        using var ed = new EditorScene("++R");
        var mark = ed.Content.Transform.GetChild(1).GameObject.GetComponent<RunHighlight>()!;
        ed.Host.Frames(1);
        Assert.Null(mark.Marked);

        ed.Game.Press("StBut");
        var seen = new List<int>();
        ed.Host.WaitUntil(() =>
        {
            // The predicate is polled, so a number is added only when it differs from the last one
            // seen.
            if (mark.Marked is { } m && (seen.Count == 0 || seen[^1] != m.Number)) seen.Add(m.Number);
            return !ed.CI.IsRunning;
        }, 60 * 20, "the run ends");
        Assert.Equal([0, 1, 2], seen);
        ed.Host.Frames(1);
        Assert.Null(mark.Marked);
        Assert.False(mark.GetComponent<UiImage>()!.Visible);
    }

    [Fact]
    public void An_edit_tried_during_a_run_is_refused_and_the_mark_stays()
    {
        using var ed = new EditorScene("++R");
        var mark = ed.Content.Transform.GetChild(1).GameObject.GetComponent<RunHighlight>()!;
        ed.Game.Press("StBut");
        ed.Host.Frames(5);
        Assert.Equal(0, mark.Marked?.Number);
        Assert.Equal(EditorScene.Centre(ed.Block(0)), EditorScene.Centre(mark.GameObject));
        ed.TapDelete(2);
        ed.Host.Frames(1);
        Assert.True(ed.CI.IsRunning);
        Assert.Equal("++R", ed.Code);
        Assert.Equal(0, mark.Marked?.Number);
    }
}
