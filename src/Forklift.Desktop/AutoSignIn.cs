using Forklift.Engine;
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Scenes;

namespace Forklift.Desktop;

/// <summary>
/// --sign-in: once the main scene has shown its first frame, taps the menu's cloud-save button and the
/// panel's sign-in button, as a player would. Nothing happens when the button is hidden (already signed in).
/// </summary>
public sealed class AutoSignIn
{
    private long seenAt = -1;

    public bool Done { get; private set; }

    /// <summary>The sign-in has ended: the panel closed after the restore, or stayed to say the folder cannot be used.</summary>
    public bool Settled(World world) =>
        Done && (world.Scene.Find(SignInScreen.PanelName) == null || world.Scene.Find("SignInStatus")?.GetComponent<UiText>()?.Text is { Length: > 0 });

    /// <summary>Call before each frame.</summary>
    public void Tick(World world)
    {
        if (Done || !GameSetup.InMainScene(world)) return;
        if (seenAt < 0)
        {
            seenAt = world.Time.FrameCount;
            return;
        }
        if (world.Time.FrameCount <= seenAt) return;
        Done = true;
        if (!Tap(world, SignInScreen.ButtonName))
        {
            world.Services.Log.Info("--sign-in: the cloud-save button is not shown (signed in already)");
            return;
        }
        Tap(world, SignInScreen.ConfirmName);
    }

    private static bool Tap(World world, string name)
    {
        var rect = world.Scene.Find(name)?.GetComponent<UiRect>();
        if (rect == null) return false;
        world.Ui.Tap(rect.CanvasCenter);
        return true;
    }
}
