using Forklift.Engine.Services;
using Forklift.StoreStress;
using Forklift.Platform.Preferences;

namespace Forklift.Platform.Tests.Preferences;

/// <summary>
/// A writer process is killed with SIGKILL in the middle of its loop of saves, again and again; every
/// time the store must open cleanly and hold a value the writer had committed.
/// </summary>
public sealed class SqliteKillTests
{
    private const string CounterKey = "counter\0stress";
    private const int Rounds = 50;

    [Fact]
    public void EveryKillLeavesACommittedValue()
    {
        var dll = StressChild.Dll();

        using var dir = new TempDir();
        var seq = new SeededRandom(20260314);
        long committedBefore = 0;
        for (int round = 0; round < Rounds; round++)
        {
            int commitsToSee = seq.Range(1, 80);
            int extraMicroseconds = seq.Range(0, 3000);
            long lastPrinted = StressChild.RunAndKill(dll, [dir.Path], commitsToSee, extraMicroseconds, round);
            Assert.True(lastPrinted > committedBefore, $"round {round}: the writer made no progress");

            var log = new MemoryLog();
            using (var store = SqlitePreferenceStore.Open(dir.Path, log, new FixedClock(DateTime.MinValue)))
            {
                Assert.Equal(Path.Combine(dir.Path, SqlitePreferenceStore.DefaultFileName), store.FilePath);
                long found = StressValue.Parse(store.GetString(CounterKey));
                // The write after the last printed one may have committed before the kill, not later ones.
                Assert.True(found == lastPrinted || found == lastPrinted + 1,
                    $"round {round}: found {found}, last committed value printed {lastPrinted}");
                committedBefore = found;
            }
            Assert.Empty(log.Lines);
        }
    }
}
