using Forklift.Game.Persistence;
using Forklift.Game.Program;
using Forklift.Game.Progression;
using Forklift.Game.Scenes;

namespace Forklift.Game.Headless;

/// <summary>
/// A game without a window for one play, or for many in turn: started once (templates, level facts, language
/// and the main scene made once), and before each further play put back to where a fresh game stands when its
/// main scene is ready. Putting back is the player's own way out of a level (the flight to the menu, the level's
/// objects gone), then the progress as a fresh game has it: the store's entries, the progress in memory, the
/// program, the physics clock's phase. So no play sees what another won, unlocked or starred.
/// </summary>
public sealed class HeadlessGame
{
    /// <summary>Frames allowed for the start-up scene to hand over to the main scene (no one signs in here).</summary>
    private const int MainSceneFrames = 600;

    /// <summary>Frames the flight back may take before the game is given up as not put back.</summary>
    private const int LeaveFrames = 200;

    private readonly HeadlessHost host;
    private readonly InMemoryPreferenceStore? store;
    private readonly Fresh? fresh;
    private readonly double readySeconds;
    private bool played, spoiled;

    /// <summary>What a fresh game holds when its main scene is ready, besides the scene itself.</summary>
    private sealed record Fresh(IReadOnlyList<PreferenceEntry> Store, GlobalVariables.Memo Progress, string Program, bool Muted, double Physics,
        Transform? CameraParent, Vector3 CameraPosition, Quaternion CameraRotation);

    /// <summary>Starts a game over <paramref name="services"/>; it can be put back only when their store lives in memory.</summary>
    public HeadlessGame(GameServices services)
    {
        host = new HeadlessHost(services);
        Session = GameSetup.Start(host.World);
        Ready = host.RunUntil(() => GameSetup.InMainScene(host.World), MainSceneFrames);
        readySeconds = host.Seconds;
        if (!Ready || services.Preferences is not InMemoryPreferenceStore memory) return;
        store = memory;
        var camera = host.World.Scene.FindIncludingInactive(SceneNames.MainCamera)!.Transform;
        fresh = new Fresh(memory.Entries(), Session.Progress.Remember(), Session.Program.Text, Session.Muted, host.World.PhysicsAccumulator,
            camera.Parent, camera.LocalPosition, camera.LocalRotation);
    }

    public HeadlessHost Host => host;

    public GameSession Session { get; }

    /// <summary>Whether the main scene loaded; a game that is not ready plays nothing.</summary>
    public bool Ready { get; }

    /// <summary>Plays once; a second play needs a <see cref="Reset"/> between.</summary>
    public PlayOutcome Play(PlayRequest request)
    {
        if (played) throw new InvalidOperationException("a played game is put back (Reset) before it is played again");
        played = true;
        var outcome = HeadlessPlay.PlayIn(host, Session, Ready, readySeconds, request);
        // Only a run that opened, built, ran and ended leaves the level in a state the way out is made for.
        if (outcome.Failure != PlayFailure.None || outcome.Result is not { Ended: true }) spoiled = true;
        return outcome;
    }

    /// <summary>Marks this game as not to be put back (its caller saw something go wrong in it).</summary>
    public void Spoil() => spoiled = true;

    /// <summary>
    /// Puts a played game back to a fresh game's state; false when it cannot be (its store is not in memory, its
    /// last play did not end normally, or the way out did not finish): then a new game is wanted.
    /// </summary>
    public bool Reset()
    {
        if (!played) return fresh != null;
        if (fresh is null || store is null || spoiled) return false;
        var world = host.World;
        var code = LevelDriver.Interpreter(world);
        var loader = LevelDriver.Simulate(world);
        if (code is null || loader is null) return Give();

        // Out of the level as the player goes: the run stopped, the way back to the menu, the level's objects gone.
        // The camera is set where that flight ends, so that it arrives in its first frame.
        code.StopCode();
        loader.StopAllSequences();
        var camera = code.Transform;
        camera.SetParent(fresh.CameraParent, keepWorld: false);
        camera.LocalPosition = fresh.CameraPosition;
        camera.LocalRotation = fresh.CameraRotation;
        code.BackToMenu();
        if (!host.RunUntil(() => !code.IsLeaving, LeaveFrames) || loader.IsBuilding) return Give();
        // The objects go at the end of the arrival frame; one physics step with the forklift parked far away then
        // ends its sensors' overlaps, so they see nothing, as in a fresh game.
        long steps = world.Time.PhysicsSteps;
        if (!host.RunUntil(() => world.Time.PhysicsSteps > steps, 10)) return Give();

        store.Restore(fresh.Store);
        Session.Progress.Recall(fresh.Progress);
        Session.Program.Text = fresh.Program;
        Session.Program.Forget();
        Session.Muted = fresh.Muted;
        Session.Class.Forget();
        world.PhysicsAccumulator = fresh.Physics;
        played = false;
        return true;
    }

    private bool Give()
    {
        spoiled = true;
        return false;
    }
}
