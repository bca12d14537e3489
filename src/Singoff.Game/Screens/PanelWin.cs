using System.Collections;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Ads;
using Singoff.Game.Analytics;
using Singoff.Game.Match;
using Singoff.Game.Platform;
using Singoff.Game.Progress;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Screens;

/// <summary>
/// The win screen. Each time it is shown it offers an interstitial, plays the win music, counts the judgements and
/// the coins up from 0 (one tween every half second, each over a second), and shows Next after two seconds. The
/// rewarded claim triples the coins once per showing; Next leads to the menus, through the rate popup at most once
/// per run while the player has neither rated nor declined. It also shows the match's score (see <see cref="ScoreFigures"/>):
/// grade, accuracy, best combo, how early or late the presses came, and whether the play set a personal best.
/// <para>The claim never takes the focus by itself (Enter on a screen that just opened goes to Next once it shows);
/// while it cannot pay (no video loaded, the reward cooldown, already claimed) it is disabled and
/// <see cref="m_TextClaimReason"/> says why.</para>
/// </summary>
public class PanelWin : Behaviour
{
    public Text? m_TextCoin, m_TextGoalPerfect, m_TextGoalGreat, m_TextGoalCool, m_TextGoalBad, m_TextGoalMiss;
    public Text? m_TextSongName, m_TextSongMode;
    /// <summary>Grade, accuracy, best combo, timing and the personal-best mark.</summary>
    public ScoreFigures? m_Figures;
    public Image? m_ImageBossAvatar;
    public Button? m_ButtonWatchX3, m_ButtonNext;
    /// <summary>Why the claim is disabled, shown under it; hidden while it can be pressed.</summary>
    public Text? m_TextClaimReason;
    public List<Color> m_ModeColors = new();
    public float m_Coin, m_PerfectTime, m_GreatTime, m_CoolTime, m_BadTime, m_MissTime;
    public float m_CuCoin, m_CuPerfectTime, m_CuGreatTime, m_CuCoolTime, m_CuBadTime, m_CuMissTime;
    public bool IsWatchedAds;

    static readonly Action s_Nothing = () => { };

    const int Coin = 0, Perfect = 1, Great = 2, Cool = 3, Bad = 4, Miss = 5;

    readonly CountText[] m_Counts = new CountText[6];
    readonly TweenHandle[] m_Tweens = new TweenHandle[6];
    readonly Func<float>[] m_Getters = new Func<float>[6];
    readonly Action<float>[] m_Setters = new Action<float>[6];
    Action? m_OnWatchSuccess;

    public PanelWin()
    {
        m_Getters[Coin] = () => m_CuCoin;
        m_Getters[Perfect] = () => m_CuPerfectTime;
        m_Getters[Great] = () => m_CuGreatTime;
        m_Getters[Cool] = () => m_CuCoolTime;
        m_Getters[Bad] = () => m_CuBadTime;
        m_Getters[Miss] = () => m_CuMissTime;
        m_Setters[Coin] = v => m_CuCoin = v;
        m_Setters[Perfect] = v => m_CuPerfectTime = v;
        m_Setters[Great] = v => m_CuGreatTime = v;
        m_Setters[Cool] = v => m_CuCoolTime = v;
        m_Setters[Bad] = v => m_CuBadTime = v;
        m_Setters[Miss] = v => m_CuMissTime = v;
    }

    protected override void Awake()
    {
        m_OnWatchSuccess = OnWatchSuccess;
        ScreenButtons.Wire(m_ButtonNext, Next, this);
    }

    /// <summary>The targets of the count-up, the title and the difficulty of what the driver has just played.</summary>
    public void Setup(int coin, int perfect, int great, int cool, int bad, int miss)
    {
        m_Coin = coin;
        m_PerfectTime = perfect;
        m_GreatTime = great;
        m_CoolTime = cool;
        m_BadTime = bad;
        m_MissTime = miss;
        m_CuCoin = m_CuPerfectTime = m_CuGreatTime = m_CuCoolTime = m_CuBadTime = m_CuMissTime = 0f;

        var driver = SongGenerate.Instance;
        var config = driver?.m_SongConfig;
        if (m_TextSongName != null)
        {
            m_TextSongName.text = driver?.m_UserSong is { } user ? (driver.m_Song?.songName ?? user.song.name).ToUpperInvariant()
                : driver == null || config == null ? ""
                : driver.m_PlayMode == PlayMode.WEEK ? "ARENA " + config.weekID
                : config.songName.ToUpperInvariant();
        }
        int mode = driver == null ? 0 : (int)driver.m_SongMode;
        if (m_TextSongMode != null)
        {
            m_TextSongMode.text = SongModes.Label(mode);
            if (mode >= 0 && mode < m_ModeColors.Count) m_TextSongMode.color = m_ModeColors[mode];
        }
        if (m_ImageBossAvatar != null) m_ImageBossAvatar.sprite = PrefabManager.Instance?.GetBossAvatar(driver?.m_UserSong?.opponent ?? config?.bossName);
        m_Figures?.Show(driver?.m_MatchStats, driver?.m_HitErrors, driver?.m_NewPersonalBest == true);
    }

    protected override void OnEnable()
    {
        var ads = RewardAdsManager.Instance;
        if (SongGenerate.Instance?.IsUserSong != true) ads.ShowInterstitial(s_Nothing, null, false);
        IsWatchedAds = false;
        UpdateClaim();
        SongGenerate.Instance?.PlayBGM(2);
        m_ButtonNext?.gameObject.SetActive(false);
        Invoke(nameof(OnShowNext), 2f);
        WriteTexts();
        StartCoroutine(coStartCouting());
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(OnShowNext));
        for (int i = 0; i < m_Tweens.Length; i++) m_Tweens[i].Kill();
    }

    protected override void Update() => UpdateClaim();

    /// <summary>Why the claim cannot pay now, or null when it can.</summary>
    public string? ClaimBlockedReason()
    {
        if (IsWatchedAds) return ClaimedText;
        if (SongGenerate.Instance?.IsUserSong == true) return OwnSongText;
        var ads = RewardAdsManager.Instance;
        if (ads.m_CurrentCooldownTime > 0) return CooldownText;
        if (!ads.IsRewardAdsLoaded()) return NoVideoText;
        return null;
    }

    public const string ClaimedText = "Coins tripled";
    public const string OwnSongText = "Your own songs pay no coins";
    public const string CooldownText = "Next video in a moment";
    public const string NoVideoText = "No video to show";

    void UpdateClaim()
    {
        string? reason = ClaimBlockedReason();
        if (m_ButtonWatchX3 != null) m_ButtonWatchX3.interactable = reason == null;
        if (m_TextClaimReason == null) return;
        m_TextClaimReason.gameObject.SetActive(reason != null);
        if (reason != null && !ReferenceEquals(m_TextClaimReason.text, reason)) m_TextClaimReason.text = reason;
    }

    // After the tweens have stepped, so the texts show this frame's values.
    protected override void LateUpdate() => WriteTexts();

    void WriteTexts()
    {
        m_Counts[Coin].Show(m_TextCoin, m_CuCoin);
        m_Counts[Perfect].Show(m_TextGoalPerfect, m_CuPerfectTime);
        m_Counts[Great].Show(m_TextGoalGreat, m_CuGreatTime);
        m_Counts[Cool].Show(m_TextGoalCool, m_CuCoolTime);
        m_Counts[Bad].Show(m_TextGoalBad, m_CuBadTime);
        m_Counts[Miss].Show(m_TextGoalMiss, m_CuMissTime);
    }

    public IEnumerator coStartCouting()
    {
        yield return Yielders.Get(0.5f);
        CountTo(Perfect, m_PerfectTime);
        yield return Yielders.Get(0.5f);
        CountTo(Great, m_GreatTime);
        yield return Yielders.Get(0.5f);
        CountTo(Cool, m_CoolTime);
        yield return Yielders.Get(0.5f);
        CountTo(Bad, m_BadTime);
        yield return Yielders.Get(0.5f);
        CountTo(Miss, m_MissTime);
        yield return Yielders.Get(0.5f);
        UpdateCoint();
    }

    // A new tween of the same number takes over from the running one.
    void CountTo(int which, float target)
    {
        m_Tweens[which].Kill();
        m_Tweens[which] = Tween.To(m_Getters[which], m_Setters[which], target, 1f);
    }

    /// <summary>Hides the screen, then the rate popup (once per run, until answered) or straight to the menus.</summary>
    public void Next()
    {
        gameObject.SetActive(false);
        var driver = SongGenerate.Instance;
        if (driver == null)
        {
            Debug.LogError(logName + ".Next: no match driver to go back to the menus");
            return;
        }
        var player = PlayerData.Instance;
        var hud = PanelIngame.Instance;
        if (player.GetRateGameState() != 0 || player.IsShowRate || hud == null) driver.Next();
        else hud.ShowRate(driver.Next);
    }

    /// <summary>Asks for the rewarded video that triples the coins; refused while the reward cooldown runs.</summary>
    public void OnWatchClaimX3()
    {
        AttributionTrackingManager.Instance?.LogRewardAdClickToShow();
        var ads = RewardAdsManager.Instance;
        if (ads.m_CurrentCooldownTime > 0) return;
        // Paid once per showing, even if the button was reached some other way.
        if (IsWatchedAds || SongGenerate.Instance?.IsUserSong == true) return;
        m_OnWatchSuccess ??= OnWatchSuccess;
        ads.ShowRewardAds(WatchVideoRewardType.X3_COIN, m_OnWatchSuccess, null);
    }

    /// <summary>The video paid out: twice the coins are credited (the screen never credits the base amount) and three times shown.</summary>
    public void OnWatchSuccess()
    {
        if (IsWatchedAds) return;
        IsWatchedAds = true;
        UpdateClaim();
        PlayerData.Instance.AddCoin((int)m_Coin * 2);
        m_Coin *= 3f;
        UpdateCoint();
    }

    /// <summary>Counts the shown coins to <see cref="m_Coin"/> over a second.</summary>
    public void UpdateCoint() => CountTo(Coin, m_Coin);

    public void OnShowNext() => m_ButtonNext?.gameObject.SetActive(true);
}
