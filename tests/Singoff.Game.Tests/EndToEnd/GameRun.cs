using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;
using Singoff.Game.Match;
using Singoff.Game.Platform;
using Singoff.Game.Progress;
using Singoff.Game.Screens;
using Singoff.Game.SongData;
using Singoff.Soak;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>
/// The real game booted headless from its first scene with the repository's content (no ad fill unless told
/// otherwise, so nothing covers the game), a match started the way the screens start one, and fixed 1/60 s frames
/// stepped until something happens. Unless told it is the first start, the player has won a song before, so the menu
/// waits instead of the tutorial. Given a data folder, the progress is read from and saved to its save file, so a
/// later run on the same folder is the game's next start. Every line the game logs is kept, the errors apart; a run
/// is expected to end with none.
/// </summary>
sealed class GameRun : IDisposable
{
    public const double Step = 1.0 / 60.0;

    /// <summary>One minute of frames: the cap on any wait that is not a whole song.</summary>
    public const int Minute = 3600;

    public readonly HeadlessHost host;
    public readonly List<string> errors = new();
    // Every line, guarded: the services' stand-ins also log from worker threads.
    readonly List<string> m_Log = new();
    readonly GameBoot m_Boot;

    /// <param name="firstStart">Progress as it stands, with no won song made up: fresh (the menu starts the tutorial at
    /// once), or whatever <paramref name="dataDir"/>'s save file holds.</param>
    /// <param name="beforeBoot">Run after the world's reset, before the first scene loads (a command-line request, say).</param>
    /// <param name="dataDir">The data folder, kept afterwards, whose save file the run opens; null for a fresh folder
    /// that goes with the run.</param>
    /// <param name="services">How the outside services' stand-ins behave; null for no ad fill.</param>
    /// <param name="userRoot">A folder whose files override single content files, as --content-dir gives; null for none.</param>
    /// <param name="sharedAudio">Songs rendered once for all runs; false: every song's first play in this run renders it.</param>
    public GameRun(bool firstStart = false, Action? beforeBoot = null, string? dataDir = null, LocalServiceSettings? services = null,
        string? userRoot = null, bool sharedAudio = true)
    {
        try
        {
            // The rendered songs are shared across runs (a song renders once rather than in every test); their files
            // are named by their score's hash, so a changed score still renders anew.
            m_Boot = new GameBoot(RepoContent.Root(), sharedAudio ? GameBoot.SharedAudioCache : null, dataDir, services, firstStart, OnLine, beforeBoot, userRoot);
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException(e.Message + "\n" + Errors(), e);
        }
        host = m_Boot.host;
    }

    void OnLine(string line, bool error)
    {
        lock (m_Log)
        {
            m_Log.Add(line);
            if (error) errors.Add(line);
        }
    }

    /// <summary>The game started again on the progress <paramref name="dataDir"/> holds: the player's next start.</summary>
    public static GameRun NextStart(string dataDir, LocalServiceSettings? services = null) =>
        new(firstStart: true, dataDir: dataDir, services: services);

    /// <summary>A new empty folder for <see cref="GameRun(bool, Action?, string?, LocalServiceSettings?, string?)"/>'s dataDir; the caller removes it.</summary>
    public static string NewDataDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "singoff-e2e-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// The local services tuned for unattended runs with ads: every format fills at once, a full-screen ad may be
    /// closed at once (the headless viewer then closes it) and a rewarded video lasts half a second of frames.
    /// </summary>
    public static LocalServiceSettings FillingAds() => new()
    {
        adFill = "fill",
        adLoadDelayMs = 0,
        adCloseAfterSeconds = 0f,
        rewardedVideoSeconds = 0.5f,
        dependencyDelayMs = 0,
        fetchDelayMs = 0,
    };

    public SongGenerate driver => SongGenerate.Instance ?? throw new InvalidOperationException("no match driver");
    public PanelIngame hud => PanelIngame.Instance ?? throw new InvalidOperationException("no HUD");
    public PanelWin win => hud.m_PanelWin!;
    public PanelLose lose => hud.m_PanelLose!;
    public PanelPause pause => hud.m_PanelPause!.GetComponent<PanelPause>()!;
    public PanelMenu menu => PanelMenu.Instance ?? throw new InvalidOperationException("no main menu");
    public MatchStats stats => driver.m_MatchStats;
    public MatchSession session => driver.m_Session;

    /// <summary>Game seconds since the current match's first countdown began (the clock of the input scripts).</summary>
    public double clock => Time.timeAsDouble - session.matchStartedAt;

    public string Errors() => string.Join("\n", errors);

    public PanelStoryMode story => menu.m_PanelStoryMode ?? throw new InvalidOperationException("no story screen");
    public PanelFreePlay freePlay => menu.m_PanelFreePlay ?? throw new InvalidOperationException("no free-play screen");

    /// <summary>The menu's music is playing.</summary>
    public bool menuMusic => driver.m_AudioBGM is { isPlaying: true } bgm && driver.m_AudioClipBGM.Count > 0 && bgm.clip == driver.m_AudioClipBGM[0];

    /// <summary>A full-screen advertisement covers the game.</summary>
    public static bool adOnScreen => FrameLoop.overlay != null;

    /// <summary>Taps a key: down in the next frame, up in the one after.</summary>
    public void Key(KeyCode key)
    {
        host.Tap(key);
        host.Frames(2);
    }

    /// <summary>
    /// Steps frames until a line starting with <paramref name="start"/> has been logged (earlier lines count). For the
    /// ad stand-in's loads, which complete on worker threads: frames are stepped, nothing sleeps.
    /// </summary>
    public void UntilLogged(string start, int maxFrames = 100_000) =>
        Until(() => Logged(start) > 0, maxFrames, "the log line \"" + start + "\"");

    /// <summary>How many lines logged so far start with <paramref name="start"/>.</summary>
    public int Logged(string start)
    {
        lock (m_Log)
        {
            int n = 0;
            foreach (var line in m_Log)
                if (line.StartsWith(start, StringComparison.Ordinal)) n++;
            return n;
        }
    }

    /// <summary>Steps frames until no advertisement covers the game (ads that follow one another included).</summary>
    public void UntilNoAd(int maxFrames = Minute)
    {
        Until(() => !adOnScreen, maxFrames, "the advertisement's close");
        // A close is told to the game in its next frame, where another full-screen ad may be asked for.
        host.Frames(2);
        Until(() => !adOnScreen, maxFrames, "the advertisement's close");
    }

    /// <summary>Forgets the won-before mark that the boot set (the menu is up by now), so a test sees what a match stores.</summary>
    public void ForgetFirstWin() => PlayerPrefs.DeleteKey(Keys.key_first_match_pass);

    /// <summary>Starts a single song and hides the menu, as free play does.</summary>
    public void StartSong(string name, SongMode mode, bool autoplay)
    {
        driver.IsActiveAutoPlay = autoplay;
        Assert.Null(MatchStarter.StartSong(name, mode));
        menu.Hide();
    }

    /// <summary>Starts a story week and hides the menu, as the story screen does.</summary>
    public void StartWeek(int week, SongMode mode, bool autoplay)
    {
        driver.IsActiveAutoPlay = autoplay;
        Assert.Null(MatchStarter.StartWeek(week, mode));
        menu.Hide();
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, failing after <paramref name="maxFrames"/>; returns the frames stepped.</summary>
    public int Until(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            host.Frame();
        }
        Assert.True(condition(), what + " did not happen within " + maxFrames + " frames\n" + Errors());
        return maxFrames;
    }

    /// <summary>Frames a single song of <paramref name="song"/> may take, countdown and result wait included, with room to spare.</summary>
    public static int SongFrames(Song song, SongMode mode) =>
        (int)((ChartSeconds(song) + SongGenerate.GetDelayTime(mode) + 10) / Step);

    /// <summary>The length of the song's instrumental, the song clock's limit.</summary>
    public static double ChartSeconds(Song song) => Resources.LoadAudioClip("Sounds/" + song.songName + "/Inst")!.length;

    /// <summary>Steps until the song's time is up (the driver has handed over to the outcome); returns the game time of that frame.</summary>
    public double RunToSongEnd(int maxFrames)
    {
        Until(() => driver.IsStartCountTime, Minute, "the music");
        Until(() => !driver.IsStartGame, maxFrames, "the end of " + session.song);
        return Time.timeAsDouble;
    }

    /// <summary>Steps until the win or lose screen is open.</summary>
    public void RunToResult(int maxFrames) => Until(() => hud.IsResultOpen, maxFrames, "a result screen");

    /// <summary>The player's notes of a chart, as the timeline fires them (after the chart's duplicate filter).</summary>
    public static int PlayerNotes(Song song)
    {
        int count = 0;
        foreach (var section in song.notes)
            if (section.mustHitSection) count += section.sectionNotes.Count;
        return count;
    }

    /// <summary>The chart as the game reads it (read once, then cached).</summary>
    public static Song Chart(string name, SongMode mode) => ReadData.Instance.GetSongFromData(name, mode);

    public BeatButton Button(NotePos lane) => driver.GetBeatButton(lane)!;

    public GoalNote Goal(NotePos lane) => driver.GetGoalNote(lane)!;

    /// <summary>Clicks the centre of a control on the canvas (press this frame, release the next).</summary>
    public void Click(Selectable target)
    {
        host.Click(target.rectTransform.rect.center);
        host.Frames(2);
    }

    /// <summary>Notes of either side in play (taken from their pool and not returned).</summary>
    public static int ActiveNotes() => Active<BeatNote>();

    /// <summary>Trail pieces in play.</summary>
    public static int ActivePieces() => Active<LineNote>();

    static int Active<T>() where T : class
    {
        var found = new List<T>();
        EngineObject.FindObjectsOfType(found);
        return found.Count;
    }

    public void Dispose() => m_Boot.Dispose();
}
