using System.Runtime.CompilerServices;
using Singoff.Engine;

namespace Singoff.Game.Platform;

/// <summary>
/// The ad network the game ships with, standing in for the mediation and app-open SDKs: it initialises, loads after
/// <see cref="LocalServiceSettings.adLoadDelayMs"/> of real time with the outcome of <see cref="LocalServiceSettings.adFill"/>
/// ("fill", "nofill": nothing ever loads, "displayfail": loads, then every show fails), and shows its full-screen ads
/// as house advertisements over the game. Like a phone, it sends the game to the background while one is up: the
/// frame loop is suspended, so the game's frames stand still, its sound pauses and it hears an application pause and
/// resume. Every event is raised on the main thread, at a frame; the displayed, reward and hidden events of
/// interstitials and rewarded videos reach the game in its first frame after the ad. A show opens the ad at the end
/// of the frame it was asked in. The SDK key and the ad unit ids never reach the log; empty ones work here.
/// </summary>
public sealed class LocalAdNetwork : IAdMediationSdk, IAppOpenAdSdk, IDisposable
{
    const string Tag = "Local ads: ";

    readonly LocalServiceSettings m_Settings;
    readonly ILocalAdClock m_Clock;
    /// <summary>
    /// Units are added at the first load of an id and reused for later loads; separate tables let
    /// the same id serve both formats.
    /// </summary>
    readonly Dictionary<string, LocalAdUnit> m_Interstitials = new();
    readonly Dictionary<string, LocalAdUnit> m_Rewarded = new();
    readonly Dictionary<string, LocalAdBanner> m_Banners = new();
    /// <summary>
    /// Pending load timers, owned here so that Dispose can stop them; each leaves the list when its
    /// completion runs.
    /// </summary>
    readonly List<StrongBox<IDisposable?>> m_Timers = new();
    /// <summary>
    /// Kept as one delegate so that subscribing to and unsubscribing from FrameLoop.LateFrame use
    /// the same instance.
    /// </summary>
    readonly Action m_OpenQueued;
    readonly Action<LocalAdOverlay> m_OnClosed;
    readonly Action<LocalAdOverlay> m_OnRewarded;
    readonly Action<LocalAdOverlay> m_OnClicked;

    // Completions carry the generation they were started in; Dispose moves it on, so late ones do nothing.
    int m_Generation;
    bool m_Disposed;
    bool m_InitAsked;
    bool m_Initialized;
    bool m_OpenHooked;
    int m_Shows;
    LocalAdOverlay? m_Overlay;
    readonly Streak m_AppOpenNoFills = new();

    public LocalAdNetwork(LocalServiceSettings settings) : this(settings, LocalAdClock.Real)
    {
    }

    internal LocalAdNetwork(LocalServiceSettings settings, ILocalAdClock clock)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(clock);
        m_Settings = settings;
        m_Clock = clock;
        m_OpenQueued = OpenQueued;
        m_OnClosed = OnOverlayClosed;
        m_OnRewarded = OnOverlayRewarded;
        m_OnClicked = OnOverlayClicked;
    }

    /// <summary>The full-screen ad asked to show or on screen, if any.</summary>
    internal LocalAdOverlay? overlay => m_Overlay;

    /// <summary>
    /// An id that was never loaded reads as NotLoaded. The dictionary throws on a null key, so the
    /// public ready checks turn null into an empty string first.
    /// </summary>
    internal LocalAdState InterstitialState(string adUnitId) => m_Interstitials.TryGetValue(adUnitId, out var u) ? u.state : LocalAdState.NotLoaded;

    internal LocalAdState RewardedState(string adUnitId) => m_Rewarded.TryGetValue(adUnitId, out var u) ? u.state : LocalAdState.NotLoaded;

    internal LocalAdBanner? Banner(string adUnitId) => m_Banners.TryGetValue(adUnitId, out var b) ? b : null;

    // ---- start-up ------------------------------------------------------------------------------

    public void SetSdkKey(string sdkKey)
    {
        // The key is neither stored nor checked; only whether it is empty shows in the log.
        Debug.Log(Tag + (string.IsNullOrEmpty(sdkKey) ? "the SDK key is empty; the local network needs none" : "SDK key set"));
    }

    /// <summary>Reports <see cref="OnSdkInitializedEvent"/> at the next frame; asked again once done, it reports again.</summary>
    public void InitializeSdk()
    {
        if (m_Disposed) return;
        if (m_InitAsked && !m_Initialized) return; // the pending report reaches every handler
        m_InitAsked = true;
        Debug.Log(Tag + (m_Initialized ? "already initialised; reporting it again" : "initialising"));
        Post(() =>
        {
            if (!m_Initialized) Debug.Log(Tag + "initialised");
            m_Initialized = true;
            // The event is read when the posted action runs, so handlers added after InitializeSdk
            // but before that frame are called too.
            LocalAdEvents.Raise(OnSdkInitializedEvent, "SDK initialised");
        });
    }

    public bool isInitialized => m_Initialized;

    public event Action? OnSdkInitializedEvent;

    // ---- interstitial and rewarded -------------------------------------------------------------

    public void LoadInterstitial(string adUnitId) => Load(m_Interstitials, LocalAdFormat.Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => InterstitialState(adUnitId ?? "") == LocalAdState.Ready;

    public void ShowInterstitial(string adUnitId) => Show(m_Interstitials, LocalAdFormat.Interstitial, adUnitId);

    public event Action<string, AdInfo>? OnInterstitialLoadedEvent;
    public event Action<string, AdError>? OnInterstitialLoadFailedEvent;
    public event Action<string, AdError, AdInfo>? OnInterstitialAdFailedToDisplayEvent;
    public event Action<string, AdInfo>? OnInterstitialHiddenEvent;
    public event Action<string, AdInfo>? OnInterstitialDisplayedEvent;

    public void LoadRewardedAd(string adUnitId) => Load(m_Rewarded, LocalAdFormat.Rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => RewardedState(adUnitId ?? "") == LocalAdState.Ready;

    public void ShowRewardedAd(string adUnitId) => Show(m_Rewarded, LocalAdFormat.Rewarded, adUnitId);

    public event Action<string, AdInfo>? OnRewardedAdLoadedEvent;
    public event Action<string, AdError>? OnRewardedAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnRewardedAdDisplayedEvent;
    public event Action<string, AdError, AdInfo>? OnRewardedAdFailedToDisplayEvent;
    public event Action<string, AdInfo>? OnRewardedAdClickedEvent;
    public event Action<string, AdInfo>? OnRewardedAdReceivedRewardEvent;
    public event Action<string, AdInfo>? OnRewardedAdHiddenEvent;

    void Load(Dictionary<string, LocalAdUnit> units, LocalAdFormat format, string? adUnitId)
    {
        if (m_Disposed) return;
        string id = adUnitId ?? "";
        string name = LocalAdOverlay.Name(format);
        if (!units.TryGetValue(id, out var unit)) units[id] = unit = new LocalAdUnit();
        switch (unit.state)
        {
            case LocalAdState.Loading:
                Debug.Log(Tag + name + " already loading" + EmptyNote(id));
                return;
            case LocalAdState.Ready:
                Debug.Log(Tag + name + " already loaded" + EmptyNote(id));
                return;
            case LocalAdState.Showing:
                unit.loadAfterClose = true;
                Debug.Log(Tag + name + " on screen; the next one loads when it closes" + EmptyNote(id));
                return;
        }
        unit.state = LocalAdState.Loading;
        // Read now: the outcome belongs to the moment of the request, whatever the settings become.
        string fill = m_Settings.adFill;
        if (!unit.noFills.running) Debug.Log(Tag + "loading " + (format == LocalAdFormat.Interstitial ? "an " : "a ") + name + EmptyNote(id));
        After(m_Settings.adLoadDelayMs, () => CompleteLoad(unit, format, id, fill));
    }

    void CompleteLoad(LocalAdUnit unit, LocalAdFormat format, string id, string fill)
    {
        if (unit.state != LocalAdState.Loading) return;
        string name = LocalAdOverlay.Name(format);
        if (fill == "nofill")
        {
            unit.state = LocalAdState.NotLoaded;
            LogNoFill(unit.noFills, name);
            var error = new AdError(AdErrorCode.NoFill, "no advertisement to show (adFill \"nofill\")");
            if (format == LocalAdFormat.Rewarded) LocalAdEvents.Raise(OnRewardedAdLoadFailedEvent, id, error, "rewarded load failed");
            else LocalAdEvents.Raise(OnInterstitialLoadFailedEvent, id, error, "interstitial load failed");
            return;
        }
        unit.state = LocalAdState.Ready;
        unit.displayFails = fill == "displayfail";
        Debug.Log(Tag + name + " loaded" + AfterNoFills(unit.noFills));
        var info = Info(id, "house");
        if (format == LocalAdFormat.Rewarded) LocalAdEvents.Raise(OnRewardedAdLoadedEvent, id, info, "rewarded loaded");
        else LocalAdEvents.Raise(OnInterstitialLoadedEvent, id, info, "interstitial loaded");
    }

    /// <summary>
    /// Each refusal is reported by a posted event, never from inside this call. The checks run from
    /// the ad to the screen: not ready, bound to fail, then screen taken. With "displayfail", a
    /// loaded ad reads as ready, the first show reports DisplayFailed and a second one without a
    /// new load reports NotReady.
    /// </summary>
    void Show(Dictionary<string, LocalAdUnit> units, LocalAdFormat format, string? adUnitId)
    {
        if (m_Disposed) return;
        string id = adUnitId ?? "";
        string name = LocalAdOverlay.Name(format);
        if (!units.TryGetValue(id, out var unit) || unit.state != LocalAdState.Ready)
        {
            Debug.Log(Tag + name + " not ready to show" + EmptyNote(id));
            PostDisplayFailed(format, id, new AdError(AdErrorCode.NotReady, "the " + name + " is not ready: load it and wait for its loaded event"));
            return;
        }
        if (unit.displayFails)
        {
            // A failed display uses the ad up, so the game has to load again before the next try.
            unit.state = LocalAdState.NotLoaded;
            Debug.Log(Tag + name + " failed to display (adFill \"displayfail\")");
            PostDisplayFailed(format, id, new AdError(AdErrorCode.DisplayFailed, "the " + name + " could not be shown (adFill \"displayfail\")"));
            return;
        }
        // Here the unit stays Ready: the ad was not at fault and can be shown once the screen is
        // free, without a new load.
        if (!ScreenFree(name))
        {
            PostDisplayFailed(format, id, new AdError(AdErrorCode.DisplayFailed, "another full-screen advertisement covers the game"));
            return;
        }
        // From here the ad no longer counts as ready, although it opens only at the end of the
        // frame; a second show of it is refused.
        unit.state = LocalAdState.Showing;
        Queue(format, id, null);
    }

    void PostDisplayFailed(LocalAdFormat format, string id, AdError error)
    {
        // No creative was seen, so the empty name gives the event a revenue of 0.
        var info = Info(id, "");
        if (format == LocalAdFormat.Rewarded)
            Post(() => LocalAdEvents.Raise(OnRewardedAdFailedToDisplayEvent, id, error, info, "rewarded failed to display"));
        else
            Post(() => LocalAdEvents.Raise(OnInterstitialAdFailedToDisplayEvent, id, error, info, "interstitial failed to display"));
    }

    // ---- app-open ------------------------------------------------------------------------------

    /// <summary>Completes after the load delay, on the main thread, with a <see cref="IAppOpenAd"/> or a no-fill error.</summary>
    public void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        if (m_Disposed) return;
        string id = adUnitId ?? "";
        string fill = m_Settings.adFill;
        if (!m_AppOpenNoFills.running)
            Debug.Log(Tag + "loading an app-open ad (" + orientation.ToString().ToLowerInvariant() + ")" + EmptyNote(id));
        After(m_Settings.adLoadDelayMs, () =>
        {
            if (fill == "nofill")
            {
                LogNoFill(m_AppOpenNoFills, "app-open ad");
                Complete(completion, null, new AdError(AdErrorCode.NoFill, "no app-open ad to show (adFill \"nofill\")"));
                return;
            }
            Debug.Log(Tag + "app-open ad loaded" + AfterNoFills(m_AppOpenNoFills));
            Complete(completion, new LocalAppOpenAd(this, id, fill == "displayfail"), null);
        });
    }

    static void Complete(Action<IAppOpenAd?, AdError?> completion, IAppOpenAd? ad, AdError? error)
    {
        // The completion is the caller's code; an exception from it is logged here and does not
        // reach the main-thread queue that runs it.
        try { completion(ad, error); }
        catch (Exception e) { Debug.LogException(e, Tag + "the app-open load completion failed (frame " + Time.frameCount + ")"); }
    }

    internal void ShowAppOpen(LocalAppOpenAd ad)
    {
        if (m_Disposed) return;
        // Fixed on the ad when it loaded, so a later change of adFill does not alter an ad already
        // handed out.
        if (ad.displayFails)
        {
            Debug.Log(Tag + "app-open ad failed to display (adFill \"displayfail\")");
            FailAppOpen(ad, new AdError(AdErrorCode.DisplayFailed, "the app-open ad could not be shown (adFill \"displayfail\")"));
            return;
        }
        if (!ScreenFree("app-open ad"))
        {
            FailAppOpen(ad, new AdError(AdErrorCode.DisplayFailed, "another full-screen advertisement covers the game"));
            return;
        }
        Queue(LocalAdFormat.AppOpen, ad.adUnitId, ad);
    }

    /// <summary>
    /// Posted, so the ad's owner hears of the failure after its show call has returned.
    /// </summary>
    internal void FailAppOpen(LocalAppOpenAd ad, AdError error) => Post(() => ad.RaiseFailed(error));

    // ---- the full-screen overlay ---------------------------------------------------------------

    bool ScreenFree(string name)
    {
        // Both tests are needed: m_Overlay also covers an ad queued in this frame but not yet
        // open, and FrameLoop.overlay covers whatever else has suspended the game.
        if (m_Overlay == null && FrameLoop.overlay == null) return true;
        Debug.Log(Tag + name + " not shown: another full-screen advertisement covers the game");
        return false;
    }

    /// <summary>
    /// Callers check ScreenFree first, since the slot is overwritten without a look. The timing
    /// settings are read here, at the show and not at the load; a headless host gets the simulated
    /// viewer, as nobody can press the close button there.
    /// </summary>
    void Queue(LocalAdFormat format, string id, LocalAppOpenAd? appOpen)
    {
        // The count is taken before it is raised: the first show passes 0, the second 1.
        var creative = LocalAdCreative.Pick(m_Shows++);
        m_Overlay = new LocalAdOverlay(format, id, appOpen, creative, m_Settings.adCloseAfterSeconds, m_Settings.rewardedVideoSeconds,
            Application.platform == RuntimePlatform.Headless, m_Settings.viewerClosesEarly, m_OnClosed, m_OnRewarded, m_OnClicked);
        // Opened after the game's LateUpdate of this frame: never inside one of the game's pause handlers (the
        // suspension would tell the game of a pause while it hears of one), and the frame it was asked in ends with it on screen.
        if (!m_OpenHooked)
        {
            m_OpenHooked = true;
            FrameLoop.LateFrame += m_OpenQueued;
        }
    }

    void OpenQueued()
    {
        // Unsubscribes first, so one request opens one ad; the next Queue hooks it again.
        FrameLoop.LateFrame -= m_OpenQueued;
        m_OpenHooked = false;
        var o = m_Overlay;
        if (o == null || o.isOpen || m_Disposed) return;
        // Checked again because something else may have covered the game between the request and
        // the end of the frame.
        if (FrameLoop.overlay != null)
        {
            // Frees the slot before the failure is reported, so that a new show is not blocked by
            // an ad that never opened.
            m_Overlay = null;
            Debug.Log(Tag + o.formatName + " not shown: something else covers the game");
            FailQueued(o, new AdError(AdErrorCode.DisplayFailed, "something else covers the game"));
            return;
        }
        // Opening suspends the frame loop, so the displayed events posted below wait until the ad
        // is gone. An app-open ad is told directly instead, while it is on screen.
        o.Open();
        Debug.Log(Tag + o.formatName + " shown: house ad for " + o.creative.title);
        var info = Info(o.adUnitId, o.creative.creativeName);
        switch (o.format)
        {
            case LocalAdFormat.Interstitial:
                Post(() => LocalAdEvents.Raise(OnInterstitialDisplayedEvent, o.adUnitId, info, "interstitial displayed"));
                break;
            case LocalAdFormat.Rewarded:
                Post(() => LocalAdEvents.Raise(OnRewardedAdDisplayedEvent, o.adUnitId, info, "rewarded displayed"));
                break;
            default:
                // Queue has already raised m_Shows, so the first show gives 1 + 1 % 5 = 2, the
                // fourth 5 and the fifth 1 + 5 % 5 = 1; the amount stays between 1 and 5.
                o.appOpenAd!.RaiseOpened(new AdValue("USD", 1 + m_Shows % 5));
                break;
        }
    }

    void FailQueued(LocalAdOverlay o, AdError error)
    {
        if (o.format == LocalAdFormat.AppOpen)
        {
            FailAppOpen(o.appOpenAd!, error);
            return;
        }
        // Still loaded: it may be shown once the screen is free.
        var units = o.format == LocalAdFormat.Rewarded ? m_Rewarded : m_Interstitials;
        // Undoes the Showing state set by Show; the unit never reached the screen, so no hidden
        // event follows.
        if (units.TryGetValue(o.adUnitId, out var unit) && unit.state == LocalAdState.Showing) unit.state = LocalAdState.Ready;
        PostDisplayFailed(o.format, o.adUnitId, error);
    }

    /// <summary>
    /// Called by the overlay's Close after its canvas is gone but before the frame loop resumes.
    /// The slot and the unit must therefore be settled here at once, while the game's events are
    /// only posted: resume handlers run next and may already ask for another ad.
    /// </summary>
    void OnOverlayClosed(LocalAdOverlay o)
    {
        if (m_Overlay == o) m_Overlay = null;
        string seconds = o.elapsed.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        // Only a rewarded video gets a suffix: one closed at 3 s of a 10 s video logs "closed
        // after 3.0 s before its end: no reward".
        string reward = o.format != LocalAdFormat.Rewarded ? "" : o.rewardEarned ? " with its reward" : " before its end: no reward";
        Debug.Log(Tag + o.formatName + " closed after " + seconds + " s" + reward);
        var info = Info(o.adUnitId, o.creative.creativeName);
        if (o.format == LocalAdFormat.AppOpen)
        {
            var ad = o.appOpenAd!;
            Post(ad.RaiseClosed);
            return;
        }
        bool rewarded = o.format == LocalAdFormat.Rewarded;
        if (rewarded) Post(() => LocalAdEvents.Raise(OnRewardedAdHiddenEvent, o.adUnitId, info, "rewarded hidden"));
        else Post(() => LocalAdEvents.Raise(OnInterstitialHiddenEvent, o.adUnitId, info, "interstitial hidden"));
        var units = rewarded ? m_Rewarded : m_Interstitials;
        if (!units.TryGetValue(o.adUnitId, out var unit)) return;
        // The shown ad is spent. By the time the hidden event arrives the unit is NotLoaded, or
        // Loading if a load was asked for during the ad, in which case a load from the hidden
        // handler joins the pending one.
        unit.state = LocalAdState.NotLoaded;
        if (unit.loadAfterClose)
        {
            // Cleared before loading, so one request made during the ad leads to one load and not
            // to another after each later close.
            unit.loadAfterClose = false;
            Load(units, o.format, o.adUnitId);
        }
    }

    void OnOverlayRewarded(LocalAdOverlay o)
    {
        // The overlay calls this as the video ends, before it can close, even when both happen in
        // the same tick. The reward is thus posted ahead of the hidden event.
        var info = Info(o.adUnitId, o.creative.creativeName);
        Post(() => LocalAdEvents.Raise(OnRewardedAdReceivedRewardEvent, o.adUnitId, info, "rewarded reward"));
    }

    void OnOverlayClicked(LocalAdOverlay o)
    {
        Debug.Log(Tag + o.formatName + " clicked");
        // Clicks on the other formats are only logged; there is no event for them here.
        if (o.format != LocalAdFormat.Rewarded) return;
        var info = Info(o.adUnitId, o.creative.creativeName);
        Post(() => LocalAdEvents.Raise(OnRewardedAdClickedEvent, o.adUnitId, info, "rewarded clicked"));
    }

    // ---- banner --------------------------------------------------------------------------------

    /// <summary>Makes the banner of the ad unit and loads it; <see cref="OnBannerAdLoadedEvent"/> follows after the load delay.</summary>
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (m_Disposed) return;
        string id = adUnitId ?? "";
        // One banner per ad unit: a second call keeps the first one, its position included, even
        // if it names another position, and starts no load.
        if (m_Banners.ContainsKey(id))
        {
            Debug.Log(Tag + "a banner already exists for this ad unit; kept" + EmptyNote(id));
            return;
        }
        var banner = new LocalAdBanner(position);
        m_Banners[id] = banner;
        string fill = m_Settings.adFill;
        Debug.Log(Tag + "loading a banner at the " + (position == BannerPosition.TopCenter ? "top" : "bottom") + " centre" + EmptyNote(id));
        After(m_Settings.adLoadDelayMs, () =>
        {
            // Goes on only if the table still holds this very banner, not merely one with the same
            // id.
            if (!m_Banners.TryGetValue(id, out var b) || b != banner) return;
            if (fill == "nofill")
            {
                // The banner stays in the table unloaded and no event is raised; ShowBanner can
                // still mark it as wanted.
                Debug.Log(Tag + "banner not filled");
                return;
            }
            banner.loaded = true;
            banner.displayFails = fill == "displayfail";
            Debug.Log(Tag + "banner loaded");
            // Comes after both flags are set, because a ShowBanner during the load has only left
            // its wish in wanted. The loaded event follows with "displayfail" too.
            banner.Refresh();
            LocalAdEvents.Raise(OnBannerAdLoadedEvent, id, Info(id, "house-banner"), "banner loaded");
        });
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        // Works before the load has finished, since the banner object exists from CreateBanner on.
        if (m_Banners.TryGetValue(adUnitId ?? "", out var b)) b.background = color;
        else Debug.Log(Tag + "no banner for this ad unit to colour");
    }

    public void ShowBanner(string adUnitId)
    {
        if (!m_Banners.TryGetValue(adUnitId ?? "", out var b))
        {
            Debug.Log(Tag + "no banner for this ad unit to show");
            return;
        }
        // The wish is kept even if the banner is not loaded yet; the load completion refreshes it
        // again.
        b.wanted = true;
        b.Refresh();
        if (b.displayFails) Debug.Log(Tag + "the banner could not be shown (adFill \"displayfail\")");
        else if (!b.loaded) Debug.Log(Tag + "banner shown once loaded");
    }

    public void HideBanner(string adUnitId)
    {
        if (!m_Banners.TryGetValue(adUnitId ?? "", out var b)) return;
        // Also withdraws a show asked for before the load finished, so the banner then loads
        // without appearing.
        b.wanted = false;
        b.Refresh();
    }

    public event Action<string, AdInfo>? OnBannerAdLoadedEvent;

    // ---- plumbing ------------------------------------------------------------------------------

    /// <summary>Tears everything down: timers stop, an ad on screen goes (the game resumes), late completions do nothing.</summary>
    public void Dispose()
    {
        if (m_Disposed) return;
        // Set before anything is torn down: aborting the ad resumes the game, and a load or show
        // called from its resume handlers must find the network closed.
        m_Disposed = true;
        // Stopping the timers can't recall actions already posted to the main thread; the new
        // number makes those do nothing.
        m_Generation++;
        foreach (var t in m_Timers) t.Value?.Dispose();
        m_Timers.Clear();
        if (m_OpenHooked)
        {
            FrameLoop.LateFrame -= m_OpenQueued;
            m_OpenHooked = false;
        }
        var o = m_Overlay;
        m_Overlay = null;
        // Does nothing for an ad still queued; one on screen is taken down without hidden or
        // reward events.
        o?.Abort();
        foreach (var b in m_Banners.Values) b.Destroy();
        m_Banners.Clear();
        m_Interstitials.Clear();
        m_Rewarded.Clear();
    }

    /// <summary>Runs <paramref name="onMain"/> on the main thread, at a frame, after <paramref name="delayMs"/> of real time.</summary>
    void After(int delayMs, Action onMain)
    {
        int generation = m_Generation;
        // The callback needs the timer's handle, which exists only after m_Clock.After returns;
        // the box is created first and filled with it afterwards.
        var slot = new StrongBox<IDisposable?>();
        m_Timers.Add(slot);
        slot.Value = m_Clock.After(delayMs, () => MainThread.Post(() =>
        {
            // Stale after Dispose, which has already disposed the timer and emptied the list.
            if (generation != m_Generation) return;
            // Removed before onMain runs, so the list holds only pending timers even if onMain
            // starts a new load.
            m_Timers.Remove(slot);
            slot.Value?.Dispose();
            onMain();
        }));
    }

    /// <summary>Hands an event to the next game frame, unless the network was disposed meanwhile.</summary>
    void Post(Action action)
    {
        // Captured at the time of the call; the comparison happens when the action's turn comes.
        int generation = m_Generation;
        MainThread.Post(() =>
        {
            if (generation == m_Generation) action();
        });
    }

    /// <summary>
    /// A creative name marks an ad that loaded or was shown and earns 0.002; an empty one, used for
    /// failed displays, earns 0.
    /// </summary>
    static AdInfo Info(string id, string creative) => new()
    {
        adUnitIdentifier = id,
        networkName = "Local",
        creativeName = creative,
        revenue = creative.Length == 0 ? 0 : 0.002,
    };

    // A network that never fills is asked again every few seconds: the first no-fill is logged, then only every
    // tenfold count, and the load that finally fills says how many did not.
    static void LogNoFill(Streak noFills, string name)
    {
        if (!noFills.Add()) return;
        Debug.Log(Tag + name + (noFills.count == 1 ? " not filled; further loads are logged when one fills or at 10, 100, ... in a row"
            : " not filled again (" + noFills.count + " loads in a row)"));
    }

    static string AfterNoFills(Streak noFills) => noFills.End() is int n and > 0 ? " after " + n + " loads that were not filled" : "";

    static string EmptyNote(string id) => id.Length == 0 ? " (the ad unit id is empty)" : "";
}
