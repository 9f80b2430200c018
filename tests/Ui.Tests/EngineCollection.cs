namespace Tovra.Ui.Tests;

/// <summary>Tests that touch engine-wide static state (and the one window) run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;
