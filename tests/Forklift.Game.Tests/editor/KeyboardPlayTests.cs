using Forklift.Engine;
using Forklift.Game.Editor;
using Forklift.Game.Tests.Scenes;

namespace Forklift.Game.Tests.Editor;

/// <summary>Building, editing and running a program with the keyboard alone.</summary>
public sealed class KeyboardPlayTests
{
    private static GameHarness Open()
    {
        var g = new GameHarness(new Dictionary<string, string> { ["Row"] = Scenes.Levels.Row });
        g.Open("Row");
        return g;
    }

    private static KeyboardFocus Focus(GameHarness g) => g.Obj("Canvas").GetComponent<KeyboardFocus>()!;

    private static void Keys(GameHarness g, params Key[] keys)
    {
        foreach (var k in keys)
        {
            g.World.Input.Enqueue(InputEvent.KeyDown(k, default));
            g.Host.Frames(1);
        }
    }

    private static void Tab(GameHarness g, bool back = false)
    {
        g.World.Input.Enqueue(InputEvent.KeyDown(Key.Tab, default, shift: back));
        g.Host.Frames(1);
    }

    /// <summary>The palette index of a symbol, the order the palette shows them in.</summary>
    private static int Slot(char symbol) => Array.IndexOf(EditorBuilder.PaletteSymbols, symbol);

    /// <summary>From the palette's first block, to the block of <paramref name="symbol"/>, then Enter.</summary>
    private static void Put(GameHarness g, char symbol)
    {
        int from = Focus(g).PaletteIndex, to = Slot(symbol);
        for (int i = from; i < to; i++) Keys(g, Key.Right);
        for (int i = from; i > to; i--) Keys(g, Key.Left);
        Keys(g, Key.Enter);
    }

    [Fact]
    public void A_level_is_won_with_the_keyboard_alone()
    {
        using var g = Open();
        Assert.Null(Focus(g).Active);
        Assert.False(g.Obj("FocusRing").ActiveSelf); // no ring until the keyboard is used
        Tab(g);
        Assert.Equal(KeyboardFocus.Zone.Palette, Focus(g).Active);
        Assert.True(g.Obj("FocusRing").ActiveInHierarchy);
        Put(g, '^');
        Put(g, '+');
        Put(g, '_');
        Assert.Equal("^+_", g.Session.Program.Text);
        Keys(g, Key.Space);
        Assert.True(g.Code.IsRunning);
        g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf, 1200, "the level is won");

        // the Enter that skips the next build is spent on the skip: no block is put in with it
        g.Code.MenuLvl();
        g.Host.WaitUntil(() => g.Obj("Menu").ActiveSelf, 600, "the menu");
        Game.Scenes.GameSetup.OpenLevel(g.World, "Row");
        g.Host.Frames(40);
        Assert.True(g.Sim.IsBuilding);
        Keys(g, Key.Enter);
        Assert.False(g.Sim.IsBuilding);
        Assert.Equal("^+_", g.Session.Program.Text);
        Assert.Equal(KeyboardFocus.Zone.Palette, Focus(g).Active);
    }

    [Fact]
    public void The_cursor_inserts_before_its_row_into_a_new_body_and_delete_removes_the_block_at_it()
    {
        using var g = Open();
        Tab(g);
        Put(g, '['); // a while: the cursor goes into its body
        Put(g, 'L');
        Assert.Equal("[000L)", g.Session.Program.Text);
        Tab(g); // the program
        Assert.Equal(KeyboardFocus.Zone.Program, Focus(g).Active);
        Keys(g, Key.Up, Key.Up, Key.Up); // to the first row, and no further
        Assert.Equal(0, Focus(g).Row);
        Tab(g, back: true); // back to the palette: the cursor stays before the while
        Put(g, '+');
        Assert.Equal("+[000L)", g.Session.Program.Text);
        Tab(g); // the cursor stands after the + just put: on the while row
        Assert.Equal(1, Focus(g).Row);
        Keys(g, Key.Delete);
        Assert.Equal("+", g.Session.Program.Text); // the whole block with its body
        Keys(g, Key.Up, Key.Delete);
        Assert.Equal("", g.Session.Program.Text);
        Keys(g, Key.Delete); // nothing left: nothing happens
        Assert.Equal("", g.Session.Program.Text);
    }

    [Fact]
    public void Condition_boxes_change_with_the_arrow_keys_and_the_run_bar_answers_enter()
    {
        using var g = Open();
        g.Session.Program.Text = "{000+)[000L)";
        g.Code.RefreshCode();
        g.Host.Frames(1);
        Tab(g);
        Tab(g);
        Tab(g); // the condition boxes: the first opener's
        Assert.Equal(KeyboardFocus.Zone.Conditions, Focus(g).Active);
        Keys(g, Key.Up); // direction: ahead -> behind
        Keys(g, Key.Right, Key.Up); // is -> is not
        Keys(g, Key.Right, Key.Down); // the kind, backwards from the first: wraps to the last
        g.Host.Frames(1);
        Assert.Equal("{112+)[000L)", g.Session.Program.Text);
        Keys(g, Key.Right, Key.Up); // on to the second opener's direction
        g.Host.Frames(1);
        Assert.Equal("{112+)[100L)", g.Session.Program.Text);

        Tab(g); // the run bar: Start first
        Assert.Equal(KeyboardFocus.Zone.RunBar, Focus(g).Active);
        Keys(g, Key.Right, Key.Right, Key.Right, Key.Right); // past Step and the hints to 3×
        Keys(g, Key.Enter);
        Assert.Equal(3, g.Code.Speed);
        Keys(g, Key.Left, Key.Left, Key.Left, Key.Left, Key.Enter); // back to Start
        Assert.True(g.Code.IsRunning);
        // during a run the program is read-only, by keyboard too
        Tab(g);
        Tab(g);
        Tab(g);
        Assert.Equal(KeyboardFocus.Zone.Conditions, Focus(g).Active);
        Keys(g, Key.Up);
        g.Host.Frames(1);
        Assert.Equal("{112+)[100L)", g.Session.Program.Text);
    }
}
