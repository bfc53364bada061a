namespace Forklift.Engine.Services;

/// <summary>Local date and time of the player's machine, and a running time that never goes back.</summary>
public interface IClock
{
    DateTime LocalNow { get; }

    /// <summary>
    /// Time since some start of this run, from a monotonic source: a clock change or a daylight-saving fall-back
    /// moves <see cref="LocalNow"/> but never this, so spans measured on it are never negative.
    /// </summary>
    TimeSpan Elapsed { get; }
}

/// <summary>A clock that shows a set time; tests move it by hand.</summary>
public sealed class FixedClock(DateTime now) : IClock
{
    public DateTime LocalNow { get; set; } = now;

    public TimeSpan Elapsed { get; set; }

    /// <summary>Time passes: both the wall clock and the running time move on by <paramref name="span"/>.</summary>
    public void Advance(TimeSpan span)
    {
        LocalNow += span;
        Elapsed += span;
    }
}
