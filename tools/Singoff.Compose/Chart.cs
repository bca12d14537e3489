using System.Globalization;
using System.Text;

namespace Singoff.Compose;

/// <summary>One song's chart at one difficulty, and its text in the game's chart format.</summary>
public sealed class Chart
{
    public string song = "";

    public int bpm;

    public string player1 = "";

    public string player2 = "";

    public double speed = 1;

    public List<ChartSection> sections = new();

    /// <summary>Compact JSON, one section per line so that a change shows as a few lines.</summary>
    public string ToJson()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\"song\":{\"song\":").Append(Quote(song))
            .Append(",\"bpm\":").Append(bpm.ToString(inv))
            .Append(",\"sections\":").Append(sections.Count.ToString(inv))
            .Append(",\"needsVoices\":true")
            .Append(",\"player1\":").Append(Quote(player1))
            .Append(",\"player2\":").Append(Quote(player2))
            .Append(",\"speed\":").Append(speed.ToString("0.0#", inv))
            .Append(",\"validScore\":true")
            .Append(",\"notes\":[\n");
        for (int i = 0; i < sections.Count; i++)
        {
            var section = sections[i];
            sb.Append("{\"lengthInSteps\":").Append(section.lengthInSteps.ToString(inv))
                .Append(",\"bpm\":").Append(section.bpm.ToString(inv))
                .Append(",\"mustHitSection\":").Append(section.mustHitSection ? "true" : "false")
                .Append(",\"sectionNotes\":[");
            for (int k = 0; k < section.notes.Count; k++)
            {
                var note = section.notes[k];
                if (k > 0) sb.Append(',');
                sb.Append('[').Append(note.timeMs.ToString(inv)).Append(',').Append(note.lane.ToString(inv))
                    .Append(',').Append(note.sustainMs.ToString(inv)).Append(']');
            }
            sb.Append("]}").Append(i + 1 < sections.Count ? ",\n" : "\n");
        }
        sb.Append("]}}\n");
        return sb.ToString();
    }

    // Names are plain ASCII (they double as folder names), so quoting needs no escapes beyond these.
    static string Quote(string text)
    {
        var sb = new StringBuilder(text.Length + 2).Append('"');
        foreach (char c in text)
        {
            if (c == '"' || c == '\\') sb.Append('\\');
            sb.Append(c);
        }
        return sb.Append('"').ToString();
    }
}
