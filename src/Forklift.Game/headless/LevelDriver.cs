using Forklift.Game.Levels.Building;
using Forklift.Game.Persistence;
using Forklift.Game.Program;
using Forklift.Game.Scenes;

namespace Forklift.Game.Headless;

/// <summary>
/// Opens a level as the level menu would, and once its build is done puts the program in and presses
/// start, for the command line's --level and for a headless play. Polled between frames, because the
/// build takes game time.
/// </summary>
public sealed class LevelDriver(string level, string? programText, bool run, int? speed)
{
    public enum Phase { NotOpened, Building, Running, Ready, Failed }

    public Phase State { get; private set; } = Phase.NotOpened;

    public string Level => level;

    private SimulateLevel? simulate;
    private CodeInter? interpreter;

    /// <summary>Frame at which start was pressed, or -1.</summary>
    public long StartFrame { get; private set; } = -1;

    /// <summary>Opens the level; false (logged by the game) when it does not exist or cannot be read.</summary>
    public bool Open(World world)
    {
        if (programText != null && ProgramText.Refusal(programText) is { } tooLong)
        {
            world.Services.Log.Warn($"the --program text is refused: {tooLong}");
            State = Phase.Failed;
            return false;
        }
        if (!GameSetup.OpenLevel(world, level))
        {
            State = Phase.Failed;
            return false;
        }
        State = Phase.Building;
        return true;
    }

    public static SimulateLevel? Simulate(World world) => world.Scene.FindIncludingInactive(SceneNames.MainCamera)?.GetComponent<SimulateLevel>();
    public static CodeInter? Interpreter(World world) => world.Scene.FindIncludingInactive(SceneNames.MainCamera)?.GetComponent<CodeInter>();

    /// <summary>Call before each frame: opens the level once the main scene is loaded, then follows its build.</summary>
    public void Tick(World world)
    {
        if (State == Phase.NotOpened && GameSetup.InMainScene(world)) Open(world);
        if (State != Phase.Building) return;
        // Polled every frame of the build: look the components up once.
        var sim = simulate ??= Simulate(world);
        var code = interpreter ??= Interpreter(world);
        if (sim is null || code is null)
        {
            world.Services.Log.Error("the main scene has no level loader or interpreter on \"Main Camera\"");
            State = Phase.Failed;
            return;
        }
        if (sim.IsBuilding || sim.BuildsCompleted == 0) return;

        if (programText != null)
        {
            code.Session.Program.Text = programText;
            code.RefreshCode();
        }
        // Press the level screen's own buttons, so that their states follow as they do for a player.
        var speedButton = speed switch { 3 => sim.x3But, 5 => sim.x5But, _ => sim.x1But };
        if (!Press(speedButton))
            switch (speed)
            {
                case 3: code.Speed3x(); break;
                case 5: code.Speed5x(); break;
                default: code.Speed1x(); break;
            }
        if (run)
        {
            if (!Press(sim.StBut)) code.StartCode();
            StartFrame = world.Time.FrameCount;
            State = Phase.Running;
        }
        else State = Phase.Ready;
    }

    private static bool Press(GameObject? button)
    {
        var b = button != null && button.ActiveInHierarchy ? button.GetComponent<UiButton>() : null;
        if (b == null) return false;
        b.Click();
        return true;
    }
}
