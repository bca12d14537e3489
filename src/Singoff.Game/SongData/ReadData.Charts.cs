using Singoff.Engine;

namespace Singoff.Game.SongData;

public partial class ReadData
{
    /// <summary>The chart cache, in the order the charts were first read. Entries are never removed.</summary>
    public readonly List<Song> m_Songs = new();

    // Screens ask for the same chart again and again; reusing the last request line keeps a cached read free of
    // allocation.
    string? m_LastRequestName;
    string m_LastRequestLine = "";

    /// <summary>
    /// The chart of <paramref name="songName"/> at <paramref name="songMode"/>: from the cache when a chart whose own
    /// "song" value is exactly that name was read for that difficulty, else read from "Data/N/N" plus the
    /// difficulty's suffix ("-easy", none, "-hard") and added to the cache. A failed read adds nothing, so a later
    /// request reads again.
    /// </summary>
    /// <exception cref="ChartException">
    /// The name could leave the song's folder, the chart is missing, is not JSON, or has a required value missing or
    /// a value malformed. The message names the resource path and the place in the chart.
    /// </exception>
    public Song GetSongFromData(string songName, SongMode songMode)
    {
        LogRequest(songName);
        var song = GetSong(songName, songMode);
        if (song != null) return song;
        song = BuiltInCharts.Read(songName, songMode);
        m_Songs.Add(song);
        return song;
    }

    /// <summary>The cached chart whose own "song" value equals <paramref name="name"/> exactly, at that difficulty; null if none.</summary>
    public Song? GetSong(string name, SongMode songMode)
    {
        for (int i = 0; i < m_Songs.Count; i++)
        {
            var song = m_Songs[i];
            if (song.songMode == songMode && string.Equals(song.songName, name, StringComparison.Ordinal)) return song;
        }
        return null;
    }

    /// <summary>Parses chart bytes labelled with their resource path and caches the song; nothing is cached on failure.</summary>
    internal Song ReadChart(ReadOnlyMemory<byte> utf8, string path, string fileName, string? file, SongMode songMode)
    {
        var song = ChartReader.Read(utf8, path, fileName, file, songMode);
        m_Songs.Add(song);
        return song;
    }

    void LogRequest(string songName)
    {
        if (m_LastRequestName == null || !string.Equals(m_LastRequestName, songName, StringComparison.Ordinal))
        {
            m_LastRequestLine = "Song Name " + songName;
            m_LastRequestName = songName;
        }
        Debug.Log(m_LastRequestLine);
    }
}
