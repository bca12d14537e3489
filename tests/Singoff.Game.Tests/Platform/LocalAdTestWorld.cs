using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;
using Singoff.Game.Platform;

namespace Singoff.Game.Tests.Platform;

/// <summary>
/// A fresh headless world with a local ad network on a hand-driven clock (a load completes when the test calls
/// <see cref="Elapse"/>), the log captured, and a game behaviour that counts its frames and records what it hears.
/// </summary>
sealed class LocalAdTestWorld : IDisposable
{
    public readonly HeadlessHost host;
    public readonly ManualClock clock = new();
    public readonly LocalServiceSettings settings = new() { adCloseAfterSeconds = 1f, rewardedVideoSeconds = 3f };
    public readonly LocalAdNetwork ads;
    public readonly GameProbe game;
    public readonly List<string> lines = new();
    /// <summary>SDK events as "name@frame", in the order they came.</summary>
    public readonly List<string> events = new();

    public LocalAdTestWorld(string fill = "fill", bool headlessViewer = true)
    {
        host = new HeadlessHost();
        Debug.LineLogged += (line, _) => lines.Add(line);
        if (!headlessViewer) Application.platform = RuntimePlatform.LinuxPlayer;
        settings.adFill = fill;
        ads = new LocalAdNetwork(settings, clock);
        game = new GameObject("Game").AddComponent<GameProbe>();
        host.Frame();
        Record();
    }

    void Record()
    {
        ads.OnSdkInitializedEvent += () => Note("initialised");
        ads.OnInterstitialLoadedEvent += (_, _) => Note("interstitial loaded");
        ads.OnInterstitialLoadFailedEvent += (_, e) => Note("interstitial load failed " + e.code);
        ads.OnInterstitialAdFailedToDisplayEvent += (_, e, _) => Note("interstitial display failed " + e.code);
        ads.OnInterstitialDisplayedEvent += (_, _) => Note("interstitial displayed");
        ads.OnInterstitialHiddenEvent += (_, _) => Note("interstitial hidden");
        ads.OnRewardedAdLoadedEvent += (_, _) => Note("rewarded loaded");
        ads.OnRewardedAdLoadFailedEvent += (_, e) => Note("rewarded load failed " + e.code);
        ads.OnRewardedAdFailedToDisplayEvent += (_, e, _) => Note("rewarded display failed " + e.code);
        ads.OnRewardedAdDisplayedEvent += (_, _) => Note("rewarded displayed");
        ads.OnRewardedAdReceivedRewardEvent += (_, _) => Note("rewarded reward");
        ads.OnRewardedAdClickedEvent += (_, _) => Note("rewarded clicked");
        ads.OnRewardedAdHiddenEvent += (_, _) => Note("rewarded hidden");
        ads.OnBannerAdLoadedEvent += (_, _) => Note("banner loaded");
    }

    /// <summary>Records an event with the frame it came in; every event must come on the main thread.</summary>
    public void Note(string what)
    {
        Assert.True(MainThread.isMainThread, what + " came off the main thread");
        events.Add(what + "@" + Time.frameCount);
    }

    /// <summary>Completes every pending load (their results reach the game at the next frame).</summary>
    public void Elapse() => clock.FireAll();

    /// <summary>Loads an ad of the format and lets it arrive.</summary>
    public void LoadReady(LocalAdFormat format, string unit = "unit")
    {
        if (format == LocalAdFormat.Rewarded) ads.LoadRewardedAd(unit);
        else ads.LoadInterstitial(unit);
        Elapse();
        host.Frame();
    }

    public void Show(LocalAdFormat format, string unit = "unit")
    {
        if (format == LocalAdFormat.Rewarded) ads.ShowRewardedAd(unit);
        else ads.ShowInterstitial(unit);
    }

    /// <summary>Runs updates until the ad is gone; returns how many ran under it.</summary>
    public int RunUntilClosed(int max = 10_000)
    {
        int ticks = 0;
        while (FrameLoop.overlay != null && ticks < max)
        {
            host.Frame();
            ticks++;
        }
        Assert.Null(FrameLoop.overlay);
        return ticks;
    }

    /// <summary>The centre of a UI element, in canvas pixels.</summary>
    public static Vector2 Centre(Selectable s)
    {
        var r = s.rectTransform.rect;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    public void Dispose()
    {
        ads.Dispose();
        host.Dispose();
    }

    /// <summary>The game under the ad: counts its updates and notes the keys and application pauses it gets.</summary>
    public sealed class GameProbe : Behaviour
    {
        public int updates;
        public readonly List<string> heard = new();

        protected override void Update()
        {
            updates++;
            var keys = Input.keysDownThisFrame;
            for (int i = 0; i < keys.Count; i++) heard.Add("key " + keys[i] + "@" + Time.frameCount);
        }

        protected override void OnApplicationPause(bool pause) => heard.Add("pause " + pause + "@" + Time.frameCount);
    }

    /// <summary>Timers that fire only when the test says so.</summary>
    public sealed class ManualClock : ILocalAdClock
    {
        readonly List<(int delay, Action callback, Handle handle)> m_Pending = new();

        public IReadOnlyList<int> delays => m_Pending.ConvertAll(p => p.delay);

        public IDisposable After(int delayMs, Action callback)
        {
            var handle = new Handle();
            m_Pending.Add((delayMs, callback, handle));
            return handle;
        }

        /// <summary>Fires every timer not cancelled, on this thread (the network hands the results to the main thread).</summary>
        public void FireAll()
        {
            var due = m_Pending.ToArray();
            m_Pending.Clear();
            foreach (var (_, callback, handle) in due)
                if (!handle.cancelled) callback();
        }

        public sealed class Handle : IDisposable
        {
            public bool cancelled;

            public void Dispose() => cancelled = true;
        }
    }
}
