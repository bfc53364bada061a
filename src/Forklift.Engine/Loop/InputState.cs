using System.Numerics;

namespace Forklift.Engine;

/// <summary>Keys the game reacts to; hosts translate their own key codes into these.</summary>
public enum Key { Escape, Delete, Backspace, Enter, Space, Z, Y, F11, Left, Right, Up, Down, PageUp, PageDown, Home, End, M, Tab, S }

/// <summary>What happened: a pointer went down, moved or came up, a key went down or up, the wheel turned.</summary>
public enum InputKind { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, Wheel, Text, SecondaryClick }

/// <summary>
/// One input event as a host saw it, in canvas units. Key events carry the modifiers and the pointer of
/// their moment, so a key pressed between two pointer moves acts where the pointer was.
/// </summary>
public readonly record struct InputEvent(InputKind Kind, Vector2 Position, Key Key = default, bool Control = false, bool Shift = false, float Wheel = 0, string? Text = null)
{
    /// <summary>Text typed or pasted.</summary>
    public static InputEvent Typed(Vector2 pointer, string text) => new(InputKind.Text, pointer, Text: text);
    public static InputEvent Down(Vector2 p) => new(InputKind.PointerDown, p);
    public static InputEvent Move(Vector2 p) => new(InputKind.PointerMove, p);
    public static InputEvent Up(Vector2 p) => new(InputKind.PointerUp, p);
    public static InputEvent KeyDown(Key key, Vector2 pointer, bool control = false, bool shift = false) => new(InputKind.KeyDown, pointer, key, control, shift);
    public static InputEvent KeyUp(Key key, Vector2 pointer) => new(InputKind.KeyUp, pointer, key);
    public static InputEvent Scroll(Vector2 p, float notches) => new(InputKind.Wheel, p, Wheel: notches);
    public static InputEvent SecondaryClick(Vector2 p) => new(InputKind.SecondaryClick, p);
}

/// <summary>A key press of this frame with the modifiers held and the pointer position at that moment.</summary>
public readonly record struct KeyPress(Key Key, bool Control, bool Shift, Vector2? Pointer);

/// <summary>
/// Keyboard and pointer state for the coming frame. Hosts (and tests) set it between frames, or queue
/// events (<see cref="Enqueue"/>) that the frame hands on in order before anything else runs, so that a
/// press and a release inside one frame, or two presses of one key, are all seen. Presses last for one frame.
/// </summary>
public sealed class InputState
{
    private readonly List<KeyPress> presses = new();
    private readonly Queue<InputEvent> queue = new();
    private readonly System.Text.StringBuilder typed = new();

    /// <summary>Pointer position in canvas units (x right, y up), or null when outside the window.</summary>
    public Vector2? Pointer { get; set; }

    public bool Control { get; set; }
    public bool Shift { get; set; }

    /// <summary>Wheel movement of this frame, in notches (positive away from the player).</summary>
    public float Wheel { get; set; }

    /// <summary>The key presses of this frame, in the order they happened.</summary>
    public IReadOnlyList<KeyPress> Presses => presses;

    /// <summary>Text typed or pasted this frame, in order; a focused text box takes it.</summary>
    public string Typed => typed.Length == 0 ? "" : typed.ToString();

    /// <summary>Text typed or pasted now, for this frame.</summary>
    public void Type(string text) => typed.Append(text);

    /// <summary>A press with the current modifiers and pointer.</summary>
    public void Press(Key key) => presses.Add(new KeyPress(key, Control, Shift, Pointer));

    public bool WasPressed(Key key)
    {
        for (int i = 0; i < presses.Count; i++)
            if (presses[i].Key == key) return true;
        return false;
    }

    /// <summary>Queues an event for the next frame.</summary>
    public void Enqueue(InputEvent e) => queue.Enqueue(e);

    /// <summary>Events queued and not yet handed on, oldest first.</summary>
    public IReadOnlyCollection<InputEvent> Pending => queue;

    /// <summary>Hands every queued event on, oldest first: pointer events to the interface, keys to this frame's presses.</summary>
    internal void Dispatch(Ui.UiSystem ui)
    {
        while (queue.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case InputKind.PointerDown: ui.PointerDown(e.Position); break;
                case InputKind.PointerMove: ui.PointerMove(e.Position); break;
                case InputKind.PointerUp: ui.PointerUp(e.Position); break;
                case InputKind.KeyDown:
                    Control = e.Control;
                    Shift = e.Shift;
                    presses.Add(new KeyPress(e.Key, e.Control, e.Shift, e.Position));
                    break;
                case InputKind.KeyUp: break;
                case InputKind.Text: typed.Append(e.Text); break;
                case InputKind.SecondaryClick: ui.SecondaryClick(e.Position); break;
                case InputKind.Wheel:
                    Wheel += e.Wheel;
                    ui.Scroll(e.Position, e.Wheel);
                    break;
            }
        }
    }

    internal void EndFrame()
    {
        presses.Clear();
        typed.Clear();
        Wheel = 0;
    }
}
