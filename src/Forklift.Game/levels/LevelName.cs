namespace Forklift.Game.Levels;

/// <summary>
<<<<<<< HEAD
/// What a level name may be: the name of one file directly under "Levels/" on every platform the game
/// runs on, and nothing else. A name comes from the level list, the command line or the authoring tool,
/// so it is checked before it becomes a path.
/// </summary>
public static class LevelName
{
    /// <summary>Characters that no file name may hold on one platform or another (separators included).</summary>
    private const string Forbidden = "/\\:*?\"<>|";

    /// <summary>Why <paramref name="name"/> cannot be a level name, or null when it can.</summary>
    public static string? Problem(string name)
    {
        if (name.Trim().Length == 0) return "it is empty";
        if (name.Contains("..", StringComparison.Ordinal)) return "it holds \"..\"";
        foreach (char c in name)
        {
            if (char.IsControl(c)) return "it holds a control character";
            if (Forbidden.Contains(c)) return $"it holds \"{c}\"";
        }
        if (name != name.Trim()) return "it begins or ends with a space";
        return null;
    }

    public static bool IsValid(string name) => Problem(name) == null;
=======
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
        foreach (char c in name)
        {
            if (char.IsControl(c)) return "the level name holds a control character";
            if (Forbidden.Contains(c)) return $"the level name \"{name}\" holds \"{c}\", which would leave the levels folder or is not allowed in a file name";
        }
        return null;
    }

    public static bool IsUsable(string? name) => Problem(name) == null;
>>>>>>> main
}
