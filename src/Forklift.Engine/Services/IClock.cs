namespace Forklift.Engine.Services;

/// <summary>Local date and time of the player's machine.</summary>
public interface IClock
{
    DateTime LocalNow { get; }
}

/// <summary>A clock that shows a set time; tests move it by hand.</summary>
public sealed class FixedClock(DateTime now) : IClock
{
    public DateTime LocalNow { get; set; } = now;
}
