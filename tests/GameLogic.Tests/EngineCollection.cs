namespace Tovra.GameLogic.Tests;

/// <summary>Tests that drive the static engine run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;
