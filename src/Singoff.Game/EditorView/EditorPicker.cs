using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Editor;
using Singoff.Game.Import;
using Singoff.Game.SongData;

namespace Singoff.Game.EditorView;

/// <summary>
/// The screen the main menu's EDITOR opens: every song, the game's own first (edited as a copy in the data folder's
/// Songs/, never over the game's files), then the player's song folders (one with a track and no chart yet too), each
/// with the chart to edit (NORMAL, HARD or CRAZY; one the song does not have yet opens empty), then the tracks dropped
/// loose in the data folder's Songs/, each a new song whose folder opening it makes. Up and Down (d-pad, wheel, pointer) choose the song, Left and
/// Right the chart, Enter (A, a click) opens it, Escape (B) goes back to the menu.
/// </summary>
public sealed class EditorPicker : Behaviour
{
    public const int Rows = 12;

    /// <summary>Opens the chosen chart in the editor (the scene's opener).</summary>
    public Action<EditorSession>? m_Open;

    /// <summary>Back to the menu.</summary>
    public Action? m_Back;

    public readonly Text?[] m_RowTexts = new Text?[Rows];
    public readonly Image?[] m_RowBacks = new Image?[Rows];
    public Text? m_Chart, m_Message;

    /// <summary>The rows' boxes, top to bottom, for the pointer.</summary>
    public readonly RectTransform?[] m_RowBoxes = new RectTransform?[Rows];

    readonly List<string> m_Names = new();
    readonly List<UserSong?> m_UserSongs = new();
    // The loose track a row makes a song of; null for the other rows.
    readonly List<string?> m_Loose = new();
    readonly List<string> m_Labels = new();
    int m_Chosen, m_First, m_Scans = -1, m_OpenedAt = -1;
    SongMode m_Mode = SongMode.NORMAL;

    /// <summary>The songs listed: built-in names, then the song folders' shown names.</summary>
    public IReadOnlyList<string> names => m_Names;

    public int chosen => m_Chosen;
    public SongMode mode => m_Mode;

    protected override void OnEnable()
    {
        // The songs as they are now: a folder made from a loose track since the last scan is listed as a song.
        UserLibrary.BeginScan();
        m_Scans = -1;
        // The key or click that opened the picker is not also its first choice.
        m_OpenedAt = Time.frameCount;
        if (m_Message != null) m_Message.text = "";
        Refresh();
    }

    protected override void Update()
    {
        if (UserLibrary.scanCount != m_Scans) Refresh();
        if (Time.frameCount == m_OpenedAt) return;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetButtonDown(GamepadButton.FaceRight))
        {
            m_Back?.Invoke();
            return;
        }
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetButtonDown(GamepadButton.DpadDown) || Input.mouseScrollDelta < 0) Choose(m_Chosen + 1);
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetButtonDown(GamepadButton.DpadUp) || Input.mouseScrollDelta > 0) Choose(m_Chosen - 1);
        if (Input.GetKeyDown(KeyCode.PageDown) || Input.GetButtonDown(GamepadButton.RightShoulder)) Choose(m_Chosen + Rows);
        if (Input.GetKeyDown(KeyCode.PageUp) || Input.GetButtonDown(GamepadButton.LeftShoulder)) Choose(m_Chosen - Rows);
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetButtonDown(GamepadButton.DpadRight)) SetMode(1);
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetButtonDown(GamepadButton.DpadLeft)) SetMode(-1);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetButtonDown(GamepadButton.FaceDown)) OpenChosen();
        if (Input.GetMouseButtonDown(0)) Click(Input.mousePosition);
    }

    void Click(System.Numerics.Vector2 at)
    {
        if (m_Chart != null && m_Chart.rectTransform.Contains(at))
        {
            SetMode(1);
            return;
        }
        for (int i = 0; i < Rows; i++)
            if (m_RowBoxes[i] is { } box && box.Contains(at) && m_First + i < m_Names.Count)
            {
                Choose(m_First + i);
                OpenChosen();
                return;
            }
    }

    /// <summary>Chooses the song at <paramref name="index"/> of <see cref="names"/> (clamped).</summary>
    public void Choose(int index)
    {
        m_Chosen = Math.Clamp(index, 0, Math.Max(0, m_Names.Count - 1));
        if (m_Chosen < m_First) m_First = m_Chosen;
        if (m_Chosen >= m_First + Rows) m_First = m_Chosen - Rows + 1;
        Show();
    }

    public void SetMode(int direction)
    {
        m_Mode = (SongMode)(((int)m_Mode + direction + 3) % 3);
        Show();
    }

    /// <summary>Opens the chosen song's chart; a song that cannot be opened says why here.</summary>
    public void OpenChosen()
    {
        if (m_Names.Count == 0 || m_Open == null) return;
        Func<double> clock = () => Time.unscaledTimeAsDouble;
        try
        {
            var user = m_UserSongs[m_Chosen];
            string songsRoot = SongsRoot();
            var session = user != null ? EditorSession.OpenFolder(user.folder, m_Mode, clock)
                : m_Loose[m_Chosen] is { } track ? EditorSession.CreateForTrack(track, songsRoot, m_Mode, clock)
                : EditorSession.OpenBuiltIn(m_Names[m_Chosen], m_Mode, songsRoot, clock);
            gameObject.SetActive(false);
            m_Open(session);
        }
        catch (Exception e) when (e is EditorException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Editor: " + e.Message);
            if (m_Message != null) m_Message.text = e.Message;
        }
    }

    static string SongsRoot() => Path.Combine(Application.persistentDataPath, SongLibrary.DataFolderName);

    void Refresh()
    {
        m_Scans = UserLibrary.scanCount;
        m_Names.Clear();
        m_UserSongs.Clear();
        m_Loose.Clear();
        m_Labels.Clear();
        var weeks = new List<WeekData>(WeekTable.WeekCount);
        WeekTable.AppendTo(weeks);
        foreach (var week in weeks)
            foreach (string song in week.songNames)
                if (!m_Names.Contains(song)) Add(song, null, null, song);
        foreach (var song in UserLibrary.songs)
            Add(song.shownName, song, null, song.shownName + "   (your song" + (song.charts.Count == 0 ? ", no chart yet)" : ": " + ChartNames(song) + ")"));
        var library = UserLibrary.library;
        foreach (string track in EditorSession.LooseTracks(SongsRoot(), library.utcNow(), library.settleTime))
            Add(Path.GetFileNameWithoutExtension(track), null, track, "new song from " + Path.GetFileName(track));
        Choose(m_Chosen);
    }

    void Add(string name, UserSong? song, string? loose, string label)
    {
        m_Names.Add(name);
        m_UserSongs.Add(song);
        m_Loose.Add(loose);
        m_Labels.Add(label);
    }

    static string ChartNames(UserSong song)
    {
        var names = new List<string>(song.charts.Count);
        foreach (var chart in song.charts) names.Add(chart.chart.name);
        return string.Join(", ", names);
    }

    // A song folder with no chart of ours at the chosen difficulty, nor one of another format to start from: it opens empty.
    bool IsNew()
    {
        if (m_Chosen < m_Loose.Count && m_Loose[m_Chosen] != null) return true;
        if (m_Chosen >= m_UserSongs.Count || m_UserSongs[m_Chosen] is not { } song || song.charts.Count > 0 && !OwnOnly(song)) return false;
        try
        {
            foreach (string file in Directory.GetFiles(song.folder))
                if (OwnChartFile.IsChartFile(Path.GetFileName(file)) && OwnChartFile.ModeOf(Path.GetFileName(file)) == m_Mode) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        return true;
    }

    // Every chart of the folder is one of ours: one of another format would be opened converted instead.
    static bool OwnOnly(UserSong song)
    {
        foreach (var chart in song.charts)
            if (chart.format != OwnChartFile.Format) return false;
        return true;
    }

    void Show()
    {
        for (int i = 0; i < Rows; i++)
        {
            int index = m_First + i;
            bool shown = index < m_Names.Count;
            if (m_RowTexts[i] is { } text) text.text = !shown ? "" : m_Labels[index];
            if (m_RowBacks[i] is { } back) back.color = index == m_Chosen ? SkinPalette.buttonFace.WithAlpha(0.55f) : Color.clear;
        }
        if (m_Chart != null)
        {
            m_Chart.text = "<  " + m_Mode + "  >" + (IsNew() ? "  new chart" : "");
            m_Chart.color = m_Mode switch { SongMode.NORMAL => SkinPalette.modeNormal, SongMode.HARD => SkinPalette.modeHard, _ => SkinPalette.modeCrazy };
        }
    }
}
