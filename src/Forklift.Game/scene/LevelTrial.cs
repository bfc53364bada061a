using System.Globalization;
using Forklift.Game.Headless;
using Forklift.Game.Levels.Format;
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
/// game with a session of its own (<see cref="HeadlessPlay"/>), as the player would: open it, put the
/// program in, press 5× and start. The calling game's session is never touched.
/// </summary>
public static class LevelTrial
{
    /// <summary>Game time allowed for the run, at speed 5; a program that loops for ever stops here.</summary>
    public const double MaxSeconds = 300;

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
        var services = new GameServices
        {
            Data = new OverlayDataFolder(outer.Data).With(LevelFile.PathOf(levelName), levelText),
            Preferences = new InMemoryPreferenceStore(),
            Localization = new FixedLocalization("English"),
            Log = log,
            Audio = new SilentAudio(),
        };
        // As the player tries a level: at 5×, and done as soon as it is won.
        var outcome = HeadlessPlay.Play(services, new PlayRequest(levelName, program, 5, MaxSeconds) { EndAtWin = true });
        if (outcome.Result is not { } r)
        {
            var problem = outcome.Failure switch
            {
                PlayFailure.NoMainScene => "the main scene did not load",
                PlayFailure.NotOpened => log.Messages(LogLevel.Warning).LastOrDefault() ?? "the level could not be opened",
                PlayFailure.NotBuilt => "the level did not finish building",
                _ => "the level could not be started",
            };
            return new TrialResult(false, false, 0, 0, false, problem);
        }
        return new TrialResult(r.Won, r.Ended, r.Steps, r.Commands, r.Restarts > 0, null);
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
