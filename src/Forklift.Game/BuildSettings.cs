using System.Reflection;

namespace Forklift.Game;

/// <summary>Values the build passes into the game assembly (MSBuild properties of the same name).</summary>
public static class BuildSettings
{
    /// <summary>The setting's value, or null when the build did not pass it.</summary>
    public static string? Find(string name) =>
        typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == name)?.Value;

    /// <summary>The setting's value, or "" when the build did not pass it.</summary>
    public static string Get(string name) => Find(name) ?? "";
}
