using System.Text;
using Forklift.Engine.Objects;
using Forklift.Engine.Rendering;

namespace Forklift.Engine.Ui;

/// <summary>
/// A one-line text box: a tap focuses it with all its text selected, so typing or pasting replaces the
/// text; Backspace deletes (everything while selected), Enter confirms, Escape leaves. Shows the end of a
/// text too long for its box, and a caret while focused. Needs a <see cref="UiText"/> on the same object
/// or a child for the display.
/// </summary>
public sealed class UiTextField : Behaviour, IPointerClickHandler
{
    private readonly StringBuilder text = new();

    public int MaxLength { get; set; } = 1024;

    /// <summary>Characters that fit in the box; longer texts show their end.</summary>
    public int VisibleLength { get; set; } = 44;

    public bool Focused { get; private set; }

    /// <summary>Everything is selected: the next typed text replaces it.</summary>
    public bool AllSelected { get; private set; }

    /// <summary>Called with the text when Enter is pressed.</summary>
    public Action<string>? Submitted { get; set; }

    public string Text
    {
        get => text.ToString();
        set
        {
            text.Clear();
            Append(value);
            AllSelected = false;
            Show();
        }
    }

    public void Focus()
    {
        Focused = true;
        AllSelected = text.Length > 0;
        Show();
    }

    public void Unfocus()
    {
        Focused = false;
        AllSelected = false;
        Show();
    }

    public void OnPointerClick(PointerEvent e) => Focus();

    protected override void Started() => Show();

    protected override void OnDisabled() => Unfocus();

    protected override void Step()
    {
        if (!Focused) return;
        var input = World.Input;
        bool changed = false;
        var typed = input.Typed;
        if (typed.Length > 0)
        {
            if (AllSelected) text.Clear();
            AllSelected = false;
            Append(typed);
            changed = true;
        }
        if (input.WasPressed(Key.Backspace) && text.Length > 0)
        {
            if (AllSelected) text.Clear();
            else text.Length -= char.IsLowSurrogate(text[^1]) && text.Length > 1 ? 2 : 1;
            AllSelected = false;
            changed = true;
        }
        if (input.WasPressed(Key.Enter))
        {
            Unfocus();
            Submitted?.Invoke(Text);
            return;
        }
        if (input.WasPressed(Key.Escape))
        {
            Unfocus();
            return;
        }
        if (changed) Show();
    }

    // Control characters (a pasted line break, a tab) never enter a one-line text.
    private void Append(string s)
    {
        foreach (var c in s)
        {
            if (text.Length >= MaxLength) break;
            if (!char.IsControl(c)) text.Append(c);
        }
    }

    private void Show()
    {
        var label = GameObject.GetComponent<UiText>() ?? GameObject.GetComponentInChildren<UiText>();
        if (label == null) return;
        var s = text.Length > VisibleLength ? "…" + Text[^(VisibleLength - 1)..] : Text;
        label.Text = Focused && !AllSelected ? s + "|" : s;
        label.Color = AllSelected ? SelectedTextColor : TextColor;
        if (GameObject.GetComponent<UiImage>() is { } box) box.Outline = Focused ? FocusOutline : null;
    }

    /// <summary>Outline of the box while focused.</summary>
    public Color4 FocusOutline { get; set; } = Color4.White;

    public Color4 TextColor { get; set; } = Color4.White;

    /// <summary>Colour of the text while it is all selected (the next typing replaces it).</summary>
    public Color4 SelectedTextColor { get; set; } = new(1, 1, 0, 1);
}
