namespace Singoff.Game.Match;

/// <summary>The music stream a <see cref="SongClock"/> follows: whether it plays, where it is, how long it is.</summary>
public interface ISongStream
{
    /// <summary>The stream is playing (not paused, stopped or unloaded).</summary>
    bool isPlaying { get; }

    /// <summary>Seconds of the stream played so far, as the sound device reports them.</summary>
    float time { get; }

    /// <summary>The stream's length in seconds; 0 when it has nothing loaded.</summary>
    float length { get; }
}
