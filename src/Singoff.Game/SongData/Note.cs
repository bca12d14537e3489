namespace Singoff.Game.SongData;

/// <summary>One section of a chart: its notes all belong to one side, and it fires their spawns as their times come.</summary>
public class Note
{
    // Kept notes closer than this (seconds) on one lane are duplicates. The constant is a 32-bit float on purpose:
    // it lies just above 0.2, so notes exactly 200 ms apart count as too close.
    public const float DuplicateLimit = 0.2f;

    /// <summary>Index of the section in <see cref="Song.notes"/>, set by <see cref="Song.Init"/>.</summary>
    public int noteID;

    public int lengthInSteps;

    /// <summary>The section's tempo; an integer, unlike the song's.</summary>
    public int bpm;

    public bool changeBPM;

    /// <summary>True: every note of the section is the player's; false: the opponent's.</summary>
    public bool mustHitSection;

    public int typeOfSection;

    /// <summary>The note events in chart order; for a player section, what the duplicate filter kept.</summary>
    public List<SectionNote> sectionNotes = new();

    /// <summary>Kept notes by lane; filled by <see cref="Init"/> for player sections only.</summary>
    public List<SectionNote> leftNotes = new();

    public List<SectionNote> downNotes = new();

    public List<SectionNote> upNotes = new();

    public List<SectionNote> rightNotes = new();

    /// <summary>
    /// Keep every note of a player section (charts from song folders, whose own format already merged notes at one
    /// place): <see cref="Init"/> then only sorts them into lanes. Off for the built-in format, whose filter it is.
    /// </summary>
    public bool keepEveryNote;

    /// <summary>Called once per note when its time comes: side, lane, sustain in seconds, note time in seconds.</summary>
    public Action<NoteType, NotePos, float, double>? spawnAction;

    /// <summary>
    /// Drops, in a player section, every note that lies too close to a note already kept on its lane (unless
    /// <see cref="keepEveryNote"/>). Opponent sections keep every note.
    /// </summary>
    public void Init()
    {
        leftNotes.Clear();
        downNotes.Clear();
        upNotes.Clear();
        rightNotes.Clear();
        if (!mustHitSection) return;
        var kept = new List<SectionNote>(sectionNotes.Count);
        for (int i = 0; i < sectionNotes.Count; i++)
        {
            var sectionNote = sectionNotes[i];
            var lane = LaneNotes(sectionNote.GetNotePos());
            if (keepEveryNote || lane.Count == 0 || IsGoodSectionNote(sectionNote))
            {
                lane.Add(sectionNote);
                kept.Add(sectionNote);
            }
        }
        sectionNotes = kept;
    }

    // Compares with every kept note of the lane, not just the last one: chart order is not time order.
    bool IsGoodSectionNote(SectionNote sectionNote)
    {
        var lane = LaneNotes(sectionNote.GetNotePos());
        for (int i = 0; i < lane.Count; i++)
            if (Math.Abs(sectionNote.time - lane[i].time) / 1000 < (double)DuplicateLimit) return false;
        return true;
    }

    List<SectionNote> LaneNotes(NotePos pos) => pos switch
    {
        NotePos.DOWN => downNotes,
        NotePos.UP => upNotes,
        NotePos.RIGHT => rightNotes,
        _ => leftNotes,
    };

    /// <summary>Re-arms every note of the section.</summary>
    public void SetDelayTime(float delayTime)
    {
        for (int i = 0; i < sectionNotes.Count; i++) sectionNotes[i].Init(delayTime);
    }

    /// <summary>
    /// Counts one frame down on every note not yet spawned and fires <see cref="spawnAction"/> for each that is now
    /// due, in list order.
    /// </summary>
    public void Update()
    {
        var list = sectionNotes;
        for (int i = 0; i < list.Count; i++)
        {
            var sectionNote = list[i];
            if (sectionNote.IsSpawned) continue;
            sectionNote.Update();
            if (!sectionNote.IsReadySpawn()) continue;
            // Marked first, so a callback that throws cannot make the note fire again next frame.
            sectionNote.IsSpawned = true;
            spawnAction?.Invoke(mustHitSection ? NoteType.PLAYER : NoteType.ENEMY, sectionNote.GetNotePos(),
                sectionNote.pressTime / 1000f, sectionNote.time / 1000.0);
        }
    }
}
