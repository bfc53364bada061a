/*
 * Turns the desktop host's argument list into one checked settings object, or throws
 * OptionsException with a message that names the offending option or argument. Parse looks each
 * argument up in the Known table, and the entry found converts the value through one of the small
 * helpers and stores it, so a malformed value fails at once. Validate runs after the last argument
 * and compares the options with each other, which makes the combination rules independent of the
 * order they were typed in. Usage builds its option list from the same table. The setters are
 * private, so callers can read the result but not change it.
 */
using System.Globalization;
using System.Text;

namespace Forklift.Desktop;

/// <summary>
/// The command line of the desktop host. Each option is one entry of <see cref="Known"/>: add a line
/// there (name, value name, help, how to apply it) to add an option; the usage text follows.
/// </summary>
public sealed class Options
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    /// <summary>
    /// Used here only in the help text: MaxSeconds stays null when the option is absent, so whoever
    /// reads it has to apply this default.
    /// </summary>
    public const double DefaultMaxSeconds = 600;

    /// <summary>
    /// Null means "not given" for this and the other nullable properties, and Validate depends on
    /// that difference. Giving one of them a default value here would make Validate treat the
    /// option as typed.
    /// </summary>
    public string? Level { get; private set; }
    /// <summary>
    /// May be an empty string, which still counts as given: "--program=" stores "" and then needs
    /// --level like any other program text.
    /// </summary>
    public string? ProgramText { get; private set; }
    public bool Run { get; private set; }
    public int? Speed { get; private set; }
    public string? Screenshot { get; private set; }
    public double? After { get; private set; }
    public string? ScriptFile { get; private set; }
    public string? DataDir { get; private set; }
    public string? SaveDir { get; private set; }
    public string? FontFile { get; private set; }
    public bool FrameStats { get; private set; }
    public bool StoreDump { get; private set; }
    public bool Headless { get; private set; }
    public string? Solve { get; private set; }
    public double? SolveSeconds { get; private set; }
    public double? MaxSeconds { get; private set; }
    public string? BatchFile { get; private set; }
    public bool SkipBuild { get; private set; }
    public bool Trace { get; private set; }
    public int? BenchFrames { get; private set; }
    public bool Help { get; private set; }
    public string? Language { get; private set; }
    public string? CloudDir { get; private set; }
    public bool SignIn { get; private set; }
    public string? ClassDir { get; private set; }
    public string? Student { get; private set; }
    public string? ClassScreen { get; private set; }
    public string? ClassReport { get; private set; }
    public string? Csv { get; private set; }
    public string? Png { get; private set; }
    public string? Author { get; private set; }
    public string? RewriteLevel { get; private set; }
    public bool Verbose { get; private set; }
    /// <summary>
    /// Width and Height hold their defaults from the start, so unlike the nullable options they
    /// cannot show whether --size was typed. Both are set together from one value.
    /// </summary>
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>
    /// A null Value marks a flag that takes no argument; otherwise Value is the placeholder shown
    /// in the usage text and in the "needs a value" message. Apply receives the raw text, or "" for
    /// a flag, and is expected to throw OptionsException when the text is unusable.
    /// </summary>
    private sealed record OptionEntry(string Name, string? Value, string Help, Action<Options, string> Apply);

    /// <summary>
    /// Table order is the order of the usage text. Names must be unique, because the lookup stops
    /// at the first match. An entry only stores its own value; a rule that involves a second option
    /// belongs in Validate, where both are known.
    /// </summary>
    private static readonly OptionEntry[] Known =
    [
        new("--level", "NAME", "open the level NAME at start", (o, v) => o.Level = NonEmpty("--level", v)),
        new("--program", "TEXT", "program text to put in once the level is built", (o, v) => o.ProgramText = v),
        new("--run", null, "press start once the program is in", (o, _) => o.Run = true),
        new("--speed", "1|3|5", "run speed", (o, v) => o.Speed = SpeedValue(v)),
        new("--screenshot", "FILE", "save a PNG screenshot to FILE after --after seconds, then exit", (o, v) => o.Screenshot = NonEmpty("--screenshot", v)),
        new("--after", "SECONDS", "game seconds before the screenshot; alone: run that long, then exit", (o, v) => o.After = Seconds("--after", v)),
        new("--script", "FILE", "play a script of pointer and key actions (format: see Script.cs)", (o, v) => o.ScriptFile = NonEmpty("--script", v)),
        new("--data", "DIR", "read-only data folder (default: 'data' next to the executable)", (o, v) => o.DataDir = NonEmpty("--data", v)),
        new("--save-dir", "DIR", "folder for saved progress and the log (default: the user data folder)", (o, v) => o.SaveDir = NonEmpty("--save-dir", v)),
        new("--cloud-dir", "DIR", "cloud folder for this run: a folder you sync between computers (default: the one chosen in the game)", (o, v) => o.CloudDir = NonEmpty("--cloud-dir", v)),
        new("--sign-in", null, "press the menu's cloud-save sign-in once the main scene is up", (o, _) => o.SignIn = true),
        new("--class-dir", "DIR", "join the class whose synced folder is DIR (kept for later starts, like the settings' \"Class\")", (o, v) => o.ClassDir = NonEmpty("--class-dir", v)),
        new("--student", "NAME", "with --class-dir: the name to be shown by in the class (1 to 40 characters)", (o, v) => o.Student = v),
        new("--class", "DIR", "open the teacher's class screen on the class folder DIR at start", (o, v) => o.ClassScreen = NonEmpty("--class", v)),
        new("--class-report", "DIR", "no window: print one JSON line per student of the class folder DIR", (o, v) => o.ClassReport = NonEmpty("--class-report", v)),
        new("--csv", "FILE", "with --class-report: also write the class's table to FILE", (o, v) => o.Csv = NonEmpty("--csv", v)),
        new("--png", "FILE", "with --class-report: also draw the class's heat map into FILE", (o, v) => o.Png = NonEmpty("--png", v)),
        new("--language", "en_US|ru_RU", "choose the language (kept for later starts, like the in-game switch)", (o, v) => o.Language = LanguageValue(v)),
        new("--font", "FILE", "TrueType font to draw text with", (o, v) => o.FontFile = NonEmpty("--font", v)),
        new("--size", "WxH", $"window size in pixels (default {DefaultWidth}x{DefaultHeight})", (o, v) => (o.Width, o.Height) = Size(v)),
        new("--bench-frames", "N", "render N frames uncapped once the level is built, then N of a bare Raylib program drawing as much; print one JSON line", (o, v) => o.BenchFrames = Count("--bench-frames", v)),
        new("--verbose", null, "show the sound and window libraries' own messages in the terminal (they always go to the log file)", (o, _) => o.Verbose = true),
        new("--frame-stats", null, "print frame-time statistics at exit", (o, _) => o.FrameStats = true),
        new("--store-dump", null, "print the saved progress entries and exit", (o, _) => o.StoreDump = true),
        new("--headless", null, "no window: run --level with --program and print the result as JSON", (o, _) => o.Headless = true),
        new("--solve", "NAME", "no window: find the shortest winning programs of the level NAME and print them as JSON", (o, v) => o.Solve = NonEmpty("--solve", v)),
        new("--solve-seconds", "SECONDS", "--solve: an outer guard, seconds each of its two searches may take before its budget of states runs out (default 120)", (o, v) => o.SolveSeconds = Seconds("--solve-seconds", v)),
        new("--batch", "FILE", "headless: run every {\"level\",\"program\",\"speed\"} line of FILE (JSON lines) and print a result line each", (o, v) => o.BatchFile = NonEmpty("--batch", v)),
        new("--skip-build", null, "headless: skip the level's build animation (the same state as at its end)", (o, _) => o.SkipBuild = true),
        new("--trace", null, "headless: add a \"trace\" of every executed block to the result", (o, _) => o.Trace = true),
        new("--max-seconds", "SECONDS", $"headless: game seconds before giving up (default {DefaultMaxSeconds})", (o, v) => o.MaxSeconds = Seconds("--max-seconds", v)),
        new("--author", "NAME", "open the level editor on the level NAME (new when there is no such file); it writes into the data folder", (o, v) => o.Author = NonEmpty("--author", v)),
        new("--rewrite-level", "NAME", "read the level NAME into the level editor and save it again, print one line and exit (0 written, 2 not)", (o, v) => o.RewriteLevel = NonEmpty("--rewrite-level", v)),
        new("--help", null, "show this help", (o, _) => o.Help = true),
    ];

    /// <summary>
    /// The match is exact and case-sensitive: "en_us" or "ru" is refused rather than mapped to the
    /// nearest language.
    /// </summary>
    private static string LanguageValue(string v) => v is "en_US" or "ru_RU"
        ? v
        : throw new OptionsException($"--language must be en_US or ru_RU, not \"{v}\"");

    /// <summary>Reads the arguments; throws <see cref="OptionsException"/> with a one-line message when they are wrong.</summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        // Holds the names already used, so that a repeated option is an error instead of the last
        // one silently winning. Both spellings count as the same option: "--level A --level=B"
        // fails.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            // Only the first '=' separates name and value, so "--program=a=b" gives the name
            // "--program" and the value "a=b".
            int eq = arg.IndexOf('=');
            // Requiring eq > 2 leaves at least one character for the name after the dashes. "--=x"
            // has its '=' at index 2, stays whole and is reported as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            // Names compare exactly: there are no abbreviations and no case folding.
            var option = Array.Find(Known, s => s.Name == name);
            if (option is null)
                throw new OptionsException(arg.StartsWith('-') ? $"unknown option {name} (try --help)" : $"unexpected argument \"{arg}\" (try --help)");
            if (!seen.Add(option.Name)) throw new OptionsException($"{option.Name} is given twice");
            string value = "";
            if (option.Value != null)
            {
                // An inline value wins even when empty, so "--level=" reaches Apply as "" and is
                // refused there. Without one, the next argument is consumed whatever it looks
                // like: "--level --run" asks for a level called "--run" and does not set Run.
                // Advancing i keeps the loop from reading the value as an option.
                if (inline != null) value = inline;
                else if (i + 1 < args.Count) value = args[++i];
                else throw new OptionsException($"{option.Name} needs a value {option.Value}");
            }
            else if (inline != null) throw new OptionsException($"{option.Name} takes no value");
            option.Apply(o, value);
        }
        o.Validate();
        return o;
    }

    /// <summary>
    /// Checks run from top to bottom and the first failure is the one reported: "--solve A --speed
    /// 3" gets the message about needing --level, not the one about --solve. The lists of excluded
    /// options are kept by hand, so a new option is accepted beside the stand-alone modes until it
    /// is added to them.
    /// </summary>
    private void Validate()
    {
        // Asking for help waives the combination rules, but not the errors Parse raises earlier:
        // "--help --speed 2" still throws.
        if (Help) return;
        // The rule goes one way only, since --after without a screenshot has its own meaning as a
        // timed run.
        if (Screenshot != null && After is null) throw new OptionsException("--screenshot needs --after SECONDS");
        // Headless runs are exempt because their level may come from a batch file. "--headless
        // --speed 3" therefore passes here and is stopped further down for lacking both --level
        // and --batch.
        if ((ProgramText != null || Run || Speed != null) && Level is null && !Headless)
            throw new OptionsException("--program, --run and --speed need --level NAME");
        if (StoreDump && (Headless || Level != null || ScriptFile != null || Screenshot != null))
            throw new OptionsException("--store-dump runs alone (with --save-dir at most)");
        if (Solve != null && (Headless || Level != null || Author != null || RewriteLevel != null || ProgramText != null || Run || Speed != null || ScriptFile != null || Screenshot != null || StoreDump))
            throw new OptionsException("--solve runs alone (with --data and --solve-seconds at most)");
        if (SolveSeconds != null && Solve == null) throw new OptionsException("--solve-seconds applies only with --solve");
        if (RewriteLevel != null && (Headless || Level != null || Author != null || ScriptFile != null || Screenshot != null || After != null || StoreDump))
            throw new OptionsException("--rewrite-level runs alone (with --data at most)");
        if (Author != null && (Headless || Level != null || StoreDump))
            throw new OptionsException("--author opens the level editor: --level, --headless and --store-dump do not apply");
        if ((Csv != null || Png != null) && ClassReport == null) throw new OptionsException("--csv and --png apply only with --class-report");
        if (ClassReport != null && (Headless || Solve != null || Level != null || Author != null || RewriteLevel != null || ScriptFile != null || Screenshot != null
            || After != null || StoreDump || ClassDir != null || Student != null || ClassScreen != null || ProgramText != null || Run))
            throw new OptionsException("--class-report runs alone (with --data, --csv and --png at most)");
        if (Student != null && ClassDir == null) throw new OptionsException("--student needs --class-dir DIR");
        // A null result from NameProblem means the name is acceptable. The trimmed name is what
        // gets checked, while Student keeps the text as typed.
        if (Student != null && Game.Classroom.StudentFile.NameProblem(Student.Trim()) is { } nameProblem)
            throw new OptionsException($"--student: {nameProblem}");
        // The first two checks together guarantee that a headless run has exactly one source of
        // work, either Level or BatchFile. Code that runs after Parse can rely on this.
        if (Headless)
        {
            if (BatchFile != null && (Level != null || ProgramText != null || Speed != null))
                throw new OptionsException("--batch takes level, program and speed from its lines: --level, --program and --speed do not apply");
            if (Level is null && BatchFile is null) throw new OptionsException("--headless needs --level NAME or --batch FILE");
            if (CloudDir != null || SignIn || ClassDir != null || ClassScreen != null)
                throw new OptionsException("--headless keeps nothing: --cloud-dir, --sign-in, --class-dir and --class do not apply");
            if (Screenshot != null || ScriptFile != null || FontFile != null || After != null)
                throw new OptionsException("--headless has no window: --screenshot, --after, --script and --font do not apply");
        }
        else if (MaxSeconds != null || BatchFile != null || SkipBuild || Trace)
            throw new OptionsException("--max-seconds, --batch, --skip-build and --trace apply only with --headless");
        // Stands outside the headless branch so that it applies in either mode.
        if (BenchFrames != null && (Headless || ScriptFile != null || Screenshot != null || After != null || StoreDump))
            throw new OptionsException("--bench-frames renders in the window: --headless, --script, --screenshot, --after and --store-dump do not apply");
    }

    /// <summary>
    /// Only the option list follows the table; the script lines and exit codes below it are fixed
    /// text and must be updated by hand.
    /// </summary>
    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: Forklift [options]");
        sb.AppendLine();
        foreach (var s in Known)
        {
            // The left column is padded to 24 characters but never cut. "--solve-seconds SECONDS"
            // takes 23 and still lines up, whereas an entry longer than 24 would push its help
            // text to the right.
            var left = s.Value is null ? s.Name : $"{s.Name} {s.Value}";
            sb.AppendLine($"  {left,-24} {s.Help}");
        }
        sb.AppendLine();
        sb.AppendLine("Script lines (game seconds; canvas units 720 x 1280, y up; # starts a comment):");
        sb.AppendLine("  wait 1.5 | wait-for NAME [within S] | down X Y | move X Y | up X Y | tap X Y | tap-name NAME");
        sb.AppendLine("  drag X1 Y1 X2 Y2 | scroll X Y NOTCHES | key Escape | right-tap X Y | type TEXT | expect-text NAME = TEXT");
        sb.AppendLine("  screenshot FILE | quit");
        sb.AppendLine();
        sb.AppendLine("Exit codes: 0 done, 1 failure, 2 bad options, script or level.");
        return sb.ToString();
    }

    /// <summary>
    /// Refuses blank text but returns the rest untrimmed, so surrounding spaces stay part of a name
    /// or path. The --program and --student entries bypass it.
    /// </summary>
    private static string NonEmpty(string option, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new OptionsException($"{option} needs a non-empty value") : v;

    /// <summary>
    /// Accepts zero, fractions and exponents, so "1e3" is 1000.
    /// </summary>
    private static double Seconds(string option, string v)
    {
        // The invariant culture makes "1.5" valid on every system and "1,5" invalid. The IsFinite
        // test is needed because "NaN" and "Infinity" parse successfully, and NaN would also slip
        // past the s < 0 comparison.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
            throw new OptionsException($"{option} needs a number of seconds >= 0, not \"{v}\"");
        return s;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", " 5" and "1,000" fail. Zero parses but falls
    /// below the range, and a number too large for int makes TryParse return false, which ends in
    /// the same message.
    /// </summary>
    private static int Count(string option, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 1_000_000
            ? n
            : throw new OptionsException($"{option} needs a whole number from 1 to 1000000, not \"{v}\"");

    /// <summary>
    /// Compares text, not numbers, so "03" is refused as well as "2".
    /// </summary>
    private static int SpeedValue(string v) => v switch
    {
        "1" => 1,
        "3" => 3,
        "5" => 5,
        _ => throw new OptionsException($"--speed needs 1, 3 or 5, not \"{v}\""),
    };

    /// <summary>
    /// Returns width first: "800x600" gives (800, 600).
    /// </summary>
    private static (int, int) Size(string v)
    {
        var parts = v.Split('x', 'X');
        // Exactly two parts are required, so "800x600x2" fails, as does "800x" with its empty
        // second part. Spaces around the x are refused too, because only digits are allowed.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 100 and <= 16384 && h is >= 100 and <= 16384)
            return (w, h);
        throw new OptionsException($"--size needs WIDTHxHEIGHT in pixels (each 100 to 16384), not \"{v}\"");
    }
}
