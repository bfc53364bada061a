/*
 * Drives the level editor's Save and Read through AuthorHarness, which supplies a scene, a
 * forklift, a writer component and a temporary folder. Objects are placed under named parents,
 * Save turns them into "Levels/<name>.json", and Read builds them again from that file. Outcomes
 * are judged by the writer's Failed flag and Message, the file's content and the log. The refusals
 * matter as much as the successes: a bad shelf name, file name, link or JSON text must leave the
 * file or the scene as it was. The shipped levels are finally rewritten and played in GameHarness.
 */
using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Objects;
using Forklift.Engine.Services;
using Forklift.Engine.Maths;
using Forklift.Game.Levels.Authoring;
using Forklift.Game.Levels.Format;
using Forklift.Game.Persistence;
using Forklift.Game.Progression;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests;

public sealed class WriteJsonSceneTests
{
    /// <summary>
    /// Pins the exact output: the order of the keys, no spaces, empty lists written out, and 0.5
    /// with a point. The yaw of 90 becomes "rot":90, while the 4 in the shelf's name becomes
    /// "type":2.
    /// </summary>
    [Fact]
    public void A_small_scene_is_written_byte_for_byte_in_the_one_line_form()
    {
        using var a = new AuthorHarness();
        a.Place("Prefabs/Stelage4Square", "Stelages", 1, 0, 2, yaw: 90);
        a.Place("Prefabs/XBox", "Box", 0, 0.5f, 1);
        // Position and rotation are both set because both are written: the origin gives the three
        // zeros and the identity rotation gives status 1.
        a.Player.Transform.Position = Vector3.Zero;
        a.Player.Transform.Rotation = Quaternion.Identity;

        a.Save();

        const string expected = "{\"Obstacles\":[{\"x\":1,\"y\":0,\"z\":2,\"rot\":90,\"type\":2}],\"Boxes\":[{\"x\":0,\"y\":0.5,\"z\":1}],"
            + "\"player\":{\"x\":0,\"y\":0,\"z\":0,\"status\":1},\"Pallets\":[],\"Plits\":[],\"Enemies\":[],"
            + "\"Help\":{\"hintru1\":\"\",\"hintru2\":\"\",\"hinten1\":\"\",\"hinten2\":\"\",\"solution\":\"\"}}";
        Assert.False(a.Writer.Failed, a.Writer.Message);
        Assert.Equal(expected, a.Writer.TextLevel);
        var bytes = File.ReadAllBytes(Path.Combine(a.Folder.Root, "Levels", "Test level.json"));
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(expected), bytes); // no byte-order mark
    }

    /// <summary>
    /// The seven letters of "Stelage" put the digit in 8th place: 3 gives type 1 and 4 gives type
    /// 2, whatever follows. A 5, another letter or a name too short to have an 8th character is
    /// refused; 0 in the data stands for that refusal.
    /// </summary>
    [Theory]
    [InlineData("Stelage4Square (2)", 2)]
    [InlineData("Stelage3Square Boss", 1)]
    [InlineData("Stelage3", 1)]
    [InlineData("Stelage5Square", 0)]
    [InlineData("Shelf", 0)]
    [InlineData("", 0)]
    public void A_shelf_gets_its_type_from_the_8th_character_of_its_name_or_nothing_is_written(string name, int type)
    {
        // The file exists beforehand with the content "{}", so a refused save can be shown to have
        // left the old file untouched.
        using var a = new AuthorHarness(files: new Dictionary<string, string> { ["Levels/Test level.json"] = "{}" });
        a.Place("Prefabs/Stelage3Square", "Stelages", 0, 0, 0).Name = name;

        a.Save();

        if (type == 0)
        {
            Assert.True(a.Writer.Failed);
            Assert.Contains("8th character", a.Writer.Message);
            Assert.Contains("Nothing was written", a.Writer.Message);
            Assert.Equal("{}", a.File());
        }
        else
        {
            Assert.False(a.Writer.Failed, a.Writer.Message);
            // The closing bracket in the expected text ties the type to the last entry of a list,
            // the only shelf here.
            Assert.Contains($",\"type\":{type}}}]", a.File());
        }
    }

    /// <summary>
    /// Headings count quarter turns from 1: 0 gives 1, 90 gives 2, 180 gives 3 and 270 gives 4. A
    /// yaw of -90 is the same as 270 and gives 4 without a remark. 100 goes to 90, and 359.5 goes
    /// up to 360, which is heading 1 again; both are mentioned in the message.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, false)]
    [InlineData(90f, 2, false)]
    [InlineData(180f, 3, false)]
    [InlineData(270f, 4, false)]
    [InlineData(-90f, 4, false)]
    [InlineData(100f, 2, true)]
    [InlineData(359.5f, 1, true)]
    public void The_forklift_yaw_gives_the_heading_snapped_to_a_quarter_turn_and_said_so(float yaw, int status, bool snapped)
    {
        using var a = new AuthorHarness();
        a.Player.Transform.Position = new Vector3(2, 0, -1);
        a.Player.Transform.Rotation = Euler.Yaw(yaw);

        a.Save();

        Assert.False(a.Writer.Failed, a.Writer.Message);
        Assert.Contains($"\"player\":{{\"x\":2,\"y\":0,\"z\":-1,\"status\":{status}}}", a.File());
        // Snapping is not a failure: the file is written and the message only adds the remark,
        // which must be missing for exact quarter turns.
        Assert.Equal(snapped, a.Writer.Message.Contains("not a whole multiple of 90"));
    }

    /// <summary>
    /// The round trip covers every parent list, negative and fractional positions, and texts with
    /// Cyrillic letters, quotes, a backslash and an empty string.
    /// </summary>
    [Fact]
    public void Saving_and_reading_back_gives_the_same_objects_yaws_and_texts()
    {
        using var a = new AuthorHarness();
        a.Place("Prefabs/Stelage4Square", "Stelages", 1.5f, 0, 2, yaw: 90);
        a.Place("Prefabs/Stelage3Square", "Stelages", -2, 0, -3, yaw: 180);
        a.Place("Prefabs/XBox", "Box", 0, 0, 1);
        a.Place("Prefabs/Palett", "Palettes", 3, 0, 1);
        a.Place("Prefabs/Palett", "Palettes", 3, 0, 0.25f);
        a.Place("Prefabs/neontile", "Plits", 0, 0, 1);
        a.Place("Prefabs/Enemy", "Enemies", -1, 0, 2, yaw: 270);
        a.Player.Transform.Position = new Vector3(-3, 0, 0);
        a.Player.Transform.Rotation = Euler.Yaw(180);
        var w = a.Writer;
        (w.HintRu1, w.HintRu2, w.HintEn1, w.HintEn2, w.Solution) = ("Возьми «ящик»", "say \"hi\"", "back\\slash", "", "+^{001+)_");
        a.Save();
        var before = Placement(a);

        // Everything moved away and texts cleared, then the file brings it all back.
        foreach (var parent in new[] { "Stelages", "Box", "Palettes", "Plits", "Enemies" })
            foreach (var o in a.Children(parent).ToList()) a.Scene.Remove(o);
        a.Player.Transform.Position = AuthorSceneBuilder.Parked;
        (w.HintRu1, w.HintRu2, w.HintEn1, w.HintEn2, w.Solution) = ("", "", "", "", "");
        // Cleared so that the 3 expected below, the heading for a yaw of 180, can only have come
        // from reading the file.
        a.Session.Progress.PlayerStatus = 0;
        a.Host.Frames(1);
        a.Read();
        a.Host.Frames(1);

        Assert.False(w.Failed, w.Message);
        Assert.Equal(before, Placement(a));
        Assert.Equal(("Возьми «ящик»", "say \"hi\"", "back\\slash", "", "+^{001+)_"), (w.HintRu1, w.HintRu2, w.HintEn1, w.HintEn2, w.Solution));
        // The file holds only the type, so the names are rebuilt from it. They need the right 8th
        // character, or the next save would write another type or refuse.
        Assert.Equal(["Stelage4Square", "Stelage3Square"], a.Children("Stelages").Select(s => s.Name));
        Assert.Equal(3, a.Session.Progress.PlayerStatus);
        var check = a.Scene.FindIncludingInactive("Main Camera")!.GetComponent<PaletteCheck>()!;
        // The pallets placed at first were removed, so the goal check must now hold the newly read
        // ones, in the same order as the scene.
        Assert.Equal(a.Children("Palettes"), check.Palettes);
    }

    /// <summary>
    /// Turns the scene into comparable lines, one for each object in child order and the forklift
    /// last. The yaw is rounded and taken modulo 360, so that a tiny rotation error such as
    /// 359.9999 compares equal to 0.
    /// </summary>
    private static List<string> Placement(AuthorHarness a)
    {
        var all = new List<string>();
        foreach (var parent in new[] { "Stelages", "Box", "Palettes", "Plits", "Enemies" })
            all.AddRange(a.Children(parent).Select(o => $"{parent} {o.Transform.Position} {MathF.Round(o.Transform.EulerAngles.Y) % 360}"));
        all.Add($"Player {a.Player.Transform.Position} {MathF.Round(a.Player.Transform.EulerAngles.Y) % 360}");
        return all;
    }

    /// <summary>
    /// A null text means that no file is made at all. The second text breaks off in the middle of a
    /// value, and the third is valid JSON of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData(null, "There is no level file \"Levels/Test level.json\"")]
    [InlineData("{\"Boxes\":[{\"x\":", "is not a level (not valid JSON")]
    [InlineData("{\"Boxes\":7}", "is not a level (\"Boxes\" is 7, not a list)")]
    public void A_missing_or_broken_file_gives_one_message_and_leaves_the_scene_as_it_was(string? text, string message)
    {
        var files = new Dictionary<string, string>();
        if (text != null) files["Levels/Test level.json"] = text;
        using var a = new AuthorHarness(files: files);
        a.Place("Prefabs/XBox", "Box", 1, 0, 1);
        a.Writer.HintEn1 = "kept";
        // Counted before the read so that earlier warnings can be skipped below, where exactly one
        // new warning must carry the reason.
        int warnings = a.Log.Messages(LogLevel.Warning).Count();

        a.Read();
        a.Host.Frames(1);

        Assert.True(a.Writer.Failed);
        Assert.Contains(message, a.Writer.Message);
        Assert.Contains("the scene is unchanged", a.Writer.Message);
        Assert.Single(a.Children("Box"));
        Assert.Equal("kept", a.Writer.HintEn1);
        Assert.Single(a.Log.Messages(LogLevel.Warning).Skip(warnings), m => m.Contains(message));
    }

    /// <summary>
    /// The names cover climbing out, subfolders with either slash, outer spaces, no name at all and
    /// device names. The same refusal has to hold for saving and for reading.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/level")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData(" padded")]
    [InlineData("")]
    // Device names on Windows, in any case and with an extension.
    [InlineData("CON")]
    [InlineData("nul")]
    [InlineData("Com1")]
    [InlineData("LPT9.level")]
    [InlineData("AUX ")]
    public void A_name_that_would_leave_the_levels_folder_is_refused_for_saving_and_reading(string name)
    {
        using var a = new AuthorHarness(level: name);
        a.Player.Transform.Position = Vector3.Zero;

        a.Save();
        Assert.True(a.Writer.Failed);
        Assert.Contains("cannot be used", a.Writer.Message);
        a.Read();
        Assert.True(a.Writer.Failed);

        // The whole tree is searched, since "../outside" taken from Levels/ would land in the root
        // itself. Even an empty Levels folder would fail this, so the name must be checked before
        // any folder is made.
        Assert.Empty(Directory.GetFileSystemEntries(a.Folder.Root, "*", SearchOption.AllDirectories));
        Assert.Null(LevelName.Problem("Tutorial I"));
        Assert.Null(LevelName.Problem("Уровень 1"));
        // The limit counts characters and not UTF-8 bytes: "я" takes two bytes, yet MaxLength of
        // them are accepted and one more is refused.
        Assert.Null(LevelName.Problem(new string('я', LevelName.MaxLength)));
        Assert.NotNull(LevelName.Problem(new string('я', LevelName.MaxLength + 1)));
    }

    /// <summary>
    /// A dangling link points at a file that does not exist, so writing through it would create
    /// victim.txt outside the levels folder. With an existing target the danger is overwriting its
    /// text.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Save_never_writes_through_a_link_at_the_level_file(bool dangling)
    {
        if (OperatingSystem.IsWindows()) return; // links need rights there
        using var a = new AuthorHarness();
        a.Player.Transform.Position = Vector3.Zero;
        var outside = Directory.CreateTempSubdirectory("forklift-outside-").FullName;
        try
        {
            var victim = Path.Combine(outside, "victim.txt");
            if (!dangling) File.WriteAllText(victim, "keep me");
            Directory.CreateDirectory(Path.Combine(a.Folder.Root, "Levels"));
            var link = Path.Combine(a.Folder.Root, "Levels", "Test level.json");
            File.CreateSymbolicLink(link, victim);

            a.Save();

            Assert.True(a.Writer.Failed);
            Assert.Contains("is a link or not a plain file, so nothing was written", a.Writer.Message);
            Assert.Contains(a.Log.Messages(LogLevel.Warning), m => m.Contains("links are not followed"));
            // Null stands for "still no such file" in the dangling case; otherwise the old text
            // must have survived.
            Assert.Equal(dangling ? null : "keep me", File.Exists(victim) ? File.ReadAllText(victim) : null);
            // The link must remain a link: replacing it with a plain file would also count as a
            // write.
            Assert.NotNull(new FileInfo(link).LinkTarget);
        }
        finally { Directory.Delete(outside, recursive: true); }
    }

    /// <summary>
    /// An extension and the letter case do not matter, and a superscript digit counts as a digit. A
    /// device name needs exactly one digit after COM or LPT, so "COM" and "COM10" are ordinary
    /// names.
    /// </summary>
    [Fact]
    public void The_names_windows_keeps_for_devices_are_told_apart_from_names_that_only_begin_like_them()
    {
        Assert.All(new[] { "CON", "con.json", "PRN", "Aux", "NUL.txt", "COM0", "com9", "LPT1", "COM¹", "CONIN$" }, n => Assert.True(LevelName.IsReserved(n), n));
        Assert.All(new[] { "Console", "CONE", "Null", "COM", "COM10", "LPT", "Tutorial I", "Уровень 1" }, n => Assert.False(LevelName.IsReserved(n), n));
    }

    public static TheoryData<string> ShippedLevels() => ShippedDataTests.LevelNames();

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_read_and_saved_again_is_the_same_level_and_is_still_won_by_its_solution(string name)
    {
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Levels", name + ".json"));
        string rewritten;
        using (var a = new AuthorHarness(level: name, files: new Dictionary<string, string> { [LevelFile.PathOf(name)] = shipped }))
        {
            // The rewrite's own report line becomes the assertion message, so a refused level says
            // why.
            Assert.True(LevelRewrite.Run(a.Host, a.Session, new AuthorRequest(name, a.Folder, Own: false), out var line), line);
            rewritten = a.File(name);
        }
        // Both texts go through Parse and Write before they are compared, so spacing and key order
        // in the shipped file make no difference, only the values read from it.
        Assert.Equal(LevelFile.Write(LevelFile.Parse(shipped)), LevelFile.Write(LevelFile.Parse(rewritten)));

        using var g = new GameHarness(new Dictionary<string, string> { [name] = rewritten });
        g.Open(name);
        g.Sim.CopyMyCode();
        g.Press("x5But");
        g.Press("StBut");
        // The wait also ends when the program stops, so a lost level fails at the next assertion
        // instead of using up the whole limit of 3600.
        g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf || !g.Code.IsRunning, 60 * 60, $"\"{name}\" is won or its run ends");
        Assert.True(g.Obj("Win").ActiveSelf, $"the rewritten \"{name}\" was not won by its solution");
    }
}
