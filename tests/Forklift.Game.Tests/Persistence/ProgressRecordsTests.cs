/*
 * Checks which entries each save operation writes, under which key, and what the matching loads
 * bring back. The fixture supplies Progress and its Store; tests save through Progress, then
 * either inspect the store directly or call NextStart and load again. Most entries are protected,
 * with a scrambled key and a value carrying a digest, while the login wish, language and past
 * level are kept plain. The stars total is derived from the stored flags, so several tests plant a
 * wrong total or remove it.
 */
using System.Globalization;
using Forklift.Engine.Services;
using Forklift.Game.Persistence;
using static Forklift.Game.Persistence.GlobalVariables;

namespace Forklift.Game.Tests.Persistence;

public sealed class ProgressRecordsTests : StoreFixture
{
    /// <summary>
    /// The level-bound saves and loads build their keys from this callback, so the expected keys
    /// below start with Maze unless a test replaces it.
    /// </summary>
    public ProgressRecordsTests() => Progress.CurrentLevel = () => "Maze";

    /// <summary>Plain keys and values of every entry in the store, unscrambled where the key is one of <paramref name="plainKeys"/>.</summary>
    private Dictionary<string, string> Written(params string[] plainKeys)
    {
        // Scrambled keys are mapped back through the expected plain ones. An entry outside that
        // list gets a marked key, which makes the comparison fail and names the culprit.
        var byScrambled = plainKeys.ToDictionary(CalcXor, k => k);
        return Store.Entries().ToDictionary(
            e => byScrambled.TryGetValue(e.Key, out var k) ? k : "unexpected key " + e.Key,
            e => CheckHash(e.StringValue));
    }

    /// <summary>
    /// Each row holds a label, the save to run and the complete set of entries it must leave. In
    /// the first row stars is 41 in memory, but flags 1 and 3 are set, so starscount must be 2; the
    /// challenge flag does not count as a star.
    /// </summary>
    public static TheoryData<string, Action<GlobalVariables>, Dictionary<string, string>> SavePoints => new()
    {
        {
            // the total is counted over the flags, not taken from memory
            "stars with the level name first",
            p => { p.fstar = true; p.sstar = false; p.tstar = true; p.chal = true; p.stars = 41; p.SaveStars(); },
            new() { ["Maze1star"] = "1", ["Maze2star"] = "0", ["Maze3star"] = "1", ["Mazechallenge"] = "1", ["starscount"] = "2" }
        },
        {
            "stars all false still written",
            p => p.SaveStars(),
            new() { ["Maze1star"] = "0", ["Maze2star"] = "0", ["Maze3star"] = "0", ["Mazechallenge"] = "0", ["starscount"] = "0" }
        },
        { "program", p => p.SaveCode("++R"), new() { ["Mazecode"] = "++R" } },
        { "empty program", p => p.SaveCode(""), new() { ["Mazecode"] = "" } },
        { "keys", p => { p.gkeys = 12; p.SaveKeys(); }, new() { ["gkeys"] = "12" } },
        { "negative keys", p => { p.gkeys = -3; p.SaveKeys(); }, new() { ["gkeys"] = "-3" } },
        { "advertising counter", p => { p.adcounter = 5; p.SaveAd(); }, new() { ["adcounter"] = "5" } },
        { "volumes", p => { p.mV = 80; p.sV = 0; p.SaveMSVolume(); }, new() { ["MusicV"] = "80", ["SoundV"] = "0" } },
    };

    [Theory]
    [MemberData(nameof(SavePoints))]
    public void SaveOperationsWriteTheirKeys(string what, Action<GlobalVariables> save, Dictionary<string, string> expected)
    {
        save(Progress);
        // Both sides are sorted because store order does not matter. Comparing whole sequences
        // also catches additional entries, not only missing or wrong ones.
        Assert.True(expected.OrderBy(p => p.Key).SequenceEqual(Written(expected.Keys.ToArray()).OrderBy(p => p.Key)), what);
    }

    [Fact]
    public void HintAndLockKeysPutTheLevelNameLastAndFirst()
    {
        Assert.Equal("hint1Maze", HintKey(1, "Maze"));
        Assert.Equal("hint3Maze", HintKey(3, "Maze"));
        Assert.Equal("Mazelock", LockKey("Maze"));
        Assert.Equal("Maze2star", StarKey("Maze", 2));
        // Hint numbers start at 1, so 0 is rejected instead of producing a key.
        Assert.Throws<ArgumentOutOfRangeException>(() => HintKey(0, "Maze"));
    }

    [Fact]
    public void TheKeyTableListsEveryLevelsEntriesThenTheGlobalOnesThenThePlainOnes()
    {
        // Each level contributes nine entries, so two levels fill the first 18 places and the
        // global entries follow. The flag tells protected entries from plain ones.
        var table = KeyTable(["Maze", "Hall"]).Select(k => (k.PlainKey, k.Protected)).ToList();
        string[] maze = ["Maze1star", "Maze2star", "Maze3star", "Mazechallenge", "Mazecode", "Mazelock", "hint1Maze", "hint2Maze", "hint3Maze"];
        Assert.Equal(maze.Select(k => (k, true)), table.Take(9));
        Assert.Equal(maze.Select(k => (k.Replace("Maze", "Hall"), true)), table.Skip(9).Take(9));
        Assert.Equal([("starscount", true), ("gkeys", true), ("adcounter", true), ("MusicV", true), ("SoundV", true),
            ("GPlayLogin", false), ("Language", false), ("PastLevel", false)], table.Skip(18));
    }

    [Fact]
    public void StoredProgressComesBackThroughTheLoads()
    {
        // The total of 9 is deliberately wrong: only two flags are set, and the value expected
        // after loading is 2.
        Progress.fstar = true; Progress.tstar = true; Progress.stars = 9; Progress.gkeys = 4; Progress.adcounter = 2; Progress.mV = 55; Progress.sV = 65;
        Progress.SaveStars(); Progress.SaveCode("[000]+)"); Progress.SaveKeys(); Progress.SaveAd(); Progress.SaveMSVolume();

        // Starting afresh between saving and loading makes the values come from the store instead
        // of the fields set above.
        NextStart();
        Progress.LoadStars(); string? code = Progress.LoadCode(); Progress.LoadKeys(); Progress.LoadAd(); Progress.LoadMSVolume();

        Assert.Equal((true, false, true, false, 2), (Progress.fstar, Progress.sstar, Progress.tstar, Progress.chal, Progress.stars));
        Assert.Equal("[000]+)", code);
        Assert.Equal((4, 2, 55, 65), (Progress.gkeys, Progress.adcounter, Progress.mV, Progress.sV));
    }

    [Fact]
    public void ALevelNeverPlayedLoadsDefaultsAndNoProgram()
    {
        Progress.CurrentLevel = () => "Other";
        // The flags start as true so that the load has to reset them; leaving them untouched would
        // fail.
        Progress.fstar = Progress.sstar = Progress.tstar = Progress.chal = true;
        Progress.Save("Maze1star", "1");
        Progress.Save("Hall3star", "1");

        Progress.LoadStars();

        // Other has no flags, yet the total is 2, because it counts the stars stored for Maze and
        // Hall.
        Assert.Equal((false, false, false, false, 2), (Progress.fstar, Progress.sstar, Progress.tstar, Progress.chal, Progress.stars));
        Assert.Null(Progress.LoadCode());
    }

    [Fact]
    public void AProgramThatDoesNotVerifyLoadsAsEmpty()
    {
        Store.SetString(CalcXor("Mazecode"), "++R");
        // A program entry that exists but fails verification gives an empty string, whereas a
        // missing entry gives null.
        Assert.Equal("", Progress.LoadCode());
    }

    [Fact]
    public void LosingTheStarsTotalKeepsTheLevelFlags()
    {
        Progress.fstar = Progress.sstar = true; Progress.stars = 2;
        Progress.SaveStars();
        var survivors = new InMemoryPreferenceStore();
        // Copies the stored entries except the total, as if that one entry had been lost.
        foreach (var e in Store.Entries().Where(e => e.Key != CalcXor("starscount")))
            survivors.SetString(e.Key, e.StringValue);
        NextStart(survivors);
        Progress.LoadStars();
        // the total is counted again from the flags that survived
        Assert.Equal((true, true, false, 2), (Progress.fstar, Progress.sstar, Progress.tstar, Progress.stars));
    }

    [Fact]
    public void DecimalTextIgnoresThePlayersCulture()
    {
        // The culture is restored in the finally block, because a changed one would leak into
        // whatever runs next on this thread.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // Swedish writes minus as U+2212, which the scrambling cannot carry.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("sv-SE");
            Progress.gkeys = -3;
            Progress.SaveKeys();
            Assert.Equal("-3", Progress.LoadString("gkeys"));
            // Clearing the field first proves that -3 is parsed back from the stored text.
            Progress.gkeys = 0;
            Progress.LoadKeys();
            Assert.Equal(-3, Progress.gkeys);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void PlainEntriesAreKeptInTheClear()
    {
        Progress.PastLevel = "Maze";
        Progress.SavePastLevel();
        Progress.SaveLanguage("ru_RU");
        Assert.False(Progress.HasGPlayLogin());
        Progress.SaveGPlayLogin("false");

        // These lookups use the plain key directly, without CalcXor, and find the value unwrapped.
        Assert.Equal("Maze", Store.GetString("PastLevel"));
        Assert.Equal("ru_RU", Store.GetString("Language"));
        Assert.Equal("false", Store.GetString("GPlayLogin"));
        // The login entry counts as present once written, even when its value is false.
        Assert.True(Progress.HasGPlayLogin());

        Progress.PastLevel = "";
        Progress.LoadPastLevel();
        Assert.Equal(("Maze", "ru_RU", "false"), (Progress.PastLevel, Progress.LoadLanguage(), Progress.LoadGPlayLogin()));
    }

    [Fact]
    public void ANewSessionStartsFreshOnTheStoreOfItsServices()
    {
        Progress.gkeys = 3;
        Progress.SaveKeys();
        var session = new GameSession(new GameServices { Preferences = Store });
        var next = session.Progress;
        Assert.Same(Store, next.Store);
        // A new session does not load by itself: gkeys stays 0 until LoadKeys is called, although
        // the store already holds 3.
        Assert.Equal((0, ""), (next.gkeys, session.Program.Text));
        next.LoadKeys();
        Assert.Equal(3, next.gkeys);
    }
}
