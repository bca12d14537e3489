using Singoff.Game.Match;
using Singoff.Game.Screens;
using Singoff.Game.SongData;

namespace Singoff.Fuzz;

/// <summary>
/// The charts (content/Data/&lt;song&gt;/&lt;song&gt;[-easy|-hard].json). Each damaged chart is served from a user
/// folder over the real one and read through the game's chart reader in the booted game. A refusal must be a
/// <see cref="ChartException"/> naming the resource path, the file and a place. A chart that reads is started the
/// way free play starts it, every one of its notes is spawned, and a frame runs: the start is either refused with
/// "Cannot start &lt;name&gt;: &lt;reason&gt;" or goes through without an exception logged.
/// </summary>
public sealed class ChartTarget : FuzzTarget
{
    readonly List<(string label, byte[] bytes)> m_Seeds;
    readonly List<(string song, SongMode mode)> m_Charts = new();
    readonly string m_UserRoot;
    readonly FuzzGame m_Game;
    string? m_Served;
    int m_Started, m_Refused;
    long m_Spawned;

    public ChartTarget(string contentRoot)
    {
        m_Seeds = LoadSeeds(contentRoot);
        foreach (var (label, _) in m_Seeds) m_Charts.Add(SongOf(label));
        m_UserRoot = Path.Combine(Path.GetTempPath(), "singoff-fuzz-charts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_UserRoot);
        m_Game = new FuzzGame(contentRoot, m_UserRoot);
    }

    /// <summary>Every chart under content/Data, labelled with its resource path ("Data/Foo/Foo-hard").</summary>
    public static List<(string label, byte[] bytes)> LoadSeeds(string contentRoot)
    {
        var seeds = new List<(string label, byte[] bytes)>();
        foreach (var folder in Directory.GetDirectories(Path.Combine(contentRoot, "Data")).Order(StringComparer.Ordinal))
        {
            string song = Path.GetFileName(folder);
            foreach (var suffix in new[] { "-easy", "", "-hard" })
            {
                string file = Path.Combine(folder, song + suffix + ".json");
                if (File.Exists(file)) seeds.Add(("Data/" + song + "/" + song + suffix, File.ReadAllBytes(file)));
            }
        }
        if (seeds.Count == 0) throw new FileNotFoundException("no charts under " + Path.Combine(contentRoot, "Data"));
        return seeds;
    }

    /// <summary>The song and difficulty of a chart's resource path.</summary>
    public static (string song, SongMode mode) SongOf(string label)
    {
        string song = label.Split('/')[1];
        string rest = label[(label.LastIndexOf('/') + 1 + song.Length)..];
        return (song, rest switch { "-easy" => SongMode.NORMAL, "-hard" => SongMode.CRAZY, _ => SongMode.HARD });
    }

    public override string name => "charts";

    public override IReadOnlyList<(string label, byte[] bytes)> seeds => m_Seeds;

    public override CaseResult Check(int seed, byte[] bytes)
    {
        var (song, mode) = m_Charts[seed];
        string path = m_Seeds[seed].label;
        string file = Path.Combine(m_UserRoot, path + ".json");
        if (m_Served != null && m_Served != file) File.Delete(m_Served);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        m_Served = file;

        var data = ReadData.Instance;
        data.m_Songs.Clear();
        int mark = m_Game.lineCount;
        Song chart;
        try
        {
            chart = data.GetSongFromData(song, mode);
        }
        catch (ChartException e)
        {
            if (e.path != path) return CaseResult.Crash("the error names " + e.path + ", not " + path + ": " + e.Message);
            if (e.file == null || Path.GetFullPath(e.file) != Path.GetFullPath(file)) return CaseResult.Crash("the error does not name the file " + file + ": " + e.Message);
            if (string.IsNullOrEmpty(e.place) || e.place == "(document)") return CaseResult.Crash("the error gives no place: " + e.Message);
            if (data.m_Songs.Count != 0) return CaseResult.Crash("a chart that failed was cached");
            return CaseResult.Rejected;
        }
        return Play(chart, song, mode, mark);
    }

    // The chart in a match: started as free play starts it, every note spawned with its trail, one frame, then cleared.
    CaseResult Play(Song chart, string song, SongMode mode, int mark)
    {
        var driver = m_Game.driver;
        string? refused = MatchStarter.StartSong(song, mode);
        if (refused != null)
        {
            PopupMessage.Instance?.Close();
            m_Refused++;
            return refused.StartsWith("Cannot start ", StringComparison.Ordinal)
                ? CaseResult.Accepted
                : CaseResult.Crash("a start refused without the refusal line: " + refused);
        }
        for (int i = 0; i < chart.notes.Count; i++)
        {
            var section = chart.notes[i];
            var type = section.mustHitSection ? NoteType.PLAYER : NoteType.ENEMY;
            for (int j = 0; j < section.sectionNotes.Count; j++)
            {
                var note = section.sectionNotes[j];
                section.spawnAction?.Invoke(type, note.GetNotePos(), note.pressTime / 1000f, note.time / 1000.0);
                m_Spawned++;
            }
        }
        m_Started++;
        m_Game.host.Frame();
        driver.ResetLevel();
        driver.ClearBeatNot();
        m_Game.host.Frame();
        foreach (var line in m_Game.Lines(mark))
            if (line.StartsWith("ERROR ", StringComparison.Ordinal))
                return CaseResult.Crash("playing the chart logged: " + FirstLine(line));
        return CaseResult.Accepted;
    }

    public override string? summary =>
        "of the charts read: " + m_Started + " started a match with all their notes spawned (" + m_Spawned + " notes), "
        + m_Refused + " refused at the start (\"Cannot start ...\")";

    static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return end < 0 ? text : text[..end];
    }

    public override void Dispose()
    {
        m_Game.Dispose();
        try { Directory.Delete(m_UserRoot, true); }
        catch (IOException) { }
    }
}
