using System.Numerics;
using Forklift.Engine;
using Raylib_cs;
using Key = Forklift.Engine.Key;

namespace Forklift.Desktop;

/// <summary>What the window's input looks like after one poll of its events.</summary>
public interface IRawInput
{
    Vector2 MousePosition { get; }
    bool CursorOnScreen { get; }
    bool LeftDown { get; }
    bool Control { get; }
    bool Shift { get; }

    /// <summary>Wheel notches since the last poll.</summary>
    float Wheel { get; }

    /// <summary>The next key pressed since the last poll (the window keeps every press in a queue), or null.</summary>
    KeyboardKey? NextKeyPressed();

    bool IsKeyDown(KeyboardKey key);

    /// <summary>
    /// Appends the left button's presses (true) and releases (false) since the last poll, one by one, and
    /// says true; false when only the button's state (<see cref="LeftDown"/>) is known.
    /// </summary>
    bool LeftTransitions(List<bool> transitions);

    /// <summary>Characters typed since the last poll; "" for none.</summary>
    string TypedText() => "";

    /// <summary>The text on the clipboard, for Ctrl+V.</summary>
    string Clipboard() => "";

    /// <summary>True when the right button went down since the last poll.</summary>
    bool RightPressed => false;

    /// <summary>True when a held key repeated since the last poll.</summary>
    bool IsKeyRepeated(KeyboardKey key) => false;
}

/// <summary>
/// Turns polls of the window's input into queued engine events. The host polls many times a frame, so a
/// click whose press and release fall inside one frame (a touchpad tap, <c>xdotool click</c>) arrives as a
/// press and a release; key presses come from the window's own queue, so none is lost however quick.
/// </summary>
public sealed class InputSampler
{
    public static readonly IReadOnlyDictionary<KeyboardKey, Key> KeyMap = new Dictionary<KeyboardKey, Key>
    {
        [KeyboardKey.Escape] = Key.Escape, [KeyboardKey.Delete] = Key.Delete, [KeyboardKey.Backspace] = Key.Backspace,
        [KeyboardKey.Enter] = Key.Enter, [KeyboardKey.KpEnter] = Key.Enter, [KeyboardKey.Space] = Key.Space,
        [KeyboardKey.Z] = Key.Z, [KeyboardKey.Y] = Key.Y, [KeyboardKey.F11] = Key.F11,
        [KeyboardKey.Left] = Key.Left, [KeyboardKey.Right] = Key.Right, [KeyboardKey.Up] = Key.Up, [KeyboardKey.Down] = Key.Down,
        [KeyboardKey.PageUp] = Key.PageUp, [KeyboardKey.PageDown] = Key.PageDown, [KeyboardKey.Home] = Key.Home, [KeyboardKey.End] = Key.End,
        [KeyboardKey.M] = Key.M,
        [KeyboardKey.Tab] = Key.Tab,
        [KeyboardKey.S] = Key.S,
    };

    /// <summary>Keys that repeat while held, in a text field only: holding Delete over the program removes one block.</summary>
    private static readonly KeyboardKey[] Repeating = [KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right];

    /// <summary>Set by the host while a text field has the focus.</summary>
    public bool RepeatEditingKeys { get; set; }

    private readonly IRawInput raw;
    private bool leftDown;
    private Vector2? lastPointer;
    private readonly HashSet<KeyboardKey> held = new();

    public InputSampler(IRawInput raw) => this.raw = raw;

    private readonly List<bool> transitions = new();

    private void Button(InputState input, Vector2 p, bool down)
    {
        input.Enqueue(down ? InputEvent.Down(p) : InputEvent.Up(p));
        leftDown = down;
    }

    /// <summary>Set when F11 was pressed since the host last looked; the host toggles full screen.</summary>
    public bool FullScreenRequested { get; set; }

    /// <summary>Reads one poll's worth of input into <paramref name="input"/>'s queue, mapping window pixels by <paramref name="mapping"/>.</summary>
    public void Sample(InputState input, CanvasMapping mapping)
    {
        var p = mapping.ToCanvas(raw.MousePosition);
        input.Pointer = raw.CursorOnScreen ? p : null;
        input.Control = raw.Control;
        input.Shift = raw.Shift;

        if (lastPointer != p) input.Enqueue(InputEvent.Move(p));
        lastPointer = p;
        transitions.Clear();
        if (raw.LeftTransitions(transitions))
        {
            foreach (bool press in transitions)
            {
                // a press counts on the window only; a release ends a press begun there, wherever it happens
                if (press && !leftDown && raw.CursorOnScreen) Button(input, p, down: true);
                else if (!press && leftDown) Button(input, p, down: false);
            }
        }
        else if (raw.LeftDown != leftDown)
        {
            Button(input, p, raw.LeftDown);
        }

        if (raw.RightPressed && raw.CursorOnScreen) input.Enqueue(InputEvent.SecondaryClick(p));
        // Typed characters and Ctrl+V reach a focused text box as text.
        var typed = raw.TypedText();
        if (typed.Length > 0) input.Enqueue(InputEvent.Typed(p, typed));
        while (raw.NextKeyPressed() is { } k)
        {
            if (k == KeyboardKey.F11) FullScreenRequested = true;
            if (k == KeyboardKey.V && raw.Control && raw.Clipboard() is { Length: > 0 } pasted) input.Enqueue(InputEvent.Typed(p, pasted));
            if (!KeyMap.TryGetValue(k, out var key)) continue;
            input.Enqueue(InputEvent.KeyDown(key, p, raw.Control, raw.Shift));
            held.Add(k);
        }
        if (RepeatEditingKeys)
            foreach (var k in Repeating)
                if (raw.IsKeyRepeated(k)) input.Enqueue(InputEvent.KeyDown(KeyMap[k], p, raw.Control, raw.Shift));
        if (held.Count > 0)
            foreach (var k in held.ToArray())
            {
                if (raw.IsKeyDown(k)) continue;
                input.Enqueue(InputEvent.KeyUp(KeyMap[k], p));
                held.Remove(k);
            }

        float wheel = raw.Wheel;
        if (wheel != 0) input.Enqueue(InputEvent.Scroll(p, wheel));
    }
}

/// <summary>
/// The window's input through Raylib; valid after each <c>PollInputEvents</c> (which <c>EndDrawing</c> also
/// runs). Left-button presses and releases come one by one from the X server where it can tell them.
/// </summary>
public sealed class RaylibRawInput(X11RawButtons? buttons) : IRawInput
{
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool CursorOnScreen => Raylib.IsCursorOnScreen();
    public bool LeftDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public bool Control => Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
    public bool Shift => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
    public float Wheel => Raylib.GetMouseWheelMove();

    public KeyboardKey? NextKeyPressed()
    {
        int k = Raylib.GetKeyPressed();
        return k == 0 ? null : (KeyboardKey)k;
    }

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public string TypedText()
    {
        string text = "";
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) text += char.ConvertFromUtf32(ch);
        return text;
    }

    public string Clipboard() => Raylib.GetClipboardText_() ?? "";

    public bool RightPressed => Raylib.IsMouseButtonPressed(MouseButton.Right);

    public bool IsKeyRepeated(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);

    public bool LeftTransitions(List<bool> transitions)
    {
        if (buttons == null) return false;
        buttons.Drain(transitions);
        return true;
    }
}
