using System.Buffers;

namespace Singoff.Game.SongData;

/// <summary>The built-in format's charts read from the content folder, without the loader's cache (for listings and tools).</summary>
public static class BuiltInCharts
{
    /// <summary>The chart of <paramref name="songName"/> at <paramref name="songMode"/>, from "Data/N/N" plus the difficulty's suffix.</summary>
    /// <exception cref="ChartException">The name could leave the song's folder, or the chart is missing or malformed; the message names the place.</exception>
    public static Song Read(string songName, SongMode songMode)
    {
        string path = ChartReader.ResourcePath(songName, songMode);
        var asset = ChartReader.LoadText(path);
        byte[] utf8 = ChartReader.RentUtf8(asset.text, out int length);
        try
        {
            return ChartReader.Read(utf8.AsMemory(0, length), path, asset.name, asset.path, songMode);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(utf8);
        }
    }

    /// <summary>How many notes the player or the opponent sings in <paramref name="song"/>, as played (after the duplicate filter).</summary>
    public static int Notes(Song song, bool player)
    {
        int n = 0;
        foreach (var section in song.notes)
            if (section.mustHitSection == player) n += section.sectionNotes.Count;
        return n;
    }
}
