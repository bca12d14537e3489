using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Import;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.SongData;

namespace Singoff.Game.Screens;

/// <summary>
/// The players' own songs: a group under its heading after the catalogue's rows, one taller row per song folder the
/// last scan found, and the pre-start panel's chart picker. Every opening asks for a new scan, which runs on a worker
/// thread; the rows are made again when it finishes, the focus kept on the song it was on.
/// </summary>
public partial class PanelFreePlay
{
    /// <summary>The group's heading, and the line under it when there are no songs (where to put them, or that a scan runs).</summary>
    public Text? m_TextUserHeading, m_TextUserEmpty;

    /// <summary>Canvas pixels of the heading's slot, of the empty line's slot, of a user song's row and from its top to the next one's.</summary>
    public float m_UserHeadingHeight = 72f, m_UserEmptyHeight = 96f, m_UserRowHeight = 150f, m_UserRowPitch = 162f;

    /// <summary>The pre-start panel's chart picker: the chart's own name, its notes, and the arrows between charts.</summary>
    public GameObject? m_ChartPicker;
    public Text? m_TextChart, m_TextChartNotes;
    public Button? m_ButtonChartPrevious, m_ButtonChartNext;

    /// <summary>The colour of the artist's line, in the arena's place, for a user song.</summary>
    public Color m_UserInfoColor = Color.white;

    /// <summary>The user song the pre-start panel is on (null for a catalogue song) and its chosen chart.</summary>
    public UserSong? m_UserSong;
    public int m_UserChart;

    /// <summary>The song folder last chosen: its row takes the focus when the screen opens again.</summary>
    public string? m_UserFolder;

    Action<UserSong>? m_OnOpenUserPreStart;
    int m_BuiltInRows;
    int m_UserRows;
    int m_ScanShown = -1;
    // The difficulty a user song opens at: the last one picked for a user song (all three are always open).
    int m_UserMode;

    /// <summary>The scan the rows show; a higher <see cref="UserLibrary.scanCount"/> makes them again.</summary>
    public int scanShown => m_ScanShown;

    /// <summary>How many rows the user songs have now.</summary>
    public int userRows => m_UserRows;

    // Lays out the heading, the empty line and one row per user song below the catalogue's rows, from canvas height
    // top, and sizes the list's content to hold them.
    void LayoutUserSongs(float top)
    {
        m_OnOpenUserPreStart ??= OnOpenUserPreStart;
        // The count first: a scan that lands between the two reads is shown again next frame, never missed.
        m_ScanShown = UserLibrary.scanCount;
        var songs = UserLibrary.songs;
        float y = top;
        if (m_TextUserHeading != null)
        {
            m_TextUserHeading.rectTransform.anchoredPosition = new Vector2(0f, y);
            y += m_UserHeadingHeight;
        }
        bool none = songs.Count == 0;
        if (m_TextUserEmpty != null)
        {
            m_TextUserEmpty.gameObject.SetActive(none);
            if (none)
            {
                m_TextUserEmpty.text = EmptyLine(UserLibrary.scanning || UserLibrary.scanCount == 0);
                m_TextUserEmpty.rectTransform.anchoredPosition = new Vector2(0f, y);
                y += m_UserEmptyHeight;
            }
        }

        m_UISongs.Init(m_BuiltInRows + songs.Count);
        for (int i = 0; i < songs.Count; i++)
        {
            var row = m_UISongs[m_BuiltInRows + i];
            var box = row.rectTransform;
            box.sizeDelta = new Vector2(box.sizeDelta.X, m_UserRowHeight);
            box.anchoredPosition = new Vector2(0f, y);
            row.SetupUser(songs[i], BestStars(songs[i]));
            row.m_OnPlayUserCallback = m_OnOpenUserPreStart;
            row.ActiveContent(true);
            row.gameObject.SetActive(true);
            y += m_UserRowPitch;
        }
        for (int i = m_BuiltInRows + songs.Count; i < m_UISongs.Count; i++) m_UISongs[i].gameObject.SetActive(false);
        m_UserRows = songs.Count;
        if (m_ScrollRect != null && m_ScrollRect.content != null)
        {
            var content = m_ScrollRect.content;
            content.sizeDelta = new Vector2(content.sizeDelta.X, y);
        }
    }

    /// <summary>What the group says with no songs: that a scan looks for them, or where to put song folders.</summary>
    public static string EmptyLine(bool looking)
    {
        if (looking) return "Looking for your songs...";
        var roots = UserLibrary.roots;
        string where = roots.Count > 0 ? roots[0] : SongLibrary.DataFolderName;
        return "No songs of your own yet. Put a song's folder (its audio file and its charts) in " + where;
    }

    // A finished scan since the rows were made: make them again, the focus staying on the song it was on.
    void RefreshUserSongsIfScanned()
    {
        if (UserLibrary.scanCount == m_ScanShown) return;
        int at = RowOfFocus();
        string? folder = at >= m_BuiltInRows && at < m_UISongs.Count ? m_UISongs[at].m_UserSong?.folder : null;
        bool previewed = at >= 0 && m_PreviewFocus == m_UISongs[at].activeButton;
        LayoutUserSongs(m_BuiltInRows * m_RowPitch);
        if (at < m_BuiltInRows) return;
        var row = FindUserRow(folder) ?? NearestUserRow(at);
        if (row == null) return;
        // In sight before the band hides what lies outside it, which would drop the focus.
        m_ScrollRect?.ScrollTo(row.rectTransform);
        EventSystem.SetSelected(row.activeButton);
        // The song previewed, now on another row, goes on as it was; one focused but not yet chosen is chosen next.
        if (previewed && row.m_UserSong?.folder == folder) m_PreviewFocus = row.activeButton;
        UpdateRowsVisibility();
    }

    UISong? FindUserRow(string? folder)
    {
        if (folder == null) return null;
        for (int i = m_BuiltInRows; i < m_BuiltInRows + m_UserRows; i++)
            if (string.Equals(m_UISongs[i].m_UserSong?.folder, folder, StringComparison.Ordinal)) return m_UISongs[i];
        return null;
    }

    // The song that was focused is gone: the row now at its place, or the nearest one above that can take the focus.
    UISong? NearestUserRow(int at)
    {
        for (int i = Math.Min(at, m_BuiltInRows + m_UserRows - 1); i >= 0; i--)
            if (m_UISongs[i].activeButton is { interactable: true }) return m_UISongs[i];
        return null;
    }

    /// <summary>A song's best stars: the most difficulties won on any one of its charts.</summary>
    public static int BestStars(UserSong song)
    {
        int best = 0;
        foreach (var chart in song.charts) best = Math.Max(best, ChartStars(song, chart));
        return best;
    }

    /// <summary>How many of the three difficulties of <paramref name="chart"/> have been won.</summary>
    public static int ChartStars(UserSong song, UserChart chart)
    {
        int stars = 0;
        foreach (int star in UserStars.GetAll(song.name, chart.file, chart.chart.name))
            if (star > 0) stars++;
        return stars;
    }

    /// <summary>The key a match of <paramref name="chart"/> keeps its bests under (see <see cref="MatchStarter.StartUserSong"/>).</summary>
    public static string UserBestsKey(UserSong song, UserChart chart, SongMode mode) =>
        UserStars.ScoreKey(song.name, chart.file, chart.chart.name, mode);

    /// <summary>Opens the pre-start panel on a user song: its first chart, all three difficulties open.</summary>
    public void OnOpenUserPreStart(UserSong song)
    {
        ArgumentNullException.ThrowIfNull(song);
        m_UserSong = song;
        m_UserFolder = song.folder;
        m_UserChart = 0;
        m_SongID = -1;
        if (m_TextSongName != null) m_TextSongName.text = song.title.ToUpperInvariant();
        if (m_TextArena != null)
        {
            m_TextArena.text = UISong.Details(song);
            m_TextArena.color = m_UserInfoColor;
        }
        m_ImageBossAvatar?.transform.parent?.gameObject.SetActive(false);
        m_ChartPicker?.SetActive(true);
        m_SongStar = 3;
        m_SongMode = m_UserMode;
        UpdateChart();
        m_PanelPreStart?.SetActive(true);
    }

    // The catalogue song's panel: its avatar back, no chart picker.
    void ShowCatalogueParts()
    {
        m_UserSong = null;
        m_UserFolder = null;
        m_ImageBossAvatar?.transform.parent?.gameObject.SetActive(true);
        m_ChartPicker?.SetActive(false);
    }

    public void OnNextChart()
    {
        bool focused = EventSystem.selected == m_ButtonChartNext;
        StepChart(1);
        if (focused) ScreenButtons.KeepFocus(m_ButtonChartNext, m_ButtonChartPrevious);
    }

    public void OnPreviousChart()
    {
        bool focused = EventSystem.selected == m_ButtonChartPrevious;
        StepChart(-1);
        if (focused) ScreenButtons.KeepFocus(m_ButtonChartPrevious, m_ButtonChartNext);
    }

    /// <summary>Left and Right on the chart arrows step the chart; Up and Down still move the focus.</summary>
    public bool OnChartMove(int dx, int dy)
    {
        if (dy != 0 || dx == 0) return false;
        if (dx < 0) OnPreviousChart();
        else OnNextChart();
        return true;
    }

    void StepChart(int by)
    {
        if (m_UserSong == null) return;
        m_UserChart = Math.Clamp(m_UserChart + by, 0, Math.Max(m_UserSong.charts.Count - 1, 0));
        UpdateChart();
    }

    /// <summary>Shows the chosen chart's name, notes and stars; the arrows hide at the ends.</summary>
    public void UpdateChart()
    {
        var song = m_UserSong;
        int count = song?.charts.Count ?? 0;
        var chart = count > 0 ? song!.charts[Math.Clamp(m_UserChart, 0, count - 1)] : null;
        if (m_TextChart != null) m_TextChart.text = chart?.chart.name ?? "";
        if (m_TextChartNotes != null) m_TextChartNotes.text = chart == null ? "" : ChartNotes(chart);
        m_UIStar?.SetStar(chart == null ? 0 : ChartStars(song!, chart));
        m_ButtonChartPrevious?.gameObject.SetActive(m_UserChart > 0);
        m_ButtonChartNext?.gameObject.SetActive(m_UserChart < count - 1);
        // The bests line is the chosen chart's.
        UpdateMode();
    }

    /// <summary>"412 notes, 38 holds" and where the chart stands among the song's ("chart 2 of 3").</summary>
    string ChartNotes(UserChart chart)
    {
        int notes = chart.chart.notes.Count, holds = chart.holds;
        string line = notes + (notes == 1 ? " note" : " notes");
        if (holds > 0) line += ", " + holds + (holds == 1 ? " hold" : " holds");
        int count = m_UserSong?.charts.Count ?? 0;
        return count > 1 ? line + "  ·  chart " + (m_UserChart + 1) + " of " + count : line;
    }

    // Starts the chosen chart of the user song; a refused start is shown by the starter and the player stays here.
    bool PlayUserSong(UserSong song)
    {
        if (song.charts.Count == 0) return false;
        m_UserMode = Math.Clamp(m_SongMode, 0, 2);
        var chart = song.charts[Math.Clamp(m_UserChart, 0, song.charts.Count - 1)];
        return MatchStarter.StartUserSong(song, chart, (SongMode)m_UserMode) == null;
    }
}
