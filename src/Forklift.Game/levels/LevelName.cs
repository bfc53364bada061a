namespace Forklift.Game.Levels;

/// <summary>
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
}
