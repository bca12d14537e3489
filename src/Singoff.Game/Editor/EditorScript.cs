using System.Globalization;
using Singoff.Game.SongData;

namespace Singoff.Game.Editor;

/// <summary>
/// The editor driven by text, one command a line; times are in beats, blank lines and lines starting with '#' are
/// skipped:
/// <code>
/// bpm BEAT BPM           tempo from BEAT on          offset SECONDS       where beat 0 is in the track
/// snap N                 grid: 4 8 12 16 24 32 48 64 divisions a measure, or 0/off
/// note BEAT LANE         a tap (LANE: LEFT DOWN UP RIGHT)    hold BEAT LANE BEATS   a hold
/// section BEAT player|opponent   whose turn from BEAT on
/// select FROM TO | select all | select none      the notes starting in [FROM, TO)
/// move BEATS [LANES]  mirror  copy  paste BEAT  delete  undo  redo
/// save                   writes the chart; its problems (see ChartProblems) are printed as warnings first
/// wait SECONDS           editing time passes (an autosave each minute with unsaved changes)
/// recover                take the autosave a crash left in place of the chart
/// </code>
/// A line that does not parse, or whose edit cannot be done, is an <see cref="EditorScriptException"/> naming the file and line.
/// </summary>
public sealed class EditorScript
{
    readonly EditorSession m_Session;
    readonly TextWriter m_Out;

    /// <summary>Editing time in seconds: it moves only by "wait", so a run's autosaves do not depend on the machine's speed.</summary>
    public double clock { get; private set; }

    public EditorScript(EditorSession session, TextWriter output)
    {
        m_Session = session;
        m_Out = output;
    }

    /// <summary>The clock the session's autosave reads, for a session made for a script.</summary>
    public static Func<double> ClockOf(Func<EditorScript?> script) => () => script()?.clock ?? 0;

    /// <summary>Every command of a whole script, parsed before any is run; null entries are none.</summary>
    /// <exception cref="EditorScriptException">A line does not parse.</exception>
    public static List<EditorCommand> Parse(string text, string file)
    {
        var list = new List<EditorCommand>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (ParseLine(lines[i], file, i + 1) is { } command) list.Add(command);
        return list;
    }

    /// <summary>One line; null for a blank line or a comment.</summary>
    /// <exception cref="EditorScriptException">The line does not parse.</exception>
    public static EditorCommand? ParseLine(string text, string file, int line)
    {
        string trimmed = text.Trim();
        if (trimmed.Length == 0 || trimmed[0] == '#') return null;
        string[] w = trimmed.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        string verb = w[0].ToLowerInvariant();
        EditorCommand Make(int args, double a = 0, double b = 0, int lane = 0)
        {
            if (w.Length - 1 != args) throw Bad(file, line, "'" + verb + "' takes " + Usage(verb));
            return new EditorCommand(verb, a, b, lane, file, line);
        }
        double Num(int i) => i < w.Length ? Number(w[i], file, line) : 0;
        int Lane(int i) => i < w.Length ? LaneOf(w[i], file, line) : 0;
        switch (verb)
        {
            case "bpm": return Make(2, Num(1), Num(2));
            case "offset": return Make(1, Num(1));
            case "snap": return Make(1, w.Length > 1 && w[1].Equals("off", StringComparison.OrdinalIgnoreCase) ? 0 : Num(1));
            case "note": return Make(2, Num(1), 0, Lane(2));
            case "hold": return Make(3, Num(1), Num(3), Lane(2));
            case "section":
                if (w.Length == 3 && w[2].ToLowerInvariant() is not ("player" or "opponent")) throw Bad(file, line, "'section' takes " + Usage(verb));
                return Make(2, Num(1), w.Length == 3 && w[2].Equals("player", StringComparison.OrdinalIgnoreCase) ? 1 : 0);
            case "select":
                if (w.Length == 2 && w[1].ToLowerInvariant() is "all" or "none")
                    return new EditorCommand("select-" + w[1].ToLowerInvariant(), 0, 0, 0, file, line);
                return Make(2, Num(1), Num(2));
            case "move":
                if (w.Length == 3) return Make(2, Num(1), WholeNumber(w[2], file, line));
                return Make(1, Num(1));
            case "paste": return Make(1, Num(1));
            case "wait":
                double seconds = Num(1);
                if (seconds < 0) throw Bad(file, line, "'wait' takes a number of seconds of 0 or more");
                return Make(1, seconds);
            case "mirror": case "copy": case "delete": case "undo": case "redo": case "save": case "recover":
                return Make(0);
            default:
                throw Bad(file, line, "unknown command '" + Singoff.Engine.LogText.Clean(w[0]) + "' (commands: bpm, offset, snap, note, hold, section, select, move,"
                    + " mirror, copy, paste, delete, undo, redo, save, wait, recover)");
        }
    }

    /// <summary>Runs one command on the session; a message for the author goes to the output.</summary>
    /// <exception cref="EditorScriptException">The edit cannot be done, or the save failed.</exception>
    public void Run(EditorCommand c)
    {
        var chart = m_Session.chart;
        try
        {
            switch (c.verb)
            {
                case "bpm": chart.SetTempo(c.a, c.b); break;
                case "offset": chart.SetOffset(c.a); break;
                case "snap":
                    if (c.a != Math.Floor(c.a)) throw new EditorException("a snap is a whole number of divisions");
                    chart.SetSnap((int)c.a);
                    break;
                case "note": chart.Place(c.a, c.lane); break;
                case "hold":
                    if (c.b <= 0) throw new EditorException("a hold lasts more than 0 beats (a tap is 'note')");
                    chart.Place(c.a, c.lane, c.b);
                    break;
                case "section": chart.SetSection(c.a, c.b != 0); break;
                case "select": chart.SelectRange(c.a, c.b); break;
                case "select-all": chart.SelectAll(); break;
                case "select-none": chart.ClearSelection(); break;
                case "move": chart.MoveSelection(c.a, (int)c.b); break;
                case "mirror": chart.MirrorSelection(); break;
                case "copy": chart.Copy(); break;
                case "paste": chart.Paste(c.a); break;
                case "delete": chart.DeleteSelection(); break;
                case "undo": if (!chart.Undo()) throw new EditorException("nothing to undo"); break;
                case "redo": if (!chart.Redo()) throw new EditorException("nothing to redo"); break;
                case "recover":
                    m_Session.Recover();
                    m_Out.WriteLine("Editor: took the autosave back; 'save' keeps it");
                    break;
                case "save":
                    // Problems are told, not refused: a chart half made is saved as it is, and the author fixes it after.
                    var problems = ChartProblems.Find(chart, EditorTrack.Seconds(m_Session));
                    foreach (var problem in problems) m_Out.WriteLine("Editor: warning: " + problem.message);
                    m_Session.Save();
                    m_Out.WriteLine("Editor: saved " + chart.notes.Count + " notes to " + m_Session.savePath);
                    break;
                case "wait":
                    clock += c.a;
                    break;
            }
            if (m_Session.autosave.Update()) m_Out.WriteLine("Editor: autosaved to " + m_Session.autosave.path);
        }
        catch (EditorException e)
        {
            throw Bad(c.file, c.line, c.verb + ": " + e.Message);
        }
    }

    static string Usage(string verb) => verb switch
    {
        "bpm" => "a beat and a tempo: bpm BEAT BPM",
        "offset" => "the seconds of the track at beat 0: offset SECONDS",
        "snap" => "the divisions of a measure: snap N (or snap off)",
        "note" => "a beat and a lane: note BEAT LEFT|DOWN|UP|RIGHT",
        "hold" => "a beat, a lane and a length in beats: hold BEAT LANE BEATS",
        "section" => "a beat and whose turn: section BEAT player|opponent",
        "select" => "a range of beats: select FROM TO, or select all, or select none",
        "move" => "beats and, if wanted, lanes: move BEATS [LANES]",
        "paste" => "the beat to paste at: paste BEAT",
        "wait" => "seconds: wait SECONDS",
        _ => "nothing",
    };

    static double Number(string text, string file, int line)
    {
        if (double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v))
            return v;
        throw Bad(file, line, "'" + Singoff.Engine.LogText.Clean(text) + "' is not a number");
    }

    static int WholeNumber(string text, string file, int line)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        throw Bad(file, line, "'" + Singoff.Engine.LogText.Clean(text) + "' is not a whole number of lanes");
    }

    static int LaneOf(string text, string file, int line)
    {
        if (Enum.TryParse<NotePos>(text, ignoreCase: true, out var lane) && Enum.IsDefined(lane) && !char.IsAsciiDigit(text[0]) && text[0] != '-') return (int)lane;
        throw Bad(file, line, "'" + Singoff.Engine.LogText.Clean(text) + "' is not a lane (LEFT, DOWN, UP or RIGHT)");
    }

    static EditorScriptException Bad(string file, int line, string message) =>
        new(file + " line " + line.ToString(CultureInfo.InvariantCulture) + ": " + message);
}
