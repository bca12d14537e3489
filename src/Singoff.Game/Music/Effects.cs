using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Singoff.Game.Music;

/// <summary>
/// The send effects: a tempo-synced ping-pong echo (for the voices) and a reverb (a four-line feedback delay network
/// behind a pre-delay and two diffusing all-passes, damped in the loop). Both run at half the sample rate on a mono
/// send bus the notes filled, and their stereo output is interpolated back up and added to the mix. Reverb tails
/// are dark anyway, and half the rate is half the cost of the one step that cannot run in parallel.
/// </summary>
internal static class Effects
{
    const int RingBits = 15;
    const int RingSize = 1 << RingBits;
    const int RingMask = RingSize - 1;

    // Rings sit a few cache lines more than their size apart: at exactly 128 KB apart, the same index of every ring
    // would fall in one cache set and the loads would wait on unrelated stores.
    const int RingStride = RingSize + 80;

    /// <summary>Half-rate samples processed per pass of each stage.</summary>
    const int Block = 256;

    /// <summary>
    /// Runs the effects over <paramref name="send"/> (mono, half rate: sample k holds frames 2k and 2k+1) and adds
    /// them to <paramref name="mix"/>. An <paramref name="echoBeats"/> of 0 turns the echo off.
    /// </summary>
    public static void Apply(StereoMix mix, float[] send, int sampleRate, float bpm, float echoBeats, float reverbSeconds, float reverbLevel)
    {
        var state = new State(sampleRate * 0.5f, bpm, echoBeats, reverbSeconds);
        // Heap blocks, not stack ones: the stack sits at addresses that alias the rings' in the load/store queue.
        Span<float> input = new float[Block];
        Span<float> echoL = new float[Block];
        Span<float> echoR = new float[Block];
        Span<float> wetL = new float[Block + 1];
        Span<float> wetR = new float[Block + 1];
        long half = send.LongLength;
        // One step past the send's end, so the last frame gets its interpolation.
        for (long k0 = 0; k0 <= half; k0 += Block)
        {
            int n = (int)Math.Min(Block, half + 1 - k0);
            int have = (int)Math.Clamp(half - k0, 0, n);
            send.AsSpan((int)k0, have).CopyTo(input);
            input[have..n].Clear();
            if (state.echo) state.Echo(input[..n], echoL, echoR);
            else
            {
                echoL[..n].Clear();
                echoR[..n].Clear();
            }
            state.Reverb(input[..n], echoL, echoR, wetL[1..], wetR[1..], reverbLevel);
            Upsample(mix, k0, n, wetL, wetR);
            wetL[0] = wetL[n];
            wetR[0] = wetR[n];
        }
    }

    /// <summary>
    /// Adds wet half-rate samples k0..k0+n-1 (at wet[1..n], wet[0] the one before) to the mix. Half sample k sits
    /// between frames 2k and 2k+1, so frames 2k-1 and 2k lie a quarter and three quarters of the way from k-1 to k.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Upsample(StereoMix mix, long k0, int n, ReadOnlySpan<float> wetL, ReadOnlySpan<float> wetR)
    {
        long frames = mix.frames;
        long first = 2 * k0 - 1;
        int j = 0;
        if (first < 0)
        {
            // Frame -1 does not exist; frame 0 is the second of sample 0's two.
            if (frames > 0)
            {
                mix.left[0] += 0.25f * wetL[0] + 0.75f * wetL[1];
                mix.right[0] += 0.25f * wetR[0] + 0.75f * wetR[1];
            }
            j = 1;
            first = 1;
        }
        int count = (int)Math.Clamp(frames - first, 0, 2 * (n - j));
        var left = mix.left.AsSpan((int)first, count);
        var right = mix.right.AsSpan((int)first, count);
        int i = 0;
        for (; i + 1 < count; i += 2, j++)
        {
            float pl = wetL[j], cl = wetL[j + 1], pr = wetR[j], cr = wetR[j + 1];
            left[i] += 0.75f * pl + 0.25f * cl;
            left[i + 1] += 0.25f * pl + 0.75f * cl;
            right[i] += 0.75f * pr + 0.25f * cr;
            right[i + 1] += 0.25f * pr + 0.75f * cr;
        }
        if (i < count)
        {
            left[i] += 0.75f * wetL[j] + 0.25f * wetL[j + 1];
            right[i] += 0.75f * wetR[j] + 0.25f * wetR[j + 1];
        }
    }

    /// <summary>The delay lines and filter states of one run.</summary>
    sealed class State
    {
        // The rings, side by side in one array.
        const int Pre = 0, Ap1 = 1, Ap2 = 2, L0 = 3, L1 = 4, L2 = 5, L3 = 6, EchoL = 7, EchoR = 8, Rings = 9;
        const float Diffuse = 0.6f, Damp = 0.42f, Keep = 1f - Damp, EchoFeedback = 0.36f, EchoLevel = 0.45f;
        const float EchoDamp = 0.45f;

        readonly float[] m_Rings = new float[Rings * RingStride];
        readonly int m_Pre, m_Ap1, m_Ap2, m_N0, m_N1, m_N2, m_N3, m_Echo;
        readonly float m_Fb0, m_Fb1, m_Fb2, m_Fb3;
        int m_EchoAt, m_ReverbAt;
        float m_D0, m_D1, m_D2, m_D3, m_EchoDamp;

        public readonly bool echo;

        public State(float fs, float bpm, float echoBeats, float reverbSeconds)
        {
            int Len(float seconds) => Math.Clamp((int)MathF.Round(seconds * fs), 1, RingSize - 1);
            float G(int len) => 0.5f * MathF.Pow(10f, -3f * len / (Math.Max(reverbSeconds, 0.1f) * fs));
            (m_Pre, m_Ap1, m_Ap2) = (Len(0.012f), Len(0.0047f), Len(0.0033f));
            (m_N0, m_N1, m_N2, m_N3) = (Len(0.0297f), Len(0.0371f), Len(0.0411f), Len(0.0437f));
            (m_Fb0, m_Fb1, m_Fb2, m_Fb3) = (G(m_N0), G(m_N1), G(m_N2), G(m_N3));
            echo = echoBeats > 0 && bpm > 0;
            m_Echo = echo ? Len(Math.Clamp(echoBeats * 60f / bpm, 0.08f, 0.7f)) : 1;
        }

        /// <summary>The ping-pong echo: left feeds right, right (damped) feeds left.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Echo(ReadOnlySpan<float> input, Span<float> outL, Span<float> outR)
        {
            ref float ring = ref MemoryMarshal.GetArrayDataReference(m_Rings);
            int w = m_EchoAt, len = m_Echo;
            float damp = m_EchoDamp;
            for (int j = 0; j < input.Length; j++)
            {
                int r = (w - len) & RingMask;
                float eL = At(ref ring, EchoL, r), eR = At(ref ring, EchoR, r);
                damp = MathF.FusedMultiplyAdd(damp, 1f - EchoDamp, EchoDamp * eR);
                At(ref ring, EchoL, w) = input[j] + damp * EchoFeedback + 1e-20f;
                At(ref ring, EchoR, w) = eL * EchoFeedback;
                outL[j] = eL;
                outR[j] = eR;
                w = (w + 1) & RingMask;
            }
            m_EchoAt = w;
            m_EchoDamp = damp;
        }

        /// <summary>The reverb of the send and a little of the echo; writes the wet output (echo included).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Reverb(ReadOnlySpan<float> input, ReadOnlySpan<float> echoL, ReadOnlySpan<float> echoR, Span<float> wetL, Span<float> wetR, float level)
        {
            ref float ring = ref MemoryMarshal.GetArrayDataReference(m_Rings);
            int w = m_ReverbAt;
            float d0 = m_D0, d1 = m_D1, d2 = m_D2, d3 = m_D3;
            for (int j = 0; j < input.Length; j++)
            {
                float eL = echoL[j], eR = echoR[j];
                // A constant far below hearing keeps the decaying loop out of denormal numbers, which are many times slower.
                At(ref ring, Pre, w) = input[j] + 0.3f * (eL + eR) + 1e-20f;
                float y = At(ref ring, Pre, (w - m_Pre) & RingMask);
                float v = At(ref ring, Ap1, (w - m_Ap1) & RingMask);
                float u = v - Diffuse * y;
                At(ref ring, Ap1, w) = y + Diffuse * u;
                v = At(ref ring, Ap2, (w - m_Ap2) & RingMask);
                y = v - Diffuse * u;
                At(ref ring, Ap2, w) = u + Diffuse * y;

                // The damping low-passes are the loop's only chains from one sample to the next: one fused step each.
                d0 = MathF.FusedMultiplyAdd(d0, Keep, Damp * At(ref ring, L0, (w - m_N0) & RingMask));
                d1 = MathF.FusedMultiplyAdd(d1, Keep, Damp * At(ref ring, L1, (w - m_N1) & RingMask));
                d2 = MathF.FusedMultiplyAdd(d2, Keep, Damp * At(ref ring, L2, (w - m_N2) & RingMask));
                d3 = MathF.FusedMultiplyAdd(d3, Keep, Damp * At(ref ring, L3, (w - m_N3) & RingMask));
                // A Hadamard mix of the four lines feeds them back, each with the loss of its own length.
                float s01 = d0 + d1, m01 = d0 - d1, s23 = d2 + d3, m23 = d2 - d3;
                At(ref ring, L0, w) = y + (s01 + s23) * m_Fb0;
                At(ref ring, L1, w) = y + (m01 + m23) * m_Fb1;
                At(ref ring, L2, w) = -y + (s01 - s23) * m_Fb2;
                At(ref ring, L3, w) = -y + (m01 - m23) * m_Fb3;
                w = (w + 1) & RingMask;

                wetL[j] = (d0 + d2) * level + eL * EchoLevel;
                wetR[j] = (d1 - d3) * level + eR * EchoLevel;
            }
            m_ReverbAt = w;
            (m_D0, m_D1, m_D2, m_D3) = (d0, d1, d2, d3);
        }
    }

    /// <summary>Entry <paramref name="index"/> (already masked) of ring <paramref name="which"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ref float At(ref float rings, int which, int index) => ref Unsafe.Add(ref rings, which * RingStride + index);
}
