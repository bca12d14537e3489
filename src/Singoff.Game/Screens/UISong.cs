using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Ads;
using Singoff.Game.Analytics;
using Singoff.Game.Import;
using Singoff.Game.Platform;
using Singoff.Game.Progress;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Screens;

/// <summary>
/// One row of the free-play list: the song, its opponent, its arena and stars, and Play (unlocked) or Unlock (locked,
/// paid for by a rewarded video). Rows listen to "UpdateCost" for their whole life, so an unlock on one row refreshes
/// the others. A row set up with <see cref="SetupUser"/> shows a player's own song folder instead: its opponent, its
/// title, artist and length, its charts, its best stars and what is wrong with the folder; it is always unlocked, and Play works only when the
/// folder has a chart that can be played.
/// </summary>
public class UISong : Behaviour
{
    public GameObject? m_Content;
    public GameObject? m_ImageLock;
    public GameObject? m_PanelUnlockRequire;
    public Text? m_TextSongName, m_TextBossName, m_TextArena;
    public Image? m_ImageBossAvatar;
    public Button? m_ButtonPlay, m_ButtonUnlock;
    public UIStar? m_UIStar;
    /// <summary>The best grade of any of the song's charts and difficulties, beside the stars; empty before a counted play.</summary>
    public Text? m_TextBestGrade;
    public int m_SongID;
    public string m_SongName = "";
    public string m_BossName = "";
    public bool IsGoodToUnlockSong;
    public bool IsUnlocked;
    public int m_Cost;
    public Action<string>? m_OnPlayCallback;

    /// <summary>What only a catalogue song's row shows (avatar, opponent, arena, lock), and what only a user song's row shows.</summary>
    public GameObject? m_BuiltInInfo, m_UserInfo;
    public Text? m_TextUserTitle, m_TextUserDetails, m_TextCharts, m_TextError;
    /// <summary>The song folder this row shows; null on a catalogue song's row.</summary>
    public UserSong? m_UserSong;
    public Action<UserSong>? m_OnPlayUserCallback;

    Action? m_OnUpdateCost;
    Action? m_OnUnlock;
    RectTransform? m_Rect;

    /// <summary>The row's box, whose centre places it against the list's visible band.</summary>
    public RectTransform rectTransform => m_Rect ??= GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The button the row offers now: Play when unlocked, else Unlock.</summary>
    public Button? activeButton => IsUnlocked ? m_ButtonPlay : m_ButtonUnlock;

    protected override void Awake()
    {
        _ = rectTransform;
        m_OnUpdateCost = UpdateCost;
        m_OnUnlock = Unlock;
        EventManager.StartListening(EventNames.UpdateCost, m_OnUpdateCost);
        ScreenButtons.Wire(m_ButtonPlay, OnPlay, this);
        ScreenButtons.Wire(m_ButtonUnlock, OnWatchToUnlock, this);
    }

    protected override void OnDestroy() => EventManager.StopListening(EventNames.UpdateCost, m_OnUpdateCost);

    /// <exception cref="InvalidOperationException">The catalogue has no record of <paramref name="songName"/>.</exception>
    public void Setup(string songName)
    {
        var config = ReadData.Instance.GetSongConfig(songName)
            ?? throw new InvalidOperationException(logName + ".Setup: the catalogue has no song \"" + songName + "\"");
        m_UserSong = null;
        m_BuiltInInfo?.SetActive(true);
        m_UserInfo?.SetActive(false);
        if (m_ButtonPlay != null) m_ButtonPlay.interactable = true;
        m_SongID = config.songID;
        m_BossName = config.bossName;
        m_SongName = songName;
        if (m_TextSongName != null) m_TextSongName.text = songName;
        if (m_TextBossName != null) m_TextBossName.text = m_BossName;
        if (m_TextArena != null)
        {
            m_TextArena.gameObject.SetActive(config.weekID != 0);
            m_TextArena.text = ArenaLabel(config.weekID);
            m_TextArena.color = ReadData.Instance.GetWeekColor(config.weekID);
        }
        SetBossAvatar(PrefabManager.Instance?.GetBossAvatar(m_BossName));
        UpdateUI();
        m_UIStar?.SetStar(PlayerData.Instance.GetLevelStar(m_SongID));
        ShowBestGrade(BestGrade(PersonalBests.BuiltInKey(m_SongName, SongMode.NORMAL), PersonalBests.BuiltInKey(m_SongName, SongMode.HARD),
            PersonalBests.BuiltInKey(m_SongName, SongMode.CRAZY)));
    }

    /// <summary>The highest grade kept under any of <paramref name="keys"/>, or null when none has a counted play.</summary>
    public static Grade? BestGrade(params string[] keys)
    {
        Grade? best = null;
        foreach (string key in keys)
            if (PersonalBests.Instance.Get(key) is { plays.Count: > 0 } chart && (best == null || chart.grade > best)) best = chart.grade;
        return best;
    }

    void ShowBestGrade(Grade? grade)
    {
        if (m_TextBestGrade != null) m_TextBestGrade.text = grade?.ToString() ?? "";
    }

    /// <summary>Shows <paramref name="song"/> with <paramref name="stars"/> stars; the row keeps no catalogue song.</summary>
    public void SetupUser(UserSong song, int stars)
    {
        m_UserSong = song;
        m_SongID = -1;
        m_SongName = "";
        m_BossName = SongFolderSettings.Opponent(song);
        SetBossAvatar(PrefabManager.Instance?.GetBossAvatar(m_BossName));
        m_BuiltInInfo?.SetActive(false);
        m_UserInfo?.SetActive(true);
        if (m_TextUserTitle != null) m_TextUserTitle.text = song.title;
        if (m_TextUserDetails != null) m_TextUserDetails.text = Details(song);
        if (m_TextCharts != null) m_TextCharts.text = ChartsLine(song);
        if (m_TextError != null) m_TextError.text = ErrorLine(song);
        IsGoodToUnlockSong = true;
        IsUnlocked = true;
        m_Cost = 0;
        m_ImageLock?.SetActive(false);
        UpdateCost();
        if (m_ButtonPlay != null) m_ButtonPlay.interactable = song.charts.Count > 0;
        m_UIStar?.SetStar(stars);
        var keys = new List<string>(song.charts.Count * 3);
        foreach (var chart in song.charts)
            foreach (SongMode mode in Enum.GetValues<SongMode>()) keys.Add(UserStars.ScoreKey(song.name, chart.file, chart.chart.name, mode));
        ShowBestGrade(BestGrade([.. keys]));
    }

    /// <summary>The artist and the length ("m:ss"), whichever are known.</summary>
    public static string Details(UserSong song)
    {
        string length = song.lengthSeconds is double s ? Length(s) : "length unknown";
        return song.artist.Length > 0 ? song.artist + "  ·  " + length : length;
    }

    /// <summary>Seconds as minutes and seconds ("3:07"), rounded to the nearest second.</summary>
    public static string Length(double seconds)
    {
        long whole = (long)Math.Round(Math.Max(seconds, 0));
        return (whole / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":"
            + (whole % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Each chart's own name and its notes ("Easy 96 notes  ·  Hard 412 notes"), or that none can be played.</summary>
    public static string ChartsLine(UserSong song)
    {
        if (song.charts.Count == 0) return "No chart that can be played";
        var line = new System.Text.StringBuilder();
        foreach (var chart in song.charts)
        {
            if (line.Length > 0) line.Append("  ·  ");
            line.Append(chart.chart.name).Append(' ').Append(chart.chart.notes.Count).Append(chart.chart.notes.Count == 1 ? " note" : " notes");
        }
        return line.ToString();
    }

    /// <summary>The folder's first error (its file, line and message), and how many more there are; empty when none.</summary>
    public static string ErrorLine(UserSong song)
    {
        if (song.errors.Count == 0) return "";
        string first = song.errors[0].ToString();
        int more = song.errors.Count - 1;
        return more == 0 ? first : first + " (and " + more + " more)";
    }

    /// <summary>"ARENA " and the week number; empty for the tutorial's week 0.</summary>
    public static string ArenaLabel(int weekID) => weekID != 0 ? "ARENA " + weekID : "";

    public void SetBossAvatar(Sprite? sprite)
    {
        if (m_ImageBossAvatar != null) m_ImageBossAvatar.sprite = sprite;
    }

    public void UpdateUI()
    {
        // A user song is always open: no price, no lock.
        if (m_UserSong != null) return;
        m_Cost = PlayerData.Instance.GetUnlockCost(m_SongID);
        IsGoodToUnlockSong = true;
        IsUnlocked = PlayerData.Instance.IsUnlockSong(m_SongName);
        m_ImageLock?.SetActive(!IsUnlocked);
        m_ButtonUnlock?.gameObject.SetActive(!IsUnlocked);
        UpdateCost();
    }

    public void ActiveContent(bool isActive) => m_Content?.SetActive(isActive);

    public void UpdateCost()
    {
        m_PanelUnlockRequire?.SetActive(false);
        m_ButtonPlay?.gameObject.SetActive(IsUnlocked);
        m_ButtonUnlock?.gameObject.SetActive(!IsUnlocked);
    }

    public void OnPlay()
    {
        if (m_UserSong != null) m_OnPlayUserCallback?.Invoke(m_UserSong);
        else m_OnPlayCallback?.Invoke(m_SongName);
    }

    /// <summary>Asks for the unlock video; without one loaded, or closed early, nothing happens.</summary>
    public void OnWatchToUnlock()
    {
        AttributionTrackingManager.Instance?.LogRewardAdClickToShow();
        m_OnUnlock ??= Unlock;
        RewardAdsManager.Instance.ShowRewardAds(WatchVideoRewardType.UNLOCK_SONG, m_OnUnlock, null);
    }

    /// <summary>The video paid out: the price comes off the balance (which may go below zero) and the song opens.</summary>
    public void Unlock()
    {
        PlayerData.Instance.ConsumeCoin(m_Cost);
        PlayerData.Instance.UnlockSong(m_SongName);
        UpdateUI();
        EventManager.TriggerEvent(EventNames.UpdateCost);
    }
}
