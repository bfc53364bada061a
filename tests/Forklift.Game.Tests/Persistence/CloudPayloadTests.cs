using System.Text;
using Forklift.Engine.Services;
using static Forklift.Game.Persistence.GlobalVariables;

namespace Forklift.Game.Tests.Persistence;

/// <summary>The cloud progress payload: packing the store into one text and restoring it, merged, into another.</summary>
public sealed class CloudPayloadTests : StoreFixture, IDisposable
{
    private readonly MemoryLog log = new();
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "forklift-payload-" + Guid.NewGuid().ToString("N"));

    public CloudPayloadTests() => UseLevels("Maze");

    private void UseLevels(params string[] levels)
    {
        Directory.CreateDirectory(Path.Combine(dataDir, "Languages"));
        File.WriteAllText(Path.Combine(dataDir, "Languages", "en_US.json"),
            "{\"levels\": [" + string.Join(",", levels.Select(l => "\"" + l + "\"")) + "]}");
        UseData(new DiskDataFolder(dataDir));
    }

    private IDataFolder? data;

    /// <summary>The progress of this store, reading its level list from <paramref name="folder"/>.</summary>
    private void UseData(IDataFolder folder)
    {
        data = folder;
        NextStart(data: data, log: log);
    }

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    private void Restore(string payload) => Progress.BigLoad(Encoding.UTF8.GetBytes(payload));

    [Fact]
    public void TheMazeExampleIsPackedExactly()
    {
        Progress.CurrentLevel = () => "Maze";
        Progress.fstar = Progress.sstar = true;
        Progress.stars = 2;
        Progress.SaveStars();
        Progress.SaveCode("++R");
        Assert.Equal("Maze1star#1$Maze2star#1$Maze3star#0$Mazechallenge#0$Mazecode#++R$hint1Maze#0$hint2Maze#0$hint3Maze#0$starscount#2$gkeys#", Progress.BigSave());
    }

    [Fact]
    public void ABoughtHintTravelsAsAFlagAndTheLockStaysHere()
    {
        UseLevels("Maze", "Hall");
        Progress.Save("hint2Maze", "1");
        Progress.Save("hint1Hall", "yes"); // not a flag's "1": carried as not bought
        Progress.Save("Mazelock", "0");
        Progress.Save("Hall3star", "1");
        Assert.Equal("Maze1star#$Maze2star#$Maze3star#$Mazechallenge#$Mazecode#$hint1Maze#0$hint2Maze#1$hint3Maze#0$"
            + "Hall1star#$Hall2star#$Hall3star#1$Hallchallenge#$Hallcode#$hint1Hall#0$hint2Hall#0$hint3Hall#0$starscount#1$gkeys#", Progress.BigSave());
    }

    [Fact]
    public void TheShippedListGivesEightRecordsPerLevelAndTwoMore()
    {
        UseData(new DiskDataFolder(Path.Combine(AppContext.BaseDirectory, "data")));
        int n = Presentation.Lang.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Languages", "en_US.json"))).levels.Count;
        Progress.Save("gkeys", "4");
        var payload = Progress.BigSave();
        Assert.Equal(8 * n + 2, payload.Split('$').Length);
        Assert.Equal(8 * n + 1, payload.Count(c => c == '$'));
        Assert.EndsWith("$gkeys#4", payload);
        // A level never played: five empty values, then three hint flags "0".
        Assert.StartsWith("Tutorial I1star#$Tutorial I2star#$Tutorial I3star#$Tutorial Ichallenge#$Tutorial Icode#$hint1Tutorial I#0$hint2Tutorial I#0$hint3Tutorial I#0$Tutorial II1star#", payload);
    }

    [Fact]
    public void AnUnreadableLevelListBuildsNoPayload()
    {
        File.WriteAllText(Path.Combine(dataDir, "Languages", "en_US.json"), "{ broken");
        Assert.Equal("", Progress.BigSave());
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("en_US.json"));
    }

    [Fact]
    public void ARestoreOnAnEmptyStoreGivesBackEverythingCarried()
    {
        Progress.Save("Maze1star", "1");
        Progress.Save("Mazecode", "+{123}");
        Progress.Save("hint2Maze", "1");
        Progress.Save("gkeys", "7");
        Progress.Save("starscount", "1");
        Progress.Save("Mazelock", "1"); // not carried
        var payload = Progress.BigSave();

        NextStart(new InMemoryPreferenceStore(), data, log);
        Restore(payload);
        Assert.Equal(payload, Progress.BigSave());
        Assert.True(Progress.LoadBool("hint2Maze"));
        Assert.False(Progress.HasStored("Mazelock"));
    }

    public static TheoryData<string, string?, string, string> Merges => new()
    {
        // key, value held here (null: nothing stored), payload value, value after the restore
        { "Maze1star", "1", "0", "1" },     // a star won here is never taken away
        { "Maze2star", "1", "", "1" },
        { "Maze3star", "0", "1", "1" },     // a star won elsewhere arrives
        { "Mazechallenge", "1", "0", "1" },
        { "hint1Maze", "1", "0", "1" },     // a hint bought here stays bought
        { "hint3Maze", null, "1", "1" },    // a hint bought elsewhere reads as bought here
        { "Mazecode", "++R", "", "++R" },   // an empty program there does not wipe the one here
        { "Mazecode", "++R", "L", "++R" },  // nor does any other: a program kept here stays
        { "Mazecode", "", "L", "L" },       // an empty one here takes the cloud's
        { "Mazecode", null, "", "" },
        { "gkeys", "9", "3", "9" },         // keys held here are never taken away by a copy with fewer
        { "gkeys", "9", "", "9" },
        { "gkeys", null, "4", "4" },        // keys granted elsewhere arrive
        { "Other1star", null, "1", "1" },   // a level missing from the list is still written
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void ARestoreMergesWithWhatIsHeldHere(string key, string? local, string payload, string after)
    {
        if (local != null) Progress.Save(key, local);
        Restore($"{key}#{payload}$starscount#0$gkeys#" + (key == "gkeys" ? payload : ""));
        Assert.Equal(after, Progress.LoadString(key));
    }

    [Fact]
    public void TheStarsTotalIsCountedFromTheFlagsHeldAfterTheMerge()
    {
        UseLevels("Maze", "Hall");
        Progress.Save("Maze1star", "1");
        Progress.Save("Maze2star", "1");
        Progress.Save("starscount", "2");
        // The other computer has Hall's first star, lost Maze's second, and an empty total; a level outside the
        // shipped list keeps its flag but never counts.
        Restore("Maze1star#1$Maze2star#0$Maze3star#0$Hall1star#1$Elsewhere1star#1$starscount#$gkeys#");
        Assert.Equal((3, true), (Progress.LoadInt("starscount"), Progress.LoadBool("Elsewhere1star")));
    }

    [Fact]
    public void ThirdStarsAndLevelsAnOlderPayloadLacksStayInTheTotal()
    {
        UseLevels("Maze", "Hall");
        Progress.Save("Hall1star", "1");
        Progress.Save("Hall2star", "1");
        Progress.Save("Hall3star", "1");
        // Written before Hall was in the list: no record of Hall at all.
        Restore("Maze1star#1$Maze2star#1$Maze3star#1$starscount#3$gkeys#");
        Assert.Equal(6, Progress.LoadInt("starscount"));
    }

    [Fact]
    public void ARecordWithoutAHashIsSkippedWithOneLogLineAndTheRestoreGoesOn()
    {
        Restore("Maze1star#1$garbage$Mazecode#+$starscount#9$gkeys#2");
        Assert.Equal(("1", "+", "2", 1), (Progress.LoadString("Maze1star"), Progress.LoadString("Mazecode"), Progress.LoadString("gkeys"), Progress.LoadInt("starscount")));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("garbage"));
    }

    /// <summary>The payload of another computer: its own store, where it won, bought and wrote what is given.</summary>
    private byte[] Computer(int keys, string program, params string[] held)
    {
        var other = new Forklift.Game.Persistence.GlobalVariables(new InMemoryPreferenceStore(), data, log);
        foreach (var key in held) other.Save(key, "1");
        other.Save("Mazecode", program);
        other.Save("gkeys", keys.ToString());
        return Encoding.UTF8.GetBytes(other.BigSave());
    }

    // Three computers, best first (the longest played first), as the restore reads them:
    // C won Maze's first star and Yard's two, holds 2 keys and a program for Maze;
    // A won all of Maze, bought Maze's first hint (3 − 1 = 2 keys) and has another program for Maze;
    // B won all of Hall, bought Hall's first two hints (3 − 3 = 0 keys) and has no program.
    private byte[][] ThreeComputers() =>
    [
        Computer(2, "C", "Maze1star", "Yard1star", "Yard2star"),
        Computer(2, "A", "Maze1star", "Maze2star", "Maze3star", "hint1Maze"),
        Computer(0, "", "Hall1star", "Hall2star", "Hall3star", "hint1Hall", "hint2Hall"),
    ];

    public static TheoryData<string, int, int, string> ThreeComputerMerges => new()
    {
        // what this computer held before, then the stars total, the keys and Maze's program after the restore
        // (8 stars held in all, hints worth 1 + 1 + 2 keys held: 8 − 4 = 4 keys)
        { "nothing: a new computer", 8, 4, "C" },
        { "A's own progress", 8, 4, "A" },
        { "a program of its own", 8, 4, "here" },
        { "5 keys of an older game, no stars", 8, 9, "C" },
        { "Hall won here and its third hint bought with those keys", 8, 1, "C" },
    };

    [Theory]
    [MemberData(nameof(ThreeComputerMerges))]
    public void A_restore_merges_every_computers_version_without_losing_or_minting(string here, int stars, int keys, string program)
    {
        UseLevels("Maze", "Hall", "Yard");
        var versions = ThreeComputers();
        switch (here)
        {
            case "A's own progress":
                Progress.Save("Maze1star", "1"); Progress.Save("Maze2star", "1"); Progress.Save("Maze3star", "1");
                Progress.Save("hint1Maze", "1"); Progress.Save("Mazecode", "A"); Progress.Save("gkeys", "2");
                break;
            case "a program of its own":
                Progress.Save("Mazecode", "here");
                break;
            case "5 keys of an older game, no stars":
                Progress.Save("gkeys", "5");
                break;
            case "Hall won here and its third hint bought with those keys":
                Progress.Save("Hall1star", "1"); Progress.Save("Hall2star", "1"); Progress.Save("Hall3star", "1");
                Progress.Save("hint3Hall", "1"); Progress.Save("gkeys", "0");
                break;
        }
        Progress.BigLoad(versions);

        Assert.Equal((stars, keys, program), (Progress.LoadInt("starscount"), Progress.LoadInt("gkeys"), Progress.LoadString("Mazecode")));
        // every win and every hint bought anywhere is held
        foreach (var key in new[] { "Maze3star", "Hall3star", "Yard2star", "hint1Maze", "hint2Hall" })
            Assert.True(Progress.LoadBool(key), key);
        Assert.False(Progress.LoadBool("Yard3star"));
        // a second restore of the same versions changes nothing
        var once = Progress.BigSave();
        Progress.BigLoad(versions);
        Assert.Equal(once, Progress.BigSave());
    }
}
