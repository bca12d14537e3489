namespace Singoff.Game.Editor;

/// <summary>
/// The chart being edited: its notes (in beats), tempo map, sections, the selection, the clipboard and the undo
/// history. Plain data with no drawing: a scene reads <see cref="notes"/> and <see cref="revision"/> each frame (no
/// allocation) and calls the operations on input; every operation that changes the chart is one undoable step.
/// Operations that cannot be done throw <see cref="EditorException"/> with the reason and change nothing.
/// </summary>
public sealed partial class EditorChart
{
    readonly List<EditorNote> m_Notes = new();
    readonly List<EditorSection> m_Sections = [new EditorSection(0, true)];
    readonly HashSet<EditorNote> m_Selected = new();
    readonly List<EditorNote> m_Clipboard = new();
    readonly List<ChartProblem> m_ReadFaults = new();
    TempoMap m_Tempo = new();
    long m_SavedSerial;
    EditStep? m_Open;

    /// <summary>The chart's own fields that the editor keeps as they were read.</summary>
    public string songName = "", player1 = "Tibo", player2 = "Pendra";
    public float speed = 1.8f;
    public bool needsVoices;

    /// <summary>Grid divisions of a measure that placing, moving and pasting snap to; 0 for off.</summary>
    public int snap { get; private set; } = 16;

    public readonly EditHistory history = new();

    /// <summary>Counts every change a scene must redraw for (edits, undo, redo, selection, snap, save).</summary>
    public long revision { get; private set; }

    /// <summary>Raised after every change that moves <see cref="revision"/>.</summary>
    public event Action? changed;

    /// <summary>The notes in chart order (<see cref="EditorNote.CompareTo"/>).</summary>
    public IReadOnlyList<EditorNote> notes => m_Notes;

    public IReadOnlyList<EditorSection> sections => m_Sections;

    /// <summary>The tempo map in force; change it through <see cref="SetTempo"/> and <see cref="SetOffset"/>.</summary>
    public TempoMap tempo => m_Tempo;

    public IReadOnlyCollection<EditorNote> selection => m_Selected;

    /// <summary>Where a copy taken from a range of beats starts; null when the selection was made note by note.</summary>
    public double? selectionStart { get; private set; }

    public int clipboardCount => m_Clipboard.Count;

    /// <summary>
    /// What the file read had wrong that the chart shows otherwise (a tempo of zero, a section with no owner): listed
    /// among the problems until a save writes the chart as it is shown.
    /// </summary>
    public IReadOnlyList<ChartProblem> readFaults => m_ReadFaults;

    internal void AddReadFault(ChartProblem fault) => m_ReadFaults.Add(fault);

    /// <summary>Changes since the last save (or since the chart was opened): the UI asks before leaving.</summary>
    public bool isDirty => history.current != m_SavedSerial;

    /// <summary>Called by the saver once the file is written.</summary>
    public void MarkSaved()
    {
        m_SavedSerial = history.current;
        m_ReadFaults.Clear();
        Touch();
    }

    /// <summary>The chart differs from its file (a chart not saved yet, or an autosave taken back), whatever the history says.</summary>
    public void MarkUnsaved()
    {
        m_SavedSerial = -1;
        Touch();
    }

    /// <summary>Lays out a chart that was read, with no history: the starting point of the session.</summary>
    public void Load(TempoMap tempoMap, IEnumerable<EditorSection> sectionList, IEnumerable<EditorNote> noteList)
    {
        m_Tempo = tempoMap.Clone();
        m_Sections.Clear();
        m_Sections.AddRange(sectionList);
        m_Sections.Sort((a, b) => a.beat.CompareTo(b.beat));
        if (m_Sections.Count == 0 || m_Sections[0].beat > 0) m_Sections.Insert(0, new EditorSection(0, true));
        m_Notes.Clear();
        m_Notes.AddRange(noteList);
        m_Notes.Sort();
        m_Selected.Clear();
        m_ReadFaults.Clear();
        Touch();
    }

    /// <summary>The index of the first note at or after <paramref name="beat"/>: a scene draws from there on.</summary>
    public int IndexAtBeat(double beat)
    {
        int lo = 0, hi = m_Notes.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (m_Notes[mid].beat < beat) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>Whose turn it is at <paramref name="beat"/>: true for the player.</summary>
    public bool PlayerAt(double beat)
    {
        bool player = m_Sections[0].player;
        for (int i = 1; i < m_Sections.Count && m_Sections[i].beat <= beat; i++) player = m_Sections[i].player;
        return player;
    }

    public void SetSnap(int divisions)
    {
        if (!Snap.IsDivision(divisions))
            throw new EditorException("no snap of " + divisions + " a measure (one of " + string.Join(", ", Snap.Divisions) + ", or 0 for off)");
        snap = divisions;
        Touch();
    }

    /// <summary><paramref name="beat"/> on the current grid.</summary>
    public double Snapped(double beat) => Snap.Apply(beat, snap);

    void Touch()
    {
        revision++;
        changed?.Invoke();
    }
}
