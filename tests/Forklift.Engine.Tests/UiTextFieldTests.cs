/*
 * Drives two text fields in a headless UI with simulated taps, typing and key presses, and checks
 * their text, caret, focus and label. Fields builds a fresh scene for each test, so no state
 * passes between tests; Step then feeds input and runs one frame before the test reads the result.
 * Input goes to the focused field, so a test taps one before typing. Labels are compared as plain
 * strings, in which "|" marks the caret and "…" the text cut off.
 */
namespace Forklift.Engine.Tests;

public sealed class UiTextFieldTests
{
    /// <summary>
    /// Puts A above B and links A to B for Tab. The boxes sit 100 above and below the canvas
    /// centre, and the tests tap them at (360, 740) and (360, 540), so moving a box means changing
    /// those points too.
    /// </summary>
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
                // Only the first box's text is kept, which makes LabelA the label of A. In that
                // first call label already sits on t and the next line adds nothing; for B it sits
                // on another object, so B gets a UiText of its own.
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
    /// Text and keys given together land in the same frame, and the text goes in ahead of the keys:
    /// typing along with End inserts at the old caret and only then moves it to the end.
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
        Step(host, "🚚 ");
        Step(host, null, Key.Left);              // back over the space
        Step(host, null, Key.Left);              // back over the lorry, both halves
        Step(host, null, Key.Delete);
        Assert.Equal(" ящик", a.Text);
        Step(host, "в\r\nх", Key.End);           // a pasted line break is dropped in a field that keeps none
        Assert.Equal("вх ящик", a.Text);
        Assert.Equal("вх ящик|", label.Text);
        // "вх ящик" and ten digits make 17 characters. The label keeps the last 11 behind a "…",
        // which fills the 12 of VisibleLength; the caret mark is not counted.
        Step(host, "1234567890");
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
        Step(host, "new");
        Assert.Equal("new", a.Text);
        Step(host, null, Key.Tab);
        Assert.True(b.Focused);
        Step(host, "x");                        // the Tab of the frame before moved the focus once only
        Assert.Equal("x", b.Text);
        host.Tap(new Vector2(360, 740));
        Step(host, null, Key.Enter);
        Assert.Equal("new", submitted);
        Assert.False(a.Focused);
        host.Tap(new Vector2(360, 540));
        Assert.True(b.Focused);
        host.Tap(new Vector2(10, 10));          // nothing there
        Assert.Null(host.World.Ui.Focus);
    }

    // Steps: a word is a key (Home, End, Left, Right, Backspace, Delete), anything in quotes is typed.
    public static TheoryData<string, bool, string, string> Edits() => new()
    {
        { "abc", false, "Home Backspace", "abc" },
        { "a\uD83D\uDE9A", false, "Backspace", "a" },
        { "abc", false, "Delete", "abc" },
        { "\uD83D\uDE9Ab", false, "Home Delete", "b" },
        { "ab", false, "Home Left 'x' End Right 'y'", "xaby" },
        { "abcd", false, "Left Left Backspace", "acd" },
        { "abcd", false, "Home Right Delete", "acd" },
        { "abc", true, "Left 'x'", "xabc" },
        { "abc", true, "Right 'y'", "abcy" },
        { "abc", true, "Backspace 'z'", "z" },
        { "abc", true, "Delete", "" },
        { "abc", true, "Home 'x'", "xabc" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Keys_edit_at_the_caret_by_whole_characters_and_a_selection_goes_at_the_first_edit(string text, bool selectAll, string steps, string result)
    {
        var (host, a, _, _) = Fields(selectAll);
        a.Text = text;
        host.Tap(new Vector2(360, 740));
        Assert.Equal(selectAll, a.AllSelected);
        // Splitting at spaces means that quoted text cannot hold one, and Enum.Parse throws on a
        // misspelt key name. With "abcd" and "Left Left Backspace" the caret goes from 4 to 2,
        // then the "b" before it is removed, leaving "acd".
        foreach (var step in steps.Split(' '))
        {
            if (step.StartsWith('\'')) Step(host, step.Trim('\''));
            else Step(host, null, Enum.Parse<Key>(step));
        }
        Assert.Equal(result, a.Text);
        Assert.False(a.AllSelected);
    }

    [Fact]
    public void Typing_is_cut_at_the_longest_text_without_splitting_a_pair_and_line_breaks_become_spaces_when_asked()
    {
        var (host, a, b, _) = Fields(selectAll: false);
        a.MaxLength = 3;
        host.Tap(new Vector2(360, 740));
        // The lorry takes two UTF-16 units, so this is 4 long against a limit of 3. A cut at 3
        // would leave half a pair, so the whole character is dropped.
        Step(host, "ab\uD83D\uDE9A");
        Assert.Equal("ab", a.Text);
        a.Text = "abcdef";
        Assert.Equal("abc", a.Text);
        Assert.Equal(3, a.Caret);

        b.LineBreaksAsSpaces = true;
        // The pair "\r\n" gives one space, not two; the tab, the lone "\n" and the lone "\r" give
        // one each, and the bell character at the end is dropped.
        b.Text = "a\r\nb\tc\nd\re\u0007";
        Assert.Equal("a b c d e", b.Text);
        b.Text = null!;
        Assert.Equal("", b.Text);
    }

    [Fact]
    public void The_field_says_what_it_holds_empty_selected_idle_or_focused_and_reports_changes_and_confirmations()
    {
        var (host, a, _, label) = Fields(selectAll: true);
        var image = a.GetComponent<UiImage>()!;
        a.Placeholder = "type here";
        host.Frames(1);
        Assert.Equal(("type here", a.PlaceholderColor), (label.Text, label.Color));
        Assert.Null(image.Outline);

        var changes = new List<string>();
        string? submitted = null;
        a.Changed = changes.Add;
        a.Submitted = t => submitted = t;
        host.Tap(new Vector2(360, 740));
        Assert.Equal(a.FocusOutline, image.Outline);
        Assert.Equal(("|", a.TextColor), (label.Text, label.Color));
        // Three characters arriving in one frame are reported as one change carrying the whole
        // text; Home and Escape below add no further report.
        Step(host, "abc");
        Step(host, null, Key.Home);
        Assert.Equal("|abc", label.Text);
        // Escape gives up the focus as Enter does, but without calling Submitted, and the typed
        // text is kept.
        Step(host, null, Key.Escape);
        Assert.False(a.Focused);
        Assert.Null(image.Outline);
        Assert.Null(submitted);
        Assert.Equal(["abc"], changes);
        Assert.Equal("abc", label.Text);

        // Focused again, the whole text is selected and shown in the selection's colour, without a caret.
        host.Tap(new Vector2(360, 740));
        Assert.Equal(("abc", a.SelectedTextColor), (label.Text, label.Color));
        Step(host, null, Key.End);
        Assert.Equal(("abc|", a.TextColor), (label.Text, label.Color));
        Step(host, null, Key.Enter);
        Assert.Equal("abc", submitted);
        Assert.Single(changes);

        // Idle, a long text shows its end, or its beginning when asked; focused, the part around the caret.
        a.Text = "0123456789abcdefgh";
        // No frame runs after the assignment, so setting Text has to refresh the label at once. Of
        // the 18 characters the last 11 remain behind the "…".
        Assert.Equal("…789abcdefgh", label.Text);
        a.IdleShowsEnd = false;
        a.Text = "0123456789abcdefgh";
        Assert.Equal("0123456789a…", label.Text);
        a.Enabled = false;
        Assert.False(a.Focused);
    }
}
