namespace Singoff.Compose.Tests;

/// <summary>The content check runs a headless host, which resets the engine's process-wide state.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection
{
}
