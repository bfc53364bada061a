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
            + "Hall1star#$Hall2star#$Hall3star#1$Hallchallenge#$Hallcode#$hint1Hall#0$hint2Hall#0$hint3Hall#0$starscount#$gkeys#", Progress.BigSave());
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
        { "Mazecode", "++R", "L", "L" },    // any other program replaces it
        { "Mazecode", null, "", "" },
        { "gkeys", "9", "3", "3" },         // the key count replaces the local one
        { "gkeys", "9", "", "" },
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
        // The other computer has Hall's first star, lost Maze's second, and an empty total.
        Restore("Maze1star#1$Maze2star#0$Maze3star#0$Hall1star#1$Elsewhere1star#1$starscount#$gkeys#");
        Assert.Equal(4, Progress.LoadInt("starscount"));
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
}
