namespace Forklift.Game.Tests;

/// <summary>Tests that touch the game's static shared state run one after another.</summary>
[CollectionDefinition("Shared state", DisableParallelization = true)]
public sealed class SharedStateCollection;
