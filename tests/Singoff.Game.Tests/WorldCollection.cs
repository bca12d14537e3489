namespace Singoff.Game.Tests;

/// <summary>Tests that touch the process-wide state share one world and never run in parallel.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection
{
}
