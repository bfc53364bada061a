using System.Text;
using Forklift.Engine.Services;
using static Forklift.Game.Persistence.GlobalVariables;

namespace Forklift.Game.Tests.Persistence;

/// <summary>The cloud progress payload: packing the store into one text and restoring it, merged, into another.</summary>
[Collection("Shared state")]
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
        UseCloudSources(new DiskDataFolder(dataDir), log);
    }

    public new void Dispose()
    {
        base.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    private static void Restore(string payload) => BigLoad(Encoding.UTF8.GetBytes(payload));

    [Fact]
    public void TheMazeExampleIsPackedExactly()
    {
        CurrentLevel = () => "Maze";
        fstar = sstar = true;
        stars = 2;
        SaveStars();
        Code = "++R";
        SaveCode();
        Assert.Equal("Maze1star#1$Maze2star#1$Maze3star#0$Mazechallenge#0$Mazecode#++R$hint1Maze#0$hint2Maze#0$hint3Maze#0$starscount#2$gkeys#", BigSave());
    }

    [Fact]
    public void TheShippedListGivesEightRecordsPerLevelAndTwoMore()
    {
        UseCloudSources(new DiskDataFolder(Path.Combine(AppContext.BaseDirectory, "data")), log);
        int n = Presentation.Lang.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Languages", "en_US.json"))).levels.Count;
        Save("gkeys", "4");
        var payload = BigSave();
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
        Assert.Equal("", BigSave());
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("en_US.json"));
    }

    [Fact]
    public void ARestoreOnAnEmptyStoreGivesBackEverythingCarried()
    {
        Save("Maze1star", "1");
        Save("Mazecode", "+{123}");
        Save("hint2Maze", "1");
        Save("gkeys", "7");
        Save("starscount", "1");
        Save("Mazelock", "1"); // not carried
        var payload = BigSave();

        UseStore(new InMemoryPreferenceStore());
        Restore(payload);
        Assert.Equal(payload, BigSave());
        Assert.True(LoadBool("hint2Maze"));
        Assert.False(HasStored("Mazelock"));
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
        if (local != null) Save(key, local);
        Restore($"{key}#{payload}$starscount#0$gkeys#" + (key == "gkeys" ? payload : ""));
        Assert.Equal(after, LoadString(key));
    }

    [Fact]
    public void TheStarsTotalIsCountedFromTheFlagsHeldAfterTheMerge()
    {
        UseLevels("Maze", "Hall");
        Save("Maze1star", "1");
        Save("Maze2star", "1");
        Save("starscount", "2");
        // The other computer has Hall's first star, lost Maze's second, and an empty total.
        Restore("Maze1star#1$Maze2star#0$Maze3star#0$Hall1star#1$Elsewhere1star#1$starscount#$gkeys#");
        Assert.Equal(4, LoadInt("starscount"));
    }

    [Fact]
    public void ARecordWithoutAHashIsSkippedWithOneLogLineAndTheRestoreGoesOn()
    {
        Restore("Maze1star#1$garbage$Mazecode#+$starscount#9$gkeys#2");
        Assert.Equal(("1", "+", "2", 1), (LoadString("Maze1star"), LoadString("Mazecode"), LoadString("gkeys"), LoadInt("starscount")));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("garbage"));
    }
}
