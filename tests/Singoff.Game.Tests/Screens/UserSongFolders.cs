namespace Singoff.Game.Tests.Screens;

/// <summary>Song folders written for a test: a StepMania chart file and a silent WAV track of a given length.</summary>
static class UserSongFolders
{
    /// <summary>Four taps in a bar, one per lane: a measure any chart can be built of.</summary>
    public const string Bar = "1000\n0100\n0010\n0001";

    /// <summary>A measure of 7 rows, which no chart may hold.</summary>
    public const string OddBar = "1000\n0100\n0010\n0001\n1000\n0100\n0010";

    /// <summary>One dance-single chart of <paramref name="name"/> made of <paramref name="measures"/> (comma-separated).</summary>
    public static string Chart(string name, string measures) =>
        "#NOTES:\n dance-single:\n tester:\n " + name + ":\n 3:\n 0,0,0,0,0:\n" + measures + "\n;\n";

    /// <summary>
    /// Writes Songs folder <paramref name="folder"/> under <paramref name="root"/>: "chart.sm" with the title, artist,
    /// optional preview tags and the charts, and "track.wav" lasting <paramref name="seconds"/>. The files are dated a
    /// minute back, so a scan takes them as settled.
    /// </summary>
    public static string Write(string root, string folder, string title, string artist, double seconds, string charts, string previewTags = "")
    {
        string dir = Path.Combine(root, folder);
        Directory.CreateDirectory(dir);
        string sm = Path.Combine(dir, "chart.sm"), wav = Path.Combine(dir, "track.wav");
        File.WriteAllText(sm, "#TITLE:" + title + ";\n#ARTIST:" + artist + ";\n#MUSIC:track.wav;\n" + previewTags
            + "#OFFSET:0;\n#BPMS:0=120;\n" + charts);
        SilentWav(wav, seconds);
        var settled = DateTime.UtcNow.AddMinutes(-1);
        File.SetLastWriteTimeUtc(sm, settled);
        File.SetLastWriteTimeUtc(wav, settled);
        return dir;
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/>, for work on a worker thread (a scan, a track's load): bounded by
    /// the real clock, since frames cost next to nothing and the thread may wait for a core on a busy machine.
    /// </summary>
    public static bool UntilWorker(Singoff.Engine.Headless.HeadlessHost host, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) return false;
            host.Frame();
        }
        return true;
    }

    static void SilentWav(string path, double seconds) => Singoff.Game.Tests.Import.SongLibraryTests.Wav(path, seconds);
}
