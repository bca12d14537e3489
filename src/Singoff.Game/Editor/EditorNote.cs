namespace Singoff.Game.Editor;

/// <summary>
/// One note of the chart being edited: where it starts (in beats from beat 0 of the tempo map), its lane (0 LEFT,
/// 1 DOWN, 2 UP, 3 RIGHT) and how long it is held (beats; 0 for a tap). A value: edits replace notes, never change one.
/// </summary>
public readonly record struct EditorNote(double beat, int lane, double hold) : IComparable<EditorNote>
{
    public const int Lanes = 4;

    public bool isHold => hold > 0;

    /// <summary>Chart order: by beat, then lane, then hold, so that one set of notes always saves to the same bytes.</summary>
    public int CompareTo(EditorNote other)
    {
        int c = beat.CompareTo(other.beat);
        if (c != 0) return c;
        c = lane.CompareTo(other.lane);
        return c != 0 ? c : hold.CompareTo(other.hold);
    }

    public static bool operator <(EditorNote a, EditorNote b) => a.CompareTo(b) < 0;
    public static bool operator >(EditorNote a, EditorNote b) => a.CompareTo(b) > 0;
    public static bool operator <=(EditorNote a, EditorNote b) => a.CompareTo(b) <= 0;
    public static bool operator >=(EditorNote a, EditorNote b) => a.CompareTo(b) >= 0;

    /// <summary>The lane across the middle: LEFT and RIGHT swap, DOWN and UP swap.</summary>
    public static int MirrorLane(int lane) => Lanes - 1 - lane;
}
