namespace Singoff.Engine;

/// <summary>The sound output in use; the silent backend until a host installs a real one.</summary>
public static class AudioSystem
{
    static IAudioBackend s_Backend = new SilentAudioBackend();

    public static IAudioBackend backend => s_Backend;

    /// <summary>Master volume, 0..1, applied to every source.</summary>
    public static float masterVolume { get; set; } = 1f;

    /// <summary>Installs a backend (sources made later use it).</summary>
    public static void SetBackend(IAudioBackend backend) => s_Backend = backend;

    internal static void Update(float unscaledDelta)
    {
        try { s_Backend.Update(unscaledDelta); }
        catch (Exception e) { Debug.LogException(e, "Sound backend " + s_Backend.name + " failed its update"); }
    }

    static readonly List<AudioSource> s_Sources = new();
    static readonly List<AudioSource> s_Suspended = new();

    internal static void AddSource(AudioSource source) => s_Sources.Add(source);

    internal static void RemoveSource(AudioSource source)
    {
        s_Sources.Remove(source);
        s_Suspended.Remove(source);
    }

    /// <summary>Pauses every playing source (an overlay covers the game), remembering which were playing.</summary>
    internal static void SuspendSources()
    {
        foreach (var s in s_Sources)
            if (s.SuspendPlayback()) s_Suspended.Add(s);
    }

    /// <summary>Goes on with the sources <see cref="SuspendSources"/> paused.</summary>
    internal static void ResumeSources()
    {
        foreach (var s in s_Suspended) s.ResumePlayback();
        s_Suspended.Clear();
    }

    internal static void ResetState()
    {
        s_Sources.Clear();
        s_Suspended.Clear();
        s_Backend = new SilentAudioBackend();
        masterVolume = 1f;
    }
}
