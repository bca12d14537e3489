namespace Singoff.Game.Art;

/// <summary>
/// The two looks of the player and the partner: <see cref="Plain"/> for the tutorial, <see cref="Themed"/> (the tour
/// outfits) for every other song. The rivals have one look, worn in both.
/// </summary>
public enum CharacterOutfit
{
    Plain,
    Themed,
}
