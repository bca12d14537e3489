/*
 * Runs a content folder through a headless engine and gathers the outcome in one CheckReport:
 * failures as text, a row for each song whose length is known and a row for each chart that reads.
 * Run loads the catalogue, then CheckSong settles how long a song's instrumental lasts before
 * CheckChart measures its charts against that length. The faults it looks for in songs and charts
 * are added to the report rather than thrown, so one run can list many. Comparisons across songs
 * wait until the walk is over, because they need the collected scores and rows. Resources and
 * Debug.echoToConsole are static state shared with the engine, so two runs must not overlap.
 */
using System.Text.Json;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Music;
using Singoff.Game.SongData;

namespace Singoff.Compose;

/// <summary>
/// Reads every chart of the week table through the game's own reader, as a match would, and measures it. A chart
/// fails when it does not read, when the reader's duplicate filter would drop a note, when a note (or its hold)
/// lies outside the time the song plays, when two player notes of one lane come under 250 ms apart, or when its
/// names disagree with the catalogue; a song fails when its instrumental is outside 60 to 150 s (the tutorial: under 60 s).
/// The figures of every chart and song are then held against the goals of <see cref="CheckGoals"/>.
/// </summary>
public static class ContentCheck
{
    static readonly string[] s_AudioExtensions = { ".ogg", ".wav", ".mp3", ".flac" };

    // The match ends the first song of the table 3 s before its instrumental at these difficulties.
    const int FirstSongCutMs = 3000;

    /// <summary>
    /// The order matters: the host exists before Resources is pointed at the folder, and both come
    /// before the catalogue is loaded through them.
    /// </summary>
    public static CheckReport Run(string contentDir)
    {
        var report = new CheckReport();
        bool echo = Debug.echoToConsole;
        using var host = new HeadlessHost();
        Debug.echoToConsole = false;
        // The finally block restores the caller's echo setting on every way out, including the
        // early return when the catalogue fails.
        try
        {
            Resources.Configure(Path.GetFullPath(contentDir), null);
            var data = MakeReadData(report);
            // MakeReadData has already recorded the reason, so the report goes back with that
            // failure alone and the goals are not applied.
            if (data == null) return report;
            var scores = new List<Score>();
            foreach (var week in data.GetStoryWeekDatas())
                foreach (var song in week.songNames)
                    CheckSong(data, week, song, report, scores);
            // Only songs that were parsed from a score are in this list; a song that plays from a
            // sound file is not compared.
            report.sharedTracks.AddRange(SharedTracks.Find(scores));
            foreach (var shared in report.sharedTracks)
                report.failures.Add("an accompaniment track is the same note for note in " + shared);
            // Comes last because it judges the rows that the loop above has filled in.
            CheckGoals.Apply(report);
        }
        finally
        {
            Debug.echoToConsole = echo;
        }
        return report;
    }

    // The loader the first scene makes, with the catalogue it is given there.
    static ReadData? MakeReadData(CheckReport report)
    {
        List<TextAsset> records;
        try
        {
            records = Catalogue.LoadTextAssets();
        }
        catch (FileNotFoundException e)
        {
            report.failures.Add(e.Message);
            return null;
        }
        // The records and colours are put on the component inside the recipe, so they belong to
        // the template before Instantiate runs; the loader is then fetched through
        // ReadData.Instance.
        var recipe = new Template("ReadData", root =>
        {
            var loader = root.AddComponent<ReadData>();
            loader.m_TextDataSongConfigs.AddRange(records);
            loader.m_WeekColors.AddRange(Catalogue.WeekColors);
        });
        try
        {
            EngineObject.Instantiate(recipe);
            return ReadData.Instance;
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            report.failures.Add("the catalogue does not load: " + e.Message);
            return null;
        }
    }

    static void CheckSong(ReadData data, WeekData week, string song, CheckReport report, List<Score> scores)
    {
        var config = data.GetSongConfig(song);
        if (config == null)
        {
            report.failures.Add(song + ": no catalogue record");
            return;
        }
        int? lengthMs = InstrumentalMs(song, report, out var score, out string? scoreText);
        // A null length means the failure is already in the report. Without a length no chart can
        // be checked, so the song gets no row either.
        if (lengthMs == null) return;
        var songRow = new SongRow { song = song, week = week.id, form = Forms.NameOf(song) };
        if (score != null && scoreText != null)
        {
            scores.Add(score);
            songRow.style = score.style;
            // The bar length comes from the score's style, with four beats assumed when the style
            // name is unknown.
            var (quietest, loudest, peak) = MixLoudness.Of(score, scoreText, Styles.ByName(score.style)?.beatsPerBar ?? 4);
            songRow.quietestDb = quietest;
            songRow.loudestDb = loudest;
            songRow.peakDb = peak;
        }
        report.songs.Add(songRow);
        double seconds = lengthMs.Value / 1000.0;
        // Both ends of the 60 to 150 s range pass, while the tutorial (week 0) fails at exactly 60
        // s. The test uses the unrounded value, so 150040 ms fails although the message prints
        // 150.0 s. The charts are still checked after a failure here.
        if (week.id == 0 ? seconds >= 60 : seconds < 60 || seconds > 150)
            report.failures.Add(song + ": the instrumental lasts " + seconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)
                + " s, outside " + (week.id == 0 ? "the tutorial's limit of under 60 s" : "60 to 150 s"));
        foreach (var mode in ChartMaker.Modes)
            CheckChart(data, week.id, song, config, mode, lengthMs.Value, score, report);
    }

    /// <summary>
    /// A sound file wins over a score: when one is found the score is not read, and both out values
    /// stay null. Every null return has added its own failure first.
    /// </summary>
    static int? InstrumentalMs(string song, CheckReport report, out Score? score, out string? scoreText)
    {
        score = null;
        scoreText = null;
        string audio = "Sounds/" + song + "/Inst";
        if (Resources.ResolveFile(audio, s_AudioExtensions) != null)
        {
            var clip = Resources.LoadAudioClip(audio);
            if (clip != null) return (int)Math.Round(clip.length * 1000.0);
            report.failures.Add(audio + ": the sound file does not load");
            return null;
        }
        string scorePath = "Scores/" + song;
        var text = Resources.LoadText(scorePath);
        if (text == null)
        {
            report.failures.Add(song + ": neither a sound file " + audio + " nor a score " + scorePath);
            return null;
        }
        try
        {
            score = ScoreReader.Parse(text.text, text.path);
            scoreText = text.text;
            return score.lengthMs;
        }
        catch (InvalidDataException e)
        {
            report.failures.Add(e.Message);
            return null;
        }
    }

    static void CheckChart(ReadData data, int week, string song, SongConfig config, SongMode mode, int lengthMs, Score? score, CheckReport report)
    {
        string file = "Data/" + song + "/" + ChartMaker.FileName(song, mode);
        Song chart;
        try
        {
            chart = data.GetSongFromData(song, mode);
        }
        catch (ChartException e)
        {
            report.failures.Add(file + ": does not read: " + e.Message);
            return;
        }
        // Counted from the raw JSON so that it can be compared with what the reader kept.
        int written = WrittenEntries(song, mode);
        var row = new CheckRow { song = song, week = week, mode = mode, lengthSeconds = lengthMs / 1000.0, bpm = chart.bpm };
        var lanes = new List<double>[4];
        for (int i = 0; i < lanes.Length; i++) lanes[i] = new List<double>();
        // A 90000 ms instrumental leaves 87000 ms for the chart of song 0, except on CRAZY, which
        // gets the full length.
        int playedMs = config.songID == 0 && mode != SongMode.CRAZY ? lengthMs - FirstSongCutMs : lengthMs;
        string? outside = null;
        for (int s = 0; s < chart.notes.Count; s++)
        {
            var section = chart.notes[s];
            foreach (var note in section.sectionNotes)
            {
                if (section.mustHitSection)
                {
                    row.playerNotes++;
                    // The note position is used directly as an index, so it must be 0 to 3.
                    lanes[(int)note.GetNotePos()].Add(note.time);
                }
                else
                {
                    row.opponentNotes++;
                }
                // Keeps only the first offender, so a chart that is too long gives one failure and
                // not one per note. A hold ending exactly at playedMs passes.
                if (outside == null && (note.time < 0 || note.time + note.pressTime > playedMs))
                    outside = "notes[" + s + "]: the note at " + note.time + " ms (held " + note.pressTime + " ms) lies outside the " + playedMs + " ms the song plays";
            }
        }
        if (outside != null) report.failures.Add(file + ": " + outside);
        if (written != row.playerNotes + row.opponentNotes)
            report.failures.Add(file + ": " + written + " note entries written, " + (row.playerNotes + row.opponentNotes) + " after reading: the reader dropped some (a duplicate on its lane, or an entry it skips)");
        if (chart.songName != song) report.failures.Add(file + ": its \"song\" is \"" + chart.songName + "\", not \"" + song + "\", so it is read again on every request");
        if (chart.player1 != WeekTable.PlayerKey) report.failures.Add(file + ": player1 is \"" + chart.player1 + "\", not \"" + WeekTable.PlayerKey + "\"");
        if (chart.player2 != config.bossName) report.failures.Add(file + ": player2 is \"" + chart.player2 + "\", the catalogue's opponent is \"" + config.bossName + "\"");
        ChartFigures.Measure(chart, PlayerTurnMs(chart, score), row);
        row.smallestPlayerLaneGapMs = SmallestGap(lanes, out double at);
        // The gap is null when no lane has two player notes, and null compared with a number is
        // false, so such a chart passes.
        if (row.smallestPlayerLaneGapMs < LanePlanner.MinGapMs)
            report.failures.Add(file + ": two player notes of one lane " + row.smallestPlayerLaneGapMs + " ms apart at " + at + " ms (at least " + LanePlanner.MinGapMs + " ms)");
        // The row is added even when the chart has failures, so its figures still reach the goals.
        report.rows.Add(row);
    }

    // The player's sections as the score times them; from the chart's steps and tempo when there is no score.
    static double PlayerTurnMs(Song chart, Score? score)
    {
        double ms = 0;
        // The score's timing is used only if its sections pair up in number with the chart's.
        if (score != null && score.sections.Count == chart.notes.Count)
        {
            foreach (var section in score.sections)
                if (section.mustHitSection) ms += section.lengthMs;
            return ms;
        }
        // A step is a quarter of a beat, 15000 / bpm ms: 16 steps at 120 bpm make 2000 ms.
        // Sections without a positive tempo are skipped, which also avoids dividing by zero.
        foreach (var section in chart.notes)
            if (section.mustHitSection && section.bpm > 0) ms += section.lengthInSteps * 15000.0 / section.bpm;
        return ms;
    }

    // Entries as written, counted before the reader's filter.
    static int WrittenEntries(string song, SongMode mode)
    {
        var text = Resources.LoadText("Data/" + song + "/" + Path.GetFileNameWithoutExtension(ChartMaker.FileName(song, mode)));
        // No sum of notes can equal -1, so a missing text shows up as a mismatch in CheckChart.
        if (text == null) return -1;
        using var document = JsonDocument.Parse(text.text);
        int count = 0;
        foreach (var section in document.RootElement.GetProperty("song").GetProperty("notes").EnumerateArray())
            if (section.TryGetProperty("sectionNotes", out var notes) && notes.ValueKind == JsonValueKind.Array) count += notes.GetArrayLength();
        return count;
    }

    static int? SmallestGap(List<double>[] lanes, out double at)
    {
        double smallest = double.MaxValue;
        at = 0;
        foreach (var lane in lanes)
        {
            // After sorting, the closest pair of a lane is always adjacent, so one pass finds it.
            // This reorders the caller's lists in place.
            lane.Sort();
            for (int i = 1; i < lane.Count; i++)
            {
                double gap = lane[i] - lane[i - 1];
                if (gap < smallest)
                {
                    smallest = gap;
                    at = lane[i];
                }
            }
        }
        // Rounds down so that a gap just short of the limit still fails: notes at 1000 and 1249.6
        // ms give 249, with the later note's time in at.
        return smallest == double.MaxValue ? null : (int)Math.Floor(smallest);
    }
}
