using System.Numerics;
using Forklift.Engine.Objects;
using Forklift.Engine.Ui;
using Forklift.Game.Editor;
using Forklift.Game.Persistence;

namespace Forklift.Game.Tests.Editor;

/// <summary>The drop marker, moving blocks of the program, and the program keeping the block of interest in view.</summary>
public class DropMarkerAndMoveTests
{
    /// <summary>The rows of the view (blocks, not condition boxes), top to bottom.</summary>
    private static List<GameObject> Blocks(EditorScene ed) => ed.Rows.Where(o => o.GetComponent<ComandHandler>() != null).ToList();

    /// <summary>A height on the gap above row <paramref name="row"/> of the view, or under the last row for −1.</summary>
    private static float Gap(EditorScene ed, int row)
    {
        var rows = Blocks(ed);
        if (row < 0) return EditorScene.Centre(rows[^1]).Y - 40;
        if (row == 0) return EditorScene.Centre(rows[0]).Y + 32;
        return (EditorScene.Centre(rows[row - 1]).Y + EditorScene.Centre(rows[row]).Y) / 2;
    }

    private static DropMarker Marker(EditorScene ed) => ed.CI.Marker!;
    private static Rect Area(EditorScene ed) => ed.Host.Scene.Find("ProgramArea")!.GetComponent<UiRect>()!.CanvasRect;

    [Theory]
    // program, the gap above which row (−1: under the last), where the insertion rule puts the block, at what depth
    [InlineData("+-L", 0, 0, 0)]
    [InlineData("+-L", 2, 2, 0)]
    [InlineData("+-L", -1, 3, 0)]
    [InlineData("+{000-)R", 2, 5, 1)]      // into the body, in front of its "-"
    [InlineData("+{000-)R", 3, 6, 1)]      // the end of the body, in front of the ")"
    [InlineData("+{000-)R", 4, 7, 0)]      // after the block
    [InlineData("[101{000^))_", 2, 8, 2)]
    [InlineData("[101{000^))_", 4, 10, 1)]
    [InlineData("[101{000^))_", -1, 12, 0)]
    [InlineData("", -2, 0, 0)]             // an empty program: anywhere in the area
    public void The_marker_shows_where_the_insertion_rule_puts_a_carried_block(string program, int row, int index, int depth)
    {
        using var ed = new EditorScene(program);
        var area = Area(ed);
        float y = row == -2 ? area.Center.Y : Gap(ed, row);
        var target = new Vector2(600, y);
        ed.Ui.PointerDown(EditorScene.Centre(ed.PaletteBlock('^')));
        ed.Ui.PointerMove(target);
        ed.Host.Frames(1);

        var marker = Marker(ed);
        Assert.Equal(index, marker.Index);
        var mark = marker.GetComponent<UiRect>()!.CanvasRect;
        Assert.True(marker.GetComponent<UiImage>()!.Visible);
        var rows = Blocks(ed);
        // on the gap: under the row before the place, above the row after it
        int after = rows.FindIndex(o => o.GetComponent<ComandHandler>()!.Number >= index);
        if (after > 0) Assert.True(mark.Center.Y < rows[after - 1].GetComponent<UiRect>()!.CanvasRect.Y + 1);
        if (after >= 0) Assert.True(mark.Center.Y > rows[after].GetComponent<UiRect>()!.CanvasRect.Top - 1);
        var pivot = ed.Content.GetComponent<UiRect>()!.CanvasPivot;
        Assert.Equal(pivot.X + 145 + 100 * depth - BlockLook.PlainWidth / 2, mark.X, 2);

        ed.Ui.PointerUp(target);
        ed.Host.Frames(1);
        Assert.Equal(program.Insert(index, "^"), ed.Code);
        Assert.False(marker.GetComponent<UiImage>()!.Visible);
    }

    [Fact]
    public void The_marker_hides_outside_the_program()
    {
        using var ed = new EditorScene("+-");
        ed.Ui.PointerDown(EditorScene.Centre(ed.PaletteBlock('^')));
        ed.Ui.PointerMove(new Vector2(360, 900));
        ed.Host.Frames(1);
        Assert.Equal(-1, Marker(ed).Index);
        Assert.False(Marker(ed).GetComponent<UiImage>()!.Visible);
        ed.Ui.PointerUp(new Vector2(360, 900));
        Assert.Equal("+-", ed.Code);
    }

    [Theory]
    // program, the block carried (its text index), the gap above which row it is let go (−1: under the last), the text after
    [InlineData("+-L", 0, -1, "-L+")]
    [InlineData("+-L", 2, 0, "L+-")]
    [InlineData("+{000-)R", 1, 0, "{000-)+R")]     // an "if" takes its body along
    [InlineData("+{000-)R", 6, 0, "{000-)+R")]     // carried by its end block, too
    [InlineData("+{000-)R", 7, 3, "+{000-R)")]     // into a body
    [InlineData("[101{000^))_", 4, -1, "[101)_{000^)")]
    [InlineData("+{000-)R", 1, 2, "+{000-)R")]     // into its own body: nothing changes
    public void A_block_of_the_program_dragged_elsewhere_moves_there_as_one_undoable_edit(string program, int number, int row, string expected)
    {
        using var ed = new EditorScene(program);
        int undos = ed.CI.UndoTexts.Count;
        var from = EditorScene.Centre(ed.Block(number));
        ed.Ui.Drag(from, new Vector2(600, Gap(ed, row)));
        ed.Host.Frames(1);
        Assert.Equal(expected, ed.Code);
        if (expected == program)
        {
            Assert.Equal(undos, ed.CI.UndoTexts.Count);
            return;
        }
        Assert.Equal(undos + 1, ed.CI.UndoTexts.Count);
        Assert.True(ed.CI.Undo());
        Assert.Equal(program, ed.Code);
        Assert.True(ed.CI.Redo());
        Assert.Equal(expected, ed.Code);
    }

    [Fact]
    public void A_block_held_near_an_edge_scrolls_the_program_and_the_new_block_is_scrolled_into_view()
    {
        using var ed = new EditorScene(new string('+', 20));
        var scroll = ed.Host.Scene.Find("ProgramArea")!.GetComponent<UiScrollArea>()!;
        var area = Area(ed);
        ed.Ui.PointerDown(EditorScene.Centre(ed.PaletteBlock('L')));
        ed.Ui.PointerMove(new Vector2(360, area.Y + 8));
        ed.Host.Frames(30);
        float down = scroll.Offset.Y;
        Assert.True(down > 100, $"held at the bottom edge for half a second the program scrolled {down}");
        ed.Ui.PointerMove(new Vector2(360, area.Top - 8));
        ed.Host.Frames(10);
        Assert.True(scroll.Offset.Y < down);
        ed.Ui.PointerMove(new Vector2(360, area.Center.Y));
        float still = scroll.Offset.Y;
        ed.Host.Frames(10);
        Assert.Equal(still, scroll.Offset.Y);
        ed.Ui.PointerUp(new Vector2(360, area.Center.Y));

        // let go right at the bottom: the new block lands on a row below the area, which scrolls to show it
        ed.Show(new string('+', 20));
        scroll.Offset = Vector2.Zero;
        ed.DragFromPalette('R', new Vector2(600, area.Y + 2));
        var added = ed.Block(ed.CI.LastInsertion);
        Assert.Equal('R', ed.Code[ed.CI.LastInsertion]);
        Assert.True(area.Contains(EditorScene.Centre(added)), $"the new block at {EditorScene.Centre(added)} is out of view");
    }

    [Fact]
    public void A_block_nested_once_shows_its_condition_boxes_whole_and_deeper_rows_scroll_sideways_with_a_fade()
    {
        using var ed = new EditorScene("{000{000)){000{000{000)))");
        var area = Area(ed);
        foreach (int n in new[] { 0, 4 })
        {
            Assert.True(EditorScene.Centre(ed.Block(n)).X - BlockLook.OpenerWidth / 2 >= area.X - 1);
            var third = ed.ConditionBox(n + 3).GetComponent<UiRect>()!.CanvasRect;
            Assert.True(third.Right <= area.Right + 0.01f, $"the third box of the block at depth {n / 4} ends at {third.Right}");
        }
        var fade = ed.Host.Scene.Find("FadeRight")!.GetComponent<UiImage>()!;
        Assert.True(fade.Visible);
        Assert.False(ed.Host.Scene.Find("FadeLeft")!.GetComponent<UiImage>()!.Visible);

        // the row at depth 2 is brought into view sideways
        ed.CI.ScrollToShow(18);
        ed.Host.Frames(1);
        var deep = ed.ConditionBox(21).GetComponent<UiRect>()!.CanvasRect;
        Assert.True(deep.Right <= area.Right + 0.01f && deep.X >= area.X);
        Assert.True(ed.Host.Scene.Find("FadeLeft")!.GetComponent<UiImage>()!.Visible);
    }

    [Fact]
    public void The_running_block_stays_in_view()
    {
        using var ed = new EditorScene(new string('L', 24));
        var area = Area(ed);
        ed.CI.Speed5x();
        ed.Game.Press("StBut");
        ed.Host.WaitUntil(() => ed.CI.RunPointer >= 18, 60 * 60, "the run reaches the 19th block");
        ed.Host.Frames(1);
        var mark = ed.Host.Scene.Find("Highlight")!.GetComponent<UiRect>()!.CanvasRect;
        Assert.True(area.Contains(mark.Center), $"the running block at {mark.Center} is out of view");
    }
}
