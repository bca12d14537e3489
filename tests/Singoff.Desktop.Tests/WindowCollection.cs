namespace Singoff.Desktop.Tests;

/// <summary>
/// Window tests that need the machine to themselves run here, one after another, once every other test is done. Other
/// window tests need no collection: each run gets a display number of its own (<see cref="DisplayNumbers"/>) and
/// <see cref="WindowSlots"/> bounds how many windows draw at once. Here are those whose measures break when other windows
/// draw beside them: the preview's sound recorded as one unbroken tone, the music's offset from the countdown.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection
{
}
