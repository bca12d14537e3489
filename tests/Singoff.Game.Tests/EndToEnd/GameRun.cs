using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;
using Singoff.Game.Scenes;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>
/// The real game booted headless from its first scene with the repository's content (no ad fill, so nothing covers
/// the game), a match started the way the screens start one, and fixed 1/60 s frames stepped until something happens.
/// Unless told it is the first start, the player has won a song before, so the menu waits instead of the tutorial.
/// Every error line the game logs is kept; a run is expected to end with none.
/// </summary>
sealed class GameRun : IDisposable
{
    public const double Step = 1.0 / 60.0;

    /// <summary>One minute of frames: the cap on any wait that is not a whole song.</summary>
    public const int Minute = 3600;

    public readonly HeadlessHost host;
    public readonly List<string> errors = new();
    readonly Action<string, bool> m_OnLine;

    /// <summary>
    /// The rendered songs, kept across runs: each run's fresh data folder links its audio cache here, so a song is
    /// rendered once rather than in every test. The files are named by their score's hash, so a changed score still
    /// renders anew.
    /// </summary>
    static readonly string s_SharedAudio = Path.Combine(Path.GetTempPath(), "singoff-e2e-audio");

    /// <param name="firstStart">Fresh progress: the menu starts the tutorial at once.</param>
    /// <param name="beforeBoot">Run after the world's reset, before the first scene loads (a command-line request, say).</param>
    public GameRun(bool firstStart = false, Action? beforeBoot = null)
    {
        host = new HeadlessHost();
        m_OnLine = (line, error) => { if (error) errors.Add(line); };
        Debug.LineLogged += m_OnLine;
        try
        {
            Directory.CreateDirectory(s_SharedAudio);
            string cache = Path.Combine(host.dataDir, SongAudio.CacheFolder);
            Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
            Directory.CreateSymbolicLink(cache, s_SharedAudio);
            Platforms.settings = new LocalServiceSettings { adFill = "nofill" };
            Resources.Configure(RepoContent.Root(), null);
            if (!firstStart) PlayerPrefs.SetInt(Keys.key_first_match_pass, 1);
            beforeBoot?.Invoke();
            GameScenes.RegisterAll();
            SceneManager.LoadScene(GameScenes.DefaultScene);
            Assert.True(host.Until(() => SceneManager.GetSceneByName(MainScene.Name)?.isLoaded == true, 600), Errors());
            host.Frames(2);
            Assert.NotNull(SongGenerate.Instance);
            Assert.NotNull(PanelIngame.Instance);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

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

    public void Dispose()
    {
        Debug.LineLogged -= m_OnLine;
        host.Dispose();
    }
}
