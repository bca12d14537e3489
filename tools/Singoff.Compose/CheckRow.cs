using Singoff.Game.SongData;

namespace Singoff.Compose;

/// <summary>What the content check measured for one chart.</summary>
public sealed class CheckRow
{
    public string song = "";

    public int week;

    public SongMode mode;

    /// <summary>The instrumental's length.</summary>
    public double lengthSeconds;

    public float bpm;

    public int playerNotes;

    public int opponentNotes;

    /// <summary>Player notes over the whole song.</summary>
    public double playerNotesPerSecond;

    /// <summary>Seconds of the player's own sections.</summary>
    public double playerTurnSeconds;

    /// <summary>Player notes over the player's own sections: how dense the player's turns feel.</summary>
    public double turnNotesPerSecond;

    /// <summary>Share of the player notes on LEFT, DOWN, UP, RIGHT.</summary>
    public double[] laneShares = new double[4];

    /// <summary>Share of the player notes on the lane of the player note before them.</summary>
    public double sameLaneRepeats;

    /// <summary>Notes (either side) drawn touching the note before them on their lane at this difficulty's fall time.</summary>
    public int overlaps;

    /// <summary>When the first player note comes, seconds from the start of the music; null without player notes.</summary>
    public double? firstPlayerNoteSeconds;

    /// <summary>Smallest time between two player notes of one lane; null with fewer than two on every lane.</summary>
    public int? smallestPlayerLaneGapMs;
}
