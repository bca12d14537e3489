using Singoff.Engine;

namespace Singoff.Game.SongData;

/// <summary>One note event of a chart section, with its spawn countdown.</summary>
public class SectionNote
{
    /// <summary>Milliseconds from the start of the song, as written in the chart.</summary>
    public double time;

    /// <summary>The chart's note number; selects the lane (<see cref="GetNotePos"/>).</summary>
    public int noteID;

    /// <summary>Sustain length in whole milliseconds; 0 for a tap.</summary>
    public float pressTime;

    /// <summary>The spawn callback has fired for this note since the last <see cref="Init"/>.</summary>
    public bool IsSpawned;

    /// <summary>Seconds left until the note is due.</summary>
    public double m_TimeToSpawn;

    /// <summary>Re-arms the note: due <paramref name="delayTime"/> seconds before its chart time.</summary>
    public void Init(float delayTime)
    {
        IsSpawned = false;
        m_TimeToSpawn = time / 1000 - delayTime;
    }

    /// <summary>Counts the current frame's scaled time down, so a time scale of 0 holds the note.</summary>
    public void Update()
    {
        m_TimeToSpawn -= Time.deltaTime;
    }

    public bool IsReadySpawn() => m_TimeToSpawn <= 0;

    /// <summary>Numbers 0 to 7 wrap onto the four lanes; anything else lands on <see cref="NotePos.LEFT"/>.</summary>
    public NotePos GetNotePos() => noteID >= 0 && noteID <= 7 ? (NotePos)(noteID % 4) : NotePos.LEFT;
}
