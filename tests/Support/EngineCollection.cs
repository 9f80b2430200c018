namespace Tovra.Testing;

/// <summary>
/// Tests that touch the engine's static state (and the one window of a test run) run one at a time, in this
/// collection. Every test project compiles this one definition, so <c>[Collection("Engine")]</c> means the same
/// everywhere.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
