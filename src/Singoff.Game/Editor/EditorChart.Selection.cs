namespace Singoff.Game.Editor;

public sealed partial class EditorChart
{
    /// <summary>Selects the notes that start in [<paramref name="fromBeat"/>, <paramref name="toBeat"/>); a copy starts at <paramref name="fromBeat"/>.</summary>
    public void SelectRange(double fromBeat, double toBeat)
    {
        CheckBeat(fromBeat);
        CheckBeat(toBeat);
        if (toBeat <= fromBeat) throw new EditorException("a range ends after it starts (" + Number(fromBeat) + " to " + Number(toBeat) + ")");
        m_Selected.Clear();
        for (int i = IndexAtBeat(fromBeat); i < m_Notes.Count && m_Notes[i].beat < toBeat; i++) m_Selected.Add(m_Notes[i]);
        selectionStart = fromBeat;
        Touch();
    }

    /// <summary>Selects measures <paramref name="first"/> to <paramref name="last"/> (counted from 0), both included.</summary>
    public void SelectMeasures(int first, int last) =>
        SelectRange(first * (double)Snap.BeatsPerMeasure, (last + 1) * (double)Snap.BeatsPerMeasure);

    public void SelectAll()
    {
        m_Selected.Clear();
        foreach (var note in m_Notes) m_Selected.Add(note);
        selectionStart = null;
        Touch();
    }

    /// <summary>Selects <paramref name="note"/> alone, or adds it to the selection (a shift-click); false when the chart has no such note.</summary>
    public bool Select(EditorNote note, bool add = false)
    {
        if (m_Notes.BinarySearch(note) < 0) return false;
        if (!add) m_Selected.Clear();
        m_Selected.Add(note);
        selectionStart = null;
        Touch();
        return true;
    }

    public void ClearSelection()
    {
        m_Selected.Clear();
        selectionStart = null;
        Touch();
    }

    public bool IsSelected(EditorNote note) => m_Selected.Contains(note);

    void SelectOnly(List<EditorNote> list)
    {
        m_Selected.Clear();
        selectionStart = null;
        foreach (var note in list) m_Selected.Add(note);
        Touch();
    }

    // In chart order, so an edit's steps (and its undo) come out the same every time.
    List<EditorNote> SelectedInOrder()
    {
        var list = new List<EditorNote>(m_Selected);
        list.Sort();
        return list;
    }

    void RequireSelection(string what)
    {
        if (m_Selected.Count == 0) throw new EditorException("nothing selected to " + what);
    }
}
