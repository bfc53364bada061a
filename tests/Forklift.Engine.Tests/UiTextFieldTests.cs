/*
 * Checks typing, caret movement, selection and focus of the text field with simulated keys and
 * taps. Fields builds two fields, A centred at (360, 740) and B at (360, 540), with A.Next leading
 * to B. Step feeds input and runs the one frame in which the fields handle it, so each Step stands
 * for one moment at the keyboard.
 */
namespace Forklift.Engine.Tests;

public sealed class UiTextFieldTests
{
    private static (HeadlessHost Host, UiTextField A, UiTextField B, UiText LabelA) Fields(bool selectAll)
    {
        UiTextField? a = null, b = null;
        UiText? label = null;
        var host = TestScenes.Host(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddComponent<UiCanvas>();
            GameObject Box(string name, float y)
            {
                var o = s.Create(name, canvas.Transform);
                o.AddComponent(new UiRect { Position = new Vector2(0, y), Size = new Vector2(400, 60) });
                o.AddComponent(new UiImage());
                var t = s.Create(name + " Text", o.Transform);
                t.AddComponent(new UiRect { Size = new Vector2(400, 60) });
                // The first call creates A's text and keeps it in label. On the second call label
                // is already set, so nothing is added here, and the next line gives B a text of
                // its own.
                label ??= t.AddComponent(new UiText());
                if (label.GameObject != t) t.AddComponent(new UiText());
                return o;
            }
            a = Box("A", 100).AddComponent(new UiTextField { SelectAllOnFocus = selectAll, VisibleLength = 12 });
            b = Box("B", -100).AddComponent(new UiTextField());
            a.Next = b;
        });
        host.Frames(1);
        return (host, a!, b!, label!);
    }

    /// <summary>
    /// Text and keys given together are handled in the same frame. Use separate calls where one key
    /// must take effect before the next.
    /// </summary>
    private static void Step(HeadlessHost host, string? typed = null, params Key[] keys)
    {
        if (typed != null) host.World.Input.Type(typed);
        foreach (var k in keys) host.World.Input.Press(k);
        host.Frames(1);
    }

    [Fact]
    public void The_caret_moves_by_whole_characters_and_edits_happen_where_it_stands()
    {
        var (host, a, _, label) = Fields(selectAll: false);
        a.Text = "ящик";
        host.Tap(new Vector2(360, 740));
        Assert.True(a.Focused);
        Step(host, null, Key.Home);
        // The lorry takes two UTF-16 units. A caret that moved by single units would stop between
        // them, and Delete would leave half a character.
        Step(host, "🚚 ");
        Step(host, null, Key.Left);              // back over the space
        Step(host, null, Key.Left);              // back over the lorry, both halves
        Step(host, null, Key.Delete);
        Assert.Equal(" ящик", a.Text);
        // The text goes in at the caret, at the start, before End moves it. The other way round
        // the letters would land after "ящик".
        Step(host, "в\r\nх", Key.End);           // a pasted line break is dropped in a field that keeps none
        Assert.Equal("вх ящик", a.Text);
        Assert.Equal("вх ящик|", label.Text);
        Step(host, "1234567890");
        // The text is now 17 characters long. The label shows the ellipsis, one letter and ten
        // digits, with the caret bar at the end.
        Assert.Equal("…к1234567890|", label.Text);  // the part around the caret, twelve characters wide
    }

    [Fact]
    public void A_tap_selects_all_so_typing_replaces_and_Tab_Enter_and_a_press_elsewhere_let_go()
    {
        var (host, a, b, _) = Fields(selectAll: true);
        a.Text = "old";
        host.Tap(new Vector2(360, 740));
        Assert.True(a.AllSelected);
        string? submitted = null;
        a.Submitted = t => submitted = t;
        // With "old" selected as a whole, the typed text replaces it instead of being added to it.
        Step(host, "new");
        Assert.Equal("new", a.Text);
        Step(host, null, Key.Tab);
        Assert.True(b.Focused);
        Step(host, "x");                        // the Tab of the frame before moved the focus once only
        Assert.Equal("x", b.Text);
        host.Tap(new Vector2(360, 740));
        // Enter hands the text to Submitted and gives up the focus, without moving on to Next as
        // Tab does.
        Step(host, null, Key.Enter);
        Assert.Equal("new", submitted);
        Assert.False(a.Focused);
        host.Tap(new Vector2(360, 540));
        Assert.True(b.Focused);
        host.Tap(new Vector2(10, 10));          // nothing there
        Assert.Null(host.World.Ui.Focus);
    }
}
