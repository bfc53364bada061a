using System.Globalization;
using Forklift.Game.Levels;
using Forklift.Game.Persistence;
using Forklift.Game.Program;
using Forklift.Game.Progression;

namespace Forklift.Game.Scenes;

/// <summary>What a trial run of a level with its solution ended with.</summary>
public sealed record TrialResult(bool Won, bool Ended, int Steps, int Blocks, bool Caught, string? Problem)
{
    /// <summary>The star limits the level is judged by, and whether they are its own (from its facts).</summary>
    public StarLimits Limits { get; init; }
    public bool LimitsFromTable { get; init; }
}

/// <summary>
/// Plays a level that exists only in memory with a program, in the real main scene of a second, headless
/// game with a session of its own, as the player would: open it, put the program in, press 5× and start.
/// The calling game's session is never touched.
/// </summary>
public static class LevelTrial
{
    /// <summary>Game time allowed for the run, at speed 5; a program that loops for ever stops here.</summary>
    public const double MaxSeconds = 300;

    private const double BuildLimitSeconds = 60;
    private const int SettleFrames = 5;

    public static TrialResult Run(GameServices outer, string levelName, string levelText, string program)
    {
        var own = LevelFacts.Load(outer.Data, outer.Log).Limits(levelName);
        var limits = own ?? StarLimits.OutsideTable;
        bool inTable = own != null;
        var result = Play(outer, levelName, levelText, program);
        return result with { Limits = limits, LimitsFromTable = inTable };
    }

    private static TrialResult Play(GameServices outer, string levelName, string levelText, string program)
    {
        var log = new MemoryLog();
        var store = new InMemoryPreferenceStore();
        var host = new HeadlessHost(new GameServices
        {
            Data = new OverlayDataFolder(outer.Data).With(LevelFile.PathOf(levelName), levelText),
            Preferences = store,
            Localization = new FixedLocalization("English"),
            Log = log,
            Audio = new SilentAudio(),
        });
        var world = host.World;
        var session = GameSetup.Start(world);
        // No one signs in here: the start-up scene hands over to the main scene within a few frames.
        if (!host.RunUntil(() => GameSetup.InMainScene(world), 600))
            return new TrialResult(false, false, 0, 0, false, "the main scene did not load");
        if (!GameSetup.OpenLevel(world, levelName))
            return new TrialResult(false, false, 0, 0, false, log.Messages(LogLevel.Warning).LastOrDefault() ?? "the level could not be opened");

        var sim = GameSetup.Loader(world)!;
        var code = sim.GetComponent<CodeInter>()!;
        var check = sim.GetComponent<PaletteCheck>()!;
        int frames = (int)Math.Ceiling(BuildLimitSeconds / host.FrameTime);
        if (!host.RunUntil(() => !sim.IsBuilding && sim.BuildsCompleted > 0, frames))
            return new TrialResult(false, false, 0, 0, false, "the level did not finish building");

        session.Progress.Code = program;
        code.RefreshCode();
        Press(sim.x5But, code.Speed5x);
        Press(sim.StBut, code.StartCode);
        int contacts = session.Contacts;
        bool won = false;
        bool Won() => won |= check.WinUI?.ActiveSelf ?? false;
        bool ended = host.RunUntil(() => Won() || !code.IsRunning, (int)Math.Ceiling(MaxSeconds / host.FrameTime));
        for (int i = 0; i < SettleFrames && ended; i++)
        {
            host.Frames(1);
            Won();
        }
        return new TrialResult(Won(), ended, code.StepCount, session.Progress.comandc, session.Contacts > contacts, null);
    }

    private static void Press(GameObject? button, Action fallback)
    {
        var b = button != null && button.ActiveInHierarchy ? button.GetComponent<UiButton>() : null;
        if (b != null) b.Click();
        else fallback();
    }

    /// <summary>One or two sentences for the editor's panel.</summary>
    public static string Describe(TrialResult r, ILocalization l)
    {
        string F(string term, params object[] args) => string.Format(CultureInfo.InvariantCulture, l.Translate(term), args);
        if (r.Problem != null) return F("Try it: the level cannot be played ({0}).", r.Problem);
        if (!r.Won)
        {
            if (r.Caught) return F("Try it: an enemy caught the forklift; not won after {0} steps.", r.Steps);
            if (!r.Ended) return F("Try it: not won within {0} s of play ({1} steps).", MaxSeconds, r.Steps);
            return F("Try it: the solution ends after {0} steps with {1} blocks without winning.", r.Steps, r.Blocks);
        }
        string Yes(bool ok) => l.Translate(ok ? "yes" : "no");
        var won = F("Try it: won in {0} steps with {1} blocks.", r.Steps, r.Blocks);
        var earned = StarRule.Stars(r.Blocks, r.Limits);
        var stars = F("2 stars at most {0} blocks: {1}; 3 stars at most {2}: {3}.",
            r.Limits.ComandCount, Yes(earned.Second), r.Limits.TimeC, Yes(earned.Third));
        var whose = r.LimitsFromTable ? "" : " " + l.Translate("(The limits of a level outside the star table.)");
        return won + " " + stars + whose;
    }
}
