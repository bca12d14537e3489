namespace Singoff.Desktop.Tests;

/// <summary>
/// The tests that start the real window under Xvfb run one after another: each starts its own X server, and several
/// starting at once on a loaded machine have failed to find their display.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection
{
}
