using System.Diagnostics;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;
using Singoff.Game.Ads;
using Singoff.Game.Analytics;
using Singoff.Game.Match;
using Singoff.Game.Screens;
using Singoff.Game.SongData;

namespace Singoff.Soak;

/// <summary>
/// Plays songs in a row in one headless world of the real game, starting matches as the screens do and leaving each
/// through its result screen (Next, Home or Retry), never by tearing the world down. Every frame it counts the scene
/// objects against <see cref="ObjectBudget"/>; at every song's end it takes the managed memory after a full
/// collection; it keeps every error line the game logs. <see cref="Run"/> fills <see cref="records"/> and
/// <see cref="faults"/>; <see cref="SoakReport"/> turns them into figures and goals.
/// </summary>
public sealed partial class SoakRunner
{
    /// <summary>Error lines kept word for word; the rest are only counted.</summary>
    public const int KeptErrors = 20;

    // Room for the countdown, the result wait and the screens' routines beyond a song's own length.
    const double SlackSeconds = 30;

    /// <summary>How long loose trail pieces may take to fall out once the player is back on the menus.</summary>
    public const double LooseTrailSeconds = 12;

    public readonly SoakOptions options;
    public readonly List<SongRecord> records = new();
    /// <summary>What went wrong in the run itself: objects over the bound, a stuck song, a screen that did not open.</summary>
    public readonly List<string> faults = new();
    /// <summary>The fault that stopped the run before its last song, or null.</summary>
    public string? stoppedBy;
    public readonly List<string> errorLines = new();
    public int errorCount;
    /// <summary>Lines that mention an exception without being logged as errors.</summary>
    public int exceptionLines;

    /// <summary>Called after each song is recorded.</summary>
    public Action<SongRecord>? onSong;

    public ObjectBudget? budget;
    public int pausesTaken, retries, quits, rateAnswers;
    /// <summary>Objects the match's pools had made at the idle menu and at the end of the run.</summary>
    public int poolsMadeAtMenu, poolsMadeAtEnd;
    /// <summary>Returns to the menus where loose trail pieces were still falling, and the longest they took to leave, in frames.</summary>
    public int looseTrailWaits, longestLooseTrailFrames;
    public PlayScript.Counts scripted;
    public readonly List<string> songPool = new();
    public readonly List<int> weekPool = new();
    public TimeSpan wall;

    readonly Stopwatch m_Clock = new();

    /// <summary>Wall time since <see cref="Run"/> began.</summary>
    public TimeSpan elapsed => m_Clock.Elapsed;

    HeadlessHost m_Host = null!;
    SoakPlanner m_Planner = null!;
    SongRecord? m_Current;
    GameObject? m_ScriptObject;
    int m_FaultsOverBound;

    public SoakRunner(SoakOptions options) => this.options = options;

    static SongGenerate Driver => SongGenerate.Instance ?? throw new InvalidOperationException("the match driver is gone");
    static PanelIngame Hud => PanelIngame.Instance ?? throw new InvalidOperationException("the HUD is gone");
    static PanelMenu Menu => PanelMenu.Instance ?? throw new InvalidOperationException("the main menu is gone");

    /// <summary>Boots the game, plays <see cref="SoakOptions.songs"/> songs and closes the world.</summary>
    public void Run()
    {
        m_Clock.Restart();
        try
        {
            string content = options.contentRoot ?? GameBoot.FindContentRoot(AppContext.BaseDirectory);
            using var boot = new GameBoot(content, options.audioCache ?? GameBoot.SharedAudioCache, onLine: OnLine);
            m_Host = boot.host;
            // Idle at the menu, its music playing and the services settled, before the scene's own count.
            m_Host.Frames(120);
            WarmUp();
            budget = ObjectBudget.TakeAtMenu();
            PickPools();
            m_Planner = new SoakPlanner(options.seed, songPool, weekPool);
            MatchPlan? retry = null;
            while (records.Count < options.songs && stoppedBy == null)
            {
                var plan = retry ?? m_Planner.NextMatch(allowWeek: options.songs - records.Count >= 3);
                retry = PlayMatch(plan, startedByRetry: retry != null);
            }
            poolsMadeAtEnd = budget.PoolsMade();
            poolsMadeAtMenu = poolsMadeAtEnd - budget.PoolGrowth();
        }
        finally
        {
            EndScript();
            m_Current = null;
            wall = m_Clock.Elapsed;
        }
    }

    // What the scene makes once, on first need, belongs to its own count: the services created on first access, and
    // the rows the free-play and story screens build the first time they open (closed again as their Back does).
    void WarmUp()
    {
        _ = AnalysticManager.Instance;
        _ = RewardAdsManager.Instance;
        var menu = Menu;
        menu.OnOpenFreePlay();
        m_Host.Frames(2);
        menu.m_PanelFreePlay?.OnClose();
        menu.OnOpenStoryMode();
        m_Host.Frames(2);
        menu.m_PanelStoryMode?.OnClose();
        m_Host.Frames(30);
    }

    void OnLine(string line, bool error)
    {
        lock (errorLines)
        {
            if (error)
            {
                errorCount++;
                if (errorLines.Count < KeptErrors) errorLines.Add(Where() + line);
            }
            else if (line.Contains("Exception", StringComparison.Ordinal))
            {
                exceptionLines++;
                if (errorLines.Count < KeptErrors) errorLines.Add(Where() + line);
            }
        }
    }

    string Where() => m_Current is { } r ? "[song " + r.number + " " + r.song + "] " : "[between songs] ";

    // The catalogue's songs, the shortest first when asked, and the weeks made only of them.
    void PickPools()
    {
        var data = ReadData.Instance;
        var songs = data.GetSongList();
        if (options.shortest > 0)
        {
            var lengths = new Dictionary<string, double>(StringComparer.Ordinal);
            foreach (var name in songs) lengths[name] = LastNoteSeconds(data.GetSongFromData(name, SongMode.NORMAL));
            songs.Sort((a, b) => lengths[a] != lengths[b] ? lengths[a].CompareTo(lengths[b]) : string.CompareOrdinal(a, b));
            if (songs.Count > options.shortest) songs.RemoveRange(options.shortest, songs.Count - options.shortest);
        }
        songPool.AddRange(songs);
        var allowed = new HashSet<string>(songs, StringComparer.OrdinalIgnoreCase);
        foreach (var week in data.GetStoryWeekDatas())
        {
            // Week 0 is the tutorial, which the story screen does not offer.
            if (week.id == 0) continue;
            bool all = week.songNames.Count > 0;
            foreach (var s in week.songNames) all &= allowed.Contains(s);
            if (all) weekPool.Add(week.id);
        }
    }

    static double LastNoteSeconds(Song song)
    {
        double last = 0;
        foreach (var section in song.notes)
            foreach (var note in section.sectionNotes) last = Math.Max(last, note.time / 1000.0);
        return last;
    }

    // ---- one match ---------------------------------------------------------------------------------

    /// <summary>Plays a match to its result screen and leaves it; returns the match the lose screen's Retry started, or null.</summary>
    MatchPlan? PlayMatch(MatchPlan plan, bool startedByRetry)
    {
        var driver = Driver;
        if (!startedByRetry)
        {
            driver.IsActiveAutoPlay = plan.style == PlayStyle.Autoplay;
            string? refused = plan.week is int w ? MatchStarter.StartWeek(w, plan.mode) : MatchStarter.StartSong(plan.song!, plan.mode);
            if (refused != null)
            {
                Stop("the start of " + plan.Label + " " + plan.mode + " was refused: " + refused);
                return null;
            }
            // As the free-play and story screens' Play do once the driver has taken the start.
            Menu.Hide();
            Menu.m_PanelFreePlay?.gameObject.SetActive(false);
            Menu.m_PanelStoryMode?.gameObject.SetActive(false);
        }
        SongRecord? last = null;
        for (int index = 0; ; index++)
        {
            last = PlaySong(plan, index, isRetryStart: startedByRetry && index == 0);
            if (last == null) return null;
            if (last.outcome != "next song") break;
        }
        if (last.outcome == "quit")
        {
            last.leftBy = "Quit";
            quits++;
            Rest(last);
            return null;
        }
        if (!StepUntil(() => Hud.IsResultOpen, Seconds(5), "the result screen of " + plan.Label)) return null;
        if (last.outcome == MatchSession.Won)
        {
            LeaveWin(last);
            return null;
        }
        var lose = Hud.m_PanelLose!;
        if (!StepUntil(() => lose.m_ButtonRetry!.gameObject.activeInHierarchy, Seconds(10), "the lose screen's buttons")) return null;
        // A week's Retry plays it from its first song: only while the run has room for the whole week.
        bool retry = m_Planner.RetryAfterLoss(plan) && (plan.week == null || options.songs - records.Count >= 3);
        if (retry)
        {
            last.leftBy = "Retry";
            retries++;
            Click(lose.m_ButtonRetry!);
            return plan.Retry();
        }
        last.leftBy = "Home";
        Click(lose.m_ButtonHome!);
        if (!StepUntil(() => !Driver.IsStartGame && OnMenuScreen(), Seconds(5), "the menus after Home")) return null;
        Rest(last);
        return null;
    }

    void LeaveWin(SongRecord last)
    {
        var win = Hud.m_PanelWin!;
        if (!StepUntil(() => win.m_ButtonNext!.gameObject.activeInHierarchy, Seconds(10), "the win screen's Next")) return;
        last.leftBy = "Next";
        Click(win.m_ButtonNext!);
        var rate = Hud.m_PopupRate;
        if (rate != null && rate.gameObject.activeSelf)
        {
            var later = rate.transform.Find("Panel/ButtonLater")?.GetComponent<Button>();
            if (later == null)
            {
                Stop("the rate popup has no Later button");
                return;
            }
            rateAnswers++;
            Click(later);
        }
        if (!StepUntil(OnMenuScreen, Seconds(5), "the menus after Next")) return;
        Rest(last);
    }

    static bool OnMenuScreen()
    {
        var menu = Menu;
        return !Hud.IsResultOpen && (menu.IsShown || menu.m_PanelFreePlay?.gameObject.activeSelf == true
                                     || menu.m_PanelStoryMode?.gameObject.activeSelf == true);
    }

    // Back on a menu screen: a while idle, then what is left of the match. The trail of a sustain whose note had
    // ended before the match did falls on alone until the miss line (at most a travel time and a trail's length),
    // so pooled objects may still be out for a few seconds; one that never comes back is a leak.
    void Rest(SongRecord last)
    {
        Step(m_Planner.IdleFrames());
        int waited = 0;
        while (budget!.PooledOut() > 0 && waited < Seconds(LooseTrailSeconds))
        {
            Step(1);
            waited++;
        }
        if (waited > 0) looseTrailWaits++;
        longestLooseTrailFrames = Math.Max(longestLooseTrailFrames, waited);
        last.restObjects = SceneManager.CountObjects();
        last.restPooledOut = budget.PooledOut();
        if (last.restPooledOut != 0)
            Fault("song " + last.number + " (" + last.song + "): " + last.restPooledOut + " pooled objects still out "
                  + LooseTrailSeconds + " s after the return to the menus; beyond the menu's census: " + budget.GrowthSinceMenu());
    }

    // ---- frames ------------------------------------------------------------------------------------

    int Seconds(double seconds) => (int)Math.Ceiling(seconds / m_Host.step);

    // Every frame the soak steps is counted against the bound.
    void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            m_Host.Frame();
            CheckObjects();
        }
    }

    bool StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(1);
        }
        if (condition()) return true;
        Stop(what + " did not come within " + maxFrames + " frames");
        return false;
    }

    void Click(Selectable target)
    {
        m_Host.Click(target.rectTransform.rect.center);
        Step(2);
    }

    void CheckObjects()
    {
        int count = SceneManager.CountObjects();
        int bound = budget!.Bound(m_ScriptObject != null ? 1 : 0);
        var rec = m_Current;
        if (rec != null)
        {
            if (count > rec.maxObjects)
            {
                rec.maxObjects = count;
                rec.boundAtMax = bound;
            }
            rec.leastRoom = Math.Min(rec.leastRoom, bound - count);
        }
        if (count > bound && m_FaultsOverBound++ < 5)
            faults.Add("frame " + Time.frameCount + " " + Where() + count + " scene objects, over the bound of " + bound
                       + "; beyond the menu's census: " + budget.GrowthSinceMenu());
    }

    void Fault(string message) => faults.Add(message);

    void Stop(string message)
    {
        stoppedBy ??= message;
        faults.Add(message);
    }
}
