using System.Text.Json;
using Singoff.Game.Progress;

namespace Singoff.Faults;

/// <summary>
/// The catalogue's song names, read from the content folder the game itself ships. The game numbers the songs at
/// start-up in week order, so the records' own numbers are not the store's; <see cref="starKeys"/> covers every number
/// the game can give.
/// </summary>
public sealed class SongList
{
    public readonly List<string> names = new();

    /// <summary>The content folder next to the executables (the game copies its content there).</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <exception cref="InvalidDataException">A catalogue record without a name or number, with its file.</exception>
    public static SongList Read(string contentRoot)
    {
        var list = new SongList();
        string folder = Path.Combine(contentRoot, "Catalogue");
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = doc.RootElement;
            if (!root.TryGetProperty("songName", out var name) || name.ValueKind != JsonValueKind.String
                || name.GetString() is not { Length: > 0 } text)
                throw new InvalidDataException(file + ": a catalogue record needs a songName text");
            list.names.Add(text);
        }
        if (list.names.Count == 0) throw new InvalidDataException(folder + ": no catalogue records");
        return list;
    }

    public int count => names.Count;

    /// <summary>The star keys of every song number the game may give (0 to one less than the count), with room to spare.</summary>
    public IEnumerable<string> starKeys
    {
        get
        {
            for (int id = 0; id < names.Count + 16; id++) yield return LevelAchievement.KeyOf(id);
        }
    }
}
