namespace Singoff.Compose;

/// <summary>The shape of a song, from its turns.</summary>
public enum SongForm
{
    /// <summary>Verses, a quieter bridge on other chords, the verse again a step higher.</summary>
    VerseBridge,

    /// <summary>Verse and chorus in turn, a breakdown where the band drops out, the chorus twice to close.</summary>
    VerseChorus,

    /// <summary>Verse and chorus, a bridge, then the chorus a whole tone higher to the end.</summary>
    KeyChange,
}
