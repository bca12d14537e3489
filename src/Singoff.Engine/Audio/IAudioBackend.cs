namespace Singoff.Engine;

/// <summary>A sound output: makes voices for clips and is updated once per frame.</summary>
public interface IAudioBackend
{
    /// <summary>A short name for the log.</summary>
    string name { get; }

    /// <summary>Makes a voice that plays the clip (stopped at first).</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Feeds streams and advances playback; <paramref name="unscaledDelta"/> is the frame's real time.</summary>
    void Update(float unscaledDelta);

    /// <summary>Releases everything (the window closes).</summary>
    void Shutdown();
}

/// <summary>One playing sound.</summary>
public interface IAudioVoice : IDisposable
{
    void Play();

    void Stop();

    void Pause();

    void Resume();

    bool isPlaying { get; }

    /// <summary>Playback position in seconds.</summary>
    float time { get; set; }

    float volume { get; set; }

    bool loop { get; set; }
}
