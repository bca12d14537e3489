using Singoff.Game.SongData;

namespace Singoff.Compose;

/// <summary>What the content check measured for one chart.</summary>
public sealed class CheckRow
{
    public string song = "";

    public SongMode mode;

    /// <summary>The instrumental's length.</summary>
    public double lengthSeconds;

    public float bpm;

    public int playerNotes;

    public int opponentNotes;

    public double playerNotesPerSecond;

    /// <summary>Smallest time between two player notes of one lane; null with fewer than two on every lane.</summary>
    public int? smallestPlayerLaneGapMs;
}
