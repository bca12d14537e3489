using System.Text;
using System.Text.Json;
using Singoff.Engine;
using Singoff.Game.Import;
using Singoff.Game.Match;
using Singoff.Game.Progress;

namespace Singoff.Desktop;

/// <summary>
/// What a run played, written as one JSON object by --report when the game exits. A run in which no match started
/// reports nulls and zeros with the outcome "unfinished".
/// </summary>
internal sealed class RunReport
{
    /// <summary>The value of --report that means standard output.</summary>
    public const string StandardOutput = "-";

    public string? playMode;
    public string? song;
    public int? week;
    public string? difficulty;
    /// <summary>The chart played: a song folder chart's own name, or the difficulty of a built-in song; null before a match.</summary>
    public string? chart;
    /// <summary>How many notes the player has in the chart played (as played: after any filter); null before a match.</summary>
    public int? notes;
    public string outcome = "unfinished";
    public int perfect, great, cool, bad, miss;
    public int player1Point, player2Point;
    /// <summary>The player's accuracy in per cent (two decimals), its grade and the longest combo; null and 0 before a judgement.</summary>
    public double? accuracy;
    public string? grade;
    public int maxCombo;
    /// <summary>The play set a personal best of its chart.</summary>
    public bool personalBest;
    public int frames;
    public double seconds;
    public double? musicStartedAt;
    /// <summary>The last song's largest gap between its clock and its music, in milliseconds; null before the music.</summary>
    public double? maxDriftMs;
    /// <summary>
    /// Whether the last song was played with ghost tapping (presses with nothing to judge are no misses); null before a
    /// match.
    /// </summary>
    public bool? ghostTapping;
    public List<int>? stars;
    /// <summary>The practised range (seconds into the song, the end it ran to) and rate; null for a match.</summary>
    public double? practiceFrom, practiceTo, practiceRate;
    /// <summary>False when progress of the run is in memory only: the last save to the data folder failed.</summary>
    public bool saved = true;

    /// <summary>Reads the match driver's session and tally, and the last song's stored stars.</summary>
    public static RunReport FromGame()
    {
        var report = new RunReport { frames = Time.frameCount, saved = PlayerPrefs.saveError == null };
        var driver = SongGenerate.Instance;
        if (driver == null || !driver.m_Session.started) return report;

        var session = driver.m_Session;
        report.playMode = session.playMode.ToString();
        report.song = session.song;
        report.week = session.week;
        report.difficulty = session.songMode.ToString();
        report.outcome = session.outcome;
        report.seconds = Time.timeAsDouble - session.matchStartedAt;
        report.musicStartedAt = session.musicStartedAt;
        report.maxDriftMs = session.maxDriftMs;
        report.ghostTapping = driver.m_GhostTapping;
        var stats = driver.m_MatchStats;
        report.perfect = stats.perfect;
        report.great = stats.great;
        report.cool = stats.cool;
        report.bad = stats.bad;
        report.miss = stats.miss;
        report.player1Point = stats.player1Point;
        report.player2Point = stats.player2Point;
        // Nothing judged yet has no accuracy to speak of (the HUD's 100 % is "nothing lost so far").
        if (stats.score.judged > 0)
        {
            report.accuracy = stats.score.accuracy;
            report.grade = stats.score.grade.ToString();
        }
        report.maxCombo = stats.score.maxCombo;
        report.personalBest = driver.m_NewPersonalBest == true;
        if (driver.m_Song != null) report.notes = ChartSong.PlayerNotes(driver.m_Song);
        var user = driver.m_UserSong;
        report.chart = user != null ? user.chart.chart.name : report.difficulty;
        report.stars = user != null
            ? UserStars.GetAll(user.song.name, user.chart.file, user.chart.chart.name)
            : StoredStars(driver.m_CurrentSongID);
        if (driver.m_Practice is { } practice)
        {
            report.practiceFrom = driver.m_PracticeFirstNote;
            report.practiceTo = driver.m_PracticeEnd;
            report.practiceRate = practice.rate;
        }
        return report;
    }

    static List<int>? StoredStars(int songID)
    {
        try { return PlayerData.Instance.GetLevelStars(songID); }
        catch (InvalidOperationException) { return null; } // no progress keeper: the scene never made one
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("playMode", playMode);
            w.WriteString("song", song);
            WriteNumber(w, "week", week);
            w.WriteString("difficulty", difficulty);
            w.WriteString("chart", chart);
            WriteNumber(w, "notes", notes);
            w.WriteString("outcome", outcome);
            w.WriteNumber("perfect", perfect);
            w.WriteNumber("great", great);
            w.WriteNumber("cool", cool);
            w.WriteNumber("bad", bad);
            w.WriteNumber("miss", miss);
            w.WriteNumber("player1Point", player1Point);
            w.WriteNumber("player2Point", player2Point);
            WriteNumber(w, "accuracy", accuracy);
            w.WriteString("grade", grade);
            w.WriteNumber("maxCombo", maxCombo);
            w.WriteBoolean("personalBest", personalBest);
            w.WriteNumber("frames", frames);
            w.WriteNumber("seconds", Rounded(seconds));
            WriteNumber(w, "musicStartedAt", musicStartedAt is double m ? Rounded(m) : null);
            WriteNumber(w, "maxDriftMs", maxDriftMs is double d ? Math.Round(d, 3) : null);
            if (ghostTapping is bool ghost) w.WriteBoolean("ghostTapping", ghost);
            else w.WriteNull("ghostTapping");
            if (stars == null) w.WriteNull("stars");
            else
            {
                w.WriteStartArray("stars");
                foreach (int s in stars) w.WriteNumberValue(s);
                w.WriteEndArray();
            }
            if (practiceRate is double rate)
            {
                w.WriteStartObject("practice");
                w.WriteNumber("from", Rounded(practiceFrom ?? 0));
                w.WriteNumber("to", Rounded(practiceTo ?? 0));
                w.WriteNumber("rate", rate);
                w.WriteEndObject();
            }
            else w.WriteNull("practice");
            w.WriteBoolean("saved", saved);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>
    /// Writes <paramref name="json"/> where <paramref name="path"/> leads (see <see cref="ReportFile"/>); "-" writes to
    /// <paramref name="stdout"/>. Returns a one-line message when it could not.
    /// </summary>
    public static string? Write(string path, string json, TextWriter stdout)
    {
        if (path != StandardOutput) return ReportFile.Write(path, json);
        try
        {
            stdout.Write(json);
            stdout.Flush();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            return "--report: cannot write standard output: " + e.Message;
        }
    }

    /// <summary>A message, before the run, when the report could not be written (see <see cref="ReportFile.Check"/>).</summary>
    public static string? CheckFolder(string path) => path == StandardOutput ? null : ReportFile.Check(path);

    // Frame times are sums of binary fractions: four decimals keep the report readable and lose nothing that matters.
    static double Rounded(double s) => Math.Round(s, 4);

    static void WriteNumber(Utf8JsonWriter w, string name, double? value)
    {
        if (value is double v) w.WriteNumber(name, v);
        else w.WriteNull(name);
    }

    static void WriteNumber(Utf8JsonWriter w, string name, int? value)
    {
        if (value is int v) w.WriteNumber(name, v);
        else w.WriteNull(name);
    }
}
