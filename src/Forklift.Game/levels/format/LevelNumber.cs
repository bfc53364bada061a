using System.Globalization;

namespace Forklift.Game.Levels.Format;

/// <summary>The number form of level files.</summary>
public static class LevelNumber
{
    /// <summary>
    /// General format of a 32-bit float with at most 7 significant digits: 3, -2, 0.5, 1E-05.
    /// Always with "." whatever the player's number format, so that files are the same on every device.
    /// </summary>
    public static string Format(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
