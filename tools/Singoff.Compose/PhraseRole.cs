namespace Singoff.Compose;

/// <summary>Whose turn a phrase is: the opponent's call or the player's answer.</summary>
public enum PhraseRole
{
    Call,
    Answer,
}
