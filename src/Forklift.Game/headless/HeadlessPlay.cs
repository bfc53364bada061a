using Forklift.Game.Persistence;
using Forklift.Game.Program;
using Forklift.Game.Progression;
using Forklift.Game.Scenes;

namespace Forklift.Game.Headless;

/// <summary>A program to play on a level without a window, at a speed, for at most some game time.</summary>
public sealed record PlayRequest(string Level, string Program, int Speed, double MaxSeconds)
{
    /// <summary>Plays the build in a few long frames: every animation reaches its target, every wait elapses.</summary>
    public bool SkipBuild { get; init; }

    /// <summary>Ends the run once the level is won, rather than when the program ends.</summary>
    public bool EndAtWin { get; init; }

    /// <summary>Called with the game's world before every frame of the run and once after its end (a recording of the run).</summary>
    public Action<World>? EachFrame { get; init; }

    /// <summary>Keeps an entry for every executed block in the result.</summary>
    public bool Trace { get; init; }

    /// <summary>Blocks the run may execute before it is ended.</summary>
    public int BlockLimit { get; init; } = Interpreter.DefaultBlockLimit;
}

/// <summary>Why a play could not be made; each caller words it for its own reader.</summary>
public enum PlayFailure { None, NoMainScene, NotOpened, NotBuilt, NotStarted }

/// <summary>What a play ended with, or why there was none; <see cref="GameSeconds"/> is the game time of it all, build included.</summary>
public sealed record PlayOutcome(RunResult? Result, PlayFailure Failure, double GameSeconds)
{
    /// <summary>The game time the level's build was allowed (it grows with what the level holds).</summary>
    public double BuildLimitSeconds { get; init; }
}

/// <summary>
/// Plays a program on a level in the real main scene of a game with a session of its own, as the player
/// would: opens the level as its menu button does, waits for the build, puts the program in, presses the
/// speed and start, and steps frames until the run ends. The command line's headless runner and the level
/// editor's "Try it" both play through here; the services (data, store, language, log) are the caller's.
/// </summary>
public static class HeadlessPlay
{
    /// <summary>Frame time while a skipped build is finished and its flight and fades run out.</summary>
    private const float SkipFrameTime = 0.25f;

    /// <summary>Frames stepped after the run ends, so the goal check sees the final placement.</summary>
    private const int SettleFrames = 5;

    /// <summary>Game time allowed for the level to open and build before the run starts, besides its objects: the flights and a margin.</summary>
    public const double BuildBaseSeconds = 60;

    /// <summary>
    /// Game time allowed for each object the build makes: an animated build waits a frame or two after each
    /// (0.02–0.05 s at the least), so a floor of any size the level file allows gets the time it needs.
    /// </summary>
    public const double BuildSecondsPerObject = 0.1;

    /// <summary>The build's time limit for a level whose build makes <paramref name="objects"/> objects.</summary>
    public static double BuildLimitSeconds(int objects) => BuildBaseSeconds + BuildSecondsPerObject * Math.Max(0, objects);

    /// <summary>Plays in a new game of its own over <paramref name="services"/>.</summary>
    public static PlayOutcome Play(GameServices services, PlayRequest request) => new HeadlessGame(services).Play(request);

    /// <summary>
    /// Plays in <paramref name="host"/>'s game, whose main scene is loaded when <paramref name="ready"/>; the
    /// outcome's game time counts from the game's start, taken to have been <paramref name="readySeconds"/> before now.
    /// </summary>
    internal static PlayOutcome PlayIn(HeadlessHost host, GameSession session, bool ready, double readySeconds, PlayRequest request)
    {
        var world = host.World;
        double buildLimit = BuildBaseSeconds;
        double startedAt = host.Seconds;
        double GameSeconds() => readySeconds + host.Seconds - startedAt;
        PlayOutcome Failed(PlayFailure why) => new(null, why, GameSeconds()) { BuildLimitSeconds = buildLimit };

        if (!ready) return Failed(PlayFailure.NoMainScene);
        int contactsBefore = session.Contacts;

        var driver = new LevelDriver(request.Level, request.Program, run: true, request.Speed);
        if (!driver.Open(world)) return Failed(PlayFailure.NotOpened);

        if (LevelDriver.Interpreter(world) is { } ci)
        {
            ci.Interpreter.Tracing = request.Trace;
            ci.Interpreter.BlockLimit = request.BlockLimit;
        }
        var check = world.Scene.FindIncludingInactive(SceneNames.MainCamera)?.GetComponent<PaletteCheck>();
        // The result panel shows from the frame the level is won; a later rebuild may hide it again.
        bool won = false;
        bool Won() => won |= check?.WinUI?.ActiveSelf ?? false;

        float runFrameTime = host.FrameTime;
        if (request.SkipBuild) host.FrameTime = SkipFrameTime;
        double buildStart = host.Seconds;
        while (true)
        {
            driver.Tick(world);
            if (driver.State != LevelDriver.Phase.Building) break;
            var sim = LevelDriver.Simulate(world);
            // A skipped build is finished at once, as the player's click on the floor finishes it: however
            // large the floor, it costs one frame.
            if (request.SkipBuild && sim is { IsBuilding: true }) sim.FinishBuild();
            buildLimit = BuildLimitSeconds(sim?.BuildObjects ?? 0);
            if (host.Seconds - buildStart >= buildLimit - 1e-9) break;
            host.Frames(1);
        }
        host.FrameTime = runFrameTime;
        if (driver.State != LevelDriver.Phase.Running)
            return Failed(driver.State == LevelDriver.Phase.Building ? PlayFailure.NotBuilt : PlayFailure.NotStarted);

        var code = LevelDriver.Interpreter(world)!;
        // A run started as the build ends waits for the sensors to see the floor (a frame or two, as the fixed
        // step falls): its frames count from its first block, so a shown and a skipped build report the same.
        host.RunUntil(() => !code.Interpreter.WaitsForFloor || !code.IsRunning, 10);
        long startFrame = host.Frame;
        double startSeconds = host.Seconds;
        int maxFrames = (int)Math.Min(int.MaxValue, Math.Ceiling(request.MaxSeconds / host.FrameTime));
        bool Over()
        {
            request.EachFrame?.Invoke(world);
            bool hasWon = Won();
            return (request.EndAtWin && hasWon) || !code.IsRunning;
        }
        bool ended = host.RunUntil(Over, maxFrames);
        if (ended)
        {
            for (int i = 0; i < SettleFrames; i++)
            {
                host.Frames(1);
                Won();
            }
        }

        var result = Snapshot(request.Level, world, session.Progress, code, host.Frame - startFrame, host.Seconds - startSeconds, ended,
            Won(), session.Contacts - contactsBefore);
        return new PlayOutcome(result, PlayFailure.None, GameSeconds()) { BuildLimitSeconds = buildLimit };
    }

    private static RunResult Snapshot(string level, World world, GlobalVariables progress, CodeInter code, long frames, double seconds, bool ended, bool won, int restarts)
    {
        var scene = world.Scene;
        var player = code.Player ?? scene.FindIncludingInactive(SceneNames.Player);
        var boxes = scene.FindAllWithTag(SceneTags.Box).Concat(scene.FindAllWithTag(SceneTags.CarriedBox))
            .Select(b => new RunResult.BoxAt(R(b.Transform.Position.X), R(b.Transform.Position.Z), b.Tag))
            .ToList();
        var enemies = (scene.FindIncludingInactive(SceneNames.Enemies)?.Transform.Children ?? [])
            .Select(t => t.GameObject)
            .Where(e => e.ActiveInHierarchy && !e.IsRemoved && !e.IsRemovePending)
            .Select(e => new RunResult.EnemyAt(R(e.Transform.Position.X), R(e.Transform.Position.Z), Yaw(e.Transform.EulerAngles.Y)))
            .ToList();
        return new RunResult(
            level, frames, R(seconds), code.StepCount, ended, won,
            [progress.fstar, progress.sstar, progress.tstar],
            progress.comandc,
            new RunResult.PlayerAt(R(player?.Transform.Position.X ?? 0), R(player?.Transform.Position.Z ?? 0), progress.PlayerStatus),
            code.HaveBox, boxes, enemies, restarts)
        {
            Outcome = ended ? RunVerdict.Judge(code.LastOutcome, won) : won ? RunOutcome.Won : RunOutcome.TimeLimit,
            Trace = code.Interpreter.Tracing ? [.. code.Interpreter.Trace] : null,
        };
    }

    private static double Yaw(float degrees)
    {
        var y = R(Engine.Maths.Euler.Wrap360(degrees));
        return y >= 360 ? 0 : y;
    }

    private static double R(double v)
    {
        var r = Math.Round(v, 3, MidpointRounding.AwayFromZero);
        return r == 0 ? 0 : r; // no "-0" in the report
    }
}
