using System.Numerics;

namespace Forklift.Engine;

/// <summary>Keys the game reacts to; hosts translate their own key codes into these.</summary>
public enum Key { Escape, Delete, Backspace, Enter, Space, Z, Y, F11, Left, Right, Up, Down, Tab, Home, End }

/// <summary>
/// Keyboard and pointer state for the coming frame. Hosts (and tests) set it between frames;
/// presses last for one frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> pressed = new();
    private readonly System.Text.StringBuilder typed = new();

    /// <summary>Pointer position in canvas units (x right, y up), or null when outside the window.</summary>
    public Vector2? Pointer { get; set; }

    public bool Control { get; set; }
    public bool Shift { get; set; }

    /// <summary>Wheel movement of this frame, in notches (positive away from the player).</summary>
    public float Wheel { get; set; }

    public void Press(Key key) => pressed.Add(key);

    public bool WasPressed(Key key) => pressed.Contains(key);

    /// <summary>Text typed (or pasted) this frame, in order; any script, Cyrillic included.</summary>
    public string Typed => typed.ToString();

    public bool HasTyped => typed.Length > 0;

    public void Type(string text) => typed.Append(text);

    internal void EndFrame()
    {
        pressed.Clear();
        typed.Clear();
        Wheel = 0;
    }
}
