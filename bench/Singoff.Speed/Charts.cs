/*
 * Ranks songs by how dense their CRAZY chart is. ByDensity walks the song folders under Data and
 * hands each "-hard.json" file to Read, which counts the notes and measures their span. Songs
 * without such a file, or for which Read returns null, are left out, so the list can be empty.
 */
using System.Text.Json;

namespace Singoff.Speed;

/// <summary>Finds the CRAZY chart with the most notes a second among the game's content.</summary>
internal static class Charts
{
    public sealed record Busy(string song, int notes, double seconds)
    {
        /// <summary>
        /// A chart whose notes all fall at one time has a span of 0 and gets a density of 0 instead
        /// of a division by zero, so it sorts last.
        /// </summary>
        public double notesPerSecond => seconds > 0 ? notes / seconds : 0;
    }

    /// <summary>Notes per second of each song's CRAZY chart (notes over the span from the first to the last), busiest first.</summary>
    public static List<Busy> ByDensity(string contentDir)
    {
        var list = new List<Busy>();
        string data = Path.Combine(contentDir, "Data");
        if (!Directory.Exists(data)) throw new DirectoryNotFoundException(data + ": no chart folder");
        foreach (var dir in Directory.GetDirectories(data))
        {
            string name = Path.GetFileName(dir);
            string file = Path.Combine(dir, name + "-hard.json");
            if (!File.Exists(file)) continue;
            var b = Read(file, name);
            if (b != null) list.Add(b);
        }
        // Comparing b to a gives descending order; callers take element 0 as the busiest.
        list.Sort((a, b) => b.notesPerSecond.CompareTo(a.notesPerSecond));
        return list;
    }

    static Busy? Read(string file, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            if (!doc.RootElement.TryGetProperty("song", out var song) || !song.TryGetProperty("notes", out var sections)) return null;
            int count = 0;
            double first = double.MaxValue, last = double.MinValue;
            foreach (var section in sections.EnumerateArray())
            {
                if (!section.TryGetProperty("sectionNotes", out var notes)) continue;
                foreach (var n in notes.EnumerateArray())
                {
                    if (n.ValueKind != JsonValueKind.Array || n.GetArrayLength() < 1 || !n[0].TryGetDouble(out double ms)) continue;
                    count++;
                    first = Math.Min(first, ms);
                    last = Math.Max(last, ms);
                }
            }
            // A span needs two notes, so fewer give null. For example, 301 notes from 1000 ms to
            // 61000 ms give 60 s and about 5.02 notes a second.
            return count > 1 ? new Busy(name, count, (last - first) / 1000.0) : null;
        }
        catch (JsonException e)
        {
            Console.Error.WriteLine(file + ": skipped, not readable JSON (" + e.Message + ")");
            return null;
        }
    }
}
