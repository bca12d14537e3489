using System.Collections;
using Singoff.Engine;
using Singoff.Game.Ads;
using Singoff.Game.Analytics;
using Singoff.Game.Progress;
using Singoff.Game.Services;

namespace Singoff.Game.Match;

public partial class SongGenerate
{
    /// <summary>
    /// Auto-play is on for the current match only (the command line asked for it): it goes off when the match is
    /// left or retried, unless the player has flipped the pause screen's switch since, which makes it theirs.
    /// </summary>
    public bool IsAutoPlayForThisMatch;

    /// <summary>Turns auto-play on or off for the match about to start, and for no later one.</summary>
    public void SetAutoPlayForThisMatch(bool on)
    {
        IsActiveAutoPlay = on;
        IsAutoPlayForThisMatch = on;
    }

    // A later match plays as the player left the switch: off, unless they turned it on themselves.
    void EndAutoPlayForThisMatch()
    {
        if (!IsAutoPlayForThisMatch) return;
        IsAutoPlayForThisMatch = false;
        IsActiveAutoPlay = false;
    }

    /// <summary>A single song is over: a win earns its star, a loss saves nothing; the screen follows a second later.</summary>
    public void EndSongMode()
    {
        if (m_UserSong != null)
        {
            EndUserSong();
            return;
        }
        int level = PlayerData.Instance.GetUnlockSongID(m_Song?.songName!);
        RecordScore(m_MatchStats.IsGoodToWin());
        SaveReplay(m_MatchStats.IsGoodToWin() ? MatchSession.Won : MatchSession.Lost);
        if (m_MatchStats.IsGoodToWin())
        {
            WinSongMode();
            return;
        }
        Decide(MatchSession.Lost);
        StartCoroutine(coLoseSongMode());
        AnalysticManager.Instance.LogLoseLevel(level);
    }

    // A player's own song: its star is its own (UserStars); the catalogue's stars, unlocks and analytics are not touched.
    void EndUserSong()
    {
        var user = m_UserSong!;
        RecordScore(m_MatchStats.IsGoodToWin());
        SaveReplay(m_MatchStats.IsGoodToWin() ? MatchSession.Won : MatchSession.Lost);
        if (!m_MatchStats.IsGoodToWin())
        {
            Decide(MatchSession.Lost);
            StartCoroutine(coLoseSongMode());
            return;
        }
        Decide(MatchSession.Won);
        // A watched replay wins nothing: the play it shows already has.
        if (m_Watching == null) UserStars.Set(user.song.name, user.chart.file, user.chart.chart.name, m_SongMode, 1);
        StartCoroutine(coWinSongMode());
    }

    public void WinSongMode()
    {
        Decide(MatchSession.Won);
        // A watched replay wins nothing: the play it shows already has.
        if (m_Watching == null)
        {
            PlayerData.Instance.SetFirstMatchPass();
            PlayerData.Instance.SetLevelStar(m_CurrentSongID, 1, m_SongMode);
        }
        StartCoroutine(coWinSongMode());
        AnalysticManager.Instance.LogWinLevel(PlayerData.Instance.GetUnlockSongID(m_Song?.songName!));
    }

    /// <summary>A song of the week is over: a win goes straight on to the next song (or wins the week after the last); a loss ends the week.</summary>
    public void EndWeekMode()
    {
        if (m_WeekData == null) return;
        if (m_MatchStats.IsGoodToWin())
        {
            if (m_CurrentWeekSongID + 1 == m_WeekData.SongCount())
            {
                WinWeekMode();
                return;
            }
            m_CurrentWeekSongID += 1;
            InitWeekSong();
            return;
        }
        Decide(MatchSession.Lost);
        AnalysticManager.Instance.LogLoseArenaMode(m_WeekData.id);
        StartCoroutine(coLoseWeekMode());
    }

    /// <summary>The week's last song is won; nothing is saved for a week.</summary>
    public void WinWeekMode()
    {
        Decide(MatchSession.Won);
        StartCoroutine(coWinWeekMode());
        if (m_WeekData != null) AnalysticManager.Instance.LogWinArenaMode(m_WeekData.id);
    }

    // Once the match is decided nothing may change the tally the result screen shows: notes still falling would
    // count misses and opponent points, and the lanes would take presses, during the second before the screen.
    void Decide(string outcome)
    {
        m_Session.outcome = outcome;
        ActiveBeatButton(false);
        ClearBeatNot();
    }

    IEnumerator coWinSongMode()
    {
        yield return Yielders.Get(1f);
        ShowWin();
    }

    IEnumerator coLoseSongMode()
    {
        yield return Yielders.Get(1f);
        ShowLose();
    }

    IEnumerator coWinWeekMode()
    {
        yield return Yielders.Get(1f);
        ShowWin();
    }

    IEnumerator coLoseWeekMode()
    {
        yield return Yielders.Get(1f);
        ShowLose();
    }

    void ShowWin()
    {
        m_Session.resultScreen = MatchSession.WinScreen;
        m_Session.resultShownAt = Time.timeAsDouble;
        MatchScreens.Current?.ShowWin(0, m_MatchStats);
    }

    void ShowLose()
    {
        m_Session.resultScreen = MatchSession.LoseScreen;
        m_Session.resultShownAt = Time.timeAsDouble;
        MatchScreens.Current?.ShowLose(0, m_MatchStats.miss, m_MatchStats.GetBarProgress());
    }

    /// <summary>The same match again from its start: the week from its first song, the same chart, or the same practice.</summary>
    public void OnRetry()
    {
        SaveQuitReplay();
        IsStartGame = false;
        m_AudioBGM?.Stop();
        ClearBeatNot();
        EndAutoPlayForThisMatch();
        if (m_Practice != null && m_Song != null) RestartPractice(m_Practice);
        else if (m_PlayMode == PlayMode.WEEK && m_WeekData != null) InitGame(m_WeekData, m_SongMode);
        else if (m_PlayMode == PlayMode.SONG && m_Song != null) StartSingle(m_Song, m_SongMode, m_UserSong);
    }

    /// <summary>Leaves a won match for the menus, with the menu music: the story screen after a week, free play after a song.</summary>
    public void Next()
    {
        PlayBGM(0);
        ClearBeatNot();
        LeaveMatch();
    }

    /// <summary>
    /// Leaves the match at any point for the story or free-play screen: every routine stops (no result screen can open
    /// after this) and the mid-song interstitial is dropped.
    /// </summary>
    public void OnHome()
    {
        SaveQuitReplay();
        IsStartGame = false;
        m_AwaitingCountdown = false;
        StopAllCoroutines();
        m_AudioInst?.Stop();
        m_AudioVoice?.Stop();
        DelayShowAdsManager.Instance?.CanelShowAds();
        PlayBGM(0);
        ClearBeatNot();
        LeaveMatch();
    }

    // The menu stays hidden behind the screen it opens.
    void LeaveMatch()
    {
        IsStartCountTime = false;
        Clock.Stop();
        EndAutoPlayForThisMatch();
        m_Watching = null;
        ActiveBeatButton(false);
        MatchScreens.Current?.LeaveMatch(m_PlayMode);
        m_OnLeaveMatch?.Invoke();
    }
}
