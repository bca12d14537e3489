using System.Text.Json;
using Singoff.Game.SongData;

namespace Singoff.Game.Import;

/// <summary>
/// A song folder's own small settings file, "singoff.json": one JSON object, whose "opponent" names the rival the
/// folder's songs are sung against (one of <see cref="WeekTable.Rivals"/>, either case). Without it, or when it cannot
/// be used, the opponent is chosen from the folder's name (<see cref="Opponent"/>); what is wrong is an error of the folder.
/// </summary>
public static class SongFolderSettings
{
    public const string FileName = OwnChartFile.SettingsFile;

    /// <summary>The most the file may hold; it is a line or two.</summary>
    public const long MaxBytes = 64 << 10;

    /// <summary>Reads the file's bytes into <paramref name="song"/>'s <see cref="UserSong.opponent"/>, or its errors.</summary>
    public static void Read(byte[] bytes, string shown, UserSong song)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            song.errors.Add(new ImportError(shown, e.LineNumber is long l ? (int)l + 1 : null, "not valid JSON; the default opponent plays"));
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                song.errors.Add(new ImportError(shown, null, "not a JSON object; the default opponent plays"));
                return;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Name != "opponent")
                {
                    song.errors.Add(new ImportError(shown, null, "unknown key \"" + Shown(property.Name) + "\" (the file takes \"opponent\"); left out"));
                    continue;
                }
                string? name = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
                string? rival = name == null ? null : Rival(name);
                if (rival != null) song.opponent = rival;
                else song.errors.Add(new ImportError(shown, null, "\"opponent\": " + (name == null ? "not a text" : "\"" + Shown(name) + "\" is no rival")
                    + " (one of " + string.Join(", ", WeekTable.Rivals) + "); the default opponent plays"));
            }
        }
    }

    /// <summary>The opponent of <paramref name="song"/>: the settings file's, else the rival picked by the folder's name.</summary>
    public static string Opponent(UserSong song) => song.opponent ?? DefaultOpponent(song.name);

    /// <summary>
    /// A rival picked by the folder's name: its FNV-1a hash (of the UTF-8 bytes, letter case as written) modulo the
    /// number of rivals. Stable across runs, machines and versions, unlike the runtime's string hash.
    /// </summary>
    public static string DefaultOpponent(string folderName)
    {
        uint hash = 2166136261;
        foreach (byte b in System.Text.Encoding.UTF8.GetBytes(folderName))
        {
            hash ^= b;
            hash *= 16777619;
        }
        var rivals = WeekTable.Rivals;
        return rivals[(int)(hash % (uint)rivals.Count)];
    }

    static string? Rival(string name)
    {
        foreach (string rival in WeekTable.Rivals)
            if (string.Equals(rival, name.Trim(), StringComparison.OrdinalIgnoreCase)) return rival;
        return null;
    }

    static string Shown(string text) => Singoff.Engine.LogText.Clean(text);
}
