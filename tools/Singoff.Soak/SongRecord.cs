using Singoff.Game.SongData;

namespace Singoff.Soak;

/// <summary>What one song of the soak did and what the world held while it played.</summary>
public sealed class SongRecord
{
    /// <summary>1 for the first song of the run.</summary>
    public int number;
    public string song = "";
    public SongMode mode;
    /// <summary>The story week, or null for a single song.</summary>
    public int? week;
    /// <summary>Index of the song in its week, from 0.</summary>
    public int weekSong;
    public PlayStyle style;
    public double missRate;
    /// <summary>The match this song starts is a Retry.</summary>
    public bool retry;
    public int pauses;
    /// <summary>"won", "lost", "next song" (a week going on) or "quit" (left from the pause screen).</summary>
    public string outcome = "";
    /// <summary>How the player left the song: "Next", "Home", "Retry", "Quit", or "" for a week's song that led into the next.</summary>
    public string leftBy = "";
    public int perfect, great, cool, bad, miss;
    /// <summary>Frames stepped from the start of the song to its end (result screen not included).</summary>
    public int frames;
    /// <summary>The most scene objects seen in any frame of the song, and the bound in that frame.</summary>
    public int maxObjects, boundAtMax;
    /// <summary>The least room left under the bound in any frame (negative: over it).</summary>
    public int leastRoom = int.MaxValue;
    /// <summary>Scene objects and pooled objects still out once the player is back on a menu screen (-1 inside a week).</summary>
    public int restObjects = -1, restPooledOut = -1;
    /// <summary>Objects the pools had made in all at the song's end.</summary>
    public int poolsMade;
    /// <summary>Managed bytes after a full collection at the song's end.</summary>
    public long memory;
    /// <summary>Error lines logged during the song.</summary>
    public int errors;
    public double wallSeconds;
}
