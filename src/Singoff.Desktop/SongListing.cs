/*
 * Builds the whole listing as JSON in memory, then sends it to the given writer in one piece.
 * Print passes one Utf8JsonWriter first to WriteBuiltIn for each catalogue name and then to
 * WriteUser for each scanned song, and each call appends one complete object to the open array.
 * Both kinds of object share the same top-level keys, except that user songs add their folder.
 * Built-in songs are read and checked while their object is being written, whereas user songs
 * arrive with their charts and errors already attached.
 */
using System.Text;
using System.Text.Json;
using Singoff.Engine;
using Singoff.Game.Import;
using Singoff.Game.Music;
using Singoff.Game.SongData;

namespace Singoff.Desktop;

/// <summary>
/// --list-songs: every song the game knows, built-in and from the song folders, as one JSON array on standard output.
/// Charts that cannot be read are listed as errors; the listing itself always completes.
/// </summary>
internal static class SongListing
{
    /// <summary>Writes the listing of every song, built-in first, then those of <see cref="UserLibrary.roots"/>.</summary>
    public static int Print(TextWriter stdout)
    {
        var roots = UserLibrary.roots;
        var users = UserLibrary.ScanNow();
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, because disposing it flushes the
        // JSON it still holds into the stream.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartArray();
            // Keeps what follows the last slash: "Data/Abc" has it at index 4, so the slice starts
            // at 5 and gives "Abc". Without a slash the index is -1 and the slice starts at 0,
            // keeping the whole path.
            foreach (string path in Catalogue.ResourcePaths) WriteBuiltIn(w, path[(path.LastIndexOf('/') + 1)..]);
            foreach (var song in users) WriteUser(w, song);
            w.WriteEndArray();
        }
        // Nothing reaches the output before this point, so an exception further up leaves no
        // half-written array there.
        stdout.Write(Encoding.UTF8.GetString(buffer.ToArray()));
        stdout.WriteLine();
        stdout.Flush();
        Debug.Log("Listed " + Catalogue.ResourcePaths.Count + " built-in song(s) and " + users.Count + " from " + string.Join(", ", roots));
        return Program.ExitOk;
    }

    static void WriteBuiltIn(Utf8JsonWriter w, string name)
    {
        // Errors are collected here because the JSON writer only moves forward: the "errors" array
        // follows "charts" and cannot be filled while "charts" is open.
        var errors = new List<(string file, string message)>();
        w.WriteStartObject();
        w.WriteString("name", name);
        w.WriteString("source", "built-in");
        w.WriteString("title", name);
        w.WriteString("artist", Application.productName);
        // The track is rendered from the song's score, which also gives its length.
        w.WriteString("audio", "Scores/" + name);
        // Stays null when the score is missing or cannot be parsed. The divisor is a double, so
        // 93500 ms gives 93.5 s, not 93.
        double? length = null;
        try
        {
            if (Resources.LoadText("Scores/" + name) is { } score) length = ScoreReader.Parse(score.text, score.path).lengthMs / 1000.0;
            else errors.Add(("Scores/" + name, "no score"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException or JsonException or InvalidDataException)
        {
            errors.Add(("Scores/" + name, e.Message));
        }
        if (length is double l) w.WriteNumber("lengthSeconds", l);
        else w.WriteNull("lengthSeconds");
        w.WriteStartArray("charts");
        // Tries one chart per SongMode value. The chart is read before its object is opened, so a
        // ChartException skips the mode without leaving an unclosed object in the array.
        foreach (SongMode mode in Enum.GetValues<SongMode>())
        {
            Song song;
            try { song = BuiltInCharts.Read(name, mode); }
            catch (ChartException e)
            {
                errors.Add(("Data/" + name, e.Message));
                continue;
            }
            w.WriteStartObject();
            w.WriteString("name", mode.ToString());
            w.WriteString("format", "built-in");
            w.WriteNumber("notes", BuiltInCharts.Notes(song, player: true));
            w.WriteNumber("opponentNotes", BuiltInCharts.Notes(song, player: false));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("errors");
        foreach (var (file, message) in errors)
        {
            w.WriteStartObject();
            w.WriteString("file", file);
            // These errors carry no line number, but the key is written so that error objects have
            // the same shape as those of user songs.
            w.WriteNull("line");
            w.WriteString("message", message);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes what the song object already holds and catches nothing itself. A missing audio file
    /// name, length or error line becomes an explicit null, so those keys are present for every
    /// song.
    /// </summary>
    static void WriteUser(Utf8JsonWriter w, UserSong song)
    {
        w.WriteStartObject();
        w.WriteString("name", song.name);
        w.WriteString("source", "user");
        w.WriteString("folder", song.folder);
        w.WriteString("title", song.title);
        w.WriteString("artist", song.artist);
        if (song.audio != null) w.WriteString("audio", song.audio);
        else w.WriteNull("audio");
        if (song.lengthSeconds is double l) w.WriteNumber("lengthSeconds", l);
        else w.WriteNull("lengthSeconds");
        w.WriteStartArray("charts");
        foreach (var chart in song.charts)
        {
            w.WriteStartObject();
            w.WriteString("name", chart.chart.name);
            w.WriteString("format", chart.format);
            w.WriteString("file", chart.file);
            // Counts the chart's own note list. Unlike the nullable keys above, "opponentNotes" is
            // left out entirely when there is no ownChart, so a reader has to allow for its
            // absence.
            w.WriteNumber("notes", chart.chart.notes.Count);
            // Singoff's own charts may give the opponent notes, as the built-in ones do.
            if (chart.ownChart != null) w.WriteNumber("opponentNotes", BuiltInCharts.Notes(chart.ownChart, player: false));
            w.WriteNumber("holds", chart.holds);
            w.WriteNumber("firstNoteMs", chart.firstNoteMs);
            w.WriteNumber("lastNoteMs", chart.lastNoteMs);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("errors");
        foreach (var error in song.errors)
        {
            w.WriteStartObject();
            w.WriteString("file", error.file);
            if (error.line is int line) w.WriteNumber("line", line);
            else w.WriteNull("line");
            w.WriteString("message", error.message);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
