namespace Singoff.Game.EditorView;

/// <summary>What a mouse drag on the timeline is doing, read by the timeline to draw its preview.</summary>
public enum EditorDragKind
{
    None,

    /// <summary>From an empty grid place: a note there, a hold when dragged down past one grid step.</summary>
    Place,

    /// <summary>From a selected note: the selection follows in time and across lanes.</summary>
    Move,

    /// <summary>With the right button (or Ctrl held): a box that selects the notes inside it.</summary>
    Box,

    /// <summary>From the measure numbers: a range of whole measures.</summary>
    Measures,
}

/// <summary>The drag in progress: where it began and where the pointer is now, in beats and lanes.</summary>
public sealed class EditorDrag
{
    public EditorDragKind kind;
    public double startBeat, beat;
    public int startLane, lane;
    public float startX, startY, x, y;

    /// <summary>A shift-drag adds to the selection rather than replacing it.</summary>
    public bool add;

    public bool active => kind != EditorDragKind.None;

    public void Clear() => kind = EditorDragKind.None;
}
