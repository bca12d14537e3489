/*
 * Exercises the static song library against a headless host's own data directory. Host installs a
 * fresh library, Song writes a minimal chart and sound into a folder, and a test then calls
 * Configure before it reads the roots or scans, either on a worker with BeginScan or in place with
 * ScanNow. Library, roots and settings are static state, so the class sits in the World
 * collection, whose tests xUnit runs one after another.
 */
using System.Diagnostics;
using Singoff.Engine.Headless;
using Singoff.Game.Import;
using Singoff.Game.Settings;

namespace Singoff.Game.Tests.Import;

/// <summary>Where the game looks for song folders, and scans that run beside the game.</summary>
[Collection("World")]
public sealed class UserLibraryTests
{
    static void Song(string root, string folder, string title)
    {
        string dir = Path.Combine(root, folder);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "chart.osu"),
            "osu file format v14\n[General]\nAudioFilename: a.wav\nMode: 3\n[Metadata]\nTitle:" + title
            + "\nVersion:Easy\n[Difficulty]\nCircleSize:4\n[TimingPoints]\n0,500,4,2,0,60,1,0\n[HitObjects]\n64,192,500,1,0,0:0:0:0:\n");
        SongLibraryTests.Wav(Path.Combine(dir, "a.wav"), 2);
    }

    static HeadlessHost Host(out string extra)
    {
        var host = new HeadlessHost();
        // Only a path is made here: the folder itself appears when Song first writes into it.
        extra = Path.Combine(host.dataDir, "extra-" + Guid.NewGuid().ToString("N"));
        // The library's clock runs a minute ahead, so files a test has just written look at least
        // a minute old by it.
        UserLibrary.library = new SongLibrary { utcNow = () => DateTime.UtcNow.AddMinutes(1) };
        return host;
    }

    [Fact]
    public void RootsAreTheDataFolderThenTheCommandLineThenTheSettingsEachOnce()
    {
        using var host = Host(out string extra);
        string data = Path.GetFullPath(host.dataDir);
        // Of six candidates four remain: "Songs" resolves to the data folder's own first root, and
        // the extra folder is given twice. Relative names are taken from the data folder, while
        // "/srv/charts" stays as it is.
        File.WriteAllText(Path.Combine(data, GameSettings.FileName),
            """{ "songFolders": ["More", "/srv/charts", "Songs"] }""");
        GameSettings.Load();

        UserLibrary.Configure(data, [extra, extra]);

        Assert.Equal([Path.Combine(data, "Songs"), extra, Path.Combine(data, "More"), "/srv/charts"], UserLibrary.roots);
    }

    [Fact]
    public void AScanOnAWorkerThreadSwapsInEverySongAndFindsThemByFolderOrTitle()
    {
        using var host = Host(out string extra);
        Song(Path.Combine(host.dataDir, "Songs"), "harbour", "Harbour Lights");
        Song(extra, "Quay", "Quay Side");
        UserLibrary.Configure(host.dataDir, [extra]);
        Assert.Empty(UserLibrary.songs);

        UserLibrary.BeginScan();
        // The list is read as soon as the count leaves zero, so the scan must have swapped its
        // songs in before it raises the count. The 20 seconds only keep a stuck worker from
        // hanging the run.
        var watch = Stopwatch.StartNew();
        while (UserLibrary.scanCount == 0 && watch.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);

        Assert.Equal(1, UserLibrary.scanCount);
        Assert.Equal(["harbour", "Quay"], UserLibrary.songs.Select(s => s.name));
        Assert.Equal("harbour", UserLibrary.Find("HARBOUR LIGHTS")?.name);
        Assert.Equal("Quay", UserLibrary.Find("quay")?.name);
        Assert.Null(UserLibrary.Find("Nowhere"));

        // A song added later appears with the next scan, the command line's included.
        Song(extra, "Reef", "Reef");
        Assert.Equal(3, UserLibrary.ScanNow().Count);
        Assert.Equal(2, UserLibrary.scanCount);
    }
}
