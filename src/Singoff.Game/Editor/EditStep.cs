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

    public bool isEmpty => removed.Count == 0 && added.Count == 0 && tempoAfter == null && sectionsAfter == null;
}
