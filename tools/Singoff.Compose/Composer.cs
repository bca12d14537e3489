using Singoff.Game.Music;
using Singoff.Game.SongData;

namespace Singoff.Compose;

/// <summary>
/// Writes the score of a piece. A song: an instrumental intro that states the tune, then turns of call and answer
/// (the opponent sings a phrase, the player answers it) laid out by the song's form (<see cref="Forms"/>): verses,
/// choruses, bridges or a breakdown on other chords, a key change; a closing cadence on the tonic and an outro in
/// which the last chord rings. The band and the singers start soft and build to the last turns. The game's own music has the
/// same band and an instrument in place of the singers. Every random choice comes from generators seeded with the
/// piece's name, so the same name always gives the same score.
/// </summary>
public static class Composer
{
    const float VoiceGain = 0.8f;
    const float LeadGain = 0.3f;

    public static Score Compose(Piece piece) => piece.kind == PieceKind.Song ? Song(piece) : Music(piece);

    static Timing TimingOf(Piece piece) => new(piece.bpm, piece.style.beatsPerBar, piece.style.swing);

    static Score NewScore(Piece piece) => new()
    {
        name = piece.name,
        seed = piece.seed,
        style = piece.style.name,
        bpm = (float)piece.bpm,
    };

    // The player's first turn starts this soon after the music, at the latest.
    const double FirstTurnSeconds = 11.5;

    static Score Song(Piece piece)
    {
        var style = piece.style;
        var timing = TimingOf(piece);
        int barSteps = timing.stepsPerBar;
        double barSeconds = timing.barMs / 1000;
        // Four-bar turns only where bars are short enough for the player to come in early, and the longest intro
        // that still lets them.
        int phrase = style.phraseBars;
        if ((1 + phrase) * barSeconds > FirstTurnSeconds) phrase = 2;
        int intro = 4;
        while (intro > 1 && (intro + phrase) * barSeconds > FirstTurnSeconds) intro /= 2;
        int outro = Math.Max(2, (int)Math.Ceiling(3500 / timing.barMs));
        int rounds = Rounds(piece, timing, intro, outro, phrase);
        var turns = Forms.Plan(piece.form, rounds);

        var bars = new List<BarPlan>();
        for (int i = 0; i < intro; i++)
            bars.Add(new BarPlan { chord = style.progression[i % style.progression.Length], part = BarPart.Intro, fill = i == intro - 1, energy = 0 });
        for (int r = 0; r < rounds; r++)
        {
            var turn = turns[r];
            bool quiet = turn.kind is Forms.Kind.Bridge or Forms.Kind.Breakdown;
            var chords = quiet ? style.bridge : turn.kind == Forms.Kind.Chorus ? style.chorus : style.progression;
            for (int b = 0; b < 2 * phrase; b++)
            {
                bars.Add(new BarPlan
                {
                    chord = chords[b % chords.Length],
                    part = b < phrase ? BarPart.Call : BarPart.Answer,
                    bridge = quiet,
                    fill = b == 2 * phrase - 1,
                    energy = turn.energy,
                    transpose = turn.transpose,
                });
            }
        }
        // The last answer closes dominant to tonic.
        bars[^1].chord = 0;
        bars[^2].chord = 4;
        for (int i = 0; i < outro; i++)
            bars.Add(new BarPlan { chord = 0, part = BarPart.Outro, outroIndex = i, energy = turns[^1].energy, transpose = turns[^1].transpose });

        var score = NewScore(piece);
        score.lengthMs = timing.Ms(bars.Count * barSteps);
        var writer = new MelodyWriter(new Pcg32((uint)piece.seed, 1), style, piece.level);
        var verse = writer.NewMotif(false);
        var verseVariant = writer.RhythmVariant(verse);
        var bridge = writer.NewMotif(true);
        var bridgeVariant = writer.PitchVariant(bridge);
        var chorus = writer.NewMotif(false);
        var chorusVariant = writer.PitchVariant(chorus);

        var opponent = VoiceTrack(piece.opponent, -0.1f);
        var player = VoiceTrack(WeekTable.PlayerKey, 0.1f);
        score.sections.Add(Section(timing, 0, intro * barSteps, false));
        int verses = 0, bridges = 0, choruses = 0;
        var calls = new List<Tone>();
        var answers = new List<Tone>();
        for (int r = 0; r < rounds; r++)
        {
            var kind = turns[r].kind;
            Motif motif = kind switch
            {
                Forms.Kind.Bridge or Forms.Kind.Breakdown => bridges++ % 2 == 0 ? bridge : bridgeVariant,
                Forms.Kind.Chorus => choruses++ % 2 == 0 ? chorus : chorusVariant,
                _ => verses++ % 2 == 0 ? verse : verseVariant,
            };
            int lift = kind == Forms.Kind.Return ? 1 : 0;
            int callBar = intro + r * 2 * phrase;
            int answerBar = callBar + phrase;
            calls.AddRange(writer.Phrase(motif, callBar * barSteps, ChordsOf(bars, callBar, phrase), PhraseRole.Call, r, false, lift));
            answers.AddRange(writer.Phrase(motif, answerBar * barSteps, ChordsOf(bars, answerBar, phrase), PhraseRole.Answer, r, r == rounds - 1, lift));
            score.sections.Add(Section(timing, callBar * barSteps, phrase * barSteps, false));
            score.sections.Add(Section(timing, answerBar * barSteps, phrase * barSteps, true));
        }
        score.sections.Add(Section(timing, (bars.Count - outro) * barSteps, outro * barSteps, false));
        Realise(calls, timing, style, TonicFor(style, Singers.RangeOf(piece.opponent), calls), bars, opponent.notes);
        Realise(answers, timing, style, TonicFor(style, Singers.RangeOf(WeekTable.PlayerKey), answers), bars, player.notes);
        score.tracks.Add(opponent);
        score.tracks.Add(player);

        // The intro plays the verse's tune, so the singers come in on something already heard.
        var lead = LeadTrack(style);
        Play(writer.Phrase(verse, 0, ChordsOf(bars, 0, intro), PhraseRole.Call, 0, false, 0), timing, style, bars, lead.notes);
        score.tracks.Add(lead);
        new Accompanist(style, timing, new Pcg32((uint)piece.seed, 2)).Write(bars, score);
        return score;
    }

    // As many turns as come nearest to the length aimed at, then kept inside the lengths a song may have.
    static int Rounds(Piece piece, Timing timing, int intro, int outro, int phrase)
    {
        double barSeconds = timing.barMs / 1000;
        int turnBars = 2 * phrase;
        int rounds = Math.Max(3, (int)Math.Round((piece.targetSeconds / barSeconds - intro - outro) / turnBars));
        double Seconds(int r) => (intro + outro + r * turnBars) * barSeconds;
        double longest = piece.isTutorial ? 57 : 148;
        double shortest = piece.isTutorial ? 30 : 62;
        while (rounds > 3 && Seconds(rounds) > longest) rounds--;
        while (Seconds(rounds) < shortest && Seconds(rounds + 1) <= longest) rounds++;
        return rounds;
    }

    static int[] ChordsOf(List<BarPlan> bars, int first, int count)
    {
        var chords = new int[count];
        for (int i = 0; i < count; i++) chords[i] = bars[first + i].chord;
        return chords;
    }

    static ScoreSection Section(Timing timing, int startStep, int steps, bool player) => new()
    {
        startMs = timing.Ms(startStep),
        lengthMs = timing.Span(startStep, steps),
        mustHitSection = player,
        lengthInSteps = steps,
    };

    static ScoreTrack VoiceTrack(string character, float pan) => new()
    {
        name = "Voice " + character,
        instrument = Instrument.Voice,
        part = ScorePart.Voices,
        character = character,
        gain = VoiceGain,
        pan = pan,
    };

    static ScoreTrack LeadTrack(WeekStyle style) => new()
    {
        name = "Lead",
        instrument = style.lead,
        part = ScorePart.Inst,
        gain = LeadGain,
        pan = 0.1f,
    };

    // The tonic in the octave that keeps the tune inside the register best: least sticking out, then best centred.
    static int TonicFor(WeekStyle style, (int low, int high) register, List<Tone> tones)
    {
        int lowest = int.MaxValue, highest = int.MinValue;
        foreach (var t in tones)
        {
            lowest = Math.Min(lowest, style.mode.Semitones(t.degree));
            highest = Math.Max(highest, style.mode.Semitones(t.degree));
        }
        int best = 0;
        double bestCost = double.MaxValue;
        for (int tonic = style.tonic % 12; tonic < 120; tonic += 12)
        {
            int low = tonic + lowest, high = tonic + highest;
            double outside = Math.Max(0, register.low - low) + Math.Max(0, high - register.high);
            double offCentre = Math.Abs((low + high) / 2.0 - (register.low + register.high) / 2.0);
            double cost = outside * 10 + offCentre;
            if (cost < bestCost)
            {
                best = tonic;
                bestCost = cost;
            }
        }
        return best;
    }

    static void Play(List<Tone> tones, Timing timing, WeekStyle style, List<BarPlan> bars, List<ScoreNote> into) =>
        Realise(tones, timing, style, TonicFor(style, (style.leadCenter - 7, style.leadCenter + 7), tones), bars, into);

    // How loud a note is sung or played at each of the bars' energies, before its accent.
    static readonly float[] s_Velocities = { 0.5f, 0.62f, 0.72f, 0.86f };

    // Each note takes its bar's energy and key shift.
    static void Realise(List<Tone> tones, Timing timing, WeekStyle style, int tonic, List<BarPlan> bars, List<ScoreNote> into)
    {
        int barSteps = timing.stepsPerBar;
        foreach (var t in tones)
        {
            int slot = timing.Span(t.step, t.length);
            // Long notes breathe a fixed moment before the next; short ones are sung a little detached.
            int duration = t.length >= 4 ? slot - 40 : (int)(slot * 0.85);
            float accent = t.step % barSteps == 0 ? 0.12f : t.step % 4 == 0 ? 0.06f : 0f;
            var bar = bars[Math.Min(bars.Count - 1, t.step / barSteps)];
            into.Add(new ScoreNote
            {
                timeMs = timing.Ms(t.step),
                durationMs = Math.Max(40, duration),
                pitch = tonic + bar.transpose + style.mode.Semitones(t.degree),
                velocity = Round2(Math.Min(1f, s_Velocities[bar.energy] + accent)),
            });
        }
    }

    static float Round2(float value) => (float)Math.Round(value, 2, MidpointRounding.AwayFromZero);

    // The menu loop, the win and the lose tunes: the band and a lead instrument, no singers and no sections.
    static Score Music(Piece piece)
    {
        var style = piece.style;
        var timing = TimingOf(piece);
        int barSteps = timing.stepsPerBar;
        var writer = new MelodyWriter(new Pcg32((uint)piece.seed, 1), style, piece.level);
        var motif = writer.NewMotif(false);
        var bars = new List<BarPlan>();
        var phrases = new List<(int firstBar, PhraseRole role, bool final, Motif motif)>();
        if (piece.kind == PieceKind.Menu)
        {
            // Four phrases that end where the loop starts again.
            var bridge = writer.NewMotif(true);
            var plan = new[] { (false, PhraseRole.Call), (false, PhraseRole.Answer), (true, PhraseRole.Call), (false, PhraseRole.Answer) };
            for (int p = 0; p < plan.Length; p++)
            {
                var (isBridge, role) = plan[p];
                var chords = isBridge ? style.bridge : style.progression;
                for (int b = 0; b < 4; b++)
                    bars.Add(new BarPlan { chord = chords[b % chords.Length], part = role == PhraseRole.Call ? BarPart.Call : BarPart.Answer, bridge = false, fill = b == 3 });
                phrases.Add((p * 4, role, false, isBridge ? bridge : motif));
            }
            // Ends on the dominant, which leads back to the first bar.
            bars[^1].chord = 4;
        }
        else
        {
            // One phrase onto the tonic, its last bar ringing.
            for (int b = 0; b < 4; b++)
                bars.Add(new BarPlan { chord = style.progression[b], part = b < 3 ? BarPart.Call : BarPart.Outro, outroIndex = b < 3 ? -1 : 0, fill = b == 2 });
            phrases.Add((0, PhraseRole.Call, true, motif));
        }

        var score = NewScore(piece);
        score.lengthMs = timing.Ms(bars.Count * barSteps);
        var lead = LeadTrack(style);
        lead.gain = 0.45f;
        foreach (var (firstBar, role, final, m) in phrases)
        {
            int count = piece.kind == PieceKind.Menu ? 4 : bars.Count;
            var tones = writer.Phrase(m, firstBar * barSteps, ChordsOf(bars, firstBar, count), role, firstBar, final, 0);
            Play(tones, timing, style, bars, lead.notes);
        }
        score.tracks.Add(lead);
        new Accompanist(style, timing, new Pcg32((uint)piece.seed, 2)).Write(bars, score);
        return score;
    }
}
