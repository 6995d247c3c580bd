namespace Desktop.Tests;

/// <summary>Tests that run a world share the engine's static state and run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
