/*
 * Drags blocks from the palette into the program and checks where their symbols land in the text.
 * EditorScene builds the editor around a starting program; the tests measure the rows on screen,
 * drop at a height relative to them or at a fixed point, and compare the new text. They also cover
 * the borders of the drop area, gestures that must insert nothing, two drops within one frame and
 * a drag cut short.
 */
using System.Numerics;
using Forklift.Game.Editor;
using Forklift.Game.Persistence;

namespace Forklift.Game.Tests.Editor;

public class CommandBlockTests
{
    public enum Height { Anywhere, AboveFirst, BelowAll, BetweenFirstAndSecond }

    /// <summary>
    /// An opener brings its digits and its closer along, so '{' dropped into "+-" gives "+{000)-".
    /// A drop between an opener and its closer lands inside the block, after the digits.
    /// </summary>
    [Theory]
    [InlineData("", '[', Height.Anywhere, "[000)")]
    [InlineData("L", '+', Height.AboveFirst, "+L")]
    [InlineData("L", '+', Height.BelowAll, "L+")]
    [InlineData("+-", '{', Height.BetweenFirstAndSecond, "+{000)-")]
    [InlineData("{000)+", '-', Height.BetweenFirstAndSecond, "{000-)+")]
    [InlineData("[000)", '^', Height.BelowAll, "[000)^")]
    public void Dragging_a_palette_block_inserts_its_symbol_in_front_of_the_first_lower_row(string before, char symbol, Height height, string after)
    {
        using var ed = new EditorScene(before);
        var rowYs = ed.Rows.Where(o => o.GetComponent<ComandHandler>() != null).Select(o => EditorScene.Centre(o).Y).ToList();
        // Y grows upwards: adding to a row's height goes above it, subtracting goes below.
        float y = height switch
        {
            Height.AboveFirst => rowYs[0] + 20,
            Height.BelowAll => rowYs[^1] - 40,
            Height.BetweenFirstAndSecond => (rowYs[0] + rowYs[1]) / 2,
            _ => 270,
        };
        var block = ed.PaletteBlock(symbol);
        // The palette block only lends its symbol, so after the drop it must be back at this
        // point.
        var home = EditorScene.Centre(block);

        ed.DragFromPalette(symbol, new Vector2(500, y));

        Assert.Equal(after, ed.Code);
        Assert.Equal(home, EditorScene.Centre(block));
        Assert.Equal(after.Length, ed.Rows.Count); // the view was rebuilt from the new text
        Assert.Contains(ed.Audio.Played, p => p.Clip == "click");
    }

    /// <summary>
    /// The area reaches from 0 to 720 across and from 10 to 530 up, edges included. Half a unit
    /// outside is already a miss.
    /// </summary>
    [Theory]
    [InlineData(0, 530, "+L")]      // top-left corner of the area
    [InlineData(720, 10, "L+")]     // bottom-right corner
    [InlineData(360, 530.5f, "L")]  // just above the top
    [InlineData(-0.5f, 300, "L")]   // just left of it
    [InlineData(360, 9.5f, "L")]    // just below the bottom
    public void A_drop_on_the_border_counts_as_inside_and_one_outside_changes_nothing(float x, float y, string after)
    {
        using var ed = new EditorScene("L");
        // Keeps the row objects themselves. A rebuild would make new ones, so equal lists show
        // that none took place, which the unchanged text alone could not.
        var rowsBefore = ed.Rows;
        var block = ed.PaletteBlock('+');
        var home = EditorScene.Centre(block);

        ed.DragFromPalette('+', new Vector2(x, y));

        Assert.Equal(after, ed.Code);
        Assert.Equal(home, EditorScene.Centre(block));
        if (after == "L") Assert.Equal(rowsBefore, ed.Rows); // no rebuild either
    }

    [Fact]
    public void A_tap_on_a_palette_block_or_a_drag_of_a_program_block_inserts_nothing()
    {
        using var ed = new EditorScene("+-");
        ed.Host.Tap(EditorScene.Centre(ed.PaletteBlock('L')));
        ed.Host.Frames(1);
        var minus = ed.Block(1);
        var at = EditorScene.Centre(minus);
        ed.Ui.Drag(at, at + new Vector2(0, 40));
        ed.Host.Frames(1);
        Assert.Equal("+-", ed.Code);
        Assert.Equal(2, ed.Audio.Played.Count(p => p.Clip == "click")); // both still click
    }

    [Fact]
    public void Two_drops_in_one_frame_read_the_rows_of_the_newest_view()
    {
        // Both drops use a height measured before the first. That one makes "+L-", where L is now
        // the first row below this height, so R goes in front of it: "+RL-".
        using var ed = new EditorScene("+-");
        float between = (EditorScene.Centre(ed.Block(0)).Y + EditorScene.Centre(ed.Block(1)).Y) / 2;
        ed.Ui.Drag(EditorScene.Centre(ed.PaletteBlock('L')), new Vector2(300, between));
        // no frame in between: the old rows are still there, waiting for removal
        ed.Ui.Drag(EditorScene.Centre(ed.PaletteBlock('R')), new Vector2(300, between));
        ed.Host.Frames(1);
        Assert.Equal("+RL-", ed.Code);
    }

    [Fact]
    public void A_block_hidden_in_the_middle_of_a_drag_goes_home_and_inserts_nothing()
    {
        // The release point lies inside the drop area, so only the hiding in mid-drag keeps the
        // block from being inserted. The parent is shown again before the checks, as its position
        // is read from the scene.
        using var ed = new EditorScene("L");
        var block = ed.PaletteBlock('+');
        var home = EditorScene.Centre(block);
        ed.Ui.PointerDown(home);
        ed.Ui.PointerMove(new Vector2(300, 300));
        var comIn = ed.Host.Scene.FindIncludingInactive("ComIn")!;
        comIn.SetActive(false); // the player leaves the level
        ed.Ui.PointerUp(new Vector2(300, 300));
        comIn.SetActive(true);
        ed.Host.Frames(1);
        Assert.Equal(home, EditorScene.Centre(block));
        Assert.Equal("L", ed.Code);
    }
}
