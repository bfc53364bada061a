using Forklift.Game.Program;

namespace Forklift.Game.Editor;

/// <summary>Keyboard editing of the program: Delete on the block under the pointer, Ctrl+Z undo, Ctrl+Y (or Ctrl+Shift+Z) redo.</summary>
public sealed class ProgramShortcuts : Behaviour
{
    public CodeInter? CI;

    protected override void Step()
    {
        var input = World.Input;
        if (CI == null) return;
        if (input.Control && (input.WasPressed(Key.Y) || (input.Shift && input.WasPressed(Key.Z)))) CI.Redo();
        else if (input.Control && input.WasPressed(Key.Z)) CI.Undo();

        if (input.WasPressed(Key.Delete) && input.Pointer is { } p)
        {
            var block = BlockAt(p);
            block?.DeleteThisComand();
        }
    }

    /// <summary>The program-view block under a point, or null.</summary>
    private ComandHandler? BlockAt(Vector2 p)
    {
        for (var t = World.Ui.HitTest(p)?.Transform; t != null; t = t.Parent)
        {
            var h = t.GameObject.GetComponent<ComandHandler>();
            if (h != null) return h.GameObject.Tag == ComandHandler.DragTag ? null : h;
        }
        return null;
    }
}
