using System.Globalization;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Import;
using Singoff.Game.Match;
using Singoff.Game.Music;
using Singoff.Game.SongData;

namespace Singoff.Game.Screens;

/// <summary>
/// The practice picker, opened from free play's pre-start panel: the chart's sections with their start times, a strip
/// of the song showing where its notes are thick, the start section, an optional loop to a later section (or the
/// song's end), and the rate. Left and Right on a row step its value, as its "&lt;" and "&gt;" buttons do; START
/// begins the practice, BACK returns to the pre-start panel.
/// </summary>
public class PanelPractice : Behaviour
{
    public Text? m_TextSongName, m_TextStart, m_TextEnd, m_TextRate;
    public Button? m_ButtonStartPrevious, m_ButtonStartNext, m_ButtonEndPrevious, m_ButtonEndNext;
    public Button? m_ButtonRatePrevious, m_ButtonRateNext, m_ButtonLoop, m_ButtonStart, m_ButtonBack;
    /// <summary>The strip's bars, left to right, each a slice of the song; their heights follow its notes.</summary>
    public readonly List<Image> m_StripBars = new();
    /// <summary>Height in pixels of a bar at the song's thickest slice.</summary>
    public float m_StripHeight = 80f;
    public Color m_BarInRange, m_BarOutside;
    /// <summary>Where to go back to, and what started this panel.</summary>
    public PanelFreePlay? m_FreePlay;

    /// <summary>The chart's sections with notes, by their first note's time in seconds.</summary>
    public readonly List<double> m_Sections = new();
    public string m_SongName = "";
    public SongMode m_SongMode;
    /// <summary>The player's own song and chart being practised, or null for a built-in song.</summary>
    public UserSong? m_UserSong;
    public UserChart? m_UserChart;
    /// <summary>The chosen start section.</summary>
    public int m_Start;
    /// <summary>The section the practice ends at (not included); <see cref="m_Sections"/>' count for the song's end.</summary>
    public int m_End;
    public bool m_Loop;
    public double m_Rate = 1.0;
    double m_SongSeconds;

    protected override void Awake()
    {
        ScreenButtons.Wire(m_ButtonStartPrevious, () => StepStart(-1), this);
        ScreenButtons.Wire(m_ButtonStartNext, () => StepStart(1), this);
        ScreenButtons.Wire(m_ButtonEndPrevious, () => StepEnd(-1), this);
        ScreenButtons.Wire(m_ButtonEndNext, () => StepEnd(1), this);
        ScreenButtons.Wire(m_ButtonRatePrevious, () => StepRate(-1), this);
        ScreenButtons.Wire(m_ButtonRateNext, () => StepRate(1), this);
        ScreenButtons.Wire(m_ButtonLoop, ToggleLoop, this);
        ScreenButtons.Wire(m_ButtonStart, OnStart, this);
        ScreenButtons.Wire(m_ButtonBack, OnBack, this);
    }

    /// <summary>Opens on <paramref name="songName"/> at <paramref name="mode"/>; false (with a notice) when its chart cannot be read.</summary>
    public bool Open(string songName, SongMode mode)
    {
        Song song;
        try
        {
            song = ReadData.Instance.GetSongFromData(songName, mode);
        }
        catch (Exception e) when (e is ChartException or InvalidOperationException or IOException or ContentPathException)
        {
            MatchScreens.Current?.ShowNotice(SongGenerate.CannotStart(songName, e.Message));
            return false;
        }
        m_UserSong = null;
        m_UserChart = null;
        return Open(song, songName, mode);
    }

    /// <summary>Opens on chart <paramref name="chart"/> of the player's own <paramref name="song"/>; false (with a notice) when it has no notes.</summary>
    public bool Open(UserSong song, UserChart chart, SongMode mode)
    {
        ArgumentNullException.ThrowIfNull(song);
        m_UserSong = song;
        m_UserChart = chart;
        return Open(ChartSong.Build(song, chart, mode), song.shownName, mode);
    }

    bool Open(Song song, string songName, SongMode mode)
    {
        m_SongName = songName;
        m_SongMode = mode;
        m_SongSeconds = SongGenerate.PracticeSections(song, m_Sections);
        if (m_Sections.Count == 0)
        {
            MatchScreens.Current?.ShowNotice(SongGenerate.CannotStart(songName, "its chart has no notes to practise"));
            return false;
        }
        m_Start = 0;
        m_End = m_Sections.Count;
        if (m_TextSongName != null) m_TextSongName.text = songName.ToUpperInvariant() + "  " + mode;
        FillStrip(song);
        Show();
        gameObject.SetActive(true);
        return true;
    }

    // Notes per slice of the song, scaled so the thickest slice fills the strip's height.
    void FillStrip(Song song)
    {
        int bars = m_StripBars.Count;
        if (bars == 0 || m_SongSeconds <= 0) return;
        var counts = new int[bars];
        int most = 1;
        foreach (var section in song.notes)
            foreach (var n in section.sectionNotes)
            {
                int b = Math.Clamp((int)(n.time / 1000.0 / m_SongSeconds * bars), 0, bars - 1);
                most = Math.Max(most, ++counts[b]);
            }
        for (int b = 0; b < bars; b++)
        {
            var rt = m_StripBars[b].rectTransform;
            float h = Math.Max(2f, m_StripHeight * counts[b] / most);
            rt.sizeDelta = new System.Numerics.Vector2(rt.sizeDelta.X, h);
        }
    }

    /// <summary>The range as the practice will play it.</summary>
    public PracticeRange Range() => new()
    {
        from = m_Sections[m_Start],
        to = m_End < m_Sections.Count ? m_Sections[m_End] : null,
        loop = m_Loop,
        rate = m_Rate,
    };

    public void StepStart(int step)
    {
        m_Start = Math.Clamp(m_Start + step, 0, m_Sections.Count - 1);
        if (m_End <= m_Start) m_End = m_Start + 1;
        Show();
    }

    public void StepEnd(int step)
    {
        m_End = Math.Clamp(m_End + step, m_Start + 1, m_Sections.Count);
        Show();
    }

    public void StepRate(int step)
    {
        m_Rate = PracticeAudio.Snap(m_Rate + step * PracticeAudio.RateStep);
        Show();
    }

    public void ToggleLoop()
    {
        m_Loop = !m_Loop;
        Show();
    }

    /// <summary>
    /// Keys and the d-pad: Up and Down go from row to row (start, end, rate, loop, then START and BACK); Left and Right
    /// step the row's value, flip the loop, or go between START and BACK.
    /// </summary>
    public bool OnMove(int dx, int dy)
    {
        var selected = EventSystem.selected;
        int row = RowOf(selected);
        if (row < 0) return false;
        if (dy != 0)
        {
            int to = Math.Clamp(row + Math.Sign(dy), 0, 4);
            EventSystem.SetSelected(to switch
            {
                0 => m_ButtonStartNext,
                1 => m_ButtonEndNext,
                2 => m_ButtonRateNext,
                3 => m_ButtonLoop,
                _ => m_ButtonStart,
            });
            return true;
        }
        if (dx == 0) return false;
        switch (row)
        {
            case 0: StepStart(dx); break;
            case 1: StepEnd(dx); break;
            case 2: StepRate(dx); break;
            case 3: ToggleLoop(); break;
            default: EventSystem.SetSelected(dx < 0 ? m_ButtonBack : m_ButtonStart); break;
        }
        return true;
    }

    int RowOf(Selectable? s)
    {
        if (s == null) return -1;
        if (s == m_ButtonStartPrevious || s == m_ButtonStartNext) return 0;
        if (s == m_ButtonEndPrevious || s == m_ButtonEndNext) return 1;
        if (s == m_ButtonRatePrevious || s == m_ButtonRateNext) return 2;
        if (s == m_ButtonLoop) return 3;
        return s == m_ButtonStart || s == m_ButtonBack ? 4 : -1;
    }

    void Show()
    {
        if (m_TextStart != null) m_TextStart.text = "FROM  " + SectionLabel(m_Start);
        if (m_TextEnd != null) m_TextEnd.text = "TO  " + (m_End < m_Sections.Count ? SectionLabel(m_End) : "END  " + Clock(m_SongSeconds));
        if (m_TextRate != null) m_TextRate.text = "RATE  " + m_Rate.ToString("0.00", CultureInfo.InvariantCulture) + "x";
        if (m_ButtonLoop != null && m_ButtonLoop.GetComponentInChildren<Text>() is { } label) label.text = m_Loop ? "LOOP ON" : "LOOP OFF";
        double from = m_Sections[m_Start], to = m_End < m_Sections.Count ? m_Sections[m_End] : m_SongSeconds + 1;
        int bars = m_StripBars.Count;
        for (int b = 0; b < bars; b++)
        {
            double at = (b + 0.5) / bars * m_SongSeconds;
            m_StripBars[b].color = at >= from - m_SongSeconds / bars && at < to ? m_BarInRange : m_BarOutside;
        }
    }

    string SectionLabel(int i) => (i + 1).ToString(CultureInfo.InvariantCulture) + "  " + Clock(m_Sections[i]);

    static string Clock(double seconds) =>
        ((int)seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00.0", CultureInfo.InvariantCulture);

    /// <summary>Starts the practice and leaves for it; a start the driver refuses is shown and the player stays here.</summary>
    public void OnStart()
    {
        SongGenerate.Instance?.PlayClickButton();
        string? refused = m_UserSong != null && m_UserChart != null
            ? MatchStarter.StartUserSong(m_UserSong, m_UserChart, m_SongMode, Range())
            : MatchStarter.StartPractice(m_SongName, m_SongMode, Range());
        if (refused != null) return;
        gameObject.SetActive(false);
        m_FreePlay?.LeaveForMatch();
    }

    public void OnBack()
    {
        gameObject.SetActive(false);
        m_FreePlay?.OnClosePractice();
    }
}
