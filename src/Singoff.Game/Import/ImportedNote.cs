namespace Singoff.Game.Import;

/// <summary>
/// One note of an imported chart as it is played: its time in milliseconds from the start of the audio file (before any
/// offset the player sets), its lane (0 LEFT, 1 DOWN, 2 UP, 3 RIGHT) and how long it is held (0 for a tap).
/// </summary>
public readonly record struct ImportedNote(double timeMs, int lane, double holdMs);
