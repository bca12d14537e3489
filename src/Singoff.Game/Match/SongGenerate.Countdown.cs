using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Singoff.Engine;
using Singoff.Game.Services;
using Debug = Singoff.Engine.Debug;

namespace Singoff.Game.Match;

// The countdown before a song's music, and the collector held still for the match.
public partial class SongGenerate
{
    // ---- countdown and clock ------------------------------------------------------------------

    /// <summary>Starts the countdown routine on its own (nothing in the match flow uses it).</summary>
    public void PreStart() => StartCountdown();

    void StartCountdown()
    {
        m_Steadiness.Begin();
        m_Session.musicStartedAt = null;
        m_Session.maxDriftMs = null;
        // In a window the countdown waits for the match's textures, and starts on an update after the set-up's (which
        // may have waited for the song's render): a long set-up frame then falls before the countdown, not into it.
        if (QueueSpriteWarmup())
        {
            StartCoroutine(coWarmThenCount());
            return;
        }
        BeginCountdown();
    }

    // In a window, hands the match's textures to the host to make before the countdown (a practice's lead-in): false
    // when nothing draws and there is nothing to wait for.
    bool QueueSpriteWarmup()
    {
        if (!SpriteWarmup.active) return false;
        SpriteWarmup.AddLoadedScenes();
        foreach (var cue in m_StartSprites) SpriteWarmup.Add(cue);
        m_AwaitingCountdown = true;
        return true;
    }

    IEnumerator coWarmThenCount()
    {
        double since = Time.unscaledTimeAsDouble;
        do yield return null;
        while (!IsWarmedUp(since));
        // The update after the draw that made them: that draw's time is behind the countdown too.
        yield return null;
        LogWarmup("Countdown: begins after ", since);
        BeginCountdown();
    }

    // The textures queued at unscaled time since are made, or the wait for them ran out.
    static bool IsWarmedUp(double since) =>
        SpriteWarmup.waiting == 0 || Time.unscaledTimeAsDouble - since >= MatchPreparation.MaxWarmupSeconds;

    static void LogWarmup(string what, double since)
    {
        Debug.Log(what + ((Time.unscaledTimeAsDouble - since) * 1000).ToString("0", CultureInfo.InvariantCulture)
            + " ms of the match's set-up (its textures made" + (SpriteWarmup.waiting > 0 ? ", but not all: the wait ran out" : "") + ")");
    }

    // The countdown waits for the match's textures: the match has started, its collector mode holds.
    bool m_AwaitingCountdown;

    // The session's first countdown has begun: its start is the match's (a window's waits it for its textures).
    bool m_SessionCountdownBegun;

    void BeginCountdown()
    {
        m_AwaitingCountdown = false;
        // The countdown begins so that the music's start falls where the sound device can begin it exactly (the start
        // of one of its mixes, at most one mix from now): the music then starts from its first sample, on time.
        double musicWait = Math.Max(0f, TravelTime + m_AudioOffset);
        double now = Time.timeAsDouble;
        Clock.BeginTimeline(Math.Max(now, AudioSystem.backend.AlignStart(now + musicWait) - musicWait));
        if (!m_SessionCountdownBegun)
        {
            // Input scripts and the report count from here.
            m_Session.matchStartedAt = Clock.timelineStartedAt;
            m_SessionCountdownBegun = true;
        }
        ZeroSongTime();
        StartCoroutine(coPreStart());
    }

    IEnumerator coPreStart()
    {
        float time = TravelTime;
        double start = Clock.timelineStartedAt;
        double interval = Math.Min(time * 0.25f, 1f);
        IsStartGame = true;
        MatchScreens.Current?.ActivePauseButton(false);
        StartCoroutine(coStartCouting(start + Math.Max(0f, time + m_AudioOffset)));
        // Each cue keeps its own time from the countdown's start, as the music does: waits chained from cue to cue
        // carried a long frame (the match's first draw) into every later cue, and "go" came that much after the music.
        // A cue whose time a long frame has run past, with the next one's, is skipped: the next would cut it off.
        // Its sound is handed to the device a little ahead, to begin exactly on time behind a moment of silence; a
        // late one starts as far into the cue as it is late.
        for (int cue = 0; cue < 4; cue++)
        {
            double due = start + interval * (cue + 1);
            while (Time.timeAsDouble + CueEpsilon < due - CueSoundLead) yield return null;
            if (cue < 3 && Time.timeAsDouble + CueEpsilon >= due + interval) continue;
            PlaySoundFx(cue, (float)(Time.timeAsDouble - due));
            while (Time.timeAsDouble + CueEpsilon < due) yield return null;
            ShowCue(cue);
        }
        ActiveBeatButton(true);
    }

    // As the engine's timed waits compare: frame times summed in steps land a rounding short of a cue's time.
    const double CueEpsilon = 1e-6;

    // Seconds ahead of its time that a cue's sound is started: more than a device's mix (18.75 ms under PulseAudio), so
    // that the mix its time falls in already holds it.
    const double CueSoundLead = 0.03;

    void ShowCue(int cue)
    {
        m_Steadiness.CueShown(cue);
        if (m_StartImage != null && cue < m_StartSprites.Count) m_StartImage.sprite = m_StartSprites[cue];
        m_AnimatorStartText?.SetTrigger("Start");
    }

    // The music is due at game time musicDue. Its tracks are handed to the sound device a little ahead, as the cues are,
    // to begin at that moment (an update that comes after it starts them as far in as it is late); the clock starts
    // with the first update at or after it, as if it had started on time.
    IEnumerator coStartCouting(double musicDue)
    {
        while (Time.timeAsDouble + CueEpsilon < musicDue - CueSoundLead) yield return null;
        float from = (float)(Time.timeAsDouble - musicDue);
        m_AudioInst?.PlayFrom(from);
        m_AudioVoice?.PlayFrom(from);
        while (Time.timeAsDouble + CueEpsilon < musicDue) yield return null;
        IsStartCountTime = true;
        Clock.StartAt(Math.Min(musicDue, Time.timeAsDouble), Time.timeAsDouble, Time.frameCount);
        m_Session.musicStartedAt = Clock.musicStartedAt;
        m_Session.maxDriftMs = Clock.maxDriftMs;
        MatchScreens.Current?.ActivePauseButton(true);
    }

    // ---- garbage collection -------------------------------------------------------------------

    /// <summary>
    /// Collects everything the set-up left (the song's audio, the opponent, the last song's notes) at once, then keeps
    /// the collector in its low-latency mode, which avoids blocking full collections, until the match ends.
    /// </summary>
    void HoldCollector(bool logIt)
    {
        long started = Stopwatch.GetTimestamp();
        // A first play's render leaves its buffers to the cache's encoder: once it is done with them they are garbage,
        // collected here rather than during the song.
        bool rendered = MatchPreparation.settleAudio?.Invoke() == true;
        if (rendered)
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        else GC.Collect();
        double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        s_CollectorModeBefore ??= GCSettings.LatencyMode;
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        if (logIt)
        {
            Debug.Log("GC: collected in " + ms.ToString("0.#", CultureInfo.InvariantCulture) + " ms before the countdown; "
                + GCSettings.LatencyMode + " until the match ends (was " + s_CollectorModeBefore + ")");
        }
    }

    static void RestoreCollectorMode()
    {
        if (s_CollectorModeBefore is not GCLatencyMode before) return;
        s_CollectorModeBefore = null;
        GCSettings.LatencyMode = before;
    }
}
