using System.Collections;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Ads;
using Singoff.Game.Match;
using Singoff.Game.Services;

namespace Singoff.Game.Screens;

/// <summary>
/// The lose screen. Each time it is shown it offers an interstitial, plays the lose music, shows the point bar as it
/// stood at the end, counts the misses and the coins up from 0 (the other judgements show at once: the misses lost it),
/// with the match's score (see <see cref="ScoreFigures"/>), and shows Retry and Home after two seconds. Retry plays
/// the same song or week again at once; Home goes to the menus after an interstitial. A player's own song shows no
/// interstitial.
/// </summary>
public class PanelLose : Behaviour
{
    public Text? m_TextCoin, m_TextGoalMiss;
    public Text? m_TextGoalPerfect, m_TextGoalGreat, m_TextGoalCool, m_TextGoalBad;
    /// <summary>Grade, accuracy, best combo, timing and the personal-best mark.</summary>
    public ScoreFigures? m_Figures;
    public Button? m_ButtonRetry, m_ButtonHome;
    public Slider? m_SliderPoint;
    public float m_Coin, m_MissTime, m_CuCoin, m_CuMissTime;

    static readonly Action s_Nothing = () => { };

    CountText m_CoinText, m_MissText;
    TweenHandle m_CoinTween, m_MissTween;
    readonly Func<float> m_GetCoin, m_GetMiss;
    readonly Action<float> m_SetCoin, m_SetMiss;
    Action? m_GoHome;

    public PanelLose()
    {
        m_GetCoin = () => m_CuCoin;
        m_GetMiss = () => m_CuMissTime;
        m_SetCoin = v => m_CuCoin = v;
        m_SetMiss = v => m_CuMissTime = v;
    }

    protected override void Awake()
    {
        ScreenButtons.Wire(m_ButtonRetry, OnRetry, this);
        ScreenButtons.Wire(m_ButtonHome, OnHome, this);
    }

    /// <summary>The count-up's targets, and the bar as it stood at the end (the opponent's share of the points).</summary>
    public void Setup(int coin, int miss, float progress)
    {
        m_Coin = coin;
        m_MissTime = miss;
        m_CuCoin = 0f;
        m_CuMissTime = 0f;
        PointBar.SetValue(m_SliderPoint, progress);
        var driver = SongGenerate.Instance;
        var stats = driver?.m_MatchStats;
        SetCount(m_TextGoalPerfect, stats?.perfect ?? 0);
        SetCount(m_TextGoalGreat, stats?.great ?? 0);
        SetCount(m_TextGoalCool, stats?.cool ?? 0);
        SetCount(m_TextGoalBad, stats?.bad ?? 0);
        m_Figures?.Show(stats, driver?.m_HitErrors, driver?.m_NewPersonalBest == true);
    }

    static void SetCount(Text? text, int count)
    {
        if (text != null) text.text = NumberTexts.Whole(count);
    }

    protected override void OnEnable()
    {
        if (SongGenerate.Instance?.IsUserSong != true) RewardAdsManager.Instance.ShowInterstitial(s_Nothing, null, false);
        SongGenerate.Instance?.PlayBGM(3);
        m_ButtonRetry?.gameObject.SetActive(false);
        m_ButtonHome?.gameObject.SetActive(false);
        Invoke(nameof(OnShowRetry), 2f);
        WriteTexts();
        StartCoroutine(coStartCouting());
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(OnShowRetry));
        m_CoinTween.Kill();
        m_MissTween.Kill();
    }

    // After the tweens have stepped, so the texts show this frame's values.
    protected override void LateUpdate() => WriteTexts();

    void WriteTexts()
    {
        m_CoinText.Show(m_TextCoin, m_CuCoin);
        m_MissText.Show(m_TextGoalMiss, m_CuMissTime);
    }

    public IEnumerator coStartCouting()
    {
        yield return Yielders.Get(0.5f);
        m_MissTween.Kill();
        m_MissTween = Tween.To(m_GetMiss, m_SetMiss, m_MissTime, 1f);
        yield return Yielders.Get(0.5f);
        m_CoinTween.Kill();
        m_CoinTween = Tween.To(m_GetCoin, m_SetCoin, m_Coin, 1f);
    }

    /// <summary>The same song, or the same week from its first song, at once; no advertisement.</summary>
    public void OnRetry()
    {
        gameObject.SetActive(false);
        SongGenerate.Instance?.OnRetry();
    }

    /// <summary>Back to the menus once the interstitial closes (at once when none shows).</summary>
    public void OnHome()
    {
        gameObject.SetActive(false);
        m_GoHome ??= GoHome;
        if (SongGenerate.Instance?.IsUserSong == true) GoHome();
        else RewardAdsManager.Instance.ShowInterstitial(m_GoHome, null, false);
    }

    public void OnShowRetry()
    {
        m_ButtonRetry?.gameObject.SetActive(true);
        m_ButtonHome?.gameObject.SetActive(true);
    }

    static void GoHome() => SongGenerate.Instance?.OnHome();
}
