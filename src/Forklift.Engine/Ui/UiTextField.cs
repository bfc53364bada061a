using System.Text;
using Forklift.Engine.Objects;

namespace Forklift.Engine.Ui;

/// <summary>
/// A one-line text entry. A click gives it the focus; while focused it takes the text typed or pasted each
/// frame (any script, Cyrillic included), Backspace and Delete, Left, Right, Home and End to move the caret,
/// Tab to go on to <see cref="Next"/>, Enter or Escape to let go. Line breaks and tabs in pasted text become
/// spaces; other control characters are dropped. Shows its text, with a caret while focused, in <see cref="Label"/>.
/// </summary>
public sealed class UiTextField : Behaviour, IPointerClickHandler
{
    private string text = "";
    private int caret;
    private long focusedInFrame = -1;

    public UiText? Label { get; set; }

    /// <summary>Shown in a dimmer colour while the field is empty and not focused.</summary>
    public string Placeholder { get; set; } = "";

    public Rendering.Color4 TextColor { get; set; } = Rendering.Color4.White;
    public Rendering.Color4 PlaceholderColor { get; set; } = new(1, 1, 1, 0.45f);

    public int MaxLength { get; set; } = 500;

    /// <summary>The field Tab moves to.</summary>
    public UiTextField? Next { get; set; }

    /// <summary>Called after every change of the text by typing.</summary>
    public Action<string>? Changed { get; set; }

    public string Text
    {
        get => text;
        set
        {
            text = Clean(value ?? "", MaxLength);
            caret = text.Length;
            Show();
        }
    }

    /// <summary>Caret position in UTF-16 units, never inside a surrogate pair.</summary>
    public int Caret => caret;

    public bool Focused => World.Ui.Focus == this;

    public void Focus()
    {
        World.Ui.Focus = this;
        // Focus given during a frame (Tab from the field before) takes the keys of the next frame, not this one's again.
        focusedInFrame = World.Time.FrameCount;
        caret = text.Length;
        Show();
    }

    public void OnPointerClick(PointerEvent e) => Focus();

    protected override void Started() => Show();

    protected override void Step()
    {
        if (!Focused || focusedInFrame == World.Time.FrameCount)
        {
            Show();
            return;
        }
        var input = World.Input;
        string before = text;
        if (input.HasTyped) Insert(input.Typed);
        if (input.WasPressed(Key.Backspace) && caret > 0)
        {
            int from = StepBack(caret);
            text = text.Remove(from, caret - from);
            caret = from;
        }
        if (input.WasPressed(Key.Delete) && caret < text.Length)
            text = text.Remove(caret, StepOn(caret) - caret);
        if (input.WasPressed(Key.Left) && caret > 0) caret = StepBack(caret);
        if (input.WasPressed(Key.Right) && caret < text.Length) caret = StepOn(caret);
        if (input.WasPressed(Key.Home)) caret = 0;
        if (input.WasPressed(Key.End)) caret = text.Length;
        if (text != before) Changed?.Invoke(text);
        if (input.WasPressed(Key.Tab) && Next != null) Next.Focus();
        else if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Escape)) World.Ui.Focus = null;
        Show();
    }

    private void Insert(string typed)
    {
        var clean = Clean(typed, MaxLength - text.Length);
        text = text.Insert(caret, clean);
        caret += clean.Length;
    }

    /// <summary>Line breaks and tabs to spaces, other control characters out, cut to <paramref name="room"/> without splitting a pair.</summary>
    private static string Clean(string s, int room)
    {
        var b = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\r' && i + 1 < s.Length && s[i + 1] == '\n') continue;
            if (c is '\n' or '\r' or '\t') b.Append(' ');
            else if (!char.IsControl(c)) b.Append(c);
        }
        if (b.Length > Math.Max(0, room))
        {
            int cut = Math.Max(0, room);
            if (cut > 0 && char.IsHighSurrogate(b[cut - 1])) cut--;
            b.Length = cut;
        }
        return b.ToString();
    }

    private int StepBack(int at) => at >= 2 && char.IsLowSurrogate(text[at - 1]) && char.IsHighSurrogate(text[at - 2]) ? at - 2 : at - 1;

    private int StepOn(int at) => at + 1 < text.Length && char.IsHighSurrogate(text[at]) && char.IsLowSurrogate(text[at + 1]) ? at + 2 : at + 1;

    private void Show()
    {
        if (Label == null) return;
        bool focused = World.Ui.Focus == this;
        if (text.Length == 0 && !focused)
        {
            Label.Text = Placeholder;
            Label.Color = PlaceholderColor;
            return;
        }
        Label.Text = focused ? text.Insert(caret, "|") : text;
        Label.Color = TextColor;
    }
}
