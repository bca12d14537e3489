using Singoff.Engine;
using Singoff.Game.Import;
using Singoff.Game.Match;
using Singoff.Game.SongData;

namespace Singoff.Game.Editor;

/// <summary>
/// Test-plays the chart being edited from a beat: a real match of the chart as it stands (saved or not), started the
/// way a practice starts mid-song: the music a bar before the first note at or after the beat, the notes from there,
/// autoplay if asked for, and nothing kept (no stars, bests, replays). When the match is left (Escape:
/// <see cref="Leave"/>) or reaches its end, <see cref="returned"/> gives the beat it started from, for the editor to
/// come back to. The match driver of the main scene plays it, under the editor's scene.
/// </summary>
public static class EditorTestPlay
{
    static double s_FromBeat;
    static SongGenerate? s_Driver;

    static EditorTestPlay()
    {
        World.AddResetHook(() =>
        {
            returned = null;
            s_Driver = null;
        });
    }

    /// <summary>A test-play has been started and not yet returned.</summary>
    public static bool isPlaying => s_Driver != null;

    /// <summary>Raised once when the test-play is over (left or ended), with the beat it started from.</summary>
    public static event Action<double>? returned;

    /// <summary>
    /// Starts a test-play of <paramref name="session"/>'s chart from <paramref name="fromBeat"/>; null when it
    /// started, else why not (also shown and logged as any start that cannot happen).
    /// </summary>
    public static string? Start(EditorSession session, double fromBeat, bool autoplay)
    {
        var driver = SongGenerate.Instance;
        if (driver == null) return "Cannot test-play: no match driver in the scene";
        var chart = session.chart;
        var range = new PracticeRange { from = Math.Max(0, chart.tempo.BeatToMs(fromBeat) / 1000), loop = false, rate = 1.0 };
        Song song;
        try
        {
            // The chart as the game reads it once saved: the same duplicate filter, the same sections.
            song = ChartReader.Read(EditorChartFile.Write(chart), session.savePath, Path.GetFileNameWithoutExtension(session.savePath), null, session.mode);
        }
        catch (ChartException e)
        {
            return driver.RefuseStart(chart.songName, e.Message);
        }
        bool wasOn = driver.IsActiveAutoPlay, wasForMatch = driver.IsAutoPlayForThisMatch;
        driver.SetAutoPlayForThisMatch(autoplay);
        string? error;
        if (EditorTrack.FileOf(session) != null) error = StartInFolder(session, song, range);
        else if (session.builtIn != null)
        {
            // A built-in song's copy not saved yet plays on the built-in song's own track and rival.
            song.songName = session.builtIn;
            driver.InitPractice(song, session.mode, range);
            error = driver.m_StartError;
        }
        else error = driver.RefuseStart(chart.songName, "the song folder has no track to play");
        if (error != null)
        {
            // A start refused leaves the switch as the player had it.
            driver.IsActiveAutoPlay = wasOn;
            driver.IsAutoPlayForThisMatch = wasForMatch;
            return error;
        }
        s_FromBeat = fromBeat;
        s_Driver = driver;
        driver.m_OnLeaveMatch = OnLeft;
        Debug.Log("Editor: test-play of " + LogText.Clean(session.savePath) + " from beat " + EditorChart.Number(fromBeat) + (autoplay ? " with autoplay" : ""));
        return null;
    }

    /// <summary>Leaves the test-play (the editor's Escape); <see cref="returned"/> follows.</summary>
    public static void Leave()
    {
        if (s_Driver is { } driver && Behaviour.IsAlive(driver)) driver.OnHome();
        else OnLeft();
    }

    // The song folder as the game scans it (its track, its rival), with the chart being edited as its chart.
    static string? StartInFolder(EditorSession session, Song song, PracticeRange range)
    {
        var folder = new SongLibrary { settleTime = TimeSpan.Zero }.ScanFolder(session.folder, SongLibrary.DataFolderName)
            ?? throw new InvalidOperationException("a song folder scanned with no settle time is never being copied");
        var listed = new ImportedChart { name = SongModes.Label((int)session.mode) };
        var play = new UserChart(Path.GetFileName(session.savePath), OwnChartFile.Format, listed) { ownChart = song };
        folder.charts.Add(play);
        return MatchStarter.StartUserSong(folder, play, session.mode, range);
    }

    static void OnLeft()
    {
        var driver = s_Driver;
        if (driver == null) return;
        s_Driver = null;
        if (Behaviour.IsAlive(driver) && driver.m_OnLeaveMatch == OnLeft) driver.m_OnLeaveMatch = null;
        Debug.Log("Editor: test-play over; back at beat " + EditorChart.Number(s_FromBeat));
        returned?.Invoke(s_FromBeat);
    }
}
