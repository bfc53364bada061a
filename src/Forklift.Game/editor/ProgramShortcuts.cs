using Forklift.Game.Program;

namespace Forklift.Game.Editor;

/// <summary>Keyboard editing of the program: Delete on the block under the pointer, Ctrl+Z undo, Ctrl+Y (or Ctrl+Shift+Z) redo.</summary>
public sealed class ProgramShortcuts : Behaviour
{
    public CodeInter? CI;

    /// <summary>While the keyboard's focus is in the program, Delete removes the block at its cursor instead.</summary>
    public KeyboardFocus? Focus;

    protected override void Step()
    {
        if (CI == null) return;
        // Every press of the frame in order, each with its own modifiers and pointer: two quick Deletes delete two blocks.
        var presses = World.Input.Presses;
        for (int i = 0; i < presses.Count; i++)
        {
            var k = presses[i];
            if (k.Control && (k.Key == Key.Y || (k.Shift && k.Key == Key.Z))) CI.Redo();
            else if (k.Control && k.Key == Key.Z) CI.Undo();
            else if (k.Key == Key.Delete && k.Pointer is { } p && Focus?.Active != KeyboardFocus.Zone.Program) BlockAt(p)?.DeleteThisComand();
        }
    }

    /// <summary>The program-view block under a point, or null.</summary>
    private ComandHandler? BlockAt(Vector2 p)
    {
        for (var t = World.Ui.HitTest(p)?.Transform; t != null; t = t.Parent)
        {
            var h = t.GameObject.GetComponent<ComandHandler>();
            if (h != null) return h;
        }
        return null;
    }
}
