namespace Singoff.Desktop.Tests;

/// <summary>
/// Tests that build a world in this process (the engine's state is process-wide) run one after another. The other
/// tests of this project start the game as a process of its own or touch no engine state, so this collection runs
/// beside them.
/// </summary>
[CollectionDefinition("World")]
public sealed class WorldCollection
{
}
