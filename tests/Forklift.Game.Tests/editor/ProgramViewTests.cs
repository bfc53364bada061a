using Forklift.Engine.Objects;
using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Ui;
using Forklift.Game.Editor;
using Forklift.Game.Persistence;

namespace Forklift.Game.Tests.Editor;

public class ProgramViewTests
{
    [Fact]
    public void Nested_blocks_are_laid_out_by_depth_and_counted()
    {
        using var ed = new EditorScene("[101{000^))_");
        var blocks = ed.Rows.Where(o => o.GetComponent<ComandHandler>() != null)
            .Select(o => (o.GetComponent<ComandHandler>()!.Number, o.GetComponent<UiRect>()!.Position)).ToList();
        Assert.Equal(
        [
            (0, new Vector2(98, -35)),   // [ at depth 0
            (4, new Vector2(198, -99)),  // { at depth 1
            (8, new Vector2(345, -163)), // ^ at depth 2
            (9, new Vector2(198, -227)), // inner ) under its {
            (10, new Vector2(98, -291)), // outer ) under the [
            (11, new Vector2(145, -355)), // _ at depth 0
        ], blocks);
        var conditions = ed.Rows.Where(o => o.GetComponent<Condition>() != null)
            .Select(o => (o.GetComponent<Condition>()!.Number, o.GetComponent<UiRect>()!.Position)).ToList();
        Assert.Equal(
        [
            (1, new Vector2(273, -35)), (2, new Vector2(428, -35)), (3, new Vector2(585, -35)),
            (5, new Vector2(373, -99)), (6, new Vector2(528, -99)), (7, new Vector2(685, -99)),
        ], conditions);
        Assert.Equal(12, ed.Rows.Count);
        Assert.Equal(4, ed.Game.Session.Progress.comandc);
        Assert.Equal("4", ed.CI.CCount!.GetComponentInChildren<UiText>()!.Text);
        Assert.Equal(new Vector2(200, 1198), ed.Content.GetComponent<UiRect>()!.Size);

        // the content hangs from the area's top-left corner (0, 530), scrolled in by its empty left margin
        Assert.Equal(new Vector2(145 - EditorBuilder.ContentInset, 530 - 355), EditorScene.Centre(ed.Block(11)));
    }

    [Fact]
    public void Plain_commands_form_one_column_and_the_empty_program_resets_the_view()
    {
        using var ed = new EditorScene("+-L");
        Assert.Equal([new Vector2(145, -35), new Vector2(145, -99), new Vector2(145, -163)],
            ed.Rows.Select(o => o.GetComponent<UiRect>()!.Position));
        Assert.Equal(new Vector2(0, 838 + 180), ed.Content.GetComponent<UiRect>()!.Size);

        ed.Show("");
        Assert.Empty(ed.Rows);
        Assert.Equal(0, ed.Game.Session.Progress.comandc);
        Assert.Equal(new Vector2(0, 838), ed.Content.GetComponent<UiRect>()!.Size);
        Assert.Equal(2, ed.Content.Transform.ChildCount); // the fixed children stay
    }

    [Theory]
    [InlineData("+{000-L)R", 1, "+R")]
    [InlineData("+{000-L)R", 7, "+R")]
    [InlineData("+{000-L)R", 5, "+{000L)R")]
    [InlineData("[101{000^))_", 4, "[101)_")]
    [InlineData("[101{000^))_", 10, "_")]
    public void Deleting_a_block_removes_the_command_or_the_whole_construct(string before, int index, string after)
    {
        using var ed = new EditorScene(before);
        ed.TapDelete(index);
        Assert.Equal(after, ed.Code);
        Assert.Equal(after.Length, ed.Rows.Count);
        Assert.Equal(Forklift.Game.Program.ProgramText.CommandCount(after), ed.Game.Session.Progress.comandc);
    }

    [Fact]
    public void The_delete_key_removes_the_block_under_the_pointer_only()
    {
        using var ed = new EditorScene("+-L");
        ed.Host.World.Input.Pointer = EditorScene.Centre(ed.Block(1));
        ed.Press(Key.Delete);
        Assert.Equal("+L", ed.Code);

        ed.Host.World.Input.Pointer = EditorScene.Centre(ed.PaletteBlock('+')); // not a program block
        ed.Press(Key.Delete);
        ed.Host.World.Input.Pointer = new Vector2(600, 100); // empty program area
        ed.Press(Key.Delete);
        Assert.Equal("+L", ed.Code);
    }

    [Fact]
    public void Two_deletes_within_one_frame_delete_two_blocks()
    {
        using var ed = new EditorScene("+-LR");
        var input = ed.Host.World.Input;
        // Both presses arrive between two frames, the pointer on the second row each time.
        var at = EditorScene.Centre(ed.Block(1));
        input.Enqueue(InputEvent.KeyDown(Key.Delete, at));
        input.Enqueue(InputEvent.KeyUp(Key.Delete, at));
        input.Enqueue(InputEvent.KeyDown(Key.Delete, at));
        input.Enqueue(InputEvent.KeyUp(Key.Delete, at));
        ed.Host.Frames(1);
        Assert.Equal("+R", ed.Code);
    }

    [Fact]
    public void A_replaced_block_never_deletes_again()
    {
        using var ed = new EditorScene("+-L");
        var old = ed.Block(2).GetComponent<ComandHandler>()!;
        ed.TapDelete(0); // "-L": the old "L" block stood for index 2
        old.DeleteThisComand();
        Assert.Equal("-L", ed.Code);
    }

    // Texts the editor never makes, but a stored record or a level's solution could hold.
    [Theory]
    [InlineData("[000+", 0, "[000+")]    // opener without closer: delete finds no match
    [InlineData(")+", 0, ")+")]          // closer without opener
    [InlineData("+))", 2, "+))")]
    [InlineData("+x-", 2, "+x")]         // a foreign character draws no row, the rows keep their indexes
    [InlineData("{0", 0, "{0")]          // opener cut short
    [InlineData("{ab+)", 4, "")]         // digits that are not digits: the closer still finds its opener
    public void Malformed_texts_show_without_failing_and_deletions_never_corrupt_them(string text, int index, string after)
    {
        using var ed = new EditorScene(text);
        ed.Host.Frames(3); // the condition boxes compare every frame and must write nothing
        Assert.Equal(text, ed.Code);
        Assert.All(ed.Rows, r => Assert.InRange(r.GetComponent<UiRect>()!.Position.X, 0, 720));

        var deleter = ed.Rows.Select(r => r.GetComponent<ComandHandler>()).Single(h => h != null && h.Number == index)!;
        deleter.DeleteThisComand();
        ed.Host.Frames(2);
        Assert.Equal(after, ed.Code);
        Assert.Empty(((Forklift.Engine.Services.MemoryLog)ed.Host.World.Services.Log).Messages(Forklift.Engine.Services.LogLevel.Error));
    }

    [Fact]
    public void A_drop_above_a_row_of_a_text_with_foreign_characters_lands_in_front_of_that_row()
    {
        using var ed = new EditorScene("+x-");
        float between = (EditorScene.Centre(ed.Block(0)).Y + EditorScene.Centre(ed.Block(2)).Y) / 2;
        ed.DragFromPalette('R', new Vector2(300, between));
        Assert.Equal("+xR-", ed.Code);
    }
}

public class ProgramScrollTests
{
    [Fact]
    public void A_long_program_scrolls_by_wheel_and_by_dragging_its_blocks_and_drops_follow_the_rows_shown()
    {
        using var ed = new EditorScene(new string('+', 12));
        var area = ed.Host.Scene.Find("ProgramArea")!.GetComponent<UiScrollArea>()!;
        var last = ed.Block(11);
        Assert.True(EditorScene.Centre(last).Y < 10); // below the area: hidden
        var hit = ed.Ui.HitTest(EditorScene.Centre(last));
        Assert.False(hit == last || (hit != null && hit.Transform.IsChildOf(last.Transform)));

        ed.Ui.Scroll(new Vector2(360, 300), -3);
        ed.Host.Frames(1);
        Assert.Equal(3 * 64, area.Offset.Y);

        var first = ed.Block(5);
        var at = new Vector2(600, EditorScene.Centre(first).Y); // right of the column of blocks
        ed.Ui.Drag(at, at + new Vector2(0, 64)); // dragging the program beside its blocks scrolls it
        ed.Host.Frames(1);
        Assert.Equal(4 * 64, area.Offset.Y);
        Assert.Equal(new Vector2(145, -35 - 5 * 64), first.GetComponent<UiRect>()!.Position);

        float between = (EditorScene.Centre(ed.Block(9)).Y + EditorScene.Centre(ed.Block(10)).Y) / 2;
        Assert.InRange(between, 10, 530);
        ed.DragFromPalette('L', new Vector2(360, between));
        Assert.Equal(new string('+', 10) + "L++", ed.Code);
        Assert.Equal(4 * 64, area.Offset.Y); // the rebuild keeps the place in the program
    }

    /// <summary>The text indexes of the blocks whose whole row lies inside the program area.</summary>
    private static List<int> Shown(EditorScene ed, Rect view) =>
        Enumerable.Range(0, ed.Code.Length).Where(i =>
        {
            var r = ed.Block(i).GetComponent<UiRect>()!.CanvasRect;
            return r.Y >= view.Y - 0.5f && r.Top <= view.Top + 0.5f;
        }).ToList();

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void An_appended_block_shows_with_as_many_blocks_before_it_as_fit_even_after_a_drag_scrolled_past_the_end(int width, int height)
    {
        using var ed = new EditorScene();
        ed.Game.World.WindowSize = new Vector2(width, height);
        ed.Host.Frames(2);
        var view = ed.Host.Scene.Find("ProgramArea")!.GetComponent<UiRect>()!.CanvasRect;
        for (int n = 1; n <= 13; n++)
        {
            // Carried to the bottom edge of the area and held there, the view scrolls as far as it goes; then let go.
            var edge = new Vector2(view.Center.X, view.Y + 4);
            ed.Ui.PointerDown(EditorScene.Centre(ed.PaletteBlock('+')));
            ed.Ui.PointerMove(edge - new Vector2(0, -60));
            ed.Ui.PointerMove(edge);
            ed.Host.Frames(60);
            ed.Ui.PointerUp(edge);
            ed.Host.Frames(2);
            Assert.Equal(new string('+', n), ed.Code);
            var shown = Shown(ed, view);
            // All of a short program; of a long one the new block at the bottom and the rows before it, the view full.
            string rows = string.Join(",", shown);
            Assert.True(shown.Count > 0 && shown[^1] == n - 1 && shown.Count == shown[^1] - shown[0] + 1, $"{n} blocks: rows {rows} shown");
            Assert.True(shown.Count >= Math.Min(n, 7), $"{n} blocks: only rows {rows} shown");
            if (n <= 7) Assert.Equal(0, shown[0]);
        }
    }

    [Fact]
    public void The_running_block_shows_with_the_blocks_before_it()
    {
        using var ed = new EditorScene(new string('L', 20));
        var view = ed.Host.Scene.Find("ProgramArea")!.GetComponent<UiRect>()!.CanvasRect;
        ed.CI.Speed5x();
        ed.Game.Press("StBut");
        foreach (int pointer in new[] { 3, 12, 19 })
        {
            ed.Host.WaitUntil(() => ed.CI.RunPointer >= pointer, 60 * 60, $"the run reaches block {pointer + 1}");
            ed.Host.Frames(1);
            var shown = Shown(ed, view);
            Assert.Contains(ed.CI.RunPointer, shown);
            // Below the first screenful the running block is the lowest row shown, under a full view of those before it.
            if (ed.CI.RunPointer >= shown.Count) Assert.Equal(ed.CI.RunPointer, shown.Max());
            Assert.True(shown.Count >= 7, $"only rows {string.Join(",", shown)} shown at block {ed.CI.RunPointer}");
        }
    }
}
