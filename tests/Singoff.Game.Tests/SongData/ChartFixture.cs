using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.SongData;

/// <summary>A fresh world with a temporary content folder and a chart reader on it.</summary>
sealed class ChartFixture : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly string root = Path.Combine(Path.GetTempPath(), "singoff-charts-" + Guid.NewGuid().ToString("N"));
    public readonly ReadData data;
    public readonly List<string> log = new();

    public ChartFixture()
    {
        Directory.CreateDirectory(root);
        Resources.Configure(root, null);
        Debug.LineLogged += (line, _) => log.Add(line);
        // Inactive, so Awake (the catalogue half of the loader) does not run: the chart half needs none of it.
        var go = new GameObject("ReadData");
        go.SetActive(false);
        data = go.AddComponent<ReadData>();
    }

    /// <summary>Writes a chart under its resource path ("Data/Foo/Foo-hard") and returns the file.</summary>
    public string Write(string resourcePath, string json)
    {
        string file = Path.Combine(root, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return file;
    }

    /// <summary>Writes <paramref name="json"/> as Foo's HARD chart and reads it.</summary>
    public Song Read(string json)
    {
        Write("Data/Foo/Foo", json);
        return data.GetSongFromData("Foo", SongMode.HARD);
    }

    /// <summary>A valid chart named Foo with the given sections; <paramref name="keys"/> are spliced into the song object.</summary>
    public static string Chart(string sections, string keys = "\"needsVoices\":true,\"speed\":2.5") =>
        "{\"song\":{\"song\":\"Foo\"," + keys + ",\"notes\":[" + sections + "]}}";

    public static string Section(string entries, bool mustHit = true) =>
        "{\"lengthInSteps\":16,\"mustHitSection\":" + (mustHit ? "true" : "false") + ",\"sectionNotes\":[" + entries + "]}";

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }
}
