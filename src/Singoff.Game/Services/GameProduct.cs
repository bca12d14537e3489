using Singoff.Engine;

namespace Singoff.Game.Services;

/// <summary>The game's name, which the engine takes for the data folder, its log and lock files and the log's first line.</summary>
public static class GameProduct
{
    public const string Name = "Singoff";

    /// <summary>Gives the engine the game's name; first thing at start, before the data folder is chosen.</summary>
    public static void Apply() => Application.productName = Name;
}
