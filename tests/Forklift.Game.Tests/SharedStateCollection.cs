namespace Forklift.Game.Tests;

/// <summary>Tests that touch static shared state run one after another.</summary>
[CollectionDefinition("Shared state", DisableParallelization = true)]
public sealed class SharedStateCollection;
