using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Forklift.Game.Tests;

/// <summary>
/// The game's state lives in its session. A static field that can change is state that every game in the
/// process shares (the level editor's trial run, two tests at once), so the game assembly may hold only the
/// few listed here, each with the reason it is safe.
/// </summary>
public sealed class StaticStateTests
{
    private static readonly IReadOnlyDictionary<string, string> Allowed = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Persistence.GlobalVariables.leXor"] = "the store's scrambling string, a build setting read once from the assembly: the same for every session",
        ["Persistence.GlobalVariables.salty"] = "the store's salt, a build setting read once from the assembly: the same for every session",
        ["Presentation.GameSounds.Tracks"] = "clips of the music scores by data folder, read from read-only files, behind a lock",
        ["Presentation.GameSounds.Sounds"] = "clips of the short sounds by data folder, read from read-only files, behind a lock",
    };

    [Fact]
    public void No_static_field_of_the_game_can_change_except_the_listed_caches()
    {
        var found = Changeable(typeof(GameSession).Assembly).ToList();
        var unexpected = found.Except(Allowed.Keys).ToList();
        var gone = Allowed.Keys.Except(found).ToList();
        Assert.True(unexpected.Count == 0, "static state outside the session: " + string.Join(", ", unexpected)
            + ". Keep it in the GameSession (or what it holds), or make it a constant.");
        Assert.True(gone.Count == 0, "listed but no longer there (take it off the list): " + string.Join(", ", gone));
    }

    [Fact]
    public void The_check_sees_fields_properties_and_readonly_collections_and_passes_constants()
    {
        var found = Changeable(typeof(StaticStateTests).Assembly).Where(n => n.StartsWith("Tests.StaticStateTests+Fixture.", StringComparison.Ordinal));
        Assert.Equal(["Tests.StaticStateTests+Fixture.Cache", "Tests.StaticStateTests+Fixture.Count", "Tests.StaticStateTests+Fixture.Level"], found.Order());
    }

    /// <summary>"Namespace-below-Forklift.Game.Type.member" for every static field that can change.</summary>
    private static IEnumerable<string> Changeable(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            // Lambda caches and the compiler's own tables are not state of the game.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                if (f.IsInitOnly && IsImmutableData(f.FieldType)) continue;
                yield return Name(type) + "." + MemberName(f);
            }
        }
    }

    private static string Name(Type type)
    {
        var full = type.FullName!;
        var root = typeof(GameSession).Namespace! + ".";
        return full.StartsWith(root, StringComparison.Ordinal) ? full[root.Length..] : full;
    }

    // The field behind a static auto-property is named after the property.
    private static string MemberName(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    /// <summary>
    /// What a readonly field may hold without being state: values, texts, delegates, read-only views and
    /// immutable collections, and tables (arrays) of those, which the game never writes into.
    /// </summary>
    private static bool IsImmutableData(Type t)
    {
        if (t.IsValueType || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t)) return true;
        if (t.IsArray) return IsImmutableData(t.GetElementType()!);
        if (t.Namespace == typeof(ImmutableArray).Namespace) return true;
        if (!t.IsInterface || !t.IsGenericType) return false;
        var open = t.GetGenericTypeDefinition();
        return open == typeof(IReadOnlyList<>) || open == typeof(IReadOnlyCollection<>) || open == typeof(IReadOnlyDictionary<,>)
            || open == typeof(IReadOnlySet<>);
    }

    /// <summary>One of each kind, for the check's own test.</summary>
    private static class Fixture
    {
        public const int Limit = 3;
        public static readonly string Name = "fixed";
        public static readonly int[] Table = [1, 2];
        public static readonly IReadOnlyList<string> Names = ["a"];
        public static readonly Dictionary<string, int> Cache = new();
        public static int Count = 0;
        public static string Level { get; set; } = "";
    }
}
