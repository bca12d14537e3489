/*
 * Turns a list of bar plans into the backing tracks of a score. Write goes through the chord
 * parts, then the bass, then the drums; each walks the bars in order, turns a bar's index into a
 * start step, reads the style's pattern one character per step and lets Timing convert steps to
 * milliseconds. Pitches come from Place, which fits a scale degree into a chosen octave, and
 * loudness is scaled by the bar's energy. The outro is a special case throughout: only its first
 * bar sounds. The random generator is used for drum fills alone, so everything else follows
 * directly from the style, the timing and the bars.
 */
using Singoff.Game.Music;

namespace Singoff.Compose;

/// <summary>The band: chord parts, bass and drums over a song's bars, in the week's patterns.</summary>
public sealed class Accompanist
{
    /// <summary>
    /// Bass roots land in 36 to 47. Other bass notes may leave that range: an octave reaches up to
    /// 59, and an approach note can fall just below 36.
    /// </summary>
    const int BassLow = 36;

    // Drum fills for the last beat of a turn, with a velocity per sixteenth (0 = silent).
    static readonly float[][] s_Fills =
    {
        new[] { 0.55f, 0.65f, 0.75f, 0.9f },
        new[] { 0.8f, 0f, 0.7f, 0.85f },
        new[] { 0.6f, 0.6f, 0f, 0.9f },
        new[] { 0.9f, 0f, 0.9f, 0f },
    };

    readonly WeekStyle m_Style;
    readonly Timing m_Timing;
    /// <summary>
    /// Advances with each fill beat, so adding or removing a fill changes the choice for the fills
    /// after it.
    /// </summary>
    readonly Pcg32 m_Rng;
    readonly int m_TonicClass;
    readonly int m_BarSteps;

    public Accompanist(WeekStyle style, Timing timing, Pcg32 rng)
    {
        m_Style = style;
        m_Timing = timing;
        m_Rng = rng;
        m_TonicClass = style.tonic % 12;
        m_BarSteps = timing.stepsPerBar;
    }

    /// <summary>Adds the band's tracks to the score; tracks that would stay empty are left out.</summary>
    public void Write(IReadOnlyList<BarPlan> bars, Score score)
    {
        // End of the last bar; the outro's held notes are measured back from here.
        int endMs = m_Timing.Ms(bars.Count * m_BarSteps);
        foreach (var part in m_Style.chords)
        {
            var track = NewTrack(part.name, part.instrument, part.gain, part.pan);
            for (int i = 0; i < bars.Count; i++) ChordBar(part, bars, i, endMs, track.notes);
            AddIfUsed(score, track);
        }
        var bass = NewTrack("Bass", Instrument.Bass, 0.45f, 0f);
        for (int i = 0; i < bars.Count; i++) BassBar(bars, i, endMs, bass.notes);
        AddIfUsed(score, bass);
        Drums(bars, score);
    }

    static ScoreTrack NewTrack(string name, Instrument instrument, float gain, float pan) =>
        new() { name = name, instrument = instrument, part = ScorePart.Inst, gain = gain, pan = pan };

    static void AddIfUsed(Score score, ScoreTrack track)
    {
        // Needed because a part can rest in each bar it is given, or a style can leave a drum's
        // patterns empty.
        if (track.notes.Count > 0) score.tracks.Add(track);
    }

    // How loud the band plays at each of the bars' energies, as a factor on the pattern's velocities.
    static readonly float[] s_EnergyScale = { 0.55f, 0.8f, 1f, 1.12f };

    /// <summary>Pitch of a degree of the key (shifted by <paramref name="transpose"/> semitones), placed in the octave that starts at <paramref name="low"/>.</summary>
    int Place(int degree, int low, int transpose)
    {
        // The remainder is taken twice because % keeps the sign in C#: a sum of -3 gives -3, then
        // 9 after adding 12, where a single % would leave a negative pitch class.
        int pitchClass = ((m_TonicClass + transpose + m_Style.mode.Semitones(degree)) % 12 + 12) % 12;
        // The result lies in low to low + 11. For pitch class 0 and low 52: (0 - 52) % 12 = -4,
        // plus 12 is 8, giving pitch 60.
        return low + ((pitchClass - low) % 12 + 12) % 12;
    }

    // Chord tones as pitches: each in the window above low, so neighbouring chords move by small steps. Only held
    // chords take the seventh; struck ones stay triads, which keeps them clear.
    List<int> Voicing(int chord, int low, bool seventh, int transpose)
    {
        int count = seventh && m_Style.sevenths ? 4 : 3;
        var pitches = new List<int>(count);
        // Steps of two degrees stack thirds: root, third, fifth and, with four tones, the seventh.
        // Each is placed on its own, so the chord takes whichever inversion fits the window.
        for (int k = 0; k < count; k++) pitches.Add(Place(chord + 2 * k, low, transpose));
        pitches.Sort();
        return pitches;
    }

    // Root position from the root upwards, for arpeggios: 0 root, 1 third, 2 fifth, 3 octave.
    int ArpeggioTone(int chord, int low, int index, int transpose)
    {
        int root = Place(chord, low, transpose);
        var mode = m_Style.mode;
        // The root stays in the window but the other tones may rise above it. Offsets are
        // differences between two degrees, so transpose enters only through the root; in a major
        // scale the third on degree 4 is 11 - 7 = 4 semitones up. Semitones must keep rising past
        // the octave, or a high chord's third would drop below its root.
        return index switch
        {
            0 => root,
            1 => root + mode.Semitones(chord + 2) - mode.Semitones(chord),
            2 => root + mode.Semitones(chord + 4) - mode.Semitones(chord),
            _ => root + 12,
        };
    }

    void ChordBar(ChordPart part, IReadOnlyList<BarPlan> bars, int index, int endMs, List<ScoreNote> into)
    {
        var bar = bars[index];
        int start = index * m_BarSteps;
        if (bar.part == BarPart.Intro && part.restInIntro) return;
        // Energy is a direct index, so it must stay within 0 to 3.
        float scale = s_EnergyScale[bar.energy];
        // Handled ahead of the thin-bar check, so a struck part still plays the final chord when
        // the outro has energy 0.
        if (bar.part == BarPart.Outro)
        {
            // The last chord rings through the outro; arpeggios sound it once.
            if (bar.outroIndex != 0) return;
            if (part.kind == ChordKind.Arpeggio)
            {
                Arpeggio(part, bar, start, scale, into);
                return;
            }
            // The chord stops 150 ms before the end of the song, but lasts at least 60 ms even if
            // the outro is very short.
            int at = m_Timing.Ms(start);
            foreach (int pitch in Voicing(bar.chord, part.low, part.kind == ChordKind.Sustain, bar.transpose))
                into.Add(Note(at, Math.Max(60, endMs - at - 150), pitch, 0.7f * scale));
            return;
        }
        // A thin bar keeps to held and broken chords; the struck ones wait for the band to come in.
        if (bar.energy == 0 && part.kind == ChordKind.Hits) return;
        switch (part.kind)
        {
            case ChordKind.Sustain:
            {
                int at = m_Timing.Ms(start);
                // Ends 30 ms early so that a pitch repeated in the next bar is struck anew.
                int length = m_Timing.Span(start, m_BarSteps) - 30;
                foreach (int pitch in Voicing(bar.chord, part.low, true, bar.transpose)) into.Add(Note(at, length, pitch, 0.6f * scale));
                break;
            }
            case ChordKind.Hits:
            {
                var voicing = Voicing(bar.chord, part.low, false, bar.transpose);
                for (int s = 0; s < m_BarSteps; s++)
                {
                    // The pattern needs a character for each step of the bar; a shorter one throws
                    // here.
                    char c = part.pattern[s];
                    if (c == '.') continue;
                    // A struck chord fills 80 percent of the gap to the next hit, counted as four
                    // steps at most: with the next hit six steps away, it lasts 0.8 of four steps.
                    int steps = Math.Min(4, NextHit(part.pattern, s) - s);
                    int at = m_Timing.Ms(start + s);
                    int length = Math.Max(40, (int)(m_Timing.Span(start + s, steps) * 0.8));
                    float velocity = (c == 'x' ? 0.8f : 0.55f) * scale;
                    foreach (int pitch in voicing) into.Add(Note(at, length, pitch, velocity));
                }
                break;
            }
            default:
                Arpeggio(part, bar, start, scale, into);
                break;
        }
    }

    void Arpeggio(ChordPart part, BarPlan bar, int start, float scale, List<ScoreNote> into)
    {
        for (int s = 0; s < m_BarSteps; s++)
        {
            char c = part.pattern[s];
            if (c < '0' || c > '3') continue;
            // NextHit stops at any character but '.', so one outside '0' to '3' starts no note
            // here yet still ends the note before it.
            int steps = NextHit(part.pattern, s) - s;
            int at = m_Timing.Ms(start + s);
            int length = Math.Max(40, (int)(m_Timing.Span(start + s, steps) * 0.9));
            float velocity = (s % 4 == 0 ? 0.7f : 0.6f) * scale;
            into.Add(Note(at, length, ArpeggioTone(bar.chord, part.low, c - '0', bar.transpose), velocity));
        }
    }

    /// <summary>
    /// Step of the next character that is not '.', or the pattern's length when none follows, so a
    /// bar's last note can run to the bar line but never looks into the next bar. In "x...x..."
    /// step 0 gives 4 and step 4 gives 8.
    /// </summary>
    static int NextHit(string pattern, int step)
    {
        for (int s = step + 1; s < pattern.Length; s++)
            if (pattern[s] != '.') return s;
        return pattern.Length;
    }

    void BassBar(IReadOnlyList<BarPlan> bars, int index, int endMs, List<ScoreNote> into)
    {
        var bar = bars[index];
        int start = index * m_BarSteps;
        // The first bar of a long intro is left to the chords, so the song opens light.
        if (bar.part == BarPart.Intro && index == 0 && bars.Count > 1 && bars[1].part == BarPart.Intro && m_Style.phraseBars == 4) return;
        var mode = m_Style.mode;
        int root = Place(bar.chord, BassLow, bar.transpose);
        float scale = s_EnergyScale[bar.energy];
        if (bar.part == BarPart.Outro)
        {
            if (bar.outroIndex != 0) return;
            int at = m_Timing.Ms(start);
            into.Add(Note(at, Math.Max(60, endMs - at - 150), root, 0.8f * scale));
            return;
        }
        // A thin bar has one held root.
        if (bar.energy == 0)
        {
            into.Add(Note(m_Timing.Ms(start), m_Timing.Span(start, m_BarSteps) - 30, root, 0.7f * scale));
            return;
        }
        // The last bar has no successor and stands in for itself, so an 'a' there leads back to
        // its own root.
        var following = index + 1 < bars.Count ? bars[index + 1] : bar;
        string pattern = m_Style.bass;
        for (int s = 0; s < m_BarSteps; s++)
        {
            char c = pattern[s];
            if (c == '.') continue;
            // 'f' and 't' are the chord's fifth and third above the root, and 'o' the octave. Any
            // other character except '.' plays the root.
            int pitch = c switch
            {
                'f' => root + mode.Semitones(bar.chord + 4) - mode.Semitones(bar.chord),
                'o' => root + 12,
                't' => root + mode.Semitones(bar.chord + 2) - mode.Semitones(bar.chord),
                'a' => ApproachTo(following.chord, following.transpose),
                _ => root,
            };
            int steps = NextHit(pattern, s) - s;
            int at = m_Timing.Ms(start + s);
            // Leaves a 30 ms gap before the next note, but never goes under 50 ms, so short steps
            // at a fast tempo keep an audible length.
            int length = Math.Max(50, m_Timing.Span(start + s, steps) - 30);
            into.Add(Note(at, length, pitch, (s == 0 ? 0.85f : 0.7f) * scale));
        }
    }

    // The scale step just under the next chord's root, leading into it.
    int ApproachTo(int nextChord, int transpose)
    {
        // Takes the next bar's transpose, so the note already leads into a changed key. With a
        // major scale on pitch class 0 and next chord 0, the target is 36 and the step down is one
        // semitone, giving 35. Semitones is asked for degree -1 in that case, so it must accept
        // negative degrees.
        var mode = m_Style.mode;
        int target = Place(nextChord, BassLow, transpose);
        return target - (mode.Semitones(nextChord) - mode.Semitones(nextChord - 1));
    }

    /// <summary>
    /// The four drums are written in one pass because a fill in a bar decides where several of them
    /// stop.
    /// </summary>
    void Drums(IReadOnlyList<BarPlan> bars, Score score)
    {
        var kick = NewTrack("Kick", Instrument.Kick, 0.7f, 0f);
        var snare = NewTrack("Snare", Instrument.Snare, 0.45f, 0.05f);
        var hat = NewTrack("HiHat", Instrument.HiHat, 0.2f, 0.3f);
        var clap = NewTrack("Clap", Instrument.Clap, 0.3f, -0.1f);
        for (int i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            int start = i * m_BarSteps;
            if (bar.part == BarPart.Outro)
            {
                if (bar.outroIndex != 0) continue;
                int at = m_Timing.Ms(start);
                // The final hit falls only on drums that the style's main groove uses; the hi-hat
                // stays out of the outro.
                if (m_Style.kick.Length > 0) kick.notes.Add(Note(at, 150, 36, 0.95f));
                if (m_Style.snare.Length > 0) snare.notes.Add(Note(at, 120, 38, 0.8f));
                if (m_Style.clap.Length > 0) clap.notes.Add(Note(at, 110, 39, 0.8f));
                continue;
            }
            // Thin bars keep only the hi-hat; light ones drop the claps.
            bool thin = bar.energy == 0;
            float scale = s_EnergyScale[bar.energy];
            // An empty pattern silences a drum for the bar, as Hits returns at once on it.
            string kickPattern = thin ? "" : bar.bridge ? m_Style.kickBridge : m_Style.kick;
            string snarePattern = thin ? "" : bar.bridge ? m_Style.snareBridge : m_Style.snare;
            string hatPattern = bar.bridge ? m_Style.hatBridge : m_Style.hat;
            string clapPattern = bar.energy < 2 ? "" : bar.bridge ? m_Style.clapBridge : m_Style.clap;
            bool beforeOutro = i + 1 < bars.Count && bars[i + 1].part == BarPart.Outro;
            // First step of the fill, or the bar's length when there is none. In a 16-step bar the
            // fill starts at 12 and takes one beat; just before the outro it starts at 8 and takes
            // two. A style without a snare gets no fill, since the snare plays it.
            int fillFrom = !bar.fill || m_Style.snare.Length == 0 ? m_BarSteps : m_BarSteps - (beforeOutro ? 8 : 4);
            Hits(kickPattern, start, Math.Min(fillFrom, m_BarSteps), 36, 150, scale, kick.notes);
            Hits(snarePattern, start, fillFrom, 38, 120, scale, snare.notes);
            // The hi-hat keeps time to the end of the bar, while kick, snare and clap give way to
            // the fill.
            Hits(hatPattern, start, m_BarSteps, 42, 45, scale, hat.notes);
            Hits(clapPattern, start, fillFrom, 39, 110, scale, clap.notes);
            if (fillFrom < m_BarSteps) Fill(start, fillFrom, scale, snare.notes);
        }
        AddIfUsed(score, kick);
        AddIfUsed(score, snare);
        AddIfUsed(score, hat);
        AddIfUsed(score, clap);
    }

    void Hits(string pattern, int start, int until, int pitch, int length, float scale, List<ScoreNote> into)
    {
        // Without this return the first index into an empty pattern would throw.
        if (pattern.Length == 0) return;
        for (int s = 0; s < until; s++)
        {
            char c = pattern[s];
            if (c == '.') continue;
            into.Add(Note(m_Timing.Ms(start + s), length, pitch, (c == 'x' ? 0.9f : 0.55f) * scale));
        }
    }

    void Fill(int start, int from, float scale, List<ScoreNote> into)
    {
        // Each beat draws its own figure, so a two-beat fill can join two different ones. Four
        // steps are written per beat, which relies on the bar's length being a multiple of four to
        // stay inside it.
        for (int beat = from; beat < m_BarSteps; beat += 4)
        {
            var fill = s_Fills[m_Rng.Next(s_Fills.Length)];
            for (int k = 0; k < 4; k++)
                if (fill[k] > 0) into.Add(Note(m_Timing.Ms(start + beat + k), 100, 38, fill[k] * scale));
        }
    }

    /// <summary>
    /// The cap matters for loud bars: a 0.9 hit at energy 3 is 0.9 * 1.12 = 1.008 and is held to 1.
    /// </summary>
    static ScoreNote Note(int timeMs, int durationMs, int pitch, float velocity) =>
        new() { timeMs = timeMs, durationMs = durationMs, pitch = pitch, velocity = Math.Min(1f, velocity) };
}
