using System.Text;
using Forklift.Platform.SavedGames;
using Forklift.StoreStress;

namespace Forklift.Platform.Tests.SavedGames;

/// <summary>
/// A process committing to a cloud folder is killed with SIGKILL in the middle of its commits, again and
/// again; every time the saved game must open to a whole version holding a counter the writer committed.
/// </summary>
public sealed class CloudFolderKillTests
{
    /// <summary>Kept small so the test run stays short; raise it by hand to hunt for a rare tear.</summary>
    private const int Rounds = 12;

    [Fact]
    public void EveryKillLeavesACommittedVersion()
    {
        var dll = StressChild.Dll();
        using var dir = new TempDir();
        var seq = new SeededRandom(20261224);
        long committedBefore = 0;
        for (int round = 0; round < Rounds; round++)
        {
            long lastPrinted = StressChild.RunAndKill(dll, ["--cloud", dir.Path], seq.Range(1, 40), seq.Range(0, 3000), round);
            Assert.True(lastPrinted > committedBefore, $"round {round}: the writer made no progress");

            var log = new MemoryLog();
            var games = new CloudFolderSavedGames(dir.Path, "reader", log, new FixedClock(DateTime.MinValue));
            games.SignIn(_ => { });
            games.RunCompletions();
            SavedGameMetadata? game = null;
            games.Open("Save", (_, g) => game = g);
            games.RunCompletions();
            byte[] content = [];
            games.Read(game!, (_, b) => content = b);
            games.RunCompletions();

            long found = StressValue.Parse(Encoding.UTF8.GetString(content));
            // The commit after the last printed one may have landed before the kill, not later ones.
            Assert.True(found == lastPrinted || found == lastPrinted + 1, $"round {round}: found {found}, last committed value printed {lastPrinted}");
            Assert.Equal(TimeSpan.FromSeconds(found), game!.TotalPlayedTime);
            Assert.Empty(log.Lines);
            committedBefore = found;
        }
    }
}
