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

    internal static void ResetState()
    {
        s_Backend = new SilentAudioBackend();
        masterVolume = 1f;
    }
}
