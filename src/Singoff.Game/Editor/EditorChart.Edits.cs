using System.Globalization;

namespace Singoff.Game.Editor;

public sealed partial class EditorChart
{
    /// <summary>
    /// Places a tap (<paramref name="holdBeats"/> 0) or a hold at <paramref name="beat"/> on <paramref name="lane"/>,
    /// both ends on the grid; a note already at that beat on that lane is replaced. The new note is the selection.
    /// </summary>
    public EditorNote Place(double beat, int lane, double holdBeats = 0)
    {
        CheckLane(lane);
        if (!double.IsFinite(holdBeats) || holdBeats < 0) throw new EditorException("a hold's length must be 0 or more beats, not " + Number(holdBeats));
        double start = Snapped(CheckBeat(beat));
        double hold = 0;
        if (holdBeats > 0)
        {
            hold = Snapped(start + holdBeats) - start;
            // A hold shorter than the grid keeps one grid step rather than turning into a tap.
            if (hold <= 0) hold = snap == 0 ? holdBeats : (double)Snap.BeatsPerMeasure / snap;
        }
        var note = new EditorNote(start, lane, hold);
        Begin(hold > 0 ? "hold" : "place");
        Put(note);
        Commit(note);
        return note;
    }

    /// <summary>Deletes the selected notes.</summary>
    public void DeleteSelection()
    {
        RequireSelection("delete");
        Begin("delete");
        foreach (var note in SelectedInOrder()) Take(note);
        Commit();
    }

    /// <summary>
    /// Moves the selected notes by <paramref name="beats"/> (the move itself snapped to the grid) and
    /// <paramref name="lanes"/>; notes they land on are replaced. Refused when a note would leave the lanes or go
    /// before beat 0.
    /// </summary>
    public void MoveSelection(double beats, int lanes)
    {
        RequireSelection("move");
        double by = Snapped(CheckDelta(beats));
        var moving = SelectedInOrder();
        foreach (var note in moving)
        {
            if (note.beat + by < 0) throw new EditorException("the move would take the note at beat " + Number(note.beat) + " before beat 0");
            if (note.lane + lanes is < 0 or >= EditorNote.Lanes)
                throw new EditorException("the move would take the note at beat " + Number(note.beat) + " off the lanes");
        }
        if (by == 0 && lanes == 0) return;
        Begin("move");
        foreach (var note in moving) Take(note);
        foreach (var note in moving) Put(note with { beat = note.beat + by, lane = note.lane + lanes });
        CommitAdded();
    }

    /// <summary>Swaps the selected notes' lanes LEFT with RIGHT and DOWN with UP.</summary>
    public void MirrorSelection()
    {
        RequireSelection("mirror");
        var mirrored = SelectedInOrder();
        Begin("mirror");
        foreach (var note in mirrored) Take(note);
        foreach (var note in mirrored) Put(note with { lane = EditorNote.MirrorLane(note.lane) });
        CommitAdded();
    }

    /// <summary>
    /// Copies the selected notes, by their distance in beats from the selection's start (the range's first beat, or the
    /// first selected note): pasted later under another tempo they keep their beats, not their milliseconds.
    /// </summary>
    public void Copy()
    {
        RequireSelection("copy");
        var picked = SelectedInOrder();
        double anchor = selectionStart ?? picked[0].beat;
        m_Clipboard.Clear();
        foreach (var note in picked) m_Clipboard.Add(note with { beat = note.beat - anchor });
        Touch();
    }

    /// <summary>Pastes the clipboard with its start at <paramref name="beat"/> (snapped); the pasted notes are the selection.</summary>
    public void Paste(double beat)
    {
        if (m_Clipboard.Count == 0) throw new EditorException("nothing to paste: copy a selection first");
        double at = Snapped(CheckBeat(beat));
        Begin("paste");
        foreach (var note in m_Clipboard) Put(note with { beat = at + note.beat });
        CommitAdded();
    }

    /// <summary>Sets the tempo from <paramref name="beat"/> on; notes keep their beats and move in time with it.</summary>
    public void SetTempo(double beat, double bpm)
    {
        CheckBeat(beat);
        if (!TempoMap.IsTempo(bpm)) throw new EditorException("a tempo must be above 0 and at most " + Number(TempoMap.MaxBpm) + " bpm, not " + Number(bpm));
        var after = m_Tempo.Clone();
        after.Set(beat, bpm);
        ChangeTempo("tempo", after);
    }

    /// <summary>Takes out the tempo change at <paramref name="beat"/> (not the one at beat 0).</summary>
    public void RemoveTempo(double beat)
    {
        var after = m_Tempo.Clone();
        if (!after.Remove(beat)) throw new EditorException("no tempo change at beat " + Number(beat) + " to take out");
        ChangeTempo("tempo", after);
    }

    /// <summary>Sets where beat 0 falls in the track, in seconds.</summary>
    public void SetOffset(double seconds)
    {
        if (!double.IsFinite(seconds) || Math.Abs(seconds) > MaxOffsetSeconds)
            throw new EditorException("an offset must be within " + Number(MaxOffsetSeconds) + " seconds, not " + Number(seconds));
        var after = m_Tempo.Clone();
        after.offsetSeconds = seconds;
        ChangeTempo("offset", after);
    }

    /// <summary>From <paramref name="beat"/> on, the turn is the player's or the opponent's.</summary>
    public void SetSection(double beat, bool player)
    {
        double at = Snapped(CheckBeat(beat));
        var after = new List<EditorSection>(m_Sections);
        after.RemoveAll(s => s.beat == at);
        after.Add(new EditorSection(at, player));
        after.Sort((a, b) => a.beat.CompareTo(b.beat));
        // A change to the side already singing is no change: drop it, so sections stay one per turn.
        for (int i = after.Count - 1; i > 0; i--)
            if (after[i].player == after[i - 1].player) after.RemoveAt(i);
        if (SameSections(after, m_Sections)) return;
        Begin("section");
        m_Open!.sectionsBefore = new List<EditorSection>(m_Sections);
        m_Open.sectionsAfter = after;
        ApplySections(after);
        Commit();
    }

    /// <summary>Undoes the last edit; false when there is none.</summary>
    public bool Undo()
    {
        var step = history.PopUndo();
        if (step == null) return false;
        foreach (var note in step.added) Remove(note);
        foreach (var note in step.removed) Insert(note);
        if (step.tempoBefore != null) m_Tempo = step.tempoBefore.Clone();
        if (step.sectionsBefore != null) ApplySections(step.sectionsBefore);
        SelectOnly(step.removed);
        return true;
    }

    /// <summary>Does the last undone edit again; false when there is none.</summary>
    public bool Redo()
    {
        var step = history.PopRedo();
        if (step == null) return false;
        foreach (var note in step.removed) Remove(note);
        foreach (var note in step.added) Insert(note);
        if (step.tempoAfter != null) m_Tempo = step.tempoAfter.Clone();
        if (step.sectionsAfter != null) ApplySections(step.sectionsAfter);
        SelectOnly(step.added);
        return true;
    }

    /// <summary>A sane bound on the offset: a chart's first beat an hour into its track is a typo.</summary>
    public const double MaxOffsetSeconds = 3600;

    void ChangeTempo(string name, TempoMap after)
    {
        if (after.SameAs(m_Tempo)) return;
        Begin(name);
        m_Open!.tempoBefore = m_Tempo;
        m_Open.tempoAfter = after.Clone();
        m_Tempo = after;
        Commit();
    }

    void ApplySections(List<EditorSection> list)
    {
        m_Sections.Clear();
        m_Sections.AddRange(list);
    }

    static bool SameSections(List<EditorSection> a, List<EditorSection> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    void Begin(string name) => m_Open = new EditStep { name = name };

    // Puts a note in, replacing one at the same beat on the same lane.
    void Put(EditorNote note)
    {
        int i = IndexAtBeat(note.beat);
        for (; i < m_Notes.Count && m_Notes[i].beat == note.beat; i++)
            if (m_Notes[i].lane == note.lane)
            {
                Take(m_Notes[i]);
                break;
            }
        Insert(note);
        m_Open!.added.Add(note);
    }

    void Take(EditorNote note)
    {
        Remove(note);
        // A note put in and taken out by the same edit leaves no trace of it.
        if (!m_Open!.added.Remove(note)) m_Open.removed.Add(note);
    }

    void Commit(EditorNote? select = null) => Commit(select, null);

    // The notes the edit put in are the selection after it.
    void CommitAdded() => Commit(null, m_Open!.added);

    void Commit(EditorNote? one, List<EditorNote>? many)
    {
        var step = m_Open!;
        m_Open = null;
        if (!step.isEmpty) history.Push(step);
        m_Selected.Clear();
        selectionStart = null;
        if (one is { } n) m_Selected.Add(n);
        if (many != null) foreach (var note in many) m_Selected.Add(note);
        Touch();
    }

    void Insert(EditorNote note)
    {
        int i = m_Notes.BinarySearch(note);
        if (i < 0) m_Notes.Insert(~i, note);
    }

    void Remove(EditorNote note)
    {
        int i = m_Notes.BinarySearch(note);
        if (i >= 0) m_Notes.RemoveAt(i);
    }

    static void CheckLane(int lane)
    {
        if (lane is < 0 or >= EditorNote.Lanes) throw new EditorException("no lane " + lane + " (0 LEFT to 3 RIGHT)");
    }

    static double CheckBeat(double beat)
    {
        if (!double.IsFinite(beat) || beat < 0 || beat > MaxBeat) throw new EditorException("a beat must be 0 to " + Number(MaxBeat) + ", not " + Number(beat));
        return beat;
    }

    static double CheckDelta(double beats)
    {
        if (!double.IsFinite(beats) || Math.Abs(beats) > MaxBeat) throw new EditorException("a move must be within " + Number(MaxBeat) + " beats, not " + Number(beats));
        return beats;
    }

    /// <summary>The last beat a note may have: an hour at the highest tempo.</summary>
    public const double MaxBeat = 600_000;

    internal static string Number(double v) => v.ToString("0.######", CultureInfo.InvariantCulture);
}
