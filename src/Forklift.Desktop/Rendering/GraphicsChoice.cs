using Forklift.Engine.Services;
using Forklift.Game.Presentation;

namespace Forklift.Desktop.Rendering;

/// <summary>
/// Whether a frame is drawn on "high": the --graphics choice for this run, until the player changes the
/// stored setting in the settings panel; then (and without --graphics) the stored setting. The store is
/// looked at every <see cref="PollFrames"/> frames, so a change shows within half a second.
/// </summary>
internal sealed class GraphicsChoice
{
    public const int PollFrames = 30;

    private readonly IPreferenceStore prefs;
    private readonly bool? forRun;
    private readonly bool storedAtStart;
    private bool stored, changed;
    private int frames;

    public GraphicsChoice(IPreferenceStore prefs, bool? forRun)
    {
        this.prefs = prefs;
        this.forRun = forRun;
        stored = storedAtStart = GraphicsPreference.IsHigh(prefs);
    }

    /// <summary>Set by the frame benchmark, which measures both settings side by side.</summary>
    public bool? Forced { get; set; }

    /// <summary>What the window starts with, before any frame.</summary>
    public bool AtStart => forRun ?? storedAtStart;

    /// <summary>The setting for this frame.</summary>
    public bool High()
    {
        if (Forced is { } forced) return forced;
        if (++frames >= PollFrames)
        {
            frames = 0;
            stored = GraphicsPreference.IsHigh(prefs);
            changed |= stored != storedAtStart;
        }
        return changed || forRun is null ? stored : forRun.Value;
    }
}
