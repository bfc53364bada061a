using System.Numerics;

namespace Forklift.Engine;

/// <summary>Keys the game reacts to; hosts translate their own key codes into these.</summary>
public enum Key { Escape, Delete, Backspace, Enter, Space, Z, Y, F11, Left, Right, Up, Down }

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

    /// <summary>Text typed or pasted this frame, in order.</summary>
    public string Typed => typed.ToString();

    public void Press(Key key) => pressed.Add(key);

    /// <summary>Text the player typed or pasted; hosts pass it on as it comes.</summary>
    public void Type(string text) => typed.Append(text);

    public bool WasPressed(Key key) => pressed.Contains(key);

    internal void EndFrame()
    {
        pressed.Clear();
        typed.Clear();
        Wheel = 0;
    }
}
