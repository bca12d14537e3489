using Singoff.Engine;

namespace Singoff.Game.SongData;

/// <summary>
/// One chart at one difficulty. Read once and kept by <see cref="ReadData"/>'s cache; the same object is handed out
/// for every later request and reused from match to match.
/// </summary>
public class Song
{
    /// <summary>The chart's own "song" value, which is also its key in the cache; null when the chart has none.</summary>
    public string? songName;

    /// <summary>The last component of the resource that was read ("Foo-hard").</summary>
    public string fileName = "";

    /// <summary>The difficulty it was read for.</summary>
    public SongMode songMode;

    /// <summary>
    /// The key its personal bests are kept under, for a chart that is not the game's own (its folder and chart, say);
    /// null for a built-in chart, whose key is its name and difficulty.
    /// </summary>
    public string? scoreKey;

    /// <summary>The sections, in chart order.</summary>
    public List<Note> notes = new();

    public float bpm;

    public int sections;

    public bool needsVoices;

    public string? player1;

    public string? player2;

    public float speed;

    public bool validScore;

    /// <summary>Starting points of the player's side of the bar: 20 per note the player will sing.</summary>
    public int player1StartPoint;

    /// <summary>Starting points of the opponent's side: 20 per opponent note.</summary>
    public int player2StartPoint;

    /// <summary>Numbers the sections, filters duplicate player notes and counts the start points; once, after reading.</summary>
    public void Init()
    {
        Debug.Log("Song " + LogText.Clean(songName));
        player1StartPoint = 0;
        player2StartPoint = 0;
        for (int i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            note.Init();
            note.noteID = i;
            if (note.mustHitSection) player1StartPoint += 20 * note.sectionNotes.Count;
            else player2StartPoint += 20 * note.sectionNotes.Count;
        }
    }
}
