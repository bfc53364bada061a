using System.Reflection;
using Forklift.Engine.Services;
using Forklift.Game.Persistence;

namespace Forklift.Game.Tests.Persistence;

/// <summary>Gives each test a fresh record on an empty in-memory store, and puts the previous store back afterwards.</summary>
public abstract class StoreFixture : IDisposable
{
    private readonly IPreferenceStore previousStore = GlobalVariables.Store;
    private readonly Func<string> previousLevel = GlobalVariables.CurrentLevel;

    protected StoreFixture()
    {
        GlobalVariables.Reset();
        GlobalVariables.UseStore(Store);
    }

    protected InMemoryPreferenceStore Store { get; } = new();

    /// <summary>The salt the game was built with, read the way the game reads it.</summary>
    protected static string BuildSalt => typeof(GlobalVariables).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "ForkliftSalty").Value!;

    public void Dispose()
    {
        GlobalVariables.UseStore(previousStore);
        GlobalVariables.CurrentLevel = previousLevel;
        GlobalVariables.Reset();
        GC.SuppressFinalize(this);
    }
}
