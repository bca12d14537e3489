using Singoff.Engine;

namespace Singoff.Game.Ads;

/// <summary>
/// Base of an ad-network adapter: the operations with which the coordinator initialises, loads, shows and queries
/// banners, interstitials and rewarded videos, and the callbacks it hands in. The base serves no ads: it only records
/// that it was initialised and stores the callbacks; an empty callback is never called.
/// </summary>
public class AdsMediationController : Behaviour
{
    /// <summary>Set by the coordinator whenever it selects this controller for a format.</summary>
    public bool IsActive;

    protected Action? m_InterstitialAdCloseCallback;

    protected Action? m_InterstitialAdLoadFailCallback;

    /// <summary>Stored at set-up and at every show; no event calls it.</summary>
    protected Action? m_InterstitialAdShowSuccessCallback;

    /// <summary>The reward of the current rewarded show, pending until delivered once.</summary>
    protected Action? m_WatchVideoSuccessCallback;

    /// <summary>Stored at every rewarded show; a failed show is reported through <see cref="m_LoadRewardVideoFailedCallback"/>.</summary>
    protected Action? m_WatchVideoFailCallback;

    protected Action? m_CloseRewardVideoCallback;

    /// <summary>The rewarded video failed to display.</summary>
    protected Action? m_LoadRewardVideoFailedCallback;

    /// <summary><see cref="Init"/> has run.</summary>
    public bool IsInited;

    public virtual void Init()
    {
        IsInited = true;
    }

    public virtual void InitBannerAds() { }

    public virtual void RequestBannerAds() { }

    public virtual void ShowBannerAds() { }

    public virtual void HideBannerAds() { }

    public virtual void InitInterstitialAd(Action? adClosedCallback, Action? adLoadFailedCallback, Action? adLoadSuccessCallback)
    {
        m_InterstitialAdCloseCallback = adClosedCallback;
        m_InterstitialAdLoadFailCallback = adLoadFailedCallback;
        m_InterstitialAdShowSuccessCallback = adLoadSuccessCallback;
    }

    public virtual void ShowInterstitialAd(Action? intersShowSuccessCallback) { }

    public virtual void RequestInterstitialAd() { }

    public virtual bool IsInterstitialLoaded() => false;

    public virtual void InitRewardVideoAd(Action? videoClosed, Action? videoLoadFailed)
    {
        m_CloseRewardVideoCallback = videoClosed;
        m_LoadRewardVideoFailedCallback = videoLoadFailed;
    }

    public virtual void RequestRewardVideoAd() { }

    public virtual void ShowRewardVideoAd(Action? successCallback, Action? failedCallback)
    {
        m_WatchVideoSuccessCallback = successCallback;
        m_WatchVideoFailCallback = failedCallback;
    }

    public virtual bool IsRewardVideoLoaded() => false;
}
