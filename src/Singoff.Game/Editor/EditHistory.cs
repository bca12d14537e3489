namespace Singoff.Game.Editor;

/// <summary>
/// The undo and redo stacks. Kept across saves: a save only remembers which edit it followed, so undoing back past
/// it makes the chart unsaved again and redoing forward to it makes it saved.
/// </summary>
public sealed class EditHistory
{
    /// <summary>How many edits can be undone; the oldest goes past it.</summary>
    public const int Capacity = 500;

    readonly LinkedList<EditStep> m_Undo = new();
    readonly Stack<EditStep> m_Redo = new();
    long m_NextSerial = 1;

    public int undoCount => m_Undo.Count;
    public int redoCount => m_Redo.Count;

    /// <summary>The serial of the last edit in force; 0 at the start of the history.</summary>
    public long current => m_Undo.Last?.Value.serial ?? 0;

    /// <summary>The next undo's edit, or null.</summary>
    public EditStep? nextUndo => m_Undo.Last?.Value;

    /// <summary>The next redo's edit, or null.</summary>
    public EditStep? nextRedo => m_Redo.Count > 0 ? m_Redo.Peek() : null;

    /// <summary>Records a new edit, numbering it; whatever could be redone is gone.</summary>
    public void Push(EditStep step)
    {
        step.serial = m_NextSerial++;
        m_Undo.AddLast(step);
        if (m_Undo.Count > Capacity) m_Undo.RemoveFirst();
        m_Redo.Clear();
    }

    public EditStep? PopUndo()
    {
        var last = m_Undo.Last;
        if (last == null) return null;
        m_Undo.RemoveLast();
        m_Redo.Push(last.Value);
        return last.Value;
    }

    public EditStep? PopRedo()
    {
        if (m_Redo.Count == 0) return null;
        var step = m_Redo.Pop();
        m_Undo.AddLast(step);
        return step;
    }
}
