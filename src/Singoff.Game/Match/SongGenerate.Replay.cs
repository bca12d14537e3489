using Singoff.Engine;
using Singoff.Game.Replays;
using Singoff.Game.Settings;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

public partial class SongGenerate
{
    /// <summary>The replay being watched, or null while the player plays.</summary>
    public Replay? m_Watching;

    /// <summary>The replay of the last single song finished, saved or not (WATCH REPLAY plays it); null before one.</summary>
    public Replay? m_LastReplay;

    /// <summary>Where the last replay was saved, or null.</summary>
    public string? m_LastReplayPath;

    /// <summary>What WATCH REPLAY plays: the replay being watched, else the last song's; null when there is none.</summary>
    public Replay? ReplayToWatch => m_Watching ?? m_LastReplay;

    /// <summary>WATCH REPLAY on a result screen: the current song again, played by <see cref="ReplayToWatch"/>.</summary>
    public string? WatchLastReplay()
    {
        var replay = ReplayToWatch;
        if (replay == null || m_Song == null) return null;
        IsStartGame = false;
        m_AudioBGM?.Stop();
        ClearBeatNot();
        return WatchReplay(replay, m_Song, m_UserSong);
    }

    /// <summary>A replay is being watched: the lanes take no presses of the player's, and nothing is stored.</summary>
    public bool IsWatchingReplay => m_Watching != null;

    // This play's presses and releases, on the song's clock. Sized for a dense song, so recording allocates nothing.
    readonly List<ReplayEvent> m_Recorded = new(4096);
    Action<LaneActionEvent>? m_OnLaneAction;
    int m_WatchNext;

    // The settings that change judging, as the current song plays by them (the replay's own while watching).
    int m_AudioOffsetMs, m_VisualOffsetMs, m_UpdateRate;
    float m_ScrollSpeed = 1f;
    int? m_FallTimeMs;
    bool m_Upscroll;

    void ListenForReplay()
    {
        m_OnLaneAction ??= RecordLaneAction;
        LaneInput.Listen(m_OnLaneAction);
    }

    void RecordLaneAction(LaneActionEvent e)
    {
        if (m_Watching != null || !IsStartGame || m_PlayMode != PlayMode.SONG || e.action == LaneAction.Pause) return;
        double time = SongTimeAt(e.at);
        // A script's event and a device's in one frame can come out of order by less than the frame: kept in order.
        if (m_Recorded.Count > 0) time = Math.Max(time, m_Recorded[^1].time);
        m_Recorded.Add(new ReplayEvent(time, (NotePos)e.action, e.pressed));
    }

    // At each song's set-up: the offsets, the ghost-tapping rule and the fall of the notes a replay was recorded with replace the settings'.
    void TakeJudgingSettings(GameSettings settings)
    {
        var replay = m_Watching;
        m_AudioOffsetMs = replay?.audioOffsetMs ?? settings.audioOffsetMs;
        m_VisualOffsetMs = replay?.visualOffsetMs ?? settings.visualOffsetMs;
        m_UpdateRate = replay?.updateRate ?? settings.updateRate;
        m_GhostTapping = replay?.ghostTapping ?? settings.ghostTapping;
        m_ScrollSpeed = replay?.scrollSpeed ?? settings.scrollSpeed;
        m_FallTimeMs = replay != null ? replay.fallTimeMs : settings.fallTimeMs;
        m_Upscroll = replay?.upscroll ?? settings.scrollDirection == ScrollDirection.Up;
        m_AudioOffset = m_AudioOffsetMs / 1000f;
        m_VisualOffset = m_VisualOffsetMs / 1000f;
        m_Recorded.Clear();
        m_WatchNext = 0;
        if (replay == null) m_LastReplay = null;
    }

    /// <summary>
    /// Plays <paramref name="song"/> with <paramref name="replay"/>'s presses driving the lanes, judged again as they
    /// were played. Refused, with the message shown and returned, when the chart is not the one recorded (its hash
    /// differs) or the song cannot start; null when it started.
    /// </summary>
    internal string? WatchReplay(Replay replay, Song song, UserSongPlay? user = null)
    {
        string name = SongLabel(song);
        if (!string.Equals(ChartHash.Of(song), replay.chartHash, StringComparison.Ordinal))
        {
            m_StartError = RefuseStart(name, "the replay was recorded on another version of this chart (its notes have changed since); it cannot be watched");
            return m_StartError;
        }
        SetAutoPlayForThisMatch(false);
        m_Watching = replay;
        Debug.Log("Replay: watching " + LogText.Clean(replay.chartKey) + " (" + replay.events.Count + " presses and releases, recorded by version "
            + LogText.Clean(replay.gameVersion) + ")");
        StartSingle(song, replay.mode, user);
        if (m_StartError != null) m_Watching = null;
        return m_StartError;
    }

    // Every frame of a watched song: the presses and releases whose time has come, each at its own time.
    void FeedReplay()
    {
        var replay = m_Watching;
        if (replay == null) return;
        var events = replay.events;
        double now = Time.timeAsDouble;
        while (m_WatchNext < events.Count)
        {
            var e = events[m_WatchNext];
            double at = GameTimeAt(e.time);
            if (at > now + ReplaySlack) break;
            m_WatchNext++;
            LaneInput.Feed(e.lane, e.down, Math.Min(at, now));
        }
    }

    // Game time and the song's clock part by rounding: an event due at this frame's time is not left for the next.
    const double ReplaySlack = 1e-6;

    // A single song the player played (not auto-play, not a replay) has ended: won, lost or quit.
    void SaveReplay(string outcome)
    {
        var song = m_Song;
        string? key = ScoreKey;
        // A practice plays part of a song at its own rate: no play to watch again.
        if (m_Watching != null || m_IsPractice || song == null || key == null || m_PlayMode != PlayMode.SONG) return;
        if (m_AutoPlayed || IsActiveAutoPlay)
        {
            Debug.Log("Replay: not recorded (auto-play played this song)");
            return;
        }
        var replay = new Replay
        {
            song = m_SongConfig?.songName ?? song.songName ?? "",
            chartKey = key,
            mode = m_SongMode,
            chartHash = ChartHash.Of(song),
            audioOffsetMs = m_AudioOffsetMs,
            visualOffsetMs = m_VisualOffsetMs,
            ghostTapping = m_GhostTapping,
            updateRate = m_UpdateRate,
            scrollSpeed = m_ScrollSpeed,
            fallTimeMs = m_FallTimeMs,
            upscroll = IsUpscroll,
            gameVersion = Application.version,
            outcome = outcome,
            date = DateTime.UtcNow,
            perfect = m_MatchStats.perfect,
            great = m_MatchStats.great,
            cool = m_MatchStats.cool,
            bad = m_MatchStats.bad,
            miss = m_MatchStats.miss,
        };
        replay.events.AddRange(m_Recorded);
        m_LastReplay = replay;
        try
        {
            m_LastReplayPath = ReplayStore.Save(replay);
            Debug.Log("Replay saved to " + m_LastReplayPath + " (" + replay.events.Count + " presses and releases)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_LastReplayPath = null;
            Debug.LogError(ReplayStore.FolderName + ": the replay of " + LogText.Clean(key) + " could not be saved (" + e.Message + ")");
        }
    }

    // Home or Retry in the middle of a song whose music had started.
    void SaveQuitReplay()
    {
        if (IsStartCountTime && m_Session.outcome == MatchSession.Unfinished) SaveReplay("quit");
    }
}
