namespace Forklift.Game.Tests;

/// <summary>Tests that touch static shared state (the game's record, its store, the language record) run one at a time.</summary>
[CollectionDefinition("Shared state", DisableParallelization = true)]
public sealed class SharedStateCollection;
