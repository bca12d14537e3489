using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Singoff.Game.Music;

/// <summary>
/// The pitched instruments: bass (saw and sub-octave sine through a swept low-pass), chord (two detuned saws whose
/// harmonics stop at a low-pass cutoff), pad (detuned soft waves, slow swell), pluck (a plucked string: a noise burst
/// in a tuned, damped loop) and bell (two-operator FM with an inharmonic ratio). Each renders one note, mono, into a
/// buffer the caller mixes.
/// </summary>
internal static class Instruments
{
    static readonly Adsr s_Bass = new(0.003f, 0.25f, 0.75f, 0.06f);
    static readonly Adsr s_Chord = new(0.008f, 0.4f, 0.5f, 0.2f);
    static readonly Adsr s_Pad = new(0.3f, 0.8f, 0.8f, 0.8f);
    static readonly Adsr s_Pluck = new(0.0005f, 0.01f, 1f, 0.15f);
    static readonly Adsr s_Bell = new(0.001f, 0.01f, 1f, 0.3f);
    const float BellRing = 1.8f;

    // The pad's wave: soft harmonics with a little of a triangle an octave up, for air.
    static readonly float[][] s_PadTables = WaveTables.Blend(Wave.Soft, Wave.Octave, 0.22f);

    /// <summary>Samples the note sounds for, release included.</summary>
    public static int Extent(Instrument instrument, in NoteParams n) => instrument switch
    {
        Instrument.Bass => s_Bass.Extent(n.gate, n.sampleRate),
        Instrument.Chord => s_Chord.Extent(n.gate, n.sampleRate),
        Instrument.Pad => s_Pad.Extent(n.gate, n.sampleRate),
        Instrument.Pluck => s_Pluck.Extent(n.gate, n.sampleRate),
        Instrument.Bell => s_Bell.Extent(Math.Min(n.gate, (int)(BellRing * n.sampleRate)), n.sampleRate),
        _ => throw new ArgumentOutOfRangeException(nameof(instrument), instrument, "not a pitched instrument"),
    };

    public static void Render(Instrument instrument, in NoteParams n, Span<float> buffer)
    {
        switch (instrument)
        {
            case Instrument.Bass: Bass(n, buffer); break;
            case Instrument.Chord: Chord(n, buffer); break;
            case Instrument.Pad: Pad(n, buffer); break;
            case Instrument.Pluck: Pluck(n, buffer); break;
            case Instrument.Bell: Bell(n, buffer); break;
            default: throw new ArgumentOutOfRangeException(nameof(instrument), instrument, "not a pitched instrument");
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Read(float[] table, uint phase) => WaveTables.Read(table, phase);

    // Runs once per note or song: compiled fully optimised at once rather than tiered up after the song is done.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Bass(in NoteParams n, Span<float> buf)
    {
        int sr = n.sampleRate;
        var saw = WaveTables.For(Wave.Saw, n.frequency, sr);
        var sine = WaveTables.Sine;
        uint p1 = 0, p2 = 0;
        uint inc1 = WaveTables.Increment(n.frequency, sr), inc2 = inc1 >> 1;
        float lp1 = 0, lp2 = 0;
        // The cutoff starts high and closes on the note: the bass "speaks", then sits.
        float sweep = 1f;
        const int Block = 32;
        float sweepStep = MathF.Exp(-Block / (0.09f * sr));
        float f = (float)n.frequency;
        for (int start = 0; start < buf.Length; start += Block)
        {
            float fc = Math.Min(f * (1.5f + 9f * sweep) + 60f, sr * 0.45f);
            float a = 1f - MathF.Exp(-2f * MathF.PI * fc / sr);
            sweep *= sweepStep;
            int end = Math.Min(buf.Length, start + Block);
            for (int i = start; i < end; i++)
            {
                float x = 0.65f * Read(saw, p1) + 0.55f * Read(sine, p2);
                p1 += inc1;
                p2 += inc2;
                lp1 += a * (x - lp1);
                lp2 += a * (lp1 - lp2);
                buf[i] = lp2;
            }
        }
        s_Bass.Apply(buf, n.gate, sr);
        Scale(buf, n.velocity);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Chord(in NoteParams n, Span<float> buf)
    {
        int sr = n.sampleRate;
        // The band-limited table is the low-pass: harmonics stop around six times the pitch (1.5..5 kHz).
        double cutoff = Math.Min(Math.Clamp(n.frequency * 6, 1500, 5000), sr * 0.45);
        var saw = WaveTables.Below(Wave.Saw, n.frequency * 1.004, cutoff);
        uint p1 = 0, p2 = 0x40000000;
        uint inc1 = WaveTables.Increment(n.frequency * 1.0035, sr), inc2 = WaveTables.Increment(n.frequency / 1.0035, sr);
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] = 0.5f * (Read(saw, p1) + Read(saw, p2));
            p1 += inc1;
            p2 += inc2;
        }
        s_Chord.Apply(buf, n.gate, sr);
        Scale(buf, n.velocity);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Pad(in NoteParams n, Span<float> buf)
    {
        int sr = n.sampleRate;
        var table = s_PadTables[WaveTables.Band(n.frequency * 1.005, sr * 0.45)];
        uint p1 = 0, p2 = 0x55555555;
        uint inc1 = WaveTables.Increment(n.frequency * 1.0046, sr);
        uint inc2 = WaveTables.Increment(n.frequency / 1.0046, sr);
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] = 0.5f * (Read(table, p1) + Read(table, p2));
            p1 += inc1;
            p2 += inc2;
        }
        s_Pad.Apply(buf, n.gate, sr);
        Scale(buf, n.velocity);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Pluck(in NoteParams n, Span<float> buf)
    {
        int sr = n.sampleRate;
        // The loop is the output itself: each sample is the average of two one period back, a little quieter.
        double period = sr / Math.Min(n.frequency, sr / 4.0);
        double back = period - 0.5;
        int k = (int)back;
        float frac = (float)(back - k);
        float c0 = 0.5f * (1f - frac), c1 = 0.5f, c2 = 0.5f * frac;
        float damp = (float)Math.Pow(10.0, -3.0 / (1.6 * n.frequency));
        c0 *= damp;
        c1 *= damp;
        c2 *= damp;
        var rng = new Rng(n.seed);
        int excite = Math.Min(buf.Length, k + 2);
        float lp = 0;
        float mean = 0;
        for (int i = 0; i < excite; i++)
        {
            lp += 0.55f * (rng.Bipolar() - lp);
            buf[i] = lp;
            mean += lp;
        }
        // The loop keeps whatever offset the burst has, so the burst starts with none.
        mean /= excite;
        for (int i = 0; i < excite; i++) buf[i] -= mean;
        for (int i = excite; i < buf.Length; i++)
            buf[i] = c0 * buf[i - k] + c1 * buf[i - k - 1] + c2 * buf[i - k - 2];
        s_Pluck.Apply(buf, n.gate, sr);
        Scale(buf, n.velocity * 1.4f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Bell(in NoteParams n, Span<float> buf)
    {
        int sr = n.sampleRate;
        var sine = WaveTables.Sine;
        uint pc = 0, pm = 0;
        uint incC = WaveTables.Increment(n.frequency, sr);
        uint incM = WaveTables.Increment(n.frequency * 3.5, sr);
        // Modulation index in phase units: it starts bright and mellows as the bell rings.
        const float Units = (float)(WaveTables.PhaseUnits / (2 * Math.PI));
        float index = 2.6f * Units, indexFloor = 0.25f * Units;
        float indexK = MathF.Exp(-1f / (0.35f * sr));
        float amp = 1f, ampK = MathF.Exp(-6.9077554f / (BellRing * sr));
        for (int i = 0; i < buf.Length; i++)
        {
            float m = Read(sine, pm) * (indexFloor + index);
            buf[i] = Read(sine, pc + (uint)(int)m) * amp;
            pc += incC;
            pm += incM;
            index *= indexK;
            amp *= ampK;
        }
        s_Bell.Apply(buf, Math.Min(n.gate, (int)(BellRing * sr)), sr);
        Scale(buf, n.velocity);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Scale(Span<float> buf, float gain)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            ref float b = ref MemoryMarshal.GetReference(buf);
            for (; i <= buf.Length - Vector<float>.Count; i += Vector<float>.Count)
                (Vector.LoadUnsafe(ref b, (nuint)i) * g).StoreUnsafe(ref b, (nuint)i);
        }
        for (; i < buf.Length; i++) buf[i] *= gain;
    }
}
