using static Singoff.Game.Import.StepManiaReader;

namespace Singoff.Game.Import;

/// <summary>
/// A StepMania tempo map: <c>#OFFSET</c> (seconds; beat 0 is at −OFFSET), <c>#BPMS</c>, <c>#STOPS</c> and
/// <c>#DELAYS</c> (beat=seconds), <c>#WARPS</c> and <c>#FAKES</c> (beat=length in beats). A beat's time is worked out
/// in double from the segments, never by summing rows. A stop pauses after the notes on its beat, a delay before them;
/// a warp skips its beats in no time. Notes inside a warp or a fake span are not played.
/// </summary>
sealed class StepManiaTiming
{
    enum Kind { BPM, DELAY, STOP, WARP }

    readonly record struct Segment(double beat, Kind kind, double value);

    readonly List<Segment> m_Segments = new();
    readonly List<(double from, double to)> m_Skipped = new();
    double m_Offset;
    bool m_HasTempo;
    int m_Line;

    /// <summary>Reads the timing tags. A chart with timing of its own starts from none of the song's segments, as the
    /// format does, but falls back to the song's offset and tempo where it gives none.</summary>
    public static StepManiaTiming From(Dictionary<string, Tag> tags, Dictionary<string, Tag>? song)
    {
        var timing = new StepManiaTiming();
        Tag? offset = tags.TryGetValue("OFFSET", out var o) ? o : song != null && song.TryGetValue("OFFSET", out var so) ? so : null;
        Tag? bpms = tags.TryGetValue("BPMS", out var b) ? b : song != null && song.TryGetValue("BPMS", out var sb) ? sb : null;
        if (offset is Tag off && off.value.Trim().Length > 0)
        {
            if (!ImportParts.TryNumber(off.value, out timing.m_Offset)) throw Error(off.line, "#OFFSET: not a number: '" + off.value.Trim() + "'");
        }
        if (bpms is Tag bt)
        {
            timing.m_Line = bt.line;
            timing.Add(bt, Kind.BPM);
        }
        if (tags.TryGetValue("STOPS", out var stops)) timing.Add(stops, Kind.STOP);
        if (tags.TryGetValue("DELAYS", out var delays)) timing.Add(delays, Kind.DELAY);
        if (tags.TryGetValue("WARPS", out var warps)) timing.Add(warps, Kind.WARP);
        if (tags.TryGetValue("FAKES", out var fakes)) timing.AddFakes(fakes);
        // Stable: at one beat the tempo comes first, then delays, stops and warps, each in file order.
        var sorted = timing.m_Segments.OrderBy(s => s.beat).ThenBy(s => s.kind).ToList();
        timing.m_Segments.Clear();
        timing.m_Segments.AddRange(sorted);
        return timing;
    }

    /// <summary>A map with no tempo cannot place a note.</summary>
    public void Check()
    {
        if (!m_HasTempo) throw Error(m_Line, "no tempo: #BPMS is missing or empty");
    }

    void Add(Tag tag, Kind kind)
    {
        foreach (var (beat, value, line) in Pairs(tag))
        {
            switch (kind)
            {
                case Kind.BPM when value <= 0:
                    throw Error(line, "a tempo of " + N(value) + " BPM at beat " + N(beat) + " (it must be above 0)");
                case Kind.STOP or Kind.DELAY when value < 0:
                    throw Error(line, "a negative " + (kind == Kind.STOP ? "stop" : "delay") + " of " + N(value) + " s at beat " + N(beat) + ", which would jump backwards");
                case Kind.WARP when value < 0:
                    throw Error(line, "a warp of " + N(value) + " beats at beat " + N(beat) + " (it must not be negative)");
            }
            if (kind == Kind.BPM) m_HasTempo = true;
            if (kind == Kind.WARP) m_Skipped.Add((beat, beat + value));
            m_Segments.Add(new Segment(beat, kind, value));
        }
    }

    void AddFakes(Tag tag)
    {
        foreach (var (beat, value, line) in Pairs(tag))
        {
            if (value < 0) throw Error(line, "a fake span of " + N(value) + " beats at beat " + N(beat) + " (it must not be negative)");
            m_Skipped.Add((beat, beat + value));
        }
    }

    /// <summary>The <c>beat=value</c> pairs of a tag, comma-separated, each with its line.</summary>
    static IEnumerable<(double beat, double value, int line)> Pairs(Tag tag)
    {
        string v = tag.value;
        int line = tag.line, at = 0;
        while (at <= v.Length)
        {
            int comma = v.IndexOf(',', at);
            if (comma < 0) comma = v.Length;
            string entry = v[at..comma];
            int entryLine = line + LeadingLines(entry);
            line += Count(v, at, comma, '\n');
            at = comma + 1;
            if (entry.Trim().Length == 0) continue;
            string[] parts = entry.Split('=');
            if (parts.Length < 2 || !ImportParts.TryNumber(parts[0], out double beat) || !ImportParts.TryNumber(parts[1], out double value))
                throw Error(entryLine, "#" + tag.name + ": not a beat=value pair: '" + entry.Trim() + "'");
            if (beat < 0) throw Error(entryLine, "#" + tag.name + ": a negative beat " + N(beat));
            yield return (beat, value, entryLine);
        }
    }

    static int LeadingLines(string entry)
    {
        int n = 0;
        foreach (char c in entry)
        {
            if (c == '\n') n++;
            else if (!char.IsWhiteSpace(c)) break;
        }
        return n;
    }

    /// <summary>Whether a note on <paramref name="beat"/> lies inside a warp or a fake span, and so is not played.</summary>
    public bool IsSkipped(double beat)
    {
        foreach (var (from, to) in m_Skipped)
        {
            if (beat >= from && beat < to) return true;
        }
        return false;
    }

    /// <summary>Milliseconds from the start of the audio to a note on <paramref name="beat"/>: delays on that beat
    /// have run, stops on it have not.</summary>
    public double TimeMs(double beat) => (Seconds(beat, false) - m_Offset) * 1000;

    double Seconds(double beat, bool afterStops)
    {
        double t = 0, at = 0, bpm = FirstBpm(), warpEnd = double.NegativeInfinity;
        foreach (var s in m_Segments)
        {
            if (s.beat > beat) break;
            t += Span(at, s.beat, bpm, warpEnd);
            at = s.beat;
            bool live = at >= warpEnd;
            switch (s.kind)
            {
                case Kind.BPM: bpm = s.value; break;
                case Kind.DELAY: if (live) t += s.value; break;
                case Kind.STOP: if (live && (s.beat < beat || afterStops)) t += s.value; break;
                case Kind.WARP: warpEnd = Math.Max(warpEnd, s.beat + s.value); break;
            }
        }
        return t + Span(at, beat, bpm, warpEnd);
    }

    static double Span(double from, double to, double bpm, double warpEnd)
    {
        double start = Math.Max(from, warpEnd);
        return to > start ? (to - start) * 60 / bpm : 0;
    }

    /// <summary>Before the first tempo change the first tempo holds, from beat 0.</summary>
    double FirstBpm()
    {
        foreach (var s in m_Segments)
        {
            if (s.kind == Kind.BPM) return s.value;
        }
        return 60;
    }

    double BpmAt(double beat)
    {
        double bpm = FirstBpm();
        foreach (var s in m_Segments)
        {
            if (s.beat > beat) break;
            if (s.kind == Kind.BPM) bpm = s.value;
        }
        return bpm;
    }

    /// <summary>The tempo map as time points: beat 0, then wherever the beat starts again after a change, a stop, a
    /// delay or a warp, so that counting beats from any point gives the grid up to the next one.</summary>
    public void FillTempo(List<TempoPoint> tempo)
    {
        // Before a stop on beat 0: a note on that beat is met before the stop.
        tempo.Add(new TempoPoint((Seconds(0, false) - m_Offset) * 1000, BpmAt(0)));
        foreach (var s in m_Segments)
        {
            double beat = s.kind == Kind.WARP ? s.beat + s.value : s.beat;
            var point = new TempoPoint((Seconds(beat, true) - m_Offset) * 1000, BpmAt(beat));
            // A stop of ages puts every later point past any time a song has.
            if (!double.IsFinite(point.timeMs)) break;
            int last = tempo.Count - 1;
            if (point.timeMs < tempo[last].timeMs) continue;
            if (point.timeMs == tempo[last].timeMs) tempo[last] = point;
            else if (point.bpm != tempo[last].bpm || s.kind != Kind.BPM) tempo.Add(point);
        }
    }
}
