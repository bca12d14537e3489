namespace Singoff.Game.Music;

/// <summary>
/// The drum kit, all made from sine sweeps and seeded noise: kick (a sine falling from about 155 Hz to 45 Hz, a click on
/// top), snare (two short tones under high-passed noise), hi-hat (high-passed noise; a note of 100 ms or more opens
/// it) and clap (band-passed noise in three quick bursts and a tail). Drums ignore the pitch. A drum sounds the same
/// at every hit, as a drum machine's does, so each hit is made once and copied.
/// </summary>
internal static class Drums
{
    const float KickLength = 0.5f, SnareLength = 0.32f, ClapLength = 0.4f;

    public static int Extent(Instrument drum, in NoteParams n) => drum switch
    {
        Instrument.Kick => (int)(KickLength * n.sampleRate),
        Instrument.Snare => (int)(SnareLength * n.sampleRate),
        Instrument.HiHat => (int)(HatDecay(n) * 6.9f * n.sampleRate) + 1,
        Instrument.Clap => (int)(ClapLength * n.sampleRate),
        _ => throw new ArgumentOutOfRangeException(nameof(drum), drum, "not a drum"),
    };

    /// <summary>Noise variants made of each hit, so a fast pattern does not sound like one sample repeated.</summary>
    const int Variants = 4;

    /// <summary>The hits of one sample rate: [drum, open hat, variant].</summary>
    sealed class Kit(int sampleRate)
    {
        public readonly int sampleRate = sampleRate;
        public readonly float[][] hits = new float[4 * 2 * Variants][];
    }

    static volatile Kit? s_Kit;

    /// <summary>Copies the drum's hit (made once per sample rate and variant), scaled by the velocity, into the buffer.</summary>
    public static void Render(Instrument drum, in NoteParams n, Span<float> buffer)
    {
        var hit = Hit(drum, n.gate >= n.sampleRate / 10 && drum == Instrument.HiHat, (int)(n.seed % Variants), n.sampleRate);
        int count = Math.Min(buffer.Length, hit.Length);
        hit.AsSpan(0, count).CopyTo(buffer);
        buffer[count..].Clear();
        Instruments.Scale(buffer[..count], n.velocity);
    }

    static float[] Hit(Instrument drum, bool open, int variant, int sampleRate)
    {
        var kit = s_Kit;
        if (kit == null || kit.sampleRate != sampleRate) s_Kit = kit = new Kit(sampleRate);
        int slot = ((drum - Instrument.Kick) * 2 + (open ? 1 : 0)) * Variants + variant;
        var hit = Volatile.Read(ref kit.hits[slot]);
        if (hit != null) return hit;
        // Two threads may make the same hit at once; both make the same samples, so either copy will do.
        var n = new NoteParams
        {
            velocity = 1f,
            gate = open ? sampleRate / 10 : 1,
            sampleRate = sampleRate,
            seed = Rng.Seed((int)drum, variant, open ? 1 : 0),
        };
        hit = new float[Extent(drum, n)];
        Synthesise(drum, n, hit);
        Volatile.Write(ref kit.hits[slot], hit);
        return hit;
    }

    static void Synthesise(Instrument drum, in NoteParams n, Span<float> buffer)
    {
        switch (drum)
        {
            case Instrument.Kick: Kick(n, buffer); break;
            case Instrument.Snare: Snare(n, buffer); break;
            case Instrument.HiHat: HiHat(n, buffer); break;
            case Instrument.Clap: Clap(n, buffer); break;
            default: throw new ArgumentOutOfRangeException(nameof(drum), drum, "not a drum");
        }
    }

    static float HatDecay(in NoteParams n) => n.gate >= n.sampleRate / 10 ? 0.14f : 0.028f;

    static void Kick(in NoteParams n, Span<float> buf)
    {
        int sr = n.sampleRate;
        var sine = WaveTables.Sine;
        uint phase = 0;
        double units = WaveTables.PhaseUnits / sr;
        float sweep = 110f, sweepK = MathF.Exp(-1f / (0.032f * sr));
        float amp = 1f, ampK = MathF.Exp(-1f / (0.13f * sr));
        float click = 0.35f, clickK = MathF.Exp(-1f / (0.0025f * sr));
        int attack = Math.Max(1, sr / 1000);
        var rng = new Rng(n.seed);
        for (int i = 0; i < buf.Length; i++)
        {
            float x = WaveTables.Read(sine, phase) * amp + rng.Bipolar() * click;
            phase += (uint)((45f + sweep) * units);
            sweep *= sweepK;
            amp *= ampK;
            click *= clickK;
            if (i < attack) x *= (float)i / attack;
            // A gentle saturation thickens the body (a rational tanh).
            buf[i] = x * (27f + x * x) / (27f + 9f * x * x);
        }
        Instruments.Scale(buf, n.velocity);
    }

    static void Snare(in NoteParams n, Span<float> buf)
    {
        int sr = n.sampleRate;
        var sine = WaveTables.Sine;
        uint p1 = 0, p2 = 0;
        uint inc1 = WaveTables.Increment(185, sr), inc2 = WaveTables.Increment(330, sr);
        float t1 = 0.55f, t1K = MathF.Exp(-1f / (0.045f * sr));
        float t2 = 0.3f, t2K = MathF.Exp(-1f / (0.025f * sr));
        float noise = 0.85f, noiseK = MathF.Exp(-1f / (0.075f * sr));
        var hp = Svf.Make(1400f, 0.7f, sr);
        var rng = new Rng(n.seed);
        for (int i = 0; i < buf.Length; i++)
        {
            float x = WaveTables.Read(sine, p1) * t1 + WaveTables.Read(sine, p2) * t2 + hp.HighPass(rng.Bipolar()) * noise;
            p1 += inc1;
            p2 += inc2;
            t1 *= t1K;
            t2 *= t2K;
            noise *= noiseK;
            buf[i] = x;
        }
        Instruments.Scale(buf, n.velocity);
    }

    static void HiHat(in NoteParams n, Span<float> buf)
    {
        int sr = n.sampleRate;
        var hp1 = Svf.Make(7000f, 0.9f, sr);
        var hp2 = Svf.Make(9000f, 0.7f, sr);
        float amp = 0.7f, ampK = MathF.Exp(-1f / (HatDecay(n) * sr));
        var rng = new Rng(n.seed);
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] = hp2.HighPass(hp1.HighPass(rng.Bipolar())) * amp;
            amp *= ampK;
        }
        Instruments.Scale(buf, n.velocity);
    }

    static void Clap(in NoteParams n, Span<float> buf)
    {
        int sr = n.sampleRate;
        var bp = Svf.Make(1150f, 1.6f, sr);
        var rng = new Rng(n.seed);
        int burst = Math.Max(1, (int)(0.0105f * sr));
        float burstK = MathF.Exp(-1f / (0.004f * sr));
        float tailK = MathF.Exp(-1f / (0.085f * sr));
        float amp = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            if (i < 3 * burst)
            {
                if (i % burst == 0) amp = 1f;
                else amp *= burstK;
            }
            else if (i == 3 * burst) amp = 0.8f;
            else amp *= tailK;
            buf[i] = bp.BandPass(rng.Bipolar()) * amp * 5f;
        }
        Instruments.Scale(buf, n.velocity);
    }
}
