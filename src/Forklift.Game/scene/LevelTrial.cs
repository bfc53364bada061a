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

    /// <param name="recording">Gets the poses of the forklift, boxes and robots over the run, for showing it again.</param>
    public static TrialResult Run(GameServices outer, string levelName, string levelText, string program, Levels.Authoring.TrialRecording? recording = null)
    {
        var own = LevelFacts.Load(outer.Data, outer.Log).Limits(levelName);
        var limits = own ?? StarLimits.OutsideTable;
        bool inTable = own != null;
        var result = Play(outer, levelName, levelText, program, recording);
        return result with { Limits = limits, LimitsFromTable = inTable };
    }

    private static TrialResult Play(GameServices outer, string levelName, string levelText, string program, Levels.Authoring.TrialRecording? recording)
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
        var outcome = HeadlessPlay.Play(services, new PlayRequest(levelName, program, 5, MaxSeconds) { EndAtWin = true, EachFrame = recording == null ? null : recording.Record });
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

    /// <summary>One sentence for the editor's panel, in plain words: "Wins in 12 steps with 8 blocks: 3 stars".</summary>
    public static string Describe(TrialResult r, ILocalization l)
    {
        string F(string term, params object[] args) => string.Format(CultureInfo.InvariantCulture, l.Translate(term), args);
        if (r.Problem != null) return F("Try it: the level cannot be played ({0}).", r.Problem);
        if (!r.Won)
        {
            if (r.Caught) return l.Translate("Does not win: a robot catches the forklift.");
            if (!r.Ended) return F("Does not win in {0} seconds of play: the program may go round and round for ever.", MaxSeconds);
            return l.Translate("Does not win: the program stops while a pallet is still empty.");
        }
        var earned = StarRule.Stars(r.Blocks, r.Limits);
        int stars = (earned.First ? 1 : 0) + (earned.Second ? 1 : 0) + (earned.Third ? 1 : 0);
        // The terms are the English texts; Russian's second form has a term of its own.
        string Count(string one, string other, int n) => F(PluralForm(n, l.CurrentLanguageName) switch
        {
            "one" => "{0} " + one,
            "few" => "{0} " + other + " (few)",
            _ => "{0} " + other,
        }, n);
        return F("Wins in {0} with {1}: {2}", Count("step", "steps", r.Steps), Count("block", "blocks", r.Blocks), Count("star", "stars", stars));
    }

    /// <summary>
    /// The form of a noun after a number: "one", "few" or "many". Russian has all three (1, 21 шаг; 2–4, 22–24 шага;
    /// 5–20, 25 шагов); English only one for 1 and many for the rest.
    /// </summary>
    public static string PluralForm(int n, string language)
    {
        if (language != LocalizationPackage.RussianName) return n == 1 ? "one" : "many";
        int ones = n % 10, tens = n % 100;
        if (ones == 1 && tens != 11) return "one";
        if (ones is >= 2 and <= 4 && tens is < 12 or > 14) return "few";
        return "many";
    }
}
