using Forklift.Engine.Services;

namespace Forklift.Desktop;

/// <summary>The machine's local date and time; the host is the one place allowed to read it.</summary>
public sealed class LocalClock : IClock
{
    public DateTime LocalNow => DateTime.Now;
}
