namespace Singoff.Game.Editor;

/// <summary>From <paramref name="beat"/> on, the notes are the player's (<paramref name="player"/>) or the opponent's.</summary>
public readonly record struct EditorSection(double beat, bool player);
