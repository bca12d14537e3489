using System.Globalization;
using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.Screens;
using Singoff.Game.SongData;

namespace Singoff.Desktop;

/// <summary>
/// --playlist: built-in songs played one after another in one run, each left through its result screen and the next
/// started from free play, as a player would (autoplay and the difficulty per song). The next song's audio is made
/// ahead while the result screen shows. The run quits once the last song's result screen has shown.
/// </summary>
internal sealed class PlaylistRun
{
    /// <summary>How long each result screen stays before the next song starts (and after the last, before the run ends).</summary>
    public const double ResultSeconds = 2.0;

    readonly List<(string song, SongMode mode)> m_Songs;
    int m_Started = 1;
    double? m_ResultSince;

    PlaylistRun(List<(string song, SongMode mode)> songs)
    {
        m_Songs = songs;
    }

    /// <summary>The songs in order; the first is started by the command line's launch.</summary>
    public IReadOnlyList<(string song, SongMode mode)> songs => m_Songs;

    /// <summary>Songs are left to start after the one playing.</summary>
    public bool more => m_Started < m_Songs.Count;

    /// <summary>
    /// Reads the list: one built-in song a line, "NAME" or "NAME normal|hard|crazy" (<paramref name="mode"/> when none
    /// is given); blank lines and lines starting with '#' are skipped. Null with the message (file and line) when it
    /// cannot be read.
    /// </summary>
    public static PlaylistRun? Read(string file, SongMode mode, out string? error)
    {
        error = null;
        string[] lines;
        try { lines = File.ReadAllLines(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "--playlist: cannot read " + file + ": " + e.Message;
            return null;
        }
        var songs = new List<(string, SongMode)>();
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string place = file + ":" + (i + 1).ToString(CultureInfo.InvariantCulture);
            var songMode = mode;
            int space = line.LastIndexOf(' ');
            if (space > 0 && ModeOf(line[(space + 1)..]) is SongMode given)
            {
                songMode = given;
                line = line[..space].TrimEnd();
            }
            if (PlayChoice.BuiltIn(line) is not { } song)
            {
                error = place + ": no built-in song " + LogText.Quote(line);
                return null;
            }
            songs.Add((song, songMode));
        }
        if (songs.Count == 0)
        {
            error = file + ": the playlist names no song";
            return null;
        }
        return new PlaylistRun(songs);
    }

    static SongMode? ModeOf(string word) => word.ToLowerInvariant() switch
    {
        "normal" => SongMode.NORMAL,
        "hard" => SongMode.HARD,
        "crazy" => SongMode.CRAZY,
        _ => null,
    };

    /// <summary>Called after every frame: leaves a result screen that has shown long enough for the next song.</summary>
    public void Step()
    {
        if (!MatchLaunch.handled || MatchLaunch.startError != null) return;
        var hud = PanelIngame.Instance;
        if (hud == null || !hud.IsResultOpen)
        {
            m_ResultSince = null;
            return;
        }
        if (m_ResultSince is not double since)
        {
            m_ResultSince = Time.unscaledTimeAsDouble;
            if (more) Resources.PreloadAudioClip("Sounds/" + m_Songs[m_Started].song + "/Inst");
            return;
        }
        if (Time.unscaledTimeAsDouble - since < ResultSeconds) return;
        m_ResultSince = null;
        if (!more)
        {
            Debug.Log("Playlist: all " + m_Songs.Count + " songs played");
            Application.Quit();
            return;
        }
        var (song, mode) = m_Songs[m_Started++];
        Debug.Log("Playlist: song " + m_Started + " of " + m_Songs.Count + ": " + song + " " + mode);
        hud.m_PanelWin?.gameObject.SetActive(false);
        hud.m_PanelLose?.gameObject.SetActive(false);
        var driver = SongGenerate.Instance;
        if (driver == null) return;
        driver.Next();
        driver.SetAutoPlayForThisMatch(MatchLaunch.autoplay);
        if (MatchStarter.StartSong(song, mode) != null) return;
        PanelMenu.Instance?.Hide();
        var freePlay = PanelMenu.Instance?.m_PanelFreePlay;
        freePlay?.LeaveForMatch();
    }
}
