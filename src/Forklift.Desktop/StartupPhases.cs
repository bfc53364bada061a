using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Forklift.Desktop;

/// <summary>
/// Where the time from the process's start to the first menu frame goes: the runtime's own start (up to
/// Main), then each phase the host marks as it ends (store, audio, data, window, font, scene, first frame).
/// Printed by `--frame-stats`.
/// </summary>
public sealed class StartupPhases
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly double runtimeMillis;
    private readonly List<(string Name, double At)> phases = new();
    private double last;

    /// <summary>Starts the clock; <paramref name="processStart"/> is when the process began (null: unknown, counted as Main's entry).</summary>
    public StartupPhases(DateTime? processStart)
    {
        runtimeMillis = processStart is { } s ? Math.Max(0, (DateTime.Now - s).TotalMilliseconds) : 0;
    }

    /// <summary>The process's start as the system recorded it, or null where it cannot be read.</summary>
    public static DateTime? ProcessStart()
    {
        try
        {
            using var p = Process.GetCurrentProcess();
            return p.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>True once the first menu frame is marked.</summary>
    public bool Done { get; private set; }

    /// <summary>Ends the phase <paramref name="name"/> now; nothing after the first menu frame.</summary>
    public void Mark(string name)
    {
        if (Done) return;
        double now = clock.Elapsed.TotalMilliseconds;
        // A phase marked again (one frame after another) grows rather than being listed twice.
        if (phases.Count > 0 && phases[^1].Name == name) phases[^1] = (name, phases[^1].At + now - last);
        else phases.Add((name, now - last));
        last = now;
    }

    /// <summary>Marks the end of the first frame that shows the menu.</summary>
    public void FirstMenuFrame()
    {
        Mark("frame: hand-over");
        Done = true;
    }

    /// <summary>Milliseconds from the process's start to the first menu frame (or to now, before it).</summary>
    public double TotalMillis => runtimeMillis + (Done ? last : clock.Elapsed.TotalMilliseconds);

    public string Summary()
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(ci, $"startup: first menu frame {TotalMillis:F0} ms after the process started (runtime {runtimeMillis:F0}");
        foreach (var (name, ms) in phases) sb.Append(ci, $", {name} {ms:F0}");
        sb.Append(" ms)");
        return sb.ToString();
    }
}
