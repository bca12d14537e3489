namespace Singoff.Game;

// SKELETON (lead): the desktop helper fills it (parser and player).
/// <summary>Lane presses and releases to replay, in time order (seconds from the start of the match's countdown).</summary>
public sealed class InputScript
{
    public readonly List<(double time, bool down, NotePos lane)> events = new();
}
