namespace Singoff.Desktop.Tests;

/// <summary>A player's song folder written for a window run: a StepMania file with two charts (one broken) and its track.</summary>
internal static class UserSongFolder
{
    public const string Title = "Harbour Lights", Artist = "The Testers";

    /// <summary>
    /// Writes "Songs/Harbour Lights" under <paramref name="dataDir"/>: charts "Easy" (8 notes) and "Expert" (16), and a
    /// "Hard" chart with a measure of 7 rows, which the row reports; a 95 s quiet tone, or what <paramref name="track"/>
    /// writes at the path it is given. Dated a minute back, so the start-up scan finds the folder settled.
    /// </summary>
    public static void Write(string dataDir, Action<string>? track = null)
    {
        string dir = Directory.CreateDirectory(Path.Combine(dataDir, "Songs", Title)).FullName;
        const string Bar = "1000\n0100\n0010\n0001\n";
        string chart(string name, string measures) => "#NOTES:\n dance-single:\n tester:\n " + name + ":\n 3:\n 0,0,0,0,0:\n" + measures + ";\n";
        string sm = Path.Combine(dir, "chart.sm"), wav = Path.Combine(dir, "track.wav");
        File.WriteAllText(sm, "#TITLE:" + Title + ";\n#ARTIST:" + Artist + ";\n#MUSIC:track.wav;\n#OFFSET:0;\n#BPMS:0=120;\n"
            + chart("Easy", Bar + ",\n" + Bar) + chart("Expert", Bar + ",\n" + Bar + ",\n" + Bar + ",\n" + Bar)
            + chart("Hard", Bar + ",\n" + Bar + "1000\n0100\n0010\n"));
        if (track != null) track(wav);
        else TestFiles.WriteWav(wav, 95.0, rate: 8000);
        var settled = DateTime.UtcNow.AddMinutes(-1);
        File.SetLastWriteTimeUtc(sm, settled);
        File.SetLastWriteTimeUtc(wav, settled);
    }
}
