namespace Kestrix.Engine.Tests;

/// <summary>Every test that runs the engine's statics belongs to this collection, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "engine";
}
