using System.Runtime.CompilerServices;
using Singoff.Game.Services;

namespace Singoff.Desktop.Tests;

// Tests here stand for a running copy of the game (they take its data folder's lock, say): the engine gets the game's
// name first, as the executable gives it at start.
static class GameProductSetup
{
    [ModuleInitializer]
    internal static void Apply() => GameProduct.Apply();
}
