using System.Diagnostics;
using Forklift.Engine.Services;

namespace Forklift.Desktop;

/// <summary>The machine's local date and time and its monotonic timer; the host is the one place allowed to read them.</summary>
public sealed class LocalClock : IClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public DateTime LocalNow => DateTime.Now;

    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(start);
}
