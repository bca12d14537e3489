namespace Singoff.Engine;

/// <summary>A sound output: makes voices for clips and is updated once per frame.</summary>
public interface IAudioBackend
{
    /// <summary>A short name for the log.</summary>
    string name { get; }

    /// <summary>Makes a voice that plays the clip (stopped at first).</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>
    /// The earliest game time at or after <paramref name="gameTime"/> at which a sound can begin exactly on the
    /// output: a device mixes in periods, and a clip that is not to be cut has to begin at one's start. A backend
    /// without periods returns <paramref name="gameTime"/>.
    /// </summary>
    double AlignStart(double gameTime) => gameTime;

    /// <summary>Feeds streams and advances playback; <paramref name="unscaledDelta"/> is the frame's real time.</summary>
    void Update(float unscaledDelta);

    /// <summary>Releases everything (the window closes).</summary>
    void Shutdown();
}

/// <summary>One playing sound.</summary>
public interface IAudioVoice : IDisposable
{
    void Play();

    /// <summary>
    /// Plays from <paramref name="seconds"/> into the clip, as of this frame's time: a voice whose sound is first
    /// heard later than the frame (a device's next mix) starts that much further in, so that it is heard where it
    /// would have been had it started with the frame. Less than 0: it is to begin that long after the frame, which a
    /// voice that cannot wait takes as 0.
    /// </summary>
    void PlayFrom(float seconds)
    {
        Play();
        time = seconds;
    }

    void Stop();

    void Pause();

    void Resume();

    bool isPlaying { get; }

    /// <summary>Playback position in seconds.</summary>
    float time { get; set; }

    float volume { get; set; }

    bool loop { get; set; }
}
