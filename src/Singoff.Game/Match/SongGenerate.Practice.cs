using System.Collections;
using System.Globalization;
using Singoff.Engine;
using Singoff.Game.Music;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

public partial class SongGenerate
{
    /// <summary>Outcome of a practice run that reached its end: nothing was won or lost.</summary>
    public const string PracticeDone = "practised";

    /// <summary>The practice being played, or null for a match.</summary>
    public PracticeRange? m_Practice;

    /// <summary>The practice's stretched track is being made: the countdown waits for it.</summary>
    public bool IsPracticeLoading { get; private set; }

    /// <summary>
    /// The practice is waiting for its stretched tracks, which are not made yet. A fixed-step host waits for them in real
    /// time instead of stepping frames: game time that runs on while the tracks are made would count as the practice's.
    /// </summary>
    public bool IsWaitingForPracticeMusic => IsPracticeLoading && (!(m_PracticeInstTask?.IsCompleted ?? true) || !(m_PracticeVoicesTask?.IsCompleted ?? true));

    Task<AudioClip?>? m_PracticeInstTask, m_PracticeVoicesTask;

    /// <summary>Times the practice has gone back to its start (its loop), since it started.</summary>
    public int m_PracticeLoops;

    /// <summary>Song seconds of the practice's first note, where its music starts (one bar before), and where it loops.</summary>
    public double m_PracticeFirstNote, m_PracticeMusicStart, m_PracticeEnd;

    // The practised notes in time order, and the next one to spawn.
    readonly List<PracticeNote> m_PracticeNotes = new(256);
    int m_PracticeCursor;
    // Game seconds from the timeline's start to the music's.
    double m_PracticeLead;
    static readonly Comparison<PracticeNote> s_ByTime = (a, b) => a.timeMs.CompareTo(b.timeMs);

    struct PracticeNote
    {
        public double timeMs;
        public float holdMs;
        public NoteType type;
        public NotePos pos;
    }

    /// <summary>
    /// Starts <paramref name="song"/> for practice over <paramref name="range"/>: the music one bar before the first
    /// note at or after its start, the notes and the music at its rate, its loop if asked for. Nothing of it counts:
    /// no stars, bests or analytics, and its end wins or loses nothing. Refused like a match when the song cannot play,
    /// or when nothing of the chart lies in the range.
    /// </summary>
    public void InitPractice(Song song, SongMode songMode, PracticeRange range, UserSongPlay? user = null)
    {
        string name = SongLabel(song);
        string? reason = (user == null ? CheckSong(song, name) : CheckOpponent(user.opponent)) ?? CheckRange(song, range);
        if (reason != null)
        {
            RefuseStart(name, reason);
            return;
        }
        SetUpSingle(song, songMode, user, range);
        PlanPractice(song, m_Practice!);
        BeginSession(null);
        HoldCollector(logIt: true);
        StartCoroutine(coPractice());
    }

    /// <summary>The same practice again from its start (a new rate or range from the pause screen, or a retry).</summary>
    public void RestartPractice(PracticeRange range)
    {
        if (m_Song == null) return;
        IsStartGame = false;
        ClearBeatNot();
        InitPractice(m_Song, m_SongMode, range, m_UserSong);
    }

    string? CheckRange(Song song, PracticeRange range)
    {
        if (!(range.from >= 0) || double.IsInfinity(range.from)) return "the practice's start must be 0 s or later";
        if (range.to is double to && !(to > range.from)) return "the practice's end must come after its start";
        if (!(range.rate >= TimeStretch.MinRate && range.rate <= TimeStretch.MaxRate)) return "the practice's rate must be 0.5 to 1.5";
        var sections = song.notes;
        for (int s = 0; s < sections.Count; s++)
        {
            var notes = sections[s].sectionNotes;
            for (int i = 0; i < notes.Count; i++)
                if (InRange(notes[i].time / 1000.0, range.from, range.to)) return null;
        }
        return "no note lies between " + Seconds(range.from) + " and " + (range.to is double end ? Seconds(end) : "the end");
    }

    static bool InRange(double seconds, double from, double? to) => seconds >= from && (to is not double end || seconds < end);

    static string Seconds(double s) => s.ToString("0.###", CultureInfo.InvariantCulture) + " s";

    /// <summary>
    /// Fills <paramref name="starts"/> with the song's sections that have notes, by their first note's time in seconds,
    /// and returns the time the last note ends. Sections are in chart order, which is time order for every chart the
    /// game reads; one out of order is left out rather than make the list jump back.
    /// </summary>
    public static double PracticeSections(Song song, List<double> starts)
    {
        starts.Clear();
        double end = 0;
        for (int s = 0; s < song.notes.Count; s++)
        {
            var notes = song.notes[s].sectionNotes;
            double first = double.MaxValue;
            for (int i = 0; i < notes.Count; i++)
            {
                first = Math.Min(first, notes[i].time / 1000.0);
                end = Math.Max(end, (notes[i].time + notes[i].pressTime) / 1000.0);
            }
            if (notes.Count > 0 && (starts.Count == 0 || first > starts[^1] + 1e-6)) starts.Add(first);
        }
        return end;
    }

    /// <summary>Seconds of one bar of the song (four beats); two seconds when the chart gives no tempo.</summary>
    public static double BarSeconds(Song song) => song.bpm > 0 ? 240.0 / song.bpm : 2.0;

    void PlanPractice(Song song, PracticeRange range)
    {
        m_PracticeNotes.Clear();
        var sections = song.notes;
        for (int s = 0; s < sections.Count; s++)
        {
            var section = sections[s];
            var notes = section.sectionNotes;
            for (int i = 0; i < notes.Count; i++)
            {
                var n = notes[i];
                if (!InRange(n.time / 1000.0, range.from, range.to)) continue;
                m_PracticeNotes.Add(new PracticeNote
                {
                    timeMs = n.time,
                    holdMs = n.pressTime,
                    type = section.mustHitSection ? NoteType.PLAYER : NoteType.ENEMY,
                    pos = n.GetNotePos(),
                });
            }
        }
        m_PracticeNotes.Sort(s_ByTime);
        m_PracticeFirstNote = m_PracticeNotes[0].timeMs / 1000.0;
        m_PracticeMusicStart = Math.Max(0, m_PracticeFirstNote - BarSeconds(song));
        double lastNote = m_PracticeNotes[^1].timeMs / 1000.0;
        // Without an end of its own, a loop goes round one bar after the last note.
        m_PracticeEnd = range.to ?? Math.Min(m_SongTime, lastNote + BarSeconds(song));
        m_PracticeCursor = 0;
        m_PracticeLoops = 0;
        // The first note needs one travel time to fall, and the music gives it a bar at the practice's rate.
        m_PracticeLead = Math.Max(0, TravelTime - (m_PracticeFirstNote - m_PracticeMusicStart) / range.rate);
        Debug.Log("Practice: " + LogText.Clean(song.songName) + " from " + Seconds(m_PracticeFirstNote) + " (music from "
            + Seconds(m_PracticeMusicStart) + ") to " + Seconds(m_PracticeEnd) + (range.loop ? ", looping" : "") + " at "
            + range.rate.ToString("0.00", CultureInfo.InvariantCulture) + "x, " + m_PracticeNotes.Count + " notes");
    }

    // Waits for the stretched tracks (the window goes on drawing), then the lead-in and the music.
    IEnumerator coPractice()
    {
        var range = m_Practice!;
        var inst = m_AudioInst?.clip;
        var voices = m_AudioVoice?.clip;
        var instTask = m_PracticeInstTask = inst != null ? PracticeAudio.Get(inst, range.rate) : null;
        var voicesTask = m_PracticeVoicesTask = voices != null ? PracticeAudio.Get(voices, range.rate) : null;
        // In a window the match's textures are made while the tracks are, as before a match's countdown: made during
        // the lead-in, they held updates back by tens of milliseconds each.
        bool warming = QueueSpriteWarmup();
        double since = Time.unscaledTimeAsDouble;
        while ((instTask != null && !instTask.IsCompleted) || (voicesTask != null && !voicesTask.IsCompleted)) yield return null;
        if (warming)
        {
            do yield return null;
            while (!IsWarmedUp(since));
            yield return null;
            LogWarmup("Practice: the lead-in begins after ", since);
            m_AwaitingCountdown = false;
        }
        IsPracticeLoading = false;
        m_PracticeInstTask = m_PracticeVoicesTask = null;
        var stretched = TaskResults.Done(instTask);
        if (inst != null && stretched == null) range.rate = 1.0;
        if (m_AudioInst != null && stretched != null) m_AudioInst.clip = stretched;
        var stretchedVoices = TaskResults.Done(voicesTask);
        // Voices that could not follow the rate are left out rather than played at the wrong speed.
        if (m_AudioVoice != null) m_AudioVoice.clip = stretchedVoices != null && (range.rate == 1.0 || stretchedVoices != voices) ? stretchedVoices : null;
        Clock.rate = range.rate;
        // The HUD's title said the music was being made; now it gives the rate the practice plays at.
        if (m_Song != null) MatchScreens.Current?.SetupSong(m_Song);
        // As a match's countdown: the music's moment falls on the start of one of the sound device's mixes.
        double musicWait = Math.Max(0, m_PracticeLead + m_AudioOffset);
        double now = Time.timeAsDouble;
        Clock.BeginTimeline(Math.Max(now, AudioSystem.backend.AlignStart(now + musicWait) - musicWait));
        m_Session.musicStartedAt = null;
        m_Session.maxDriftMs = null;
        IsStartGame = true;
        MatchScreens.Current?.ActivePauseButton(false);
        ActiveBeatButton(true);
        double musicDue = Clock.timelineStartedAt + musicWait;
        // The tracks are handed to the device a little ahead, from as far before the practice's start as they are
        // early, so that they reach it at the music's moment; the clock starts with the first update at or after it,
        // as if it had started on time.
        while (Time.timeAsDouble + CueEpsilon < musicDue - CueSoundLead) yield return null;
        PlayPracticeMusicFrom(m_PracticeMusicStart, Time.timeAsDouble - musicDue);
        while (Time.timeAsDouble + CueEpsilon < musicDue) yield return null;
        Clock.Seek(m_PracticeMusicStart);
        IsStartCountTime = true;
        Clock.StartAt(Math.Min(musicDue, Time.timeAsDouble), Time.timeAsDouble, Time.frameCount);
        m_Session.musicStartedAt = Clock.musicStartedAt;
        m_Session.maxDriftMs = Clock.maxDriftMs;
        MatchScreens.Current?.ActivePauseButton(true);
        StartCoroutine(coPracticeCount(musicDue, (m_PracticeFirstNote - m_PracticeMusicStart) / range.rate));
    }

    // The lead-in bar counted out loud, a cue on each of its four beats, as the countdown's cues go; only at the
    // practice's start: a loop goes round without one.
    IEnumerator coPracticeCount(double start, double bar)
    {
        for (int cue = 0; cue < 4; cue++)
        {
            double due = start + bar * cue / 4;
            // As the countdown's cues: the sound handed over a little ahead, to begin on the beat.
            while (Time.timeAsDouble + CueEpsilon < due - CueSoundLead) yield return null;
            PlaySoundFx(cue, (float)(Time.timeAsDouble - due));
            while (Time.timeAsDouble + CueEpsilon < due) yield return null;
            ShowCue(cue);
        }
    }

    // Plays both tracks from song second songSeconds, lateSeconds after the moment it was due (less than 0: before
    // it), through the exact start a match's music takes (see AudioSource.PlayFrom).
    void PlayPracticeMusicFrom(double songSeconds, double lateSeconds)
    {
        float from = (float)(songSeconds / Clock.rate + lateSeconds);
        m_AudioInst?.PlayFrom(from);
        m_AudioVoice?.PlayFrom(from);
    }

    // Each frame of a practice: spawns the notes due (into the next round of a loop too), goes back at the loop's
    // end, and ends the practice once its last note has passed.
    void OnPracticing()
    {
        var range = m_Practice!;
        double now = Time.timeAsDouble - Clock.timelineStartedAt;
        double travel = TravelTime;
        double round = (m_PracticeEnd - m_PracticeMusicStart) / range.rate;
        while (m_PracticeCursor < m_PracticeNotes.Count)
        {
            var n = m_PracticeNotes[m_PracticeCursor];
            double due = m_PracticeLead + m_PracticeLoops * round + (n.timeMs / 1000.0 - m_PracticeMusicStart) / range.rate - travel;
            if (due > now) break;
            m_PracticeCursor++;
            // The hold lasts its written length at the practice's speed.
            SpawBeatNote(n.type, n.pos, (float)(n.holdMs / 1000.0 / range.rate), n.timeMs / 1000.0);
            if (m_PracticeCursor == m_PracticeNotes.Count && range.loop)
            {
                m_PracticeCursor = 0;
                m_PracticeLoops++;
            }
        }
        if (!IsStartCountTime) return;
        Clock.Tick(Time.timeAsDouble, Time.frameCount, Time.deltaTime);
        m_Session.maxDriftMs = Clock.maxDriftMs;
        if (range.loop && Clock.time >= m_PracticeEnd)
        {
            // What the frame ran past the end is kept, so the music stays on the notes however many rounds go by.
            double back = m_PracticeMusicStart + (Clock.time - m_PracticeEnd);
            Clock.Seek(back);
            // The clock's time is this frame's: the tracks start from there as of the frame, further in by as much as
            // the device's next mix lies after it.
            PlayPracticeMusicFrom(back, 0);
        }
        else if (!range.loop && ((m_PracticeCursor == m_PracticeNotes.Count && m_BeatNotes.Count == 0) || Clock.isPastEnd))
        {
            EndPractice();
        }
    }

    /// <summary>The practice reached its end: nothing is decided or stored; back to the screen it was started from.</summary>
    void EndPractice()
    {
        m_AudioInst?.Stop();
        m_AudioVoice?.Stop();
        IsStartGame = false;
        IsStartCountTime = false;
        Clock.Stop();
        m_Session.outcome = PracticeDone;
        RestoreCollectorMode();
        Debug.Log("Practice over: " + m_MatchStats.perfect + " perfect, " + m_MatchStats.great + " great, " + m_MatchStats.cool
            + " cool, " + m_MatchStats.bad + " bad, " + m_MatchStats.miss + " miss");
        OnHome();
    }

    // A match started after a practice plays at the written speed with the song's own tracks.
    void BeginPracticeMode(PracticeRange range)
    {
        // A practice begins on an empty field: a note left from before would fall through the lead-in unjudged.
        ClearBeatNot();
        m_Practice = range.Copy();
        m_Practice.rate = PracticeAudio.Snap(range.rate);
        m_IsPractice = true;
        IsPracticeLoading = true;
    }

    void EndPracticeMode()
    {
        m_PracticeInstTask = m_PracticeVoicesTask = null;
        m_Practice = null;
        m_IsPractice = false;
        IsPracticeLoading = false;
        Clock.rate = 1.0;
        m_PracticeNotes.Clear();
    }
}
