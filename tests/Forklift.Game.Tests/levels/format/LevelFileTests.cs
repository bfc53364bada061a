/*
 * Pins the level file format from both sides: LevelFile.Write and LevelNumber.Format for output,
 * Parse for strict reading, and TryLoad for opening a named level from a data folder. Parse throws
 * a LevelFormatException that names the faulty place, while TryLoad returns null and logs one
 * line. TryLoad is also stricter: it checks the name before it reads, and it refuses a level
 * without pallets, which Parse accepts. Comparisons of what was read rely on the level's parts
 * being equal by value.
 */
using System.Globalization;
using Forklift.Engine.Services;
using Forklift.Game.Levels.Format;

namespace Forklift.Game.Tests;

public class LevelFileTests
{
    /// <summary>
    /// Fields that are not set are still written, as 0 or as an empty text, and so are empty lists.
    /// A reader of the file therefore finds each key in a fixed place.
    /// </summary>
    [Fact]
    public void Writes_the_one_line_form_with_empty_lists_and_no_trailing_commas()
    {
        var level = new LevelScene();
        level.Obstacles.Add(new Obs { x = 1, y = 0, z = 2, rot = 90, type = 2 });
        level.Boxes.Add(new Box { x = 0, y = 0.5f, z = 1 });
        level.player = new Player { status = 1 };

        Assert.Equal(
            "{\"Obstacles\":[{\"x\":1,\"y\":0,\"z\":2,\"rot\":90,\"type\":2}],\"Boxes\":[{\"x\":0,\"y\":0.5,\"z\":1}],"
            + "\"player\":{\"x\":0,\"y\":0,\"z\":0,\"status\":1},\"Pallets\":[],\"Plits\":[],\"Enemies\":[],"
            + "\"Help\":{\"hintru1\":\"\",\"hintru2\":\"\",\"hinten1\":\"\",\"hinten2\":\"\",\"solution\":\"\"}}",
            LevelFile.Write(level));
    }

    /// <summary>
    /// Entries keep the order in which they were added, which need not be sorted: the enemy at x 3
    /// stays before the one at x 0.
    /// </summary>
    [Fact]
    public void Several_entries_are_separated_by_commas_in_file_order()
    {
        var level = new LevelScene();
        level.Plits.Add(new Plit { x = -1 });
        level.Plits.Add(new Plit { x = 2 });
        level.Enemies.Add(new Enemy { x = 3, rot = 270 });
        level.Enemies.Add(new Enemy { z = -3, rot = 180 });

        var text = LevelFile.Write(level);

        Assert.Contains("\"Plits\":[{\"x\":-1,\"y\":0,\"z\":0},{\"x\":2,\"y\":0,\"z\":0}],\"Enemies\":[{\"x\":3,\"y\":0,\"z\":0,\"rot\":270},{\"x\":0,\"y\":0,\"z\":-3,\"rot\":180}],\"Help\"", text);
    }

    /// <summary>
    /// Seven significant digits turn 123456789 into 1.234568E+08 and a third into 0.3333333. The
    /// exponent form begins where the general format switches to it: 0.00001 is written as 1E-05.
    /// Whole numbers carry no decimal point.
    /// </summary>
    [Theory]
    [InlineData(3f, "3")]
    [InlineData(-2f, "-2")]
    [InlineData(0.5f, "0.5")]
    [InlineData(-2.25f, "-2.25")]
    [InlineData(0.1f, "0.1")]
    [InlineData(0.12f, "0.12")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(123456789f, "1.234568E+08")]
    [InlineData(1f / 3f, "0.3333333")]
    public void Numbers_use_the_general_form_with_seven_significant_digits_and_a_point(float value, string written)
    {
        var before = CultureInfo.CurrentCulture;
        // InvariantCulture itself is read-only, so a clone gets the comma. If Format followed the
        // current culture, 0.5 would come out as "0,5", which JSON would read as two values.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        try
        {
            CultureInfo.CurrentCulture = comma;
            Assert.Equal(written, LevelNumber.Format(value));
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even after a failed assertion;
            // later tests on that thread would otherwise format with a comma.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The texts hold what JSON must escape: quotes, a backslash, line breaks, a tab and the
    /// control character 7. A solution full of brackets must come through unchanged as well.
    /// </summary>
    [Fact]
    public void A_written_level_reads_back_the_same_texts_included()
    {
        var level = new LevelScene
        {
            player = new Player { x = -3, y = 0, z = 2, status = 3 },
            Help = new Hint
            {
                hintru1 = "Подними \"ящик\"",
                hintru2 = "две\nстроки\r\n",
                hinten1 = "back\\slash and\ttab",
                hinten2 = "bell \u0007",
                solution = "{001^)[012+)_",
            },
        };
        level.Obstacles.Add(new Obs { x = 0.5f, y = 0, z = -1, rot = 270, type = 2 });
        level.Obstacles.Add(new Obs { x = 2, y = 0, z = 1, rot = 0, type = 1 });
        level.Boxes.Add(new Box { x = 1, y = 0.12f, z = 1 });
        level.Pallets.Add(new Pallet { x = 1, y = 0, z = 1 });
        level.Plits.Add(new Plit { x = 1, y = 0, z = 1 });
        level.Enemies.Add(new Enemy { x = -2, y = 0, z = 3, rot = 90 });

        var back = LevelFile.Parse(LevelFile.Write(level));

        // Lists are compared entry by entry, so a change in order or in a single field fails.
        Assert.Equal(level.Obstacles, back.Obstacles);
        Assert.Equal(level.Boxes, back.Boxes);
        Assert.Equal(level.player, back.player);
        Assert.Equal(level.Pallets, back.Pallets);
        Assert.Equal(level.Plits, back.Plits);
        Assert.Equal(level.Enemies, back.Enemies);
        Assert.Equal(level.Help, back.Help);
    }

    /// <summary>
    /// Parse does not demand pallets, a player or hints: whatever is absent takes its default, and
    /// a list is empty rather than null.
    /// </summary>
    [Fact]
    public void A_file_with_two_empty_lists_is_a_level_of_defaults()
    {
        var level = LevelFile.Parse("{\"Obstacles\":[],\"Boxes\":[]}");

        Assert.Empty(level.Obstacles);
        Assert.Empty(level.Boxes);
        Assert.Empty(level.Pallets);
        Assert.Empty(level.Plits);
        Assert.Empty(level.Enemies);
        Assert.Equal(new Player(), level.player);
        Assert.Equal(new Hint(), level.Help);
    }

    /// <summary>
    /// "Player", "STATUS" and "boxes" differ from the real keys only in case and must have no
    /// effect. In the "player" object only x counts: z is null and keeps its default of 0.
    /// </summary>
    [Fact]
    public void Reading_matches_keys_exactly_ignores_unknown_ones_and_treats_null_as_absent()
    {
        var level = LevelFile.Parse("""
            {
              "Help": { "solution": "++", "hinten1": null, "extra": [1, 2] },
              "Player": { "x": 5, "status": 2 },
              "player": { "STATUS": 4, "x": 1.5, "z": null },
              "boxes": [ { "x": 9 } ],
              "Enemies": null,
              "Pallets": [ { "z": -3, "colour": "red" } ],
              "Obstacles": [ { "type": 2.0, "rot": 90 } ],
              "note": "made by hand"
            }
            """);

        Assert.Equal(new Player { x = 1.5f }, level.player);
        Assert.Empty(level.Boxes);
        // Checked apart from emptiness, because a null in the file must not become a null list
        // that callers would stumble over.
        Assert.NotNull(level.Enemies);
        Assert.Empty(level.Enemies);
        Assert.Equal(new Pallet { z = -3 }, Assert.Single(level.Pallets));
        // 2.0 is accepted for a whole-number field because its value is whole; 1.5 is refused in
        // the cases below.
        Assert.Equal(new Obs { type = 2, rot = 90 }, Assert.Single(level.Obstacles));
        Assert.Equal(new Hint { solution = "++" }, level.Help);
    }

    /// <summary>
    /// Reasons name the place by a path with indexes from 0, so the second box is "Boxes[1]". 1e10
    /// is beyond the 2147483647 that an int can hold, and 1e40 is beyond the largest float, about
    /// 3.4e38; both are refused rather than cut down.
    /// </summary>
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("{\"Boxes\":[{\"x\":1}", "not valid JSON")]
    [InlineData("[1,2]", "the level is an array, not an object")]
    [InlineData("{\"Boxes\":{}}", "\"Boxes\" is an object, not a list")]
    [InlineData("{\"Boxes\":[null]}", "\"Boxes[0]\" is null, not an object")]
    [InlineData("{\"Boxes\":[{},{\"x\":\"1\"}]}", "\"Boxes[1].x\" is \"1\"")]
    [InlineData("{\"player\":5}", "\"player\" is 5, not an object")]
    [InlineData("{\"player\":{\"status\":1.5}}", "\"player.status\" is 1.5, not a whole number")]
    [InlineData("{\"Obstacles\":[{\"type\":1e10}]}", "\"Obstacles[0].type\"")]
    [InlineData("{\"Plits\":[{\"y\":1e40}]}", "\"Plits[0].y\"")]
    [InlineData("{\"Help\":{\"solution\":7}}", "\"Help.solution\" is 7, not a text")]
    public void Broken_texts_are_refused_with_the_reason(string json, string reason)
    {
        // Throws accepts this exact type only, so an exception from the JSON reader has to be
        // turned into a LevelFormatException.
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(json));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void TryLoad_gives_the_record_or_logs_one_line_naming_the_file_and_the_reason()
    {
        var root = Directory.CreateTempSubdirectory("forklift-levels-");
        try
        {
            var data = new DiskDataFolder(root.FullName);
            data.WriteText("Levels/Good one.json", "{\"player\":{\"status\":4},\"Pallets\":[{\"x\":1}]}");
            data.WriteText("Levels/Broken.json", "{\"player\":");
            data.WriteText("Levels/No pallet.json", "{\"Plits\":[{\"x\":0}],\"player\":{\"status\":1},\"Pallets\":[]}");
            var log = new MemoryLog();

            Assert.Equal(4, LevelFile.TryLoad(data, "Good one", log)?.player.status);
            // A successful load leaves the log empty, so the four lines checked below come from
            // the four failures alone.
            Assert.Empty(log.Lines);

            Assert.Null(LevelFile.TryLoad(data, "Missing", log));
            Assert.Null(LevelFile.TryLoad(data, "Broken", log));
            Assert.Null(LevelFile.TryLoad(data, "../../outside", log));
            Assert.Null(LevelFile.TryLoad(data, "No pallet", log));

            // Collection demands exactly these lines in this order, one for each failed call. The
            // bad name is reported as a name problem, without a file path, because no file was
            // looked for.
            Assert.Collection(log.Lines,
                l => Assert.Equal("level file \"Levels/Missing.json\" could not be read: there is no such file", l.Message),
                l => Assert.StartsWith("level file \"Levels/Broken.json\" could not be read: not valid JSON", l.Message),
                l => Assert.Equal("cannot open a level: the level name \"../../outside\" would leave the levels folder", l.Message),
                l => Assert.Equal("level file \"Levels/No pallet.json\" could not be read: the level has no pallet, so it could never be played to a goal", l.Message));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    /// <summary>A name is one file directly under Levels/: a language file opened as a level was "won" with three stars.</summary>
    [Theory]
    [InlineData("../Languages/en_US", "would leave the levels folder")]
    [InlineData("..", "would leave the levels folder")]
    [InlineData("Sub/Level", "holds \"/\"")]
    [InlineData("Sub\\Level", "holds \"\\\\\"")]
    [InlineData("C:Level", "holds \":\"")]
    [InlineData("", "has no name")]
    [InlineData("  ", "has no name")]
    [InlineData("Line\nbreak", "holds a control character")]
    [InlineData("Tutorial I ", "begins or ends with a space")]
    public void A_name_that_is_not_one_file_under_Levels_is_refused_before_any_read(string name, string reason)
    {
        var root = Directory.CreateTempSubdirectory("forklift-levels-");
        try
        {
            var data = new DiskDataFolder(Path.Combine(root.FullName, "data"));
            // These files really exist where the bad names would lead: "../Languages/en_US" taken
            // from Levels/ reaches this one. A refusal therefore cannot be mistaken for a missing
            // file.
            data.WriteText("Languages/en_US.json", "{\"levels\":[\"A\"]}");
            data.WriteText("Levels/Sub/Level.json", "{}");
            File.WriteAllText(Path.Combine(root.FullName, "data", "Levels.json"), "{}");
            var log = new MemoryLog();

            Assert.Null(LevelFile.TryLoad(data, name, log));
            var line = Assert.Single(log.Lines);
            Assert.StartsWith("cannot open a level: ", line.Message);
            Assert.Contains(reason, line.Message);
            // The refused name is quoted in the message, so a line break inside it must not split
            // the log entry in two.
            Assert.DoesNotContain("\n", line.Message);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
