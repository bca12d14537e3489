namespace Singoff.Game.Editor;

/// <summary>
/// One edit as the history keeps it: the notes it took out and put in, and the tempo map and sections before and
/// after it when it changed them. Undo puts back what it took out; redo does the edit again.
/// </summary>
public sealed class EditStep
{
    /// <summary>What the edit was ("place", "mirror"...), for the editor's status line.</summary>
    public string name = "";

    /// <summary>Numbers the edits of a session; the save remembers the one it saved after.</summary>
    public long serial;

    public readonly List<EditorNote> removed = new();
    public readonly List<EditorNote> added = new();

    public TempoMap? tempoBefore, tempoAfter;
    public List<EditorSection>? sectionsBefore, sectionsAfter;

    /// <summary>Changes nothing: no tempo or turn, and the notes put in are the ones taken out (a note placed over its twin).</summary>
    public bool isEmpty => tempoAfter == null && sectionsAfter == null && removed.Count == added.Count
        && (removed.Count == 0 || new HashSet<EditorNote>(removed).SetEquals(added));
}
