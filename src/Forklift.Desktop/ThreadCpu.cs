using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Forklift.Desktop;

/// <summary>
/// CPU time of the calling thread: what the thread itself ran, not the time it waited or was preempted by
/// other processes. Where the thread clock is not reachable, falls back to a stopwatch and says so.
/// </summary>
internal static partial class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>True when <see cref="Millis"/> reads the thread's own clock.</summary>
    public static readonly bool IsThreadClock = Probe();

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return ClockGetTime(ClockThreadCpuTime, out _) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Milliseconds of CPU the calling thread has used (or of wall time, when <see cref="IsThreadClock"/> is false).</summary>
    public static double Millis()
    {
        if (IsThreadClock && ClockGetTime(ClockThreadCpuTime, out var t) == 0) return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
        return Stopwatch.GetTimestamp() * 1e3 / Stopwatch.Frequency;
    }
}
