using System.Text;
using Forklift.Engine.Objects;
using Forklift.Engine.Rendering;

namespace Forklift.Engine.Ui;

/// <summary>
/// A one-line text box. A tap focuses it (with all its text selected when <see cref="SelectAllOnFocus"/>, so
/// typing or pasting replaces the text); while focused it takes the text typed or pasted each frame (any
/// script, Cyrillic included), Backspace and Delete, Left, Right, Home and End to move the caret, Tab to go on
/// to <see cref="Next"/>, Enter to confirm and Escape to leave. A press anywhere else takes the focus away.
/// Shows a caret while focused, and the part around the caret of a text too long for its box. Needs a
/// <see cref="UiText"/> (<see cref="Label"/>, or one on the same object or a child) for the display.
/// </summary>
public sealed class UiTextField : Behaviour, IPointerClickHandler
{
    private string text = "";
    private int caret;
    private long focusedInFrame = -1;

    public int MaxLength { get; set; } = 1024;

    /// <summary>Characters that fit in the box; longer texts show the part around the caret.</summary>
    public int VisibleLength { get; set; } = 44;

    /// <summary>While not focused a long text shows its end (a folder path), or else its beginning (a sentence).</summary>
    public bool IdleShowsEnd { get; set; } = true;

    /// <summary>A tap selects the whole text, so that the next typed text replaces it.</summary>
    public bool SelectAllOnFocus { get; set; } = true;

    /// <summary>Line breaks and tabs of a pasted text become spaces; otherwise they are dropped like every control character.</summary>
    public bool LineBreaksAsSpaces { get; set; }

    public UiText? Label { get; set; }

    /// <summary>Shown, in <see cref="PlaceholderColor"/>, while the field is empty and not focused.</summary>
    public string Placeholder { get; set; } = "";

    public Color4 TextColor { get; set; } = Color4.White;

    /// <summary>Colour of the text while it is all selected (the next typing replaces it).</summary>
    public Color4 SelectedTextColor { get; set; } = new(1, 1, 0, 1);
    public Color4 PlaceholderColor { get; set; } = new(1, 1, 1, 0.45f);

    /// <summary>Outline of the box while focused.</summary>
    public Color4 FocusOutline { get; set; } = Color4.White;

    /// <summary>The field Tab moves to.</summary>
    public UiTextField? Next { get; set; }

    /// <summary>Called with the text when Enter is pressed.</summary>
    public Action<string>? Submitted { get; set; }

    /// <summary>Called with the text after every change made by typing.</summary>
    public Action<string>? Changed { get; set; }

    public bool Focused => GameObject != null && World.Ui.Focus == this;

    /// <summary>Everything is selected: the next typed text replaces it.</summary>
    public bool AllSelected { get; private set; }

    public string Text
    {
        get => text;
        set
        {
            text = Clean(value ?? "", MaxLength);
            caret = text.Length;
            AllSelected = false;
            Show();
        }
    }

    /// <summary>Caret position in UTF-16 units, never inside a surrogate pair.</summary>
    public int Caret => caret;

    public void Focus()
    {
        World.Ui.Focus = this;
        // Focus given during a frame (Tab from the field before) takes the keys of the next frame, not this one's again.
        focusedInFrame = World.Time.FrameCount;
        caret = text.Length;
        AllSelected = SelectAllOnFocus && text.Length > 0;
        Show();
    }

    public void Unfocus()
    {
        if (Focused) World.Ui.Focus = null;
        AllSelected = false;
        Show();
    }

    public void OnPointerClick(PointerEvent e) => Focus();

    protected override void Started() => Show();

    protected override void OnDisabled() => Unfocus();

    protected override void Step()
    {
        if (!Focused || focusedInFrame == World.Time.FrameCount)
        {
            Show();
            return;
        }
        var input = World.Input;
        string before = text;
        var typed = input.Typed;
        if (typed.Length > 0)
        {
            if (AllSelected) ClearAll();
            Insert(typed);
        }
        if (input.WasPressed(Key.Backspace))
        {
            if (AllSelected) ClearAll();
            else if (caret > 0)
            {
                int from = StepBack(caret);
                text = text.Remove(from, caret - from);
                caret = from;
            }
        }
        if (input.WasPressed(Key.Delete))
        {
            if (AllSelected) ClearAll();
            else if (caret < text.Length) text = text.Remove(caret, StepOn(caret) - caret);
        }
        if (input.WasPressed(Key.Left) && caret > 0) Move(AllSelected ? 0 : StepBack(caret));
        // The caret stands at the end while all is selected: Right still lets the selection go.
        if (input.WasPressed(Key.Right) && (caret < text.Length || AllSelected)) Move(AllSelected ? text.Length : StepOn(caret));
        if (input.WasPressed(Key.Home)) Move(0);
        if (input.WasPressed(Key.End)) Move(text.Length);
        if (text != before) Changed?.Invoke(text);

        if (input.WasPressed(Key.Enter))
        {
            Unfocus();
            Submitted?.Invoke(text);
            return;
        }
        if (input.WasPressed(Key.Escape))
        {
            Unfocus();
            return;
        }
        if (input.WasPressed(Key.Tab) && Next != null)
        {
            AllSelected = false;
            Next.Focus();
        }
        Show();
    }

    private void ClearAll()
    {
        text = "";
        caret = 0;
        AllSelected = false;
    }

    private void Move(int to)
    {
        caret = to;
        AllSelected = false;
    }

    private void Insert(string typed)
    {
        AllSelected = false;
        var clean = Clean(typed, MaxLength - text.Length);
        text = text.Insert(caret, clean);
        caret += clean.Length;
    }

    /// <summary>Control characters out (line breaks and tabs to spaces when asked), cut to <paramref name="room"/> without splitting a pair.</summary>
    private string Clean(string s, int room)
    {
        var b = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (LineBreaksAsSpaces && c is '\n' or '\r' or '\t')
            {
                if (!(c == '\r' && i + 1 < s.Length && s[i + 1] == '\n')) b.Append(' ');
            }
            else if (!char.IsControl(c)) b.Append(c);
        }
        int cut = Math.Max(0, room);
        if (b.Length > cut)
        {
            if (cut > 0 && char.IsHighSurrogate(b[cut - 1])) cut--;
            b.Length = cut;
        }
        return b.ToString();
    }

    private int StepBack(int at) => at >= 2 && char.IsLowSurrogate(text[at - 1]) && char.IsHighSurrogate(text[at - 2]) ? at - 2 : at - 1;

    private int StepOn(int at) => at + 1 < text.Length && char.IsHighSurrogate(text[at]) && char.IsLowSurrogate(text[at + 1]) ? at + 2 : at + 1;

    private void Show()
    {
        if (GameObject == null) return;
        var label = Label ?? GameObject.GetComponent<UiText>() ?? GameObject.GetComponentInChildren<UiText>();
        bool focused = Focused;
        if (GameObject.GetComponent<UiImage>() is { } box) box.Outline = focused ? FocusOutline : null;
        if (label == null) return;
        if (text.Length == 0 && !focused && Placeholder.Length > 0)
        {
            label.Text = Placeholder;
            label.Color = PlaceholderColor;
            return;
        }
        label.Color = AllSelected ? SelectedTextColor : TextColor;

        // The part of a long text around the caret (while not focused, its end or its beginning), marked with "…" where it is cut.
        int at = focused ? caret : IdleShowsEnd ? text.Length : 0;
        int start = 0, end = text.Length;
        if (text.Length > VisibleLength)
        {
            int room = Math.Max(1, VisibleLength - 1);
            start = Math.Clamp(at - room, 0, text.Length - room);
            end = Math.Min(text.Length, start + room);
        }
        var shown = new StringBuilder();
        if (start > 0) shown.Append('…');
        shown.Append(text, start, at - start);
        if (focused && !AllSelected) shown.Append('|');
        shown.Append(text, at, end - at);
        if (end < text.Length) shown.Append('…');
        if (label.Text != shown.ToString()) label.Text = shown.ToString();
    }
}
