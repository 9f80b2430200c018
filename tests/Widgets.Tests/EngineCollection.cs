namespace Tovra.Widgets.Tests;

/// <summary>Tests that touch engine-wide static state run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;
