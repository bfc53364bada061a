using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Forklift.Platform.Tests;

/// <summary>Runs the writer child process until it has printed enough commits, then kills it with SIGKILL.</summary>
internal static class StressChild
{
    public static string Dll()
    {
        var dll = typeof(StressChild).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreStressDll").Value!;
        Assert.True(File.Exists(dll), $"the writer is not built: {dll}");
        return dll;
    }

    public static long RunAndKill(string dll, IReadOnlyList<string> args, int commitsToSee, int extraMicroseconds, int round)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            // The child leaves when this input closes, so it cannot outlive a test run that was killed.
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);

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
