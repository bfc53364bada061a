namespace Forklift.Game.Levels.Format;

/// <summary>
/// Level names as they become file names: "Levels/" + name + ".json". A name that could reach another
/// folder or make a file the other platforms cannot open is refused with the reason.
/// </summary>
public static class LevelName
{
    /// <summary>Characters that no level name may hold: path separators and what Windows refuses in a file name.</summary>
    private const string Forbidden = "/\\:*?\"<>|";

    public const int MaxLength = 100;

    /// <summary>Null for a usable name, otherwise why it is not one (one sentence, for the log or the panel).</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "the level has no name";
        if (name.Length > MaxLength) return $"the level name is longer than {MaxLength} characters";
        if (name != name.Trim()) return $"the level name \"{name}\" begins or ends with a space";
        if (name is "." or ".." || name.StartsWith("..", StringComparison.Ordinal) || name.EndsWith('.'))
            return $"the level name \"{name}\" would leave the levels folder";
        if (IsReserved(name)) return $"the level name \"{name}\" is a device name on Windows, where no file can have it";
        foreach (char c in name)
        {
            if (char.IsControl(c)) return "the level name holds a control character";
            if (Forbidden.Contains(c)) return $"the level name \"{name}\" holds \"{c}\", which would leave the levels folder or is not allowed in a file name";
        }
        return null;
    }

    public static bool IsUsable(string? name) => Problem(name) == null;

    /// <summary>
    /// Names Windows keeps for its devices, in any case and with any extension ("con", "NUL.json", "COM1.x",
    /// "COM¹"): a level of that name would be a file that a Windows player cannot open or copy.
    /// </summary>
    public static bool IsReserved(string name)
    {
        var stem = name.Split('.')[0].TrimEnd(' ').ToUpperInvariant();
        if (stem is "CON" or "PRN" or "AUX" or "NUL" or "CONIN$" or "CONOUT$") return true;
        return stem.Length == 4 && (stem.StartsWith("COM", StringComparison.Ordinal) || stem.StartsWith("LPT", StringComparison.Ordinal))
            && (stem[3] is >= '0' and <= '9' || stem[3] is '¹' or '²' or '³');
    }
}
