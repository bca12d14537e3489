namespace Singoff.Compose;

/// <summary>
/// Writes tunes in scale degrees: one-bar motifs drawn from rhythm cells (the quicker cells weigh more as the level
/// rises), and phrases that state a motif, move it along the chords, vary it and close on a long note.
/// </summary>
public sealed class MelodyWriter
{
    /// <summary>The degrees a tune keeps to: a third under the tonic to the octave, about a singer's range.</summary>
    public const int Lowest = -2;

    public const int Highest = 7;

    // Widest span of one motif, in degrees, so that moving it along the chords keeps it inside the range.
    const int MotifSpan = 6;

    // Figures one or two beats long, as (step, length) in sixteenths from the start of the figure.
    static readonly (string name, int beats, (int at, int length)[] notes)[] s_Cells =
    {
        ("quarter", 1, new[] { (0, 4) }),
        ("half", 2, new[] { (0, 8) }),
        ("eighths", 1, new[] { (0, 2), (2, 2) }),
        ("dotted", 1, new[] { (0, 3), (3, 1) }),
        ("offbeat", 1, new[] { (2, 2) }),
        ("rest", 1, Array.Empty<(int, int)>()),
        ("two-and-one", 1, new[] { (0, 1), (1, 1), (2, 2) }),
        ("one-and-two", 1, new[] { (0, 2), (2, 1), (3, 1) }),
        ("run", 1, new[] { (0, 1), (1, 1), (2, 1), (3, 1) }),
        ("snap", 1, new[] { (0, 1), (1, 2), (3, 1) }),
    };

    // Interval weights for -4..+4 degrees: mostly steps, some thirds, few leaps.
    static readonly double[] s_Intervals = { 0.4, 0.8, 1.8, 3.0, 0.9, 3.0, 1.8, 0.8, 0.4 };

    readonly Pcg32 m_Rng;
    readonly WeekStyle m_Style;
    readonly double m_Level;
    readonly int m_Beats;

    public MelodyWriter(Pcg32 rng, WeekStyle style, double level)
    {
        m_Rng = rng;
        m_Style = style;
        m_Level = level;
        m_Beats = style.beatsPerBar;
    }

    /// <summary>
    /// A fresh motif with enough notes for the level, at least one off the beat, and (from the first weeks on for a
    /// bridge, from the middle of the tour for a verse) a quick figure of sixteenths.
    /// </summary>
    public Motif NewMotif(bool bridge)
    {
        int wanted = (int)Math.Ceiling(m_Beats * (1.1 + 0.12 * Math.Max(0, m_Level)));
        bool wantsSixteenths = m_Level >= (bridge ? 0.3 : 2);
        Motif? best = null;
        int bestScore = int.MinValue;
        for (int attempt = 0; attempt < 200; attempt++)
        {
            var motif = new Motif();
            int beat = 0;
            while (beat < m_Beats)
            {
                var cell = s_Cells[m_Rng.Pick(CellWeights(beat, bridge))];
                foreach (var (at, length) in cell.notes) motif.tones.Add(new Tone(beat * 4 + at, length, 0));
                beat += cell.beats;
            }
            bool offBeat = false, sixteenth = false;
            foreach (var t in motif.tones)
            {
                offBeat |= t.step % 4 != 0;
                sixteenth |= t.step % 2 != 0;
            }
            int score = -Math.Max(0, wanted - motif.tones.Count) - (offBeat ? 0 : 2) - (wantsSixteenths && !sixteenth ? 2 : 0);
            if (score > bestScore)
            {
                best = motif;
                bestScore = score;
            }
            if (score == 0) break;
        }
        Contour(best!);
        return best!;
    }

    double[] CellWeights(int beat, bool bridge)
    {
        double level = Math.Max(0, m_Level);
        double airy = m_Style.airy * (bridge ? 1.6 : 1);
        double dotted = m_Style.dotted * (bridge ? 1.3 : 1);
        double busy = m_Style.busy;
        var weights = new double[s_Cells.Length];
        weights[0] = Math.Max(0.8, 4 - 0.3 * level);
        weights[1] = Math.Max(0.15, 1.4 - 0.14 * level) * airy;
        weights[2] = 2 + 0.3 * level;
        weights[3] = (0.4 + 0.08 * level) * dotted;
        weights[4] = (0.3 + 0.03 * level) * dotted;
        weights[5] = Math.Max(0.1, 0.4 - 0.03 * level);
        weights[6] = (0.1 + 0.14 * level) * busy;
        weights[7] = weights[6];
        weights[8] = (0.04 + 0.12 * level) * busy;
        weights[9] = Math.Max(0, 0.07 * (level - 3)) * dotted;
        for (int i = 0; i < s_Cells.Length; i++)
        {
            if (s_Cells[i].beats > m_Beats - beat) weights[i] = 0;
            // A motif starts on its downbeat, so every bar of a phrase is anchored.
            if (beat == 0 && (s_Cells[i].notes.Length == 0 || s_Cells[i].notes[0].at != 0)) weights[i] = 0;
        }
        return weights;
    }

    // Steps and small leaps that turn back towards the middle; runs of sixteenths go stepwise one way.
    void Contour(Motif motif)
    {
        int degree = 0, low = 0, high = 0;
        int direction = m_Rng.Chance(0.5) ? 1 : -1;
        Span<double> weights = stackalloc double[s_Intervals.Length];
        for (int k = 1; k < motif.tones.Count; k++)
        {
            bool run = motif.tones[k].length == 1 || motif.tones[k - 1].length == 1;
            int step;
            if (run)
            {
                step = direction;
            }
            else
            {
                s_Intervals.CopyTo(weights);
                for (int i = 0; i < weights.Length; i++)
                {
                    int interval = i - 4;
                    if (degree >= 3 && interval > 0) weights[i] *= 0.4;
                    if (degree <= -2 && interval < 0) weights[i] *= 0.4;
                }
                step = m_Rng.Pick(weights) - 4;
            }
            if (Math.Max(high, degree + step) - Math.Min(low, degree + step) > MotifSpan) step = -step;
            degree += step;
            low = Math.Min(low, degree);
            high = Math.Max(high, degree);
            if (step != 0) direction = Math.Sign(step);
            var tone = motif.tones[k];
            tone.degree = degree;
            motif.tones[k] = tone;
        }
    }

    /// <summary>The motif with one note split in two or two notes merged; a pitch variant when neither fits.</summary>
    public Motif RhythmVariant(Motif motif)
    {
        var tones = motif.tones;
        var splits = new List<int>();
        var merges = new List<int>();
        for (int i = 0; i < tones.Count; i++)
        {
            var t = tones[i];
            if (t.length % 2 == 0 && (t.length >= 4 || (t.length == 2 && m_Level >= 1))) splits.Add(i);
            if (i + 1 < tones.Count && t.step % 4 == 0 && t.length == 2 && tones[i + 1].step == t.step + 2 && tones[i + 1].length == 2) merges.Add(i);
        }
        if (splits.Count == 0 && merges.Count == 0) return PitchVariant(motif);
        var copy = motif.Copy();
        bool split = merges.Count == 0 || (splits.Count > 0 && m_Rng.Chance(0.65));
        if (split)
        {
            int i = splits[m_Rng.Next(splits.Count)];
            var t = copy.tones[i];
            int half = t.length / 2;
            copy.tones[i] = new Tone(t.step, half, t.degree);
            copy.tones.Insert(i + 1, new Tone(t.step + half, half, t.degree + (m_Rng.Chance(0.5) ? 1 : -1)));
        }
        else
        {
            int i = merges[m_Rng.Next(merges.Count)];
            var t = copy.tones[i];
            copy.tones[i] = new Tone(t.step, 4, t.degree);
            copy.tones.RemoveAt(i + 1);
        }
        return copy;
    }

    /// <summary>The motif with a new last note, and sometimes two inner notes swapped.</summary>
    public Motif PitchVariant(Motif motif)
    {
        var copy = motif.Copy();
        var tones = copy.tones;
        if (tones.Count >= 2)
        {
            var last = tones[^1];
            last.degree += m_Rng.Chance(0.5) ? 2 : -2;
            tones[^1] = last;
        }
        if (tones.Count >= 4 && m_Rng.Chance(0.5))
        {
            var (a, b) = (tones[1], tones[2]);
            (a.degree, b.degree) = (b.degree, a.degree);
            tones[1] = a;
            tones[2] = b;
        }
        return copy;
    }

    /// <summary>
    /// A phrase over one chord per bar: the motif, the motif moved with the chords, variants, and a closing bar that
    /// ends on a long note (the tonic when <paramref name="final"/>, the chord's root for an answer, an open chord
    /// tone for a call). The answer sings the call's rhythm with the contour turned over.
    /// </summary>
    /// <param name="lift">Degrees to raise the phrase by, for a verse that comes back higher.</param>
    public List<Tone> Phrase(Motif motif, int startStep, IReadOnlyList<int> chords, PhraseRole role, int variant, bool final, int lift)
    {
        int barSteps = m_Beats * 4;
        var main = role == PhraseRole.Answer ? motif.Inverted() : motif;
        if (role == PhraseRole.Call && variant % 3 == 2) main = RhythmVariant(main);
        int home = (role == PhraseRole.Call ? 2 : 4) + lift;
        int first = ClampBase(main, NearestChordTone(chords[0], home, 1));
        var tones = new List<Tone>();
        for (int bar = 0; bar < chords.Count - 1; bar++)
        {
            Motif m = main;
            int baseDegree = first;
            if (bar >= 1) baseDegree = first + Norm(chords[bar] - chords[0]);
            if (bar >= 2) m = (variant + bar) % 2 == 0 ? RhythmVariant(main) : PitchVariant(main);
            Realise(m, ClampBase(m, baseDegree), startStep + bar * barSteps, chords[bar], tones);
            // A long phrase takes a breath halfway: the note before it lets go early.
            if (bar == 1 && chords.Count >= 4) Breathe(tones, startStep + 2 * barSteps);
        }
        Cadence(main, first, startStep + (chords.Count - 1) * barSteps, chords[^1], role, final, tones);
        return tones;
    }

    static void Breathe(List<Tone> tones, int atStep)
    {
        var last = tones[^1];
        if (last.step + last.length < atStep || last.length < 2) return;
        last.length -= last.length >= 4 ? 2 : 1;
        tones[^1] = last;
    }

    void Cadence(Motif main, int first, int barStart, int chord, PhraseRole role, bool final, List<Tone> tones)
    {
        int previous = tones.Count > 0 ? tones[^1].degree : first;
        bool pickup = m_Rng.Chance(0.7);
        // From the middle of the tour a 4/4 cadence keeps half a bar of the motif before its long note.
        int longStart = pickup ? (m_Level >= 3 && m_Beats == 4 ? 8 : 4) : 0;
        // The last beat of a 4/4 bar stays silent: a breath before the other singer comes in.
        int longEnd = m_Beats == 4 ? 12 : m_Beats * 4;
        if (pickup)
        {
            var lead = new Motif();
            foreach (var t in main.tones)
                if (t.step < longStart) lead.tones.Add(new Tone(t.step, Math.Min(t.length, longStart - t.step), t.degree));
            Realise(lead, ClampBase(lead, first), barStart, chord, tones);
            previous = tones[^1].degree;
        }
        int target;
        if (final) target = Math.Abs(previous - 7) < Math.Abs(previous) ? 7 : 0;
        else if (role == PhraseRole.Answer) target = NearestOf(previous, chord, 0);
        else target = NearestOf(previous, chord, m_Rng.Chance(0.5) ? 2 : 4);
        tones.Add(new Tone(barStart + longStart, longEnd - longStart, Fold(target)));
    }

    // The tone of the chord at the given interval above its root (0, 2 or 4 degrees) nearest to a degree.
    static int NearestOf(int degree, int chordRoot, int interval)
    {
        int best = 0, bestDistance = int.MaxValue;
        for (int octave = -2; octave <= 2; octave++)
        {
            int candidate = chordRoot + interval + octave * 7;
            if (candidate < Lowest || candidate > Highest) continue;
            int distance = Math.Abs(candidate - degree);
            if (distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }
        return bestDistance == int.MaxValue ? Fold(chordRoot + interval) : best;
    }

    void Realise(Motif motif, int baseDegree, int barStart, int chord, List<Tone> into)
    {
        int previous = baseDegree;
        foreach (var t in motif.tones)
        {
            int degree = baseDegree + t.degree;
            // Strong and long notes sit on the chord; passing notes may be any degree.
            bool strong = t.step % 4 == 0 || t.length >= 4;
            if (strong) degree = NearestChordTone(chord, degree, Math.Sign(degree - previous));
            degree = Fit(degree, chord, strong);
            into.Add(new Tone(barStart + t.step, t.length, degree));
            previous = degree;
        }
    }

    static bool IsChordTone(int chordRoot, int degree)
    {
        int interval = Mode.Wrap(degree - chordRoot);
        return interval == 0 || interval == 2 || interval == 4;
    }

    static int NearestChordTone(int chordRoot, int degree, int direction)
    {
        if (IsChordTone(chordRoot, degree)) return degree;
        int first = direction >= 0 ? 1 : -1;
        for (int d = 1; d <= 3; d++)
        {
            if (IsChordTone(chordRoot, degree + first * d)) return degree + first * d;
            if (IsChordTone(chordRoot, degree - first * d)) return degree - first * d;
        }
        return degree;
    }

    // Pulls a note that the chords pushed out of the range back to its edge (onto a chord tone if it must be one);
    // an octave jump would break the line.
    static int Fit(int degree, int chordRoot, bool chordTone)
    {
        if (degree > Highest)
        {
            degree = Highest;
            while (chordTone && !IsChordTone(chordRoot, degree)) degree--;
        }
        else if (degree < Lowest)
        {
            degree = Lowest;
            while (chordTone && !IsChordTone(chordRoot, degree)) degree++;
        }
        return degree;
    }

    // Moves a degree by octaves into the tune's range.
    static int Fold(int degree)
    {
        while (degree > Highest) degree -= 7;
        while (degree < Lowest) degree += 7;
        return degree;
    }

    // A chord move as the shortest step: up a sixth is down a third.
    static int Norm(int move)
    {
        int wrapped = Mode.Wrap(move);
        return wrapped > 3 ? wrapped - 7 : wrapped;
    }

    static int ClampBase(Motif motif, int baseDegree)
    {
        int low = Lowest - motif.Lowest();
        int high = Highest - motif.Highest();
        return low > high ? (low + high) / 2 : Math.Clamp(baseDegree, low, high);
    }
}
