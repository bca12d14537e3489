namespace Singoff.Engine.Tests;

/// <summary>Tests that touch the engine's process-wide state share one world and never run in parallel.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection
{
}
