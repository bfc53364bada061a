using System.Reflection;

namespace Forklift.Game.Scenes;

/// <summary>
/// A copy of every static field of the game, so that a second game can run in the same process (the level
/// editor's trial run) and the first one carry on as if nothing had happened. Copies references, not
/// objects: the game replaces its shared records rather than editing them.
/// </summary>
public sealed class SharedState
{
    private readonly List<(FieldInfo Field, object? Value)> values = new();

    private SharedState() { }

    public static SharedState Capture()
    {
        var s = new SharedState();
        foreach (var type in typeof(SharedState).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral && !f.IsInitOnly) s.values.Add((f, f.GetValue(null)));
        }
        return s;
    }

    public void Restore()
    {
        foreach (var (f, v) in values) f.SetValue(null, v);
    }
}
