/*
 * Opens an osu chart through EditorSession.OpenFolder and checks its conversion to beats, its save
 * beside the source and its reopening. Each test builds its own song folder from the Osu text and
 * a generated track, whose length decides whether the last note still fits. After the save,
 * SongLibrary scans the folder and must find both formats with the same playable notes.
 */
using Singoff.Game.Editor;
using Singoff.Game.Import;
using Singoff.Game.SongData;
using Singoff.Game.Tests.Import;

namespace Singoff.Game.Tests.Editor;

/// <summary>A song folder's chart of another format, opened in the editor: in beats on its tempo map, saved as ours beside it.</summary>
public sealed class EditorImportTests : IDisposable
{
    readonly string m_Root = Directory.CreateTempSubdirectory("singoff-editor-import-").FullName;

    public void Dispose() => Directory.Delete(m_Root, true);

    // 150 bpm from 100 ms (a beat is 400 ms), 200 bpm from 1700 ms (beat 4; a beat is 300 ms).
    const string Osu = """
        osu file format v14

        [General]
        AudioFilename: track.wav
        Mode: 3

        [Metadata]
        Title:Mania Run
        Version:4K Hard

        [Difficulty]
        CircleSize:4

        [TimingPoints]
        100,400,4,2,0,60,1,0
        1700,300,4,2,0,60,1,0

        [HitObjects]
        64,192,500,1,0,0:0:0:0:
        192,192,700,1,0,0:0:0:0:
        320,192,1300,128,0,1700:0:0:0:0:
        448,192,2000,1,0,0:0:0:0:
        64,192,2150,1,0,0:0:0:0:
        """;

    [Theory]
    [InlineData(SongMode.NORMAL, "Mania Run-easy.json")]
    [InlineData(SongMode.HARD, "Mania Run.json")]
    public void AnOsuChartOpensInBeatsAndSavesAsOursBesideIt(SongMode mode, string saved)
    {
        string folder = Directory.CreateDirectory(Path.Combine(m_Root, "Mania Run")).FullName;
        File.WriteAllText(Path.Combine(folder, "chart.osu"), Osu);
        SongLibraryTests.Wav(Path.Combine(folder, "track.wav"), 4);

        var session = EditorSession.OpenFolder(folder, mode, () => 0);

        Assert.Equal("chart.osu", session.importedFrom!.file);
        // HARD saves under the plain name, while NORMAL adds -easy.
        Assert.Equal(Path.Combine(folder, saved), session.savePath);
        // An imported chart starts out unsaved, as no file in the editor's own format exists yet.
        Assert.True(session.chart.isDirty);
        Assert.Equal(0.1, session.chart.tempo.offsetSeconds, 9);
        Assert.Equal([new TempoChange(0, 150), new TempoChange(4, 200)], session.chart.tempo.changes);
        // Beats come from the timing points: 500 ms is (500 - 100) / 400 = beat 1, and 2150 ms is
        // 4 + (2150 - 1700) / 300 = beat 5.5. The hold from 1300 to 1700 ms lasts one beat.
        Assert.Equal([new EditorNote(1, 0, 0), new EditorNote(1.5, 1, 0), new EditorNote(3, 2, 1), new EditorNote(5, 3, 0), new EditorNote(5.5, 0, 0)],
            session.chart.notes);
        Assert.All(session.chart.sections, s => Assert.True(s.player));

        session.Save();

        // Saving must leave the imported file as it was.
        Assert.Equal(Osu, File.ReadAllText(Path.Combine(folder, "chart.osu")));
        var scanned = new SongLibrary { settleTime = TimeSpan.Zero }.ScanFolder(folder, "Songs")!;
        var ours = Assert.Single(scanned.charts, c => c.format == OwnChartFile.Format);
        var theirs = Assert.Single(scanned.charts, c => c.format != OwnChartFile.Format);
        Assert.Equal(theirs.chart.notes, ours.chart.notes);
        // Opened again, the saved chart is the one edited, not the other format's.
        var again = EditorSession.OpenFolder(folder, mode, () => 0);
        Assert.Null(again.importedFrom);
        Assert.False(again.chart.isDirty);
        Assert.Equal(session.chart.notes, again.chart.notes);
    }

    [Fact]
    public void AChartWithNotesPastTheTracksEndOpensToBeFixed()
    {
        string folder = Directory.CreateDirectory(Path.Combine(m_Root, "Mania Run")).FullName;
        File.WriteAllText(Path.Combine(folder, "chart.osu"), Osu);
        SongLibraryTests.Wav(Path.Combine(folder, "track.wav"), 2);

        var session = EditorSession.OpenFolder(folder, SongMode.HARD, () => 0);

        Assert.Equal(5, session.chart.notes.Count);
        // The track is 2 s long. The note on beat 5 falls at 2000 ms, exactly on the end, and is
        // not reported; beat 5.5 falls at 2150 ms and is.
        var problem = Assert.Single(ChartProblems.Find(session.chart, EditorTrack.Seconds(session)));
        Assert.Equal((ChartProblemKind.PastTrackEnd, 5.5), (problem.kind, problem.beat));
    }
}
