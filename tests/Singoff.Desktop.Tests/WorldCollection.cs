namespace Singoff.Desktop.Tests;

/// <summary>Tests that build a world in this process (the engine's state is process-wide) never run in parallel.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection
{
}
