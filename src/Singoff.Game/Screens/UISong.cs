using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Ads;
using Singoff.Game.Analytics;
using Singoff.Game.Platform;
using Singoff.Game.Progress;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Screens;

/// <summary>
/// One row of the free-play list: the song, its opponent, its arena and stars, and Play (unlocked) or Unlock (locked,
/// paid for by a rewarded video). Rows listen to "UpdateCost" for their whole life, so an unlock on one row refreshes
/// the others.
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
    public int m_SongID;
    public string m_SongName = "";
    public string m_BossName = "";
    public bool IsGoodToUnlockSong;
    public bool IsUnlocked;
    public int m_Cost;
    public Action<string>? m_OnPlayCallback;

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
    }

    /// <summary>"ARENA " and the week number; empty for the tutorial's week 0.</summary>
    public static string ArenaLabel(int weekID) => weekID != 0 ? "ARENA " + weekID : "";

    public void SetBossAvatar(Sprite? sprite)
    {
        if (m_ImageBossAvatar != null) m_ImageBossAvatar.sprite = sprite;
    }

    public void UpdateUI()
    {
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

    public void OnPlay() => m_OnPlayCallback?.Invoke(m_SongName);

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
