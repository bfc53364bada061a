/*
 * Starts the game with one broken data file in place of a good one and checks that it logs a
 * single line and carries on with a fallback. Theory data comes from the corpus folder beside the
 * test binaries, one case per JSON file, and the bytes go unchanged into the harness. Language,
 * facts and terms files are reported by the time the harness is built, whereas a level file is
 * reported only when the level is opened.
 */
using Forklift.Engine.Services;
using Forklift.Game.Presentation;
using Forklift.Game.Progression;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests.Robustness;

/// <summary>
/// The corpus of malformed data files under Corpus/ goes through the real game, one file at a time in
/// the place of a level, a language file or the interface terms: each gives exactly one line in the log,
/// the game goes on with its fallback, and nothing throws.
/// </summary>
public sealed class MalformedDataTests
{
    private static readonly string Corpus = Path.Combine(AppContext.BaseDirectory, "Corpus");

    /// <summary>
    /// Ordinal order keeps the case list the same whatever the machine's culture or the order the
    /// file system returns.
    /// </summary>
    private static TheoryData<string> Files(string kind) =>
        new(Directory.GetFiles(Path.Combine(Corpus, kind), "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal)!);

    public static TheoryData<string> Levels() => Files("Levels");
    public static TheoryData<string> Languages() => Files("Languages");
    public static TheoryData<string> Terms() => Files("Terms");

    private static byte[] Bytes(string kind, string file) => File.ReadAllBytes(Path.Combine(Corpus, kind, file));

    /// <summary>
    /// Everything logged above or below Info counts, so an extra warning fails the single-line
    /// checks just as an error would.
    /// </summary>
    private static List<string> Problems(GameHarness g) =>
        g.Log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message).ToList();

    /// <summary>
    /// Guards against the corpus files not being copied to the output folder or thinning out: each
    /// kind needs at least eight.
    /// </summary>
    [Fact]
    public void The_corpus_is_there() =>
        Assert.All(new[] { "Levels", "Languages", "Terms" }, kind => Assert.True(Files(kind).Count >= 8, kind));

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_malformed_level_file_gives_one_line_and_leaves_the_player_in_the_menu(string file)
    {
        // The file keeps its own name under Levels/, so the level to open is that name without its
        // extension.
        var name = Path.GetFileNameWithoutExtension(file);
        using var g = new GameHarness(files: new Dictionary<string, byte[]> { ["Levels/" + file] = Bytes("Levels", file) });
        // Nothing is logged yet, which proves that the line found later comes from opening the
        // level and not from startup.
        Assert.Empty(Problems(g));

        Assert.False(GameSetup.OpenLevel(g.World, name));
        // Running on for 120 frames shows that the failure is neither logged again each frame nor
        // followed by a late change of screen.
        g.Host.Frames(120);

        var line = Assert.Single(Problems(g));
        Assert.StartsWith($"level file \"Levels/{file}\" could not be read: ", line);
        Assert.DoesNotContain('\n', line);
        Assert.Equal("", g.Sim.NowLevel);
        Assert.False(g.Sim.IsBuilding);
        Assert.True(g.Obj("Menu").ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_malformed_language_file_gives_one_line_and_the_menu_keeps_its_levels(string file)
    {
        using var g = new GameHarness(files: new Dictionary<string, byte[]> { ["Languages/en_US.json"] = Bytes("Languages", file) });

        var line = Assert.Single(Problems(g));
        Assert.StartsWith("language file \"Languages/en_US.json\" ", line);
        Assert.DoesNotContain('\n', line);
        Assert.Contains("Tutorial I", g.Session.Language.lng.levels);
        Assert.NotNull(g.Scene.Find("Tutorial1"));
    }

    /// <summary>
    /// The first text is cut off and is not valid JSON; the second is valid JSON but gives
    /// secondStar as the string "40", where thirdStar is a number.
    /// </summary>
    [Theory]
    [InlineData("{\"levels\":[")]
    [InlineData("{\"levels\":[{\"name\":\"Simple\",\"secondStar\":\"40\",\"thirdStar\":10,\"gate\":9}]}")]
    public void A_malformed_facts_file_gives_one_line_and_the_menu_keeps_its_levels_without_gates(string text)
    {
        using var g = new GameHarness(files: new Dictionary<string, byte[]> { [LevelFacts.FilePath] = System.Text.Encoding.UTF8.GetBytes(text) });

        var line = Assert.Single(Problems(g));
        Assert.StartsWith($"level facts \"{LevelFacts.FilePath}\" could not be read: ", line);
        Assert.DoesNotContain('\n', line);
        Assert.Equal(g.Session.Language.lng.levels, Scenes.MenuTests.Buttons(g).Select(b => b.Level));
        // The second text asks for a gate of 9 on "Simple". Inactive objects are searched too, so
        // this shows that no gate was built, not merely that it is hidden.
        Assert.Null(g.Scene.FindIncludingInactive("Gate Simple"));
    }

    [Theory]
    [MemberData(nameof(Terms))]
    public void A_malformed_terms_table_gives_one_line_and_the_interface_shows_its_terms(string file)
    {
        using var g = new GameHarness(systemCulture: "en-US",
            files: new Dictionary<string, byte[]> { [LocalizationPackage.TermsPath] = Bytes("Terms", file) });

        var line = Assert.Single(Problems(g));
        Assert.StartsWith("interface terms ", line);
        Assert.DoesNotContain('\n', line);
        // With the table unreadable, looking up "Start" gives the term itself, so the interface
        // still has text to show.
        Assert.Equal("Start", g.World.Services.Localization.Translate("Start"));
        Assert.NotNull(g.Scene.Find("Tutorial1"));
    }
}
