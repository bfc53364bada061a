/*
 * Checks the data folder beside the test assembly: level files, the facts with their star limits
 * and gates, both language files, the dialogues and the interface terms. Faults and FactFaults do
 * the work for levels and facts; they collect complaints in a list, so one run reports all they
 * find in a level and not just the first problem. Both are themselves tested with deliberately
 * broken input. Data and Facts are shared by the tests, while levels and languages are parsed anew
 * for each use, so a test may change its own copy.
 */
using System.Text.Json;
using Forklift.Engine.Services;
using Forklift.Game.Levels.Format;
using Forklift.Game.Presentation;
using Forklift.Game.Program;
using Forklift.Game.Progression;

namespace Forklift.Game.Tests;

/// <summary>Lint of the shipped data folder: every level and language file loads and is consistent.</summary>
public class ShippedDataTests
{
    /// <summary>
    /// Static fields are initialised from top to bottom: Data needs Root, and Facts below needs
    /// Data, so the three must stay in this order.
    /// </summary>
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "data");
    private static readonly IDataFolder Data = new DiskDataFolder(Root);

    private static Lang Language(string code) => Lang.Parse(Data.ReadText($"Languages/{code}.json"));

    /// <summary>The shipped levels' facts, read strictly: a broken file fails every test that reads it.</summary>
    internal static readonly LevelFacts Facts = LevelFacts.Parse(Data.ReadText(LevelFacts.FilePath));

    /// <summary>
    /// Sorted by ordinal comparison, so the order of the test cases does not depend on the file
    /// system or the culture.
    /// </summary>
    private static List<string> ShippedLevels() =>
        Directory.GetFiles(Path.Combine(Root, "Levels"), "*.json").Order(StringComparer.Ordinal)
            .Select(f => Path.GetFileNameWithoutExtension(f)).ToList();

    /// <summary>
    /// One case per level file, so a newly added level is checked without a change here.
    /// </summary>
    public static TheoryData<string> LevelNames() => new(ShippedLevels());

    [Fact]
    public void The_first_level_and_an_enemy_level_are_shipped()
    {
        var names = ShippedLevels();
        Assert.Contains("Tutorial I", names);
        // Makes sure that the enemy rules in Faults have at least one shipped level to work on.
        Assert.Contains(names, n => LevelFile.Parse(Data.ReadText(LevelFile.PathOf(n))).Enemies.Count > 0);
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void Every_level_file_is_a_playable_level(string name)
    {
        var level = LevelFile.Parse(Data.ReadText(LevelFile.PathOf(name)));
        var fault = Faults(level, name);
        Assert.True(fault.Count == 0, $"{LevelFile.PathOf(name)}: {string.Join("; ", fault)}");
    }

    [Fact]
    public void The_lint_rejects_an_enemy_on_the_forklifts_start_cell()
    {
        var level = LevelFile.Parse(Data.ReadText(LevelFile.PathOf("Tutorial I")));
        // The untouched level must pass first, so that the complaint below can only come from the
        // added enemy.
        Assert.Empty(Faults(level, "Tutorial I"));
        level.Enemies.Add(new Enemy { x = level.player.x, z = level.player.z, rot = 0 });
        // Contains and not Equal, because the same enemy causes a second complaint: Stand also
        // reports that the forklift shares its cell.
        Assert.Contains($"the forklift starts on an enemy at ({level.player.x}, {level.player.z})", Faults(level, "Tutorial I"));
    }

    /// <summary>
    /// Returns one message per broken rule, and an empty list for a playable level. The order of
    /// the steps matters: the floor tiles are collected first, since the later checks look up their
    /// floor in them.
    /// </summary>
    private static List<string> Faults(LevelScene level, string name)
    {
        var fault = new List<string>();
        void Check(bool ok, string what) { if (!ok) fault.Add(what); }

        Check(Language("en_US").levels.Contains(name), "the name is not in the level list");
        Check(level.player.status is >= 1 and <= 4, $"forklift status {level.player.status}");
        // Emptiness is tested apart from being well formed. When FirstFault finds nothing to name,
        // the message says "empty".
        Check(ProgramText.IsWellFormed(level.Help.solution) && level.Help.solution != "",
            $"solution \"{level.Help.solution}\": {ProgramText.FirstFault(level.Help.solution) ?? "empty"}");
        Check(new[] { level.Help.hintru1, level.Help.hintru2, level.Help.hinten1, level.Help.hinten2 }.All(h => h != ""), "a hint is empty");
        // Spare boxes are allowed: three boxes for two pallets pass, one box for two pallets does
        // not.
        Check(level.Pallets.Count > 0 && level.Boxes.Count >= level.Pallets.Count, "fewer boxes than pallets, or no pallet");

        var tiles = new HashSet<(int, int)>();
        foreach (var t in level.Plits)
        {
            Check(OnGrid(t.x, t.z) && t.y == 0, $"floor tile at ({t.x}, {t.y}, {t.z})");
            // Add returns false for a cell that is already in the set, so filling the set also
            // finds the duplicates.
            Check(tiles.Add(Cell(t.x, t.z)), $"two floor tiles at ({t.x}, {t.z})");
        }

        // Cells occupied by shelves, boxes, enemies and the forklift. Pallets are left out,
        // because a box may start on one.
        var taken = new HashSet<(int, int)>();
        void Stand(string what, float x, float z)
        {
            Check(OnGrid(x, z), $"{what} at ({x}, {z}) is off the grid");
            Check(tiles.Contains(Cell(x, z)), $"{what} at ({x}, {z}) has no floor");
            Check(taken.Add(Cell(x, z)), $"{what} at ({x}, {z}) shares its cell");
        }

        foreach (var s in level.Obstacles)
        {
            // ShelfCells takes any type but 2 as three cells long, and any turn that is no
            // multiple of 180 as lying along z. These two checks report the values for which that
            // would be a guess.
            Check(s.type is 1 or 2, $"shelf type {s.type}");
            Check(s.y == 0 && s.rot % 90 == 0 && s.rot >= 0 && s.rot < 360, $"shelf at ({s.x}, {s.z}) with y {s.y}, rot {s.rot}");
            foreach (var (x, z) in ShelfCells(s)) Stand("shelf", x, z);
        }
        var pallets = level.Pallets.Select(p => Cell(p.x, p.z)).ToHashSet();
        foreach (var p in level.Pallets)
        {
            Check(p.y == 0, $"pallet at ({p.x}, {p.z}) with y {p.y}");
            Check(OnGrid(p.x, p.z) && tiles.Contains(Cell(p.x, p.z)), $"pallet at ({p.x}, {p.z}) has no floor");
        }
        foreach (var b in level.Boxes)
        {
            // OnGrid comes first because Cell rounds: a box at x 0.4 would otherwise seem to stand
            // on a pallet at x 0.
            bool onPallet = OnGrid(b.x, b.z) && pallets.Contains(Cell(b.x, b.z));
            // The height must match exactly: 0.12 on a pallet, 0 on the floor.
            Check(b.y == (onPallet ? 0.12f : 0), $"box at ({b.x}, {b.z}) with y {b.y}");
            Stand("box", b.x, b.z);
        }
        foreach (var e in level.Enemies)
        {
            Check(e.y == 0 && e.rot % 90 == 0 && e.rot >= 0 && e.rot < 360, $"enemy at ({e.x}, {e.z}) with y {e.y}, rot {e.rot}");
            Stand("enemy", e.x, e.z);
        }
        Check(level.player.y == 0, $"forklift y {level.player.y}");
        // An enemy there would catch the forklift before the player could do anything.
        Check(!level.Enemies.Any(e => Cell(e.x, e.z) == Cell(level.player.x, level.player.z)),
            $"the forklift starts on an enemy at ({level.player.x}, {level.player.z})");
        // The forklift goes last, when the cells of shelves, boxes and enemies are all taken, so a
        // clash is reported in its name.
        Stand("forklift", level.player.x, level.player.z);
        return fault;
    }

    /// <summary>On whole cells, within 15 × 11 cells round the origin: the level view frames any floor, but a bigger one has cells too small to read in portrait.</summary>
    private static bool OnGrid(float x, float z) =>
        x == MathF.Round(x) && z == MathF.Round(z) && x is >= -7 and <= 7 && z is >= -5 and <= 5;

    /// <summary>
    /// Gives a whole-number key that sets can compare. Rounding also turns 2.4 into 2, so it does
    /// not show that a position is on the grid; OnGrid does that.
    /// </summary>
    private static (int, int) Cell(float x, float z) => ((int)MathF.Round(x), (int)MathF.Round(z));

    /// <summary>A type-1 shelf covers three cells centred on it, a type-2 shelf four, along its local x axis.</summary>
    private static IEnumerable<(float X, float Z)> ShelfCells(Obs s)
    {
        int length = s.type == 2 ? 4 : 3;
        // Turns of 0 and 180 lie along x, turns of 90 and 270 along z.
        bool alongX = s.rot % 180 == 0;
        float centre = alongX ? s.x : s.z;
        for (int i = 0; i < length; i++)
        {
            // Counts up from the shelf's low end. A type-1 shelf centred on 2 covers 1, 2 and 3. A
            // type-2 shelf has to be centred on a half: 0.5 gives -1, 0, 1 and 2, while 0 would
            // start at -1.5, off the grid.
            float c = centre - (length - 1) / 2f + i;
            yield return alongX ? (c, s.z) : (s.x, c);
        }
    }

    [Fact]
    public void The_facts_name_the_levels_of_the_level_list_in_its_order()
    {
        // Where no language file can be read, the facts' order stands in for the chain.
        Assert.Equal(Language("en_US").levels, Facts.Levels.Select(l => l.Name));
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void Every_level_has_sane_facts(string name)
    {
        var level = LevelFile.Parse(Data.ReadText(LevelFile.PathOf(name)));
        var fault = FactFaults(Facts, Language("en_US").levels, name, level.Help.solution);
        Assert.True(fault.Count == 0, $"{LevelFacts.FilePath}, \"{name}\": {string.Join("; ", fault)}");
    }

    /// <summary>
    /// Each case breaks one rule and keeps the others, so just one complaint is expected. With
    /// limits 15 and 5 the order is right (15 is not below 5), but the 6 blocks of the answer
    /// exceed 5. With limits 9 and 10 the 6 blocks fit and only the order is wrong.
    /// </summary>
    [Theory]
    [InlineData("none", "Tutorial I", "there are no facts for it")]
    [InlineData("limits 9 10", "Tutorial I", "the second-star limit 9 is below the third-star limit 10")]
    [InlineData("limits 15 5", "Tutorial I", "the answer \"+^+++_\" has 6 blocks, more than the third-star limit 5")]
    [InlineData("gate 3", "Tutorial I", "a star gate over the first level, which is always open")]
    [InlineData("gate 0", "Simple", "a star gate of price 0")]
    [InlineData("gate 16", "Simple", "the gate's price 16 is more than the 15 stars the 5 levels before it give")]
    [InlineData("teaches condition", "Simple", "the answer uses no condition, the block the level teaches")]
    public void The_fact_lint_says_what_is_wrong(string change, string name, string fault)
    {
        var level = LevelFile.Parse(Data.ReadText(LevelFile.PathOf(name)));
        var fact = Facts.Of(name)!;
        var words = change.Split(' ');
        // "with" makes a changed copy, so the shared Facts stay as they were for the other tests.
        // The last arm serves the "teaches" case and does not read its second word.
        LevelFact? changed = words[0] switch
        {
            "none" => null,
            "limits" => fact with { Limits = new StarLimits(int.Parse(words[1]), int.Parse(words[2])) },
            "gate" => fact with { Gate = int.Parse(words[1]) },
            _ => fact with { Teaches = new TaughtBlock(CodeInter.IfSymbol, 3) },
        };
        // Holds the changed fact alone, or nothing for "none", which makes Of find no facts for
        // the level.
        var facts = new LevelFacts(changed == null ? [] : [changed]);
        Assert.Empty(FactFaults(Facts, Language("en_US").levels, name, level.Help.solution));
        Assert.Equal([fault], FactFaults(facts, Language("en_US").levels, name, level.Help.solution));
    }

    /// <summary>
    /// Checks the facts of one level against its place in the chain and its own solution. Without
    /// facts there is nothing more to check, so that complaint is returned alone.
    /// </summary>
    private static List<string> FactFaults(LevelFacts facts, IReadOnlyList<string> chain, string name, string answer)
    {
        if (facts.Of(name) is not { } fact) return ["there are no facts for it"];
        var fault = new List<string>();
        void Check(bool ok, string what) { if (!ok) fault.Add(what); }

        var (second, third) = fact.Limits;
        Check(third >= 1, $"the third-star limit {third} leaves no program the star");
        // Fewer blocks earn more stars, so the limit for the third star is the tighter one; equal
        // limits pass.
        Check(second >= third, $"the second-star limit {second} is below the third-star limit {third}");
        int blocks = ProgramText.CommandCount(answer);
        // Asks StarRule instead of comparing the numbers here, so the lint follows the rule the
        // game code holds.
        Check(StarRule.Stars(blocks, fact.Limits).Third, $"the answer \"{answer}\" has {blocks} blocks, more than the third-star limit {third}");

        if (fact.Gate is { } price)
        {
            // The index equals the number of levels before this one. It is 0 for the first level
            // and -1 for a name outside the chain; both skip the price ceiling below, and Faults
            // reports the missing name.
            int before = chain.ToList().IndexOf(name);
            Check(before != 0, "a star gate over the first level, which is always open");
            Check(price >= 1, $"a star gate of price {price}");
            // Three stars a level: a gate dearer than that could open its level only after the chain has.
            Check(before <= 0 || price <= 3 * before, $"the gate's price {price} is more than the {3 * before} stars the {before} levels before it give");
        }
        if (fact.Teaches is { } lesson)
        {
            var block = lesson.Symbol == CodeInter.WhileSymbol ? "loop" : "condition";
            // A level that teaches a block must need it in its shipped solution, or the player
            // could follow the answer without meeting it.
            Check(answer.Contains(lesson.Symbol), $"the answer uses no {block}, the block the level teaches");
        }
        return fault;
    }

    [Fact]
    public void Both_language_files_list_the_same_thirty_levels_with_a_lesson_each()
    {
        var en = Language("en_US");
        var ru = Language("ru_RU");

        Assert.Equal(30, en.levels.Count);
        // The lists are equal in content and order, so the checks on the English list below hold
        // for the Russian one too.
        Assert.Equal(en.levels, ru.levels);
        Assert.Equal(30, en.levels.Distinct().Count());
        Assert.Equal("Tutorial I", en.levels[0]);
        Assert.Equal("Boss I", en.levels[29]);
        foreach (var lang in new[] { en, ru })
        {
            Assert.True(lang.lessons.Count >= lang.levels.Count);
            Assert.All(lang.lessons, l => Assert.False(string.IsNullOrWhiteSpace(l)));
            // The counts match the indexes of the condition boxes: directions 0 to 3, senses 0 and
            // 1, kinds 0 to 2.
            Assert.Equal(4, lang.conditiondirection.Count);
            Assert.Equal(2, lang.conditionis.Count);
            Assert.Equal(3, lang.conditionobj.Count);
            Assert.All(lang.conditiondirection.Concat(lang.conditionis).Concat(lang.conditionobj), t => Assert.NotEqual("", t));
        }
        // Catches a language file whose lessons were copied over and left untranslated.
        Assert.NotEqual(en.lessons, ru.lessons);
    }

    [Theory]
    [InlineData("en_US")]
    [InlineData("ru_RU")]
    public void No_lesson_names_a_block_by_a_program_symbol_the_player_never_sees(string code)
    {
        // "+", "^", "L" … are the stored program's letters; on screen the blocks have icons and colours.
        var symbol = new System.Text.RegularExpressions.Regex(@"(^|[\s«""(])[-+^_LR{\[)]([\s»"".,:!]|$)");
        // The pattern needs a symbol standing alone: "press + now" is caught, while the L of
        // "Left" is not. A hyphen between spaces counts as a symbol as well, so lessons cannot use
        // it as a dash.
        Assert.All(Language(code).lessons, l => Assert.False(symbol.IsMatch(l), $"a lesson names a symbol: {l}"));
    }

    [Theory]
    [InlineData(0, 0, 0, "впереди есть препятствие")]
    [InlineData(0, 1, 0, "впереди нет препятствия")]
    [InlineData(1, 1, 1, "сзади нет ящика")]
    [InlineData(2, 0, 1, "слева есть ящик")]
    [InlineData(3, 1, 2, "справа нет поддона")]
    [InlineData(3, 0, 2, "справа есть поддон")]
    public void The_Russian_condition_reads_as_Russian_whichever_boxes_are_chosen(int direction, int sense, int kind, string phrase)
    {
        // "есть" takes the noun as it stands, "нет" its genitive ("впереди не препятствие" is not Russian).
        var ru = Language("ru_RU");
        // The sense picks the list of kinds: for 1, 1, 1 it is "нет", so the kind comes from
        // KindsAfter(1) and reads "ящика", not "ящик".
        Assert.Equal(phrase, $"{ru.conditiondirection[direction]} {ru.conditionis[sense]} {ru.KindsAfter(sense)[kind]}");
    }

    [Theory]
    [InlineData("ru_RU")]
    [InlineData("en_US")]
    public void Every_condition_a_text_quotes_is_one_the_boxes_can_show(string code)
    {
        // Lessons and hints quote conditions box by box («впереди», «нет», «ящика»): each quote must be what the boxes show.
        var lang = Language(code);
        // Gathers the lessons, both hints of each level and the dialogue texts. Dialogue files
        // carry only the first two letters of the code, so "en_US" reads the files ending in
        // ".en.json".
        var texts = lang.lessons.Concat(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "data", "Levels"), "*.json")
            .SelectMany(f => new[] { Help(f, 1, code), Help(f, 2, code) }))
            .Concat(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "data", "Dialogues"), $"*.{code[..2]}.json").SelectMany(f => Strings(JsonDocument.Parse(File.ReadAllText(f)).RootElement)))
            .ToList();
        // Matches three quoted words in a row, parted by a comma and a space, as direction, sense
        // and kind. Russian texts use angle quotes, English ones straight or curly quotes.
        var quote = code == "ru_RU"
            ? new System.Text.RegularExpressions.Regex("«([^»]+)», «([^»]+)», «([^»]+)»")
            : new System.Text.RegularExpressions.Regex("[“\"]([^”\"]+)[”\"], [“\"]([^”\"]+)[”\"], [“\"]([^”\"]+)[”\"]");
        int seen = 0;
        foreach (var text in texts)
            foreach (System.Text.RegularExpressions.Match m in quote.Matches(text))
            {
                seen++;
                string Lower(int g) => m.Groups[g].Value.ToLowerInvariant();
                // FindIndex gives -1 for an unknown sense, so the assert on it has to come before
                // KindsAfter uses the number.
                int sense = lang.conditionis.FindIndex(s => s.ToLowerInvariant() == Lower(2));
                Assert.True(lang.conditiondirection.Any(d => d.ToLowerInvariant() == Lower(1)), $"no direction \"{m.Groups[1]}\" in: {text}");
                Assert.True(sense >= 0, $"no sense \"{m.Groups[2]}\" in: {text}");
                // English quotes the kind without its article ("box" for "a box").
                static string Bare(string k) => System.Text.RegularExpressions.Regex.Replace(k.ToLowerInvariant(), "^(an?) ", "");
                // Bare is applied to both sides, so a quote may have the article or leave it out:
                // "a box" and "box" are equal.
                Assert.True(lang.KindsAfter(sense).Any(k => Bare(k) == Bare(Lower(3))),
                    $"no kind \"{m.Groups[3]}\" after \"{m.Groups[2]}\" in: {text}");
            }
        // Without this count the test would pass if the pattern stopped matching the texts and
        // nothing was compared.
        Assert.True(seen > 10, $"only {seen} quoted conditions found");
    }

    /// <summary>Every text of a JSON document (a conversation's lines and choices).</summary>
    private static IEnumerable<string> Strings(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => [e.GetString()!],
        JsonValueKind.Object => e.EnumerateObject().SelectMany(p => Strings(p.Value)),
        JsonValueKind.Array => e.EnumerateArray().SelectMany(Strings),
        _ => [],
    };

    /// <summary>
    /// Any number but 1 means the second hint, and any code but "ru_RU" means English.
    /// </summary>
    private static string Help(string file, int which, string code)
    {
        var help = Forklift.Game.Levels.Format.LevelFile.Parse(File.ReadAllText(file)).Help;
        return (code, which) switch
        {
            ("ru_RU", 1) => help.hintru1, ("ru_RU", _) => help.hintru2, (_, 1) => help.hinten1, _ => help.hinten2,
        };
    }

    [Fact]
    public void Every_interface_term_has_an_English_and_a_Russian_text()
    {
        using var doc = JsonDocument.Parse(Data.ReadText("Localization/terms.json"));
        var terms = doc.RootElement.EnumerateObject().ToList();

        Assert.All(terms, t =>
        {
            // The kind is tested before GetString, which throws on a number or an object; such a
            // term is reported by name instead.
            foreach (var code in new[] { "en", "ru" })
                Assert.True(t.Value.TryGetProperty(code, out var text) && text.ValueKind == JsonValueKind.String && text.GetString() != "",
                    $"term \"{t.Name}\" lacks its \"{code}\" text");
        });
        var names = terms.Select(t => t.Name).ToHashSet();
        // The terms file may hold more names than these, but a missing one fails the test.
        Assert.Subset(names, new HashSet<string>
        {
            "Start", "Restart", "Menu", "Overview", "Back", "Level complete", "Steps", "Blocks", "Challenge",
            "Stars", "Hint", "Solution", "Copy solution", "Levels", "Language", "Delete",
        });
    }
}
