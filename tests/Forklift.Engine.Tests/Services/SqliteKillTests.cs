using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Forklift.Engine.Services;
using Forklift.StoreStress;

namespace Forklift.Engine.Tests.Services;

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
        var dll = typeof(SqliteKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreStressDll").Value!;
        Assert.True(File.Exists(dll), $"the writer is not built: {dll}");

        using var dir = new TempDir();
        var seq = new SeededRandom(20260314);
        long committedBefore = 0;
        for (int round = 0; round < Rounds; round++)
        {
            int commitsToSee = seq.Range(1, 80);
            int extraMicroseconds = seq.Range(0, 3000);
            long lastPrinted = RunAndKill(dll, dir.Path, commitsToSee, extraMicroseconds, round);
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

    private static long RunAndKill(string dll, string folder, int commitsToSee, int extraMicroseconds, int round)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(folder);

        using var p = Process.Start(psi)!;
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();

        long last = 0;
        int seen = 0;
        try
        {
            while (seen < commitsToSee)
            {
                var line = p.StandardOutput.ReadLine();
                if (line == null)
                {
                    p.WaitForExit();
                    lock (errors) Assert.Fail($"round {round}: the writer stopped (exit {p.ExitCode}): {errors}");
                }
                last = long.Parse(line!, CultureInfo.InvariantCulture);
                seen++;
            }
            // Let the kill land somewhere inside a later write, at a different point each round.
            var until = Stopwatch.GetTimestamp() + extraMicroseconds * Stopwatch.Frequency / 1_000_000;
            while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
        }
        finally
        {
            p.Kill(); // SIGKILL on Unix: no handler, no flush, no clean close
        }
        string? rest;
        while ((rest = p.StandardOutput.ReadLine()) != null)
            if (long.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var v)) last = v;
        p.WaitForExit();
        return last;
    }
}
