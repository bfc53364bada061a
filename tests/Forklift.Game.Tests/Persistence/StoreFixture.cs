using System.Reflection;
using Forklift.Engine.Services;
using Forklift.Game.Persistence;

namespace Forklift.Game.Tests.Persistence;

/// <summary>Gives each test a fresh progress on an empty in-memory store of its own.</summary>
public abstract class StoreFixture
{
    protected StoreFixture() => Progress = new GlobalVariables(Store) { ShippedLevelList = () => Shipped };

    /// <summary>The shipped levels of a progress without a data folder: the ones these tests play.</summary>
    protected static readonly IReadOnlyList<string> Shipped = ["Maze", "Hall"];

    protected InMemoryPreferenceStore Store { get; } = new();

    /// <summary>The progress under test; <see cref="NextStart"/> replaces it as a new game would.</summary>
    protected GlobalVariables Progress { get; private set; }

    /// <summary>
    /// The progress of the next game over <paramref name="store"/> (the same store when none is given): nothing
    /// in memory, only what the store holds; the open level stays the one the test chose.
    /// </summary>
    protected void NextStart(IPreferenceStore? store = null, IDataFolder? data = null, ILog? log = null)
    {
        var level = Progress.CurrentLevel;
        Progress = new GlobalVariables(store ?? Progress.Store, data, log) { CurrentLevel = level, ShippedLevelList = data == null ? () => Shipped : null };
    }

    /// <summary>The salt the game was built with, read the way the game reads it.</summary>
    protected static string BuildSalt => typeof(GlobalVariables).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "ForkliftSalty").Value!;
}
