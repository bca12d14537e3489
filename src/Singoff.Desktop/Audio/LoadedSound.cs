using Raylib_cs;
using Singoff.Engine;

namespace Singoff.Desktop.Audio;

/// <summary>A clip's samples loaded whole on the device (the source its voices alias), kept in the clip's backend slot.</summary>
internal sealed unsafe class LoadedSound
{
    public Sound sound;

    /// <summary>False when the clip could not be loaded (logged once); its voices keep time silently.</summary>
    public bool valid;

    public static LoadedSound FromFile(AudioClip clip)
    {
        var s = new LoadedSound();
        if (FlacCache.PlayableFile(clip) == null) return s;
        var wave = PlayedWave(clip);
        if (Raylib.IsWaveValid(wave)) s.sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        s.valid = Raylib.IsSoundValid(s.sound);
        if (!s.valid) Debug.LogError(clip.file + ": could not be loaded as a sound; it plays silently");
        return s;
    }

    /// <summary>The clip's file decoded whole, less the frames in front of the sound (<see cref="AudioClip.startDelayFrames"/>); unload it after use.</summary>
    internal static Wave PlayedWave(AudioClip clip)
    {
        var wave = FlacCache.PlayableFile(clip) is { } file ? Raylib.LoadWave(file) : default;
        long skip = clip.startDelayFrames;
        if (skip > 0 && Raylib.IsWaveValid(wave) && skip < wave.SampleCount)
            Raylib.WaveCrop(ref wave, (int)skip, (int)wave.SampleCount);
        return wave;
    }

    /// <summary>
    /// The clip's file decoded to interleaved float samples (for stretching a practice's track); null when it does not
    /// decode to the clip's channels and rate. Safe off the main thread: it touches no device.
    /// </summary>
    internal static float[]? DecodeSamples(AudioClip clip)
    {
        var wave = PlayedWave(clip);
        try
        {
            if (!Raylib.IsWaveValid(wave) || wave.Channels != clip.channels || wave.SampleRate != clip.frequency) return null;
            float* p = Raylib.LoadWaveSamples(wave);
            if (p == null) return null;
            try
            {
                var samples = new float[(long)wave.SampleCount * wave.Channels];
                new ReadOnlySpan<float>(p, samples.Length).CopyTo(samples);
                return samples;
            }
            finally { Raylib.UnloadWaveSamples(p); }
        }
        finally { if (Raylib.IsWaveValid(wave)) Raylib.UnloadWave(wave); }
    }

    public static LoadedSound FromSamples(AudioClip clip)
    {
        var s = new LoadedSound();
        var samples = clip.samples;
        if (samples == null || clip.sampleFrames == 0) return s;
        fixed (float* p = samples)
        {
            // raylib 5 reads the first field as the number of frames (samples per channel).
            var wave = new Wave
            {
                SampleCount = (uint)clip.sampleFrames,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = p,
            };
            s.sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        s.valid = Raylib.IsSoundValid(s.sound);
        if (!s.valid) Debug.LogError("Clip " + clip.name + ": its samples could not be loaded as a sound; it plays silently");
        return s;
    }

    public void Unload()
    {
        if (valid) Raylib.UnloadSound(sound);
        valid = false;
        sound = default;
    }
}
