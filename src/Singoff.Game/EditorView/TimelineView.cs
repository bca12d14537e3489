using Singoff.Game.Editor;

namespace Singoff.Game.EditorView;

/// <summary>
/// Where things are on the editor's timeline, in canvas pixels: the four lanes side by side, time running down the
/// screen in beats (so a hold is dragged downwards), the playhead's beat on a fixed line near the top. Beats, not
/// seconds, are linear on screen: the grid stays even across tempo changes and a tempo change shows as a marked line.
/// </summary>
public sealed class TimelineView
{
    public const float Top = 76f, Bottom = 708f;
    /// <summary>The waveform's column, left of the measure numbers.</summary>
    public const float WaveLeft = 64f, WaveRight = 200f;

    public const float LanesLeft = 250f, LaneWidth = 72f;
    public const float LanesRight = LanesLeft + LaneWidth * EditorNote.Lanes;

    /// <summary>The playhead's line: a quarter of the timeline down, so more of what comes is seen than of what went.</summary>
    public const float PlayheadY = Top + (Bottom - Top) * 0.25f;

    public const float MinPixelsPerBeat = 16f, MaxPixelsPerBeat = 512f;

    /// <summary>The beat on the playhead's line.</summary>
    public double playhead;

    public float pixelsPerBeat = 96f;

    public float BeatToY(double beat) => (float)(PlayheadY + (beat - playhead) * pixelsPerBeat);

    public double YToBeat(float y) => playhead + (y - PlayheadY) / pixelsPerBeat;

    /// <summary>The first beat seen at the top of the timeline (may be below 0).</summary>
    public double firstBeat => YToBeat(Top);

    public double lastBeat => YToBeat(Bottom);

    public static float LaneX(int lane) => LanesLeft + lane * LaneWidth;

    /// <summary>The lane under <paramref name="x"/>, or -1 outside the lanes.</summary>
    public static int LaneAt(float x) => x < LanesLeft || x >= LanesRight ? -1 : (int)((x - LanesLeft) / LaneWidth);

    public static bool InTimeline(float y) => y >= Top && y < Bottom;

    /// <summary>The lane nearest <paramref name="x"/>, for drags that leave the lanes.</summary>
    public static int NearestLane(float x) => Math.Clamp((int)MathF.Floor((x - LanesLeft) / LaneWidth), 0, EditorNote.Lanes - 1);

    /// <summary>One grid step in beats: the snap's, or a sixteenth of a measure when the snap is off.</summary>
    public static double Step(int snap) => (double)Snap.BeatsPerMeasure / (snap == 0 ? 16 : snap);
}
