/*
 * Pins how LevelFacts turns JSON text into level entries, and how strict it is about it. Parse is
 * driven directly with text: good input must give entries equal to hand-built ones, and broken
 * input must throw with a message naming the spot. Load is driven through an in-memory data folder
 * and a log, because it must not throw: it returns facts without levels, takes the order from the
 * separate level list and logs one warning. Callers see the same reasons either way, as an
 * exception message or inside that warning.
 */
using Forklift.Engine.Services;
using Forklift.Game.Program;
using Forklift.Game.Progression;

namespace Forklift.Game.Tests;

/// <summary>The reader of the levels' facts: what an entry says, what it may leave out, and why a file is refused.</summary>
public class LevelFactsTests
{
    [Fact]
    public void Entries_keep_their_order_and_what_they_leave_out_is_absent()
    {
        var facts = LevelFacts.Parse("""
            { "note": "ignored", "levels": [
              { "name": "B", "secondStar": 20, "thirdStar": 10, "gate": 4, "teaches": "loop", "extra": true },
              { "name": "A", "secondStar": 15, "thirdStar": 15, "gate": null, "teaches": "condition", "neededFor": 2 },
              { "name": "C", "secondStar": 0, "thirdStar": 0 },
              { "name": "D", "secondStar": 30, "thirdStar": 10, "teaches": "loop", "combination": "loop in loop", "chapter": "Chapter 2" },
              { "name": "E", "secondStar": 30, "thirdStar": 10, "combination": "condition in loop", "chapter": null }
            ] }
            """);

        Assert.Equal(["B", "A", "C", "D", "E"], facts.Levels.Select(l => l.Name));
        // B stands before A in the text, so sorting by name anywhere would fail here.
        Assert.Equal(["B", "A", "C", "D", "E"], facts.Order);
        // "teaches" without "neededFor" means the block is needed for star 3, and the unknown key
        // "extra" is passed over.
        Assert.Equal(new LevelFact("B", new StarLimits(20, 10), 4, new TaughtBlock(CodeInter.WhileSymbol, 3)), facts.Of("B"));
        // A null gate reads the same as no gate, and the two limits may be equal.
        Assert.Equal(new LevelFact("A", new StarLimits(15, 15), null, new TaughtBlock(CodeInter.IfSymbol, 2)), facts.Of("A"));
        // Zero is a valid limit, while a missing limit is refused (see the rows of the next test).
        Assert.Equal(new LevelFact("C", new StarLimits(0, 0), null, null), facts.Of("C"));
        Assert.Equal(new LevelFact("D", new StarLimits(30, 10), null, new TaughtBlock(CodeInter.WhileSymbol, 3), Combination.LoopInLoop, "Chapter 2"), facts.Of("D"));
        // A combination may stand without "teaches", unlike "neededFor", and a null chapter counts
        // as left out.
        Assert.Equal(new LevelFact("E", new StarLimits(30, 10), null, null, Combination.ConditionInLoop), facts.Of("E"));
        // Names match exactly, as the stored keys do.
        Assert.Null(facts.Of("b"));
        Assert.Null(facts.Limits("B "));
        // "A" has an entry, so this null comes from its null gate, not from an unknown name.
        Assert.Null(facts.GatePrice("A"));
    }

    /// <summary>
    /// Each row pairs a text with a piece of the expected message. Indexes count from 0, so the
    /// repeated "A" is reported at levels[1]. Numbers are not converted: the string "9" and the
    /// fraction 1.5 are both refused.
    /// </summary>
    [Theory]
    [InlineData("{\"levels\":[", "not valid JSON")]
    [InlineData("[]", "the facts are an array, not an object")]
    [InlineData("{\"level\":[]}", "\"levels\" is not a list of levels")]
    [InlineData("{\"levels\":[3]}", "levels[0] is 3, not an object")]
    [InlineData("{\"levels\":[{\"name\":\"\",\"secondStar\":1,\"thirdStar\":1}]}", "levels[0] has no level name")]
    [InlineData("{\"levels\":[{\"name\":\"A\",\"thirdStar\":1}]}", "levels[0] (\"A\") has no \"secondStar\"")]
    [InlineData("{\"levels\":[{\"name\":\"A\",\"secondStar\":1.5,\"thirdStar\":1}]}", "levels[0] (\"A\"): \"secondStar\" is 1.5, not a whole number of at least 0")]
    [InlineData("{\"levels\":[{\"name\":\"A\",\"secondStar\":2,\"thirdStar\":-1}]}", "\"thirdStar\" is -1, not a whole number")]
    [InlineData("{\"levels\":[{\"name\":\"A\",\"secondStar\":2,\"thirdStar\":1,\"gate\":\"9\"}]}", "\"gate\" is \"9\", not a whole number")]
    [InlineData("{\"levels\":[{\"name\":\"A\",\"secondStar\":2,\"thirdStar\":1,\"teaches\":\"goto\"}]}", "\"teaches\" is \"goto\", not \"loop\" or \"condition\"")]
    [InlineData("{\"levels\":[{\"name\":\"A\",\"secondStar\":2,\"thirdStar\":1,\"teaches\":\"loop\",\"neededFor\":1}]}", "\"neededFor\" is 1, not star 2 or 3")]
    [InlineData("{\"levels\":[{\"name\":\"A\",\"secondStar\":2,\"thirdStar\":1,\"neededFor\":2}]}", "\"neededFor\" without \"teaches\"")]
    [InlineData("{\"levels\":[{\"name\":\"A\",\"secondStar\":2,\"thirdStar\":1,\"combination\":\"if in if\"}]}", "\"combination\" is \"if in if\", not \"condition in loop\" or \"loop in loop\"")]
    [InlineData("{\"levels\":[{\"name\":\"A\",\"secondStar\":2,\"thirdStar\":1,\"combination\":2}]}", "\"combination\" is 2, not")]
    [InlineData("{\"levels\":[{\"name\":\"A\",\"secondStar\":2,\"thirdStar\":1,\"chapter\":\"\"}]}", "\"chapter\" is \"\", not a heading")]
    [InlineData("{\"levels\":[{\"name\":\"A\",\"secondStar\":2,\"thirdStar\":1},{\"name\":\"A\",\"secondStar\":3,\"thirdStar\":1}]}", "levels[1]: \"A\" has facts already")]
    public void A_broken_file_is_refused_with_the_entry_and_the_reason(string json, string reason)
    {
        // Assert.Throws accepts only this exact type, so a JSON parser's own exception escaping
        // from Parse would fail the first row.
        var e = Assert.Throws<FormatException>(() => LevelFacts.Parse(json));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Columns are the facts file, the level list, the reason logged and the order left; null means
    /// that file is not written.
    /// </summary>
    [Theory]
    [InlineData(null, null, "there is no such file", new string[0])]
    [InlineData(null, "{\"levels\":[\"A\",\"\",\"B\"]}", "there is no such file", new[] { "A", "B" })]
    [InlineData("{\"levels\":[{\"name\":\"A\",\"secondStar\":\"x\",\"thirdStar\":1}]}", "{\"levels\":[\"B\",\"A\"]}", "levels[0] (\"A\"): \"secondStar\" is \"x\"", new[] { "B", "A" })]
    [InlineData("[]", "{\"levels\":", "the facts are an array", new string[0])]
    public void Loading_a_missing_or_broken_file_says_so_in_one_line_and_leaves_the_level_list_alone(string? text, string? english, string reason, string[] order)
    {
        // a folder that is not there, with the files (if any) in memory
        var data = new OverlayDataFolder(new DiskDataFolder(Path.Combine(Path.GetTempPath(), "forklift-no-data-" + Guid.NewGuid().ToString("N"))));
        if (text != null) data.WriteText(LevelFacts.FilePath, text);
        if (english != null) data.WriteText(LevelFacts.LevelListFile, english);
        var log = new MemoryLog();

        var facts = LevelFacts.Load(data, log);

        Assert.Empty(facts.Levels);
        // The order comes from the level list here: empty names are dropped (A, "", B gives A, B),
        // and an unreadable list gives an empty order.
        Assert.Equal(order, facts.Order);
        // Holds in the last row too, where both files are broken: only the facts file is reported.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith($"level facts \"{LevelFacts.FilePath}\" could not be read: ", line.Message);
        Assert.Contains(reason, line.Message);
        Assert.EndsWith("; no level has its star limits or star gate", line.Message);
    }
}
