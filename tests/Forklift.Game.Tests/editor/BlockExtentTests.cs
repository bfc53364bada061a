using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Ui;
using Forklift.Game.Persistence;

namespace Forklift.Game.Tests.Editor;

/// <summary>What a delete takes away, how wide the program gets, where a drop lands, and undo across levels.</summary>
public class BlockExtentTests
{
    [Theory]
    // nested: the outer and the inner block, by opener and by closer
    [InlineData("[000{000+)L)", 0, "")]
    [InlineData("[000{000+)L)", 4, "[000L)")]
    [InlineData("[000{000+)L)", 9, "[000L)")]
    [InlineData("[000{000+)L)", 11, "")]
    // siblings: each block alone
    [InlineData("{000+){000L)", 0, "{000L)")]
    [InlineData("{000+){000L)", 5, "{000L)")]
    [InlineData("{000+){000L)", 6, "{000+)")]
    [InlineData("{000+){000L)", 11, "{000+)")]
    public void Deleting_an_opener_or_a_closer_takes_exactly_its_own_block(string before, int index, string after)
    {
        using var ed = new EditorScene(before);
        ed.TapDelete(index);
        Assert.Equal(after, ed.Code);
        ed.Host.Frames(1);
        Assert.Equal(after.Length, ed.Rows.Count);
    }

    [Theory]
    // the content widens by one indent per opener in the text, nested or not
    [InlineData("+L", 0)]
    [InlineData("{000+)", 100)]
    [InlineData("{000+){000L)[000R)", 300)]
    [InlineData("[000{000+))", 200)]
    public void The_program_is_as_wide_as_its_openers_ask(string code, float width)
    {
        using var ed = new EditorScene(code);
        Assert.Equal(width, ed.Content.GetComponent<UiRect>()!.Size.X);
    }

    [Theory]
    [InlineData(0f, "+L-")]    // level with the first row: that row is not lower, the block goes after it
    [InlineData(0.5f, "L+-")]  // half a unit higher: the first row is lower, the block goes in front of it
    public void A_drop_level_with_a_row_is_not_below_it(float offset, string after)
    {
        using var ed = new EditorScene("+-");
        float y = EditorScene.Centre(ed.Block(0)).Y + offset;
        ed.DragFromPalette('L', new Vector2(300, y));
        Assert.Equal(after, ed.Code);
    }

    [Fact]
    public void Undo_never_brings_back_a_program_of_the_level_played_before()
    {
        using var ed = new EditorScene("+-", level: "Row");
        float below = EditorScene.Centre(ed.Block(1)).Y - 40;
        ed.DragFromPalette('L', new Vector2(300, below));
        Assert.Equal("+-L", ed.Code);

        ed.Game.Open("Tutorial I");
        ed.Show("R");
        for (int i = 0; i < 3; i++)
        {
            ed.Press(Key.Z, control: true);
            Assert.Equal("", ed.Code);
        }
        ed.Host.Frames(1);
        Assert.Equal(ed.Code.Length, ed.Rows.Count);
        Assert.Equal(ed.Code, ed.Game.Session.Program.Text);
    }
}
