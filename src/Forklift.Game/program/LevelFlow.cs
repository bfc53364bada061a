using Forklift.Engine.Maths;
using Forklift.Game.Levels.Building;
using Forklift.Game.Presentation;
using Forklift.Game.Progression;
using Forklift.Game.Scenes;

namespace Forklift.Game.Program;

/// <summary>
/// The ways into and out of a level: restart, the next level, the flight back to the menu, and the pause and
/// quit of the application. Each way out saves through the session's one save point. The flight is a sequence
/// of the main camera's <see cref="CodeInter"/>, so that stopping its run stops the flight as well.
/// </summary>
public sealed class LevelFlow
{
    private readonly CodeInter host;
    private Sequence? leaving;

    public LevelFlow(CodeInter host) => this.host = host ?? throw new ArgumentNullException(nameof(host));

    private GameSession Session => host.Session;

    private SimulateLevel? Loader => host.GetComponent<SimulateLevel>();

    /// <summary>True while the camera flies back to the menu.</summary>
    public bool IsLeaving => leaving is { IsDone: false };

    /// <summary>
    /// Saves and rebuilds the level. The clear and the build run as always, but (unless the player asked to
    /// see them) finished at once, as a skip does: the same objects at the same places, the camera where it
    /// stands, the program and its scroll kept, so the player can try again straight away.
    /// </summary>
    public void Restart()
    {
        Session.SavePoint();
        var loader = Loader;
        if (loader == null) return;
        loader.Simulation(null, 2, SimulateLevel.ClearOnArrival);
        if (!RunPreferences.ShowBuildOnRestart(host.World.Services.Preferences)) loader.FinishBuild();
    }

    /// <summary>Saves and flies back to the level menu.</summary>
    public void ToMenu()
    {
        Session.SavePoint();
        BackToMenu();
    }

    /// <summary>Saves, opens <paramref name="level"/> for good and builds it in place of the open level, which is cleared first.</summary>
    public void SaveAndOpen(string level)
    {
        Session.SavePoint();
        LevelChain.StoreOpen(Session, level);
        Session.Progress.SavePastLevel();
        Loader?.Simulation(level, 2, SimulateLevel.ClearOnArrival);
    }

    /// <summary>Flies back to the menu without saving: used when a level cannot be opened.</summary>
    public void BackToMenu()
    {
        leaving = host.StartSequence(Moving());
        Session.Progress.Banad?.Show();
    }

    /// <summary>A pause or the quit of the application keeps the progress.</summary>
    public void Pause(bool paused)
    {
        if (paused) Session.SavePoint();
    }

    public void Quit() => Session.SavePoint();

    /// <summary>The flight back to the menu; on arrival the menu shows and the level's objects go.</summary>
    public IEnumerator<Wait> Moving()
    {
        var camera = host.Transform;
        // The level is being left: a box released on the way must not show the result panel over the menu.
        if (host.GetComponent<PaletteCheck>() is { } goal) goal.Enabled = false;
        if (host.Backgr != null) camera.SetParent(host.Backgr.Transform, keepWorld: true);
        host.Screen.Show(LevelScreenState.Leaving);

        var targetPos = new Vector3(0, 10, 0);
        var targetRot = Euler.ToQuaternion(0, 90, 0);
        while (!Motion.FlyTowards(camera, targetPos, targetRot, 8f * host.World.Time.DeltaTime, 80f * host.World.Time.DeltaTime))
            yield return Wait.NextFrame;

        host.Screen.Show(LevelScreenState.Menu);
        KillAll(host.Pli);
        var check = host.GetComponent<PaletteCheck>();
        if (check != null) check.Enabled = false;
        KillAll(host.Pal);
        KillAll(host.Bo);
        KillAll(host.Stel);
        KillAll(host.Ene);
        host.DiscardCarriedBox();
        if (host.Player != null) host.Player.Transform.Position = new Vector3(100, 100, 100);
    }

    private static void KillAll(GameObject? parent)
    {
        if (parent == null) return;
        foreach (var c in parent.Transform.Children.ToList())
            Bye.Remove(c.GameObject);
    }
}
