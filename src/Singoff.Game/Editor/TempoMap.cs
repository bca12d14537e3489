namespace Singoff.Game.Editor;

/// <summary>
/// Beats to song time and back: the time of beat 0 (<see cref="offsetSeconds"/>, in the audio's time) and the tempo
/// from beat 0 on, changed at any beat. Both ways are sums over the segments in double, with no running total kept
/// between calls, so a time computed from a beat comes back to the same beat.
/// </summary>
public sealed class TempoMap
{
    public const double DefaultBpm = 120;

    /// <summary>The highest tempo a chart may have: past it a beat is shorter than a frame of any display.</summary>
    public const double MaxBpm = 10_000;

    readonly List<TempoChange> m_Changes = [new TempoChange(0, DefaultBpm)];

    /// <summary>Where beat 0 falls in the track, in seconds (negative: before the track starts).</summary>
    public double offsetSeconds;

    /// <summary>The changes in beat order; the first is at beat 0.</summary>
    public IReadOnlyList<TempoChange> changes => m_Changes;

    public TempoMap Clone()
    {
        var copy = new TempoMap { offsetSeconds = offsetSeconds };
        copy.m_Changes.Clear();
        copy.m_Changes.AddRange(m_Changes);
        return copy;
    }

    /// <summary>Whether the two maps give every beat the same time.</summary>
    public bool SameAs(TempoMap other)
    {
        if (offsetSeconds != other.offsetSeconds || m_Changes.Count != other.m_Changes.Count) return false;
        for (int i = 0; i < m_Changes.Count; i++)
            if (m_Changes[i] != other.m_Changes[i]) return false;
        return true;
    }

    /// <summary>Whether <paramref name="bpm"/> can be a tempo: finite, above 0 and at most <see cref="MaxBpm"/>.</summary>
    public static bool IsTempo(double bpm) => double.IsFinite(bpm) && bpm > 0 && bpm <= MaxBpm;

    /// <summary>Sets the tempo from <paramref name="beat"/> (0 or later) on; a change at that beat is replaced.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The beat is negative or not finite, or the tempo is none.</exception>
    public void Set(double beat, double bpm)
    {
        if (!double.IsFinite(beat) || beat < 0) throw new ArgumentOutOfRangeException(nameof(beat), beat, "a tempo change must be at beat 0 or later");
        if (!IsTempo(bpm)) throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "a tempo must be above 0 and at most " + MaxBpm + " bpm");
        int i = 0;
        while (i < m_Changes.Count && m_Changes[i].beat < beat) i++;
        if (i < m_Changes.Count && m_Changes[i].beat == beat) m_Changes[i] = new TempoChange(beat, bpm);
        else m_Changes.Insert(i, new TempoChange(beat, bpm));
    }

    /// <summary>Takes out the change at <paramref name="beat"/>; the one at beat 0 stays. False when there is none.</summary>
    public bool Remove(double beat)
    {
        for (int i = 1; i < m_Changes.Count; i++)
            if (m_Changes[i].beat == beat)
            {
                m_Changes.RemoveAt(i);
                return true;
            }
        return false;
    }

    /// <summary>The tempo at <paramref name="beat"/>.</summary>
    public double BpmAt(double beat) => m_Changes[SegmentAtBeat(beat)].bpm;

    /// <summary>Milliseconds from the track's start to <paramref name="beat"/> (before beat 0: at the first tempo).</summary>
    public double BeatToMs(double beat)
    {
        double ms = offsetSeconds * 1000;
        int last = SegmentAtBeat(beat);
        for (int i = 0; i < last; i++) ms += (m_Changes[i + 1].beat - m_Changes[i].beat) * 60000 / m_Changes[i].bpm;
        return ms + (beat - m_Changes[last].beat) * 60000 / m_Changes[last].bpm;
    }

    /// <summary>The beat at <paramref name="ms"/> milliseconds from the track's start.</summary>
    public double MsToBeat(double ms)
    {
        double at = offsetSeconds * 1000;
        int i = 0;
        for (; i + 1 < m_Changes.Count; i++)
        {
            double end = at + (m_Changes[i + 1].beat - m_Changes[i].beat) * 60000 / m_Changes[i].bpm;
            if (ms < end) break;
            at = end;
        }
        return m_Changes[i].beat + (ms - at) * m_Changes[i].bpm / 60000;
    }

    int SegmentAtBeat(double beat)
    {
        int found = 0;
        for (int i = 1; i < m_Changes.Count && m_Changes[i].beat <= beat; i++) found = i;
        return found;
    }
}
