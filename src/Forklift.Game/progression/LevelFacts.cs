using System.Text.Json;
using Forklift.Game.Levels.Format;
using Forklift.Game.Program;

namespace Forklift.Game.Progression;

/// <summary>
/// A block that a level is built to teach: a program without it cannot earn the stars from
/// <see cref="NeededFor"/> (2 or 3) on.
/// </summary>
public sealed record TaughtBlock(char Symbol, int NeededFor);

/// <summary>
/// How blocks must sit in one another for a level's third star: <see cref="ConditionInLoop"/>, a loop whose body
/// holds a condition block (an if or a while) asked again at every pass; <see cref="LoopInLoop"/>, a loop whose
/// body holds a loop.
/// </summary>
public enum Combination { ConditionInLoop, LoopInLoop }

public static class Combinations
{
    /// <summary>True when <paramref name="program"/> has its blocks in one another as <paramref name="c"/> says.</summary>
    public static bool In(this Combination c, string program) => c switch
    {
        Combination.ConditionInLoop => ProgramText.LoopHolds(program, _ => true),
        _ => ProgramText.LoopHolds(program, o => o == CodeInter.WhileSymbol),
    };

    /// <summary>The words of the facts file for <paramref name="c"/>.</summary>
    public static string Words(this Combination c) => c == Combination.ConditionInLoop ? "condition in loop" : "loop in loop";
}

/// <summary>
/// What the game knows of a shipped level besides its floor: its star limits, the price of its star gate, the
/// block it teaches, the combination of blocks its third star needs, and the heading of the menu chapter it opens.
/// </summary>
public sealed record LevelFact(string Name, StarLimits Limits, int? Gate, TaughtBlock? Teaches, Combination? Needs = null, string? Chapter = null);

/// <summary>
/// The facts of every shipped level, read from one file of the data folder, in the order of the level list.
/// Players' own levels have none: they are judged by the result panel's limits and sit outside the chain.
/// </summary>
public sealed class LevelFacts
{
    public const string FilePath = "Progression/levels.json";

    /// <summary>Where the level list comes from when the facts cannot be read.</summary>
    public const string LevelListFile = Persistence.GlobalVariables.EnglishLanguageFile;

    private readonly Dictionary<string, LevelFact> byName = new(StringComparer.Ordinal);

    public IReadOnlyList<LevelFact> Levels { get; }

    /// <summary>
    /// The level names in play order, which stand in for the level list until a language file is read (the
    /// menu is built before that): the facts' own order, or the English list when the facts are broken.
    /// </summary>
    public IReadOnlyList<string> Order { get; }

    public LevelFacts(IReadOnlyList<LevelFact> levels, IReadOnlyList<string>? order = null)
    {
        Levels = levels;
        foreach (var l in levels)
            if (!byName.TryAdd(l.Name, l)) throw new ArgumentException($"\"{l.Name}\" has facts twice", nameof(levels));
        Order = order ?? levels.Select(l => l.Name).ToList();
    }

    /// <summary>No facts and no level list.</summary>
    public static LevelFacts None => new([]);

    /// <summary>The facts of <paramref name="level"/> by exact name, or null for a level without any.</summary>
    public LevelFact? Of(string level) => byName.GetValueOrDefault(level);

    /// <summary>The star limits of <paramref name="level"/>, or null when it has no facts.</summary>
    public StarLimits? Limits(string level) => Of(level)?.Limits;

    /// <summary>The stars total that opens <paramref name="level"/> early, or null when no gate lies over it.</summary>
    public int? GatePrice(string level) => Of(level)?.Gate;

    /// <summary>
    /// Reads <see cref="FilePath"/>. A missing or broken file is said in one line and leaves no facts, so the
    /// game goes on: every level is judged by the limits outside the table, no gate shows, and the menu takes
    /// its levels from <see cref="LevelListFile"/>.
    /// </summary>
    public static LevelFacts Load(IDataFolder data, ILog log)
    {
        string reason = "";
        try
        {
            return Parse(data.ReadText(FilePath));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            reason = "there is no such file";
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }
        log.Warn($"level facts \"{FilePath}\" could not be read: {reason}; no level has its star limits or star gate");
        return new LevelFacts([], ListedLevels(data));
    }

    private static List<string> ListedLevels(IDataFolder data)
    {
        // Said already by the language system, which reads the same file.
        try { return Presentation.Lang.Parse(data.ReadText(LevelListFile)).levels.Where(n => n != "").ToList(); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>
    /// Reads the text of a facts file: an object whose "levels" lists one object per level, in play order.
    /// Throws <see cref="FormatException"/> saying which entry is wrong and why.
    /// </summary>
    public static LevelFacts Parse(string json) =>
        JsonText.Read(json, ReadFacts, (message, inner) => new FormatException(message, inner));

    private static LevelFacts ReadFacts(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException($"the facts are {JsonText.Describe(root)}, not an object");
        if (!root.TryGetProperty("levels", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new FormatException("\"levels\" is not a list of levels");
        var facts = new List<LevelFact>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var fact = ReadLevel(entry, $"levels[{i}]");
            if (!seen.Add(fact.Name)) throw new FormatException($"levels[{i}]: \"{fact.Name}\" has facts already");
            facts.Add(fact);
            i++;
        }
        return new LevelFacts(facts);
    }

    private static LevelFact ReadLevel(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new FormatException($"{where} is {JsonText.Describe(e)}, not an object");
        if (!e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || n.GetString() == "")
            throw new FormatException($"{where} has no level name");
        var name = n.GetString()!;
        where = $"{where} (\"{name}\")";
        var limits = new StarLimits(Count(e, "secondStar", where) ?? throw Missing("secondStar"), Count(e, "thirdStar", where) ?? throw Missing("thirdStar"));
        int? gate = Count(e, "gate", where);

        TaughtBlock? teaches = null;
        if (e.TryGetProperty("teaches", out var t) && t.ValueKind != JsonValueKind.Null)
        {
            char symbol = t.ValueKind == JsonValueKind.String ? t.GetString() switch
            {
                "loop" => CodeInter.WhileSymbol,
                "condition" => CodeInter.IfSymbol,
                _ => '\0',
            } : '\0';
            if (symbol == '\0') throw new FormatException($"{where}: \"teaches\" is {JsonText.Describe(t)}, not \"loop\" or \"condition\"");
            int from = Count(e, "neededFor", where) ?? 3;
            if (from is not (2 or 3)) throw new FormatException($"{where}: \"neededFor\" is {from}, not star 2 or 3");
            teaches = new TaughtBlock(symbol, from);
        }
        else if (e.TryGetProperty("neededFor", out _))
            throw new FormatException($"{where}: \"neededFor\" without \"teaches\"");
        Combination? needs = null;
        if (e.TryGetProperty("combination", out var c) && c.ValueKind != JsonValueKind.Null)
            needs = (c.ValueKind == JsonValueKind.String ? c.GetString() : null) switch
            {
                "condition in loop" => Combination.ConditionInLoop,
                "loop in loop" => Combination.LoopInLoop,
                _ => throw new FormatException($"{where}: \"combination\" is {JsonText.Describe(c)}, not \"condition in loop\" or \"loop in loop\""),
            };
        string? chapter = null;
        if (e.TryGetProperty("chapter", out var h) && h.ValueKind != JsonValueKind.Null)
            chapter = h.ValueKind == JsonValueKind.String && h.GetString() != ""
                ? h.GetString()
                : throw new FormatException($"{where}: \"chapter\" is {JsonText.Describe(h)}, not a heading");
        return new LevelFact(name, limits, gate, teaches, needs, chapter);

        FormatException Missing(string member) => new($"{where} has no \"{member}\"");
    }

    /// <summary>A whole number of at least 0, or null when the member is absent or null.</summary>
    private static int? Count(JsonElement e, string member, string where)
    {
        if (!e.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        int n = -1;
        if (v.ValueKind == JsonValueKind.Number && !v.TryGetInt32(out n)) n = -1;
        if (n < 0)
            throw new FormatException($"{where}: \"{member}\" is {JsonText.Describe(v)}, not a whole number of at least 0");
        return n;
    }
}
