/*
 * Keeps every frame's duration in memory and sorts a copy only when the summary is asked for.
 */
using System.Globalization;

namespace Forklift.Desktop;

/// <summary>Frame durations of a window run, summarised at exit.</summary>
public sealed class FrameStats
{
    private readonly List<double> millis = new();

    public void Add(double ms) => millis.Add(ms);

    public int Count => millis.Count;

    public string Summary()
    {
        // With no frames, Average and sorted[^1] below would throw.
        if (millis.Count == 0) return "frames: 0";
        var sorted = millis.OrderBy(m => m).ToArray();
        // Nearest rank, without interpolation: for 10 frames, P(0.95) rounds 9.5 up to rank 10,
        // index 9, the slowest frame.
        double P(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        var ci = CultureInfo.InvariantCulture;
        return string.Create(ci,
            $"frames: {sorted.Length}  mean {millis.Average():F2} ms  p50 {P(0.5):F2}  p95 {P(0.95):F2}  p99 {P(0.99):F2}  max {sorted[^1]:F2}  over 16.7 ms: {sorted.Count(m => m > 1000.0 / 60):D}");
    }
}
