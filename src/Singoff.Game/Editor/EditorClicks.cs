using Singoff.Engine;

namespace Singoff.Game.Editor;

/// <summary>
/// The editor playback's clicks, made in memory: a short bright tick for a note, and a wooden-sounding pip for the
/// metronome (higher on a measure's first beat), so the two can be told apart while both sound.
/// </summary>
public static class EditorClicks
{
    public const int SampleRate = 44100;

    /// <summary>A note's click: 12 ms of a 3 kHz tone over a noise burst, dying fast.</summary>
    public static AudioClip Hit()
    {
        var s = new float[SampleRate * 12 / 1000];
        uint noise = 0x5EED;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate, fade = MathF.Exp(-t / 0.003f);
            noise = noise * 1664525 + 1013904223;
            float n = (noise >> 9) / 4194304f - 1f;
            s[i] = fade * (0.5f * MathF.Sin(2 * MathF.PI * 3000 * t) + 0.35f * n);
        }
        return AudioClip.Create("EditorHit", s, 1, SampleRate);
    }

    /// <summary>The metronome's pip: 30 ms at 1.6 kHz on a measure's first beat, 1.1 kHz on the others.</summary>
    public static AudioClip Beat(bool measure)
    {
        var s = new float[SampleRate * 30 / 1000];
        float hz = measure ? 1600 : 1100;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            s[i] = 0.7f * MathF.Exp(-t / 0.008f) * MathF.Sin(2 * MathF.PI * hz * t);
        }
        return AudioClip.Create(measure ? "EditorMeasure" : "EditorBeat", s, 1, SampleRate);
    }
}
