/*
 * Checks which keys the save methods write and what the matching loads bring back into the static
 * progress variables. Tests set those variables, call a save and then either inspect the raw store
 * or clear the variables and load. The level name from CurrentLevel becomes part of the star and
 * program keys, while key counts, volumes and the stars total are stored once for the whole game.
 * Protected entries go through the scrambling and digest; the last level, language and sign-in
 * wish are stored as plain text.
 */
using System.Globalization;
using Forklift.Engine.Services;
using Forklift.Game.Persistence;
using static Forklift.Game.Persistence.GlobalVariables;

namespace Forklift.Game.Tests.Persistence;

[Collection("Shared state")]
public sealed class ProgressRecordsTests : StoreFixture
{
    /// <summary>
    /// Level keys are built from this delegate at the time of the call, so a test can switch levels
    /// by replacing it.
    /// </summary>
    public ProgressRecordsTests() => CurrentLevel = () => "Maze";

    /// <summary>Plain keys and values of every entry in the store, unscrambled where the key is one of <paramref name="plainKeys"/>.</summary>
    private Dictionary<string, string> Written(params string[] plainKeys)
    {
        // Scrambled keys are matched by scrambling the expected names. A key that was not expected
        // gets a marked name, so an extra write fails the comparison instead of going unnoticed.
        var byScrambled = plainKeys.ToDictionary(CalcXor, k => k);
        return Store.Entries().ToDictionary(
            e => byScrambled.TryGetValue(e.Key, out var k) ? k : "unexpected key " + e.Key,
            e => CheckHash(e.StringValue));
    }

    /// <summary>
    /// Each row holds a label, the save to run and the complete set of entries it must leave. The
    /// rows that only call a save rely on the variables being at their defaults.
    /// </summary>
    public static TheoryData<string, Action, Dictionary<string, string>> SavePoints => new()
    {
        {
            "stars with the level name first",
            () => { fstar = true; sstar = false; tstar = true; chal = true; stars = 41; SaveStars(); },
            new() { ["Maze1star"] = "1", ["Maze2star"] = "0", ["Maze3star"] = "1", ["Mazechallenge"] = "1", ["starscount"] = "41" }
        },
        {
            "stars all false still written",
            () => SaveStars(),
            new() { ["Maze1star"] = "0", ["Maze2star"] = "0", ["Maze3star"] = "0", ["Mazechallenge"] = "0", ["starscount"] = "0" }
        },
        { "program", () => { Code = "++R"; SaveCode(); }, new() { ["Mazecode"] = "++R" } },
        { "empty program", () => SaveCode(), new() { ["Mazecode"] = "" } },
        { "keys", () => { gkeys = 12; SaveKeys(); }, new() { ["gkeys"] = "12" } },
        { "negative keys", () => { gkeys = -3; SaveKeys(); }, new() { ["gkeys"] = "-3" } },
        { "advertising counter", () => { adcounter = 5; SaveAd(); }, new() { ["adcounter"] = "5" } },
        { "volumes", () => { mV = 80; sV = 0; SaveMSVolume(); }, new() { ["MusicV"] = "80", ["SoundV"] = "0" } },
    };

    [Theory]
    [MemberData(nameof(SavePoints))]
    public void SaveOperationsWriteTheirKeys(string what, Action save, Dictionary<string, string> expected)
    {
        save();
        // Both sides are sorted because dictionary order means nothing here. Missing, extra and
        // wrong entries all make the sequences differ, and the label tells which row failed.
        Assert.True(expected.OrderBy(p => p.Key).SequenceEqual(Written(expected.Keys.ToArray()).OrderBy(p => p.Key)), what);
    }

    [Fact]
    public void HintAndLockKeysPutTheLevelNameLastAndFirst()
    {
        Assert.Equal("hint1Maze", HintKey(1, "Maze"));
        Assert.Equal("hint3Maze", HintKey(3, "Maze"));
        Assert.Equal("Mazelock", LockKey("Maze"));
        Assert.Equal("Maze2star", StarKey("Maze", 2));
        // Hint numbers start at 1, so 0 is refused rather than turned into a key.
        Assert.Throws<ArgumentOutOfRangeException>(() => HintKey(0, "Maze"));
    }

    [Fact]
    public void StoredProgressComesBackThroughTheLoads()
    {
        fstar = true; tstar = true; stars = 9; gkeys = 4; adcounter = 2; mV = 55; sV = 65; Code = "[000]+)";
        SaveStars(); SaveCode(); SaveKeys(); SaveAd(); SaveMSVolume();

        // Clears the variables, and Code is blanked as well, so that the values checked below can
        // only have come from the store.
        Reset();
        Code = "";
        LoadStars(); LoadCode(); LoadKeys(); LoadAd(); LoadMSVolume();

        Assert.Equal((true, false, true, false, 9), (fstar, sstar, tstar, chal, stars));
        Assert.Equal("[000]+)", Code);
        Assert.Equal((4, 2, 55, 65), (gkeys, adcounter, mV, sV));
    }

    [Fact]
    public void ALevelNeverPlayedLoadsDefaultsAndKeepsTheCode()
    {
        // Nothing is stored for this level, so its flags must drop to false although they were all
        // set. The total is not tied to a level and loads as 6.
        CurrentLevel = () => "Other";
        fstar = sstar = tstar = chal = true;
        Save("starscount", "6");
        Code = "kept";

        LoadStars();
        LoadCode();

        Assert.Equal((false, false, false, false, 6), (fstar, sstar, tstar, chal, stars));
        // A missing program entry leaves Code alone, unlike an entry that exists but fails to
        // verify, which empties it.
        Assert.Equal("kept", Code);
    }

    [Fact]
    public void AProgramThatDoesNotVerifyLoadsAsEmpty()
    {
        // The key is right but the value is neither scrambled nor followed by a digest, so the
        // entry exists and does not verify.
        Store.SetString(CalcXor("Mazecode"), "++R");
        Code = "kept";
        LoadCode();
        Assert.Equal("", Code);
    }

    [Fact]
    public void LosingTheStarsTotalKeepsTheLevelFlags()
    {
        fstar = sstar = true; stars = 2;
        SaveStars();
        var survivors = new InMemoryPreferenceStore();
        // Copies everything but the total into a new store. Entries carry their own digest, so the
        // rest still verify after the move.
        foreach (var e in Store.Entries().Where(e => e.Key != CalcXor("starscount")))
            survivors.SetString(e.Key, e.StringValue);
        UseStore(survivors);

        Reset();
        LoadStars();
        // The total is read from its own entry and not recounted from the flags, so it is 0
        // although two stars are held.
        Assert.Equal((true, true, false, 0), (fstar, sstar, tstar, stars));
    }

    [Fact]
    public void DecimalTextIgnoresThePlayersCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // Swedish writes minus as U+2212, which the scrambling cannot carry.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("sv-SE");
            gkeys = -3;
            SaveKeys();
            Assert.Equal("-3", LoadString("gkeys"));
            // Zeroed so that the -3 below has to be parsed from the stored text under the same
            // culture.
            gkeys = 0;
            LoadKeys();
            Assert.Equal(-3, gkeys);
        }
        finally
        {
            // The culture outlasts the test on this thread, so it is put back even when an
            // assertion fails.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void PlainEntriesAreKeptInTheClear()
    {
        PastLevel = "Maze";
        SavePastLevel();
        SaveLanguage("ru_RU");
        // The presence check must be false before the first save; a stored "false" counts as
        // present afterwards.
        Assert.False(HasGPlayLogin());
        SaveGPlayLogin("false");

        Assert.Equal("Maze", Store.GetString("PastLevel"));
        Assert.Equal("ru_RU", Store.GetString("Language"));
        Assert.Equal("false", Store.GetString("GPlayLogin"));
        Assert.True(HasGPlayLogin());

        PastLevel = "";
        LoadPastLevel();
        Assert.Equal(("Maze", "ru_RU", "false"), (PastLevel, LoadLanguage(), LoadGPlayLogin()));
    }

    [Fact]
    public void ResetKeepsTheInstalledStore()
    {
        Save("gkeys", "3");
        Reset();
        // Reset clears the progress variables but must not swap the store, or the load that
        // follows would find nothing.
        Assert.Same(Store, GlobalVariables.Store);
        LoadKeys();
        Assert.Equal(3, gkeys);
    }
}
