using Forklift.Engine;
using Forklift.Engine.Services;
using Forklift.Engine.Ui;

namespace Forklift.Desktop;

/// <summary>
/// Plays a script into a world between frames: call <see cref="Tick"/> before each frame. The same
/// player drives the window host and the headless one, so a script behaves alike in both.
/// </summary>
public sealed class ScriptPlayer(IReadOnlyList<ScriptAction> actions, Action<string>? screenshot = null, Action? fullScreen = null)
{
    private int index;
    private double? waitUntil;
    private double? waitForDeadline;

    public bool Done => index >= actions.Count;
    public bool QuitRequested { get; private set; }

    /// <summary>Why the script stopped early, or null.</summary>
    public string? Failure { get; private set; }

    public void Tick(World world)
    {
        while (!Done && !QuitRequested && Failure is null)
        {
            var a = actions[index];
            if (!Ready(world, a)) return;
            index++;
            try { Apply(world, a); }
            catch (InvalidOperationException e) { Fail(world, a, e.Message); }
            // The picture is taken when the coming frame is drawn: the actions after it wait for the next
            // frame, or the screenshot would show what they did (a level opening, a panel closing).
            if (a is ScriptAction.Screenshot) return;
        }
    }

    private bool Ready(World world, ScriptAction a)
    {
        double now = world.Time.Time;
        switch (a)
        {
            case ScriptAction.Wait w:
                waitUntil ??= now + w.Seconds;
                if (now < waitUntil.Value - 1e-9) return false;
                waitUntil = null;
                return true;
            case ScriptAction.WaitFor f:
                waitForDeadline ??= now + f.Timeout;
                if (world.Scene.Find(f.Name) != null)
                {
                    waitForDeadline = null;
                    return true;
                }
                if (now >= waitForDeadline.Value)
                {
                    waitForDeadline = null;
                    Fail(world, a, $"\"{f.Name}\" did not appear within {f.Timeout} s");
                }
                return false;
            default:
                return true;
        }
    }

    private void Apply(World world, ScriptAction a)
    {
        var ui = world.Ui;
        switch (a)
        {
            case ScriptAction.Down d: ui.PointerDown(d.At); break;
            case ScriptAction.Move m: ui.PointerMove(m.At); break;
            case ScriptAction.Up u: ui.PointerUp(u.At); break;
            case ScriptAction.Tap t: ui.Tap(t.At); break;
            case ScriptAction.Drag d: ui.Drag(d.From, d.To); break;
            case ScriptAction.RightTap r: ui.SecondaryClick(r.At); break;
            case ScriptAction.Type t: world.Input.Type(t.Text); break;
            case ScriptAction.Scroll s:
                world.Input.Wheel += s.Notches;
                ui.Scroll(s.At, s.Notches);
                break;
            // F11 is the window's own key, as it is for a player
            case ScriptAction.PressKey { Key: Key.F11 } when fullScreen != null: fullScreen(); break;
            case ScriptAction.PressKey k: world.Input.Press(k.Key); break;
            case ScriptAction.TapName t:
                var o = world.Scene.Find(t.Name) ?? throw new InvalidOperationException($"no active element \"{t.Name}\"");
                var rect = o.GetComponent<UiRect>() ?? throw new InvalidOperationException($"\"{t.Name}\" is not an interface element");
                ui.Tap(rect.CanvasCenter);
                break;
            case ScriptAction.ExpectText e:
                var element = world.Scene.Find(e.Name) ?? throw new InvalidOperationException($"no active element \"{e.Name}\"");
                var label = element.GetComponent<UiText>() ?? element.GetComponentInChildren<UiText>()
                    ?? throw new InvalidOperationException($"\"{e.Name}\" shows no text");
                if (label.Text != e.Text) throw new InvalidOperationException($"\"{e.Name}\" shows \"{label.Text}\", not \"{e.Text}\"");
                break;
            case ScriptAction.Screenshot s: screenshot?.Invoke(s.File); break;
            case ScriptAction.Quit: QuitRequested = true; break;
        }
    }

    private void Fail(World world, ScriptAction a, string why)
    {
        Failure = $"script line {a.Line}: {why}";
        world.Services.Log.Error(Failure);
    }
}
