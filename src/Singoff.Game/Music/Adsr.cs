using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Singoff.Game.Music;

/// <summary>
/// An attack-decay-sustain-release envelope: a linear rise, an exponential fall to the sustain level while the note
/// is held, and after the note ends an exponential fall to -60 dB over the release, then silence. Applied a vector of
/// samples at a time (each lane its own power of the decay), since one multiply per sample in a chain is slower than
/// making the whole note's sound.
/// </summary>
internal readonly struct Adsr
{
    public Adsr(float attack, float decay, float sustain, float release)
    {
        this.attack = attack;
        this.decay = decay;
        this.sustain = sustain;
        this.release = release;
    }

    /// <summary>Seconds.</summary>
    public float attack { get; }

    public float decay { get; }

    /// <summary>Level 0..1.</summary>
    public float sustain { get; }

    public float release { get; }

    /// <summary>Samples the note sounds for: the held part and the release.</summary>
    public int Extent(int gate, int sampleRate) => gate + Samples(release, sampleRate);

    static int Samples(float seconds, int sampleRate) => Math.Max(1, (int)(seconds * sampleRate));

    /// <summary>Multiplies <paramref name="buffer"/> by the envelope of a note held for <paramref name="gate"/> samples.</summary>
    public void Apply(Span<float> buffer, int gate, int sampleRate)
    {
        int n = buffer.Length;
        int a = Samples(attack, sampleRate);
        int held = Math.Clamp(gate, 0, n);
        int attackEnd = Math.Min(a, held);
        float step = 1f / a;
        Ramp(buffer[..attackEnd], step);
        float kd = MathF.Exp(-5f / Samples(decay, sampleRate));
        // The distance above the sustain level shrinks to 0.7 % over the decay time.
        if (attackEnd < held) Exponential(buffer[attackEnd..held], sustain, 1f - sustain, kd);
        float last = held == 0 ? 0f : held <= a ? (held - 1) * step : sustain + (1f - sustain) * MathF.Pow(kd, held - 1 - a);
        int r = Samples(release, sampleRate);
        float kr = MathF.Exp(-6.9077554f / r);
        int releaseEnd = Math.Min(n, held + r);
        Exponential(buffer[held..releaseEnd], 0f, last * kr, kr);
        buffer[releaseEnd..].Clear();
    }

    /// <summary>buffer[i] *= i * step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Ramp(Span<float> buffer, float step)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && buffer.Length >= Vector<float>.Count)
        {
            int w = Vector<float>.Count;
            Span<float> lanes = stackalloc float[w];
            for (int j = 0; j < w; j++) lanes[j] = j;
            var index = new Vector<float>(lanes);
            var width = new Vector<float>(w);
            var s = new Vector<float>(step);
            ref float b = ref MemoryMarshal.GetReference(buffer);
            for (; i <= buffer.Length - w; i += w)
            {
                (Vector.LoadUnsafe(ref b, (nuint)i) * (index * s)).StoreUnsafe(ref b, (nuint)i);
                index += width;
            }
        }
        for (; i < buffer.Length; i++) buffer[i] *= i * step;
    }

    /// <summary>buffer[i] *= offset + scale * k^i.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Exponential(Span<float> buffer, float offset, float scale, float k)
    {
        int i = 0;
        float power = scale;
        if (Vector.IsHardwareAccelerated && buffer.Length >= Vector<float>.Count)
        {
            int w = Vector<float>.Count;
            Span<float> lanes = stackalloc float[w];
            float p = scale;
            for (int j = 0; j < w; j++, p *= k) lanes[j] = p;
            float kw = MathF.Pow(k, w);
            var powers = new Vector<float>(lanes);
            var o = new Vector<float>(offset);
            var step = new Vector<float>(kw);
            ref float b = ref MemoryMarshal.GetReference(buffer);
            for (; i <= buffer.Length - w; i += w)
            {
                (Vector.LoadUnsafe(ref b, (nuint)i) * (o + powers)).StoreUnsafe(ref b, (nuint)i);
                powers *= step;
            }
            power = powers[0];
        }
        for (; i < buffer.Length; i++)
        {
            buffer[i] *= offset + power;
            power *= k;
        }
    }
}
