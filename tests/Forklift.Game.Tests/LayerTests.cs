using System.Reflection;

namespace Forklift.Game.Tests;

/// <summary>
/// The engine and the game run wherever .NET runs: they reach no native library (SQLite, Raylib) and
/// no platform code; those live in the platform project and the desktop host, which the engine and the
/// game never reference.
/// </summary>
public sealed class LayerTests
{
    [Theory]
    [InlineData("Forklift.Engine", new string[0])]
    [InlineData("Forklift.Game", new[] { "Forklift.Engine" })]
    public void ALayerReferencesOnlyDotNetAndTheLayersBelowIt(string layer, string[] below)
    {
        var strays = Assembly.Load(layer).GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(n => !(n.StartsWith("System", StringComparison.Ordinal) || n is "netstandard" or "mscorlib") && !below.Contains(n))
            .ToList();
        Assert.True(strays.Count == 0, $"{layer} references {string.Join(", ", strays)}");
    }
}
