using Singoff.Game.Editor;

namespace Singoff.Game.Tests.Editor;

/// <summary>The autosave side file, on a clock the test turns.</summary>
public sealed class EditorAutosaveTests : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("singoff-autosave-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, true);

    [Theory]
    // seconds passed, edits made; whether the side file is written.
    [InlineData(59.9, true, false)]
    [InlineData(60, true, true)]
    [InlineData(600, false, false)]
    public void TheSideFileIsWrittenAMinuteOnWhenThereAreUnsavedChanges(double seconds, bool edit, bool written)
    {
        double now = 1000;
        var chart = new EditorChart();
        string save = Path.Combine(m_Dir, "Foo.json");
        var autosave = new EditorAutosave(chart, save, () => now);
        if (edit) chart.Place(4, 1);

        now += seconds;

        Assert.Equal(written, autosave.Update());
        Assert.Equal(written, File.Exists(autosave.path));
        Assert.Equal(written ? autosave.path : null, EditorAutosave.Offer(save));
    }

    [Fact]
    public void AnAutosaveIsOfferedOnlyWhileNewerThanTheSave()
    {
        double now = 0;
        var chart = new EditorChart();
        string save = Path.Combine(m_Dir, "Foo.json");
        var autosave = new EditorAutosave(chart, save, () => now);
        chart.Place(4, 1);
        File.WriteAllText(save, "{}");
        File.SetLastWriteTimeUtc(save, DateTime.UtcNow.AddMinutes(-5));
        now = 61;
        Assert.True(autosave.Update());
        Assert.Equal(autosave.path, EditorAutosave.Offer(save));

        // A save after it: the side file is gone, and an old one left beside a newer save is not offered.
        autosave.Saved();
        Assert.False(File.Exists(autosave.path));
        File.WriteAllText(autosave.path, "{}");
        File.SetLastWriteTimeUtc(autosave.path, DateTime.UtcNow.AddMinutes(-10));
        Assert.Null(EditorAutosave.Offer(save));
    }
}
