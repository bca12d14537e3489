using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.SongData;

namespace Singoff.Fuzz;

/// <summary>
/// The catalogue records (content/Catalogue/*.json). Each case builds the data loader the way the first scene does,
/// with every real record and one of them damaged. A refusal must be an error line that names the record's file and
/// what is wrong where; a record that loads must give a catalogue in which every song of the story is numbered, each
/// with a name and an opponent.
/// </summary>
public sealed class CatalogueTarget : FuzzTarget
{
    readonly List<(string label, byte[] bytes)> m_Seeds;
    readonly List<string> m_Files = new();
    readonly HeadlessHost m_Host;
    readonly List<string> m_Log = new();
    readonly bool m_Echo;

    public CatalogueTarget(string contentRoot)
    {
        m_Seeds = LoadSeeds(contentRoot);
        foreach (var (label, _) in m_Seeds) m_Files.Add(Path.Combine(contentRoot, label + ".json"));
        m_Host = new HeadlessHost();
        m_Echo = Debug.echoToConsole;
        Debug.echoToConsole = false;
        Debug.LineLogged += (line, _) => m_Log.Add(line);
    }

    /// <summary>The record of every song of the story, in week order, labelled with its resource path ("Catalogue/Foo").</summary>
    public static List<(string label, byte[] bytes)> LoadSeeds(string contentRoot)
    {
        var seeds = new List<(string label, byte[] bytes)>();
        foreach (var path in Catalogue.ResourcePaths) seeds.Add((path, File.ReadAllBytes(Path.Combine(contentRoot, path + ".json"))));
        return seeds;
    }

    public override string name => "catalogue";

    public override IReadOnlyList<(string label, byte[] bytes)> seeds => m_Seeds;

    public override CaseResult Check(int seed, byte[] bytes)
    {
        var assets = new List<TextAsset>(m_Seeds.Count);
        for (int i = 0; i < m_Seeds.Count; i++)
        {
            // Read as the content folder reads a file: UTF-8, damaged bytes replaced.
            var text = i == seed ? DecodeAsFile(bytes) : DecodeAsFile(m_Seeds[i].bytes);
            assets.Add(new TextAsset(text, m_Files[i], Path.GetFileName(m_Seeds[i].label)));
        }
        m_Log.Clear();
        var go = new GameObject("ReadData");
        go.SetActive(false);
        var data = go.AddComponent<ReadData>();
        data.m_TextDataSongConfigs.AddRange(assets);
        data.m_WeekColors.AddRange(Catalogue.WeekColors);
        try
        {
            go.SetActive(true);
            return Judge(data, m_Files[seed]);
        }
        finally
        {
            EngineObject.DestroyImmediate(go);
        }
    }

    CaseResult Judge(ReadData data, string file)
    {
        string song = Path.GetFileNameWithoutExtension(file);
        bool complained = false;
        foreach (var line in m_Log)
        {
            if (!line.StartsWith("ERROR ", StringComparison.Ordinal)) continue;
            if (line.Contains("Exception in ", StringComparison.Ordinal)) return CaseResult.Crash("the loader threw: " + FirstLine(line));
            if (!line.Contains(file + ": catalogue record: ", StringComparison.Ordinal) && !line.Contains(Catalogue.Folder + "/" + song + " ", StringComparison.Ordinal))
                return CaseResult.Crash("an error that names neither the record's file nor its song's: " + FirstLine(line));
            complained = true;
        }
        bool ready = m_Log.Contains("Init Data success");
        if (ready == complained) return CaseResult.Crash(ready ? "reported a damaged record and then a complete catalogue" : "the loader neither finished nor said why");
        // Whatever was refused, every song that has its record keeps its number in week order.
        for (int i = 0; i < m_Seeds.Count; i++)
        {
            string name = Path.GetFileName(m_Seeds[i].label);
            var config = data.GetSongConfig(name);
            if (config == null)
            {
                if (name != song || !complained) return CaseResult.Crash(name + " lost its record");
                continue;
            }
            if (config.songID != i) return CaseResult.Crash(name + " is numbered " + config.songID + ", not " + i);
            if (string.IsNullOrWhiteSpace(config.bossName)) return CaseResult.Crash(name + " has no opponent");
        }
        return complained ? CaseResult.Rejected : CaseResult.Accepted;
    }

    internal static string DecodeAsFile(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return end < 0 ? text : text[..end];
    }

    public override void Dispose()
    {
        Debug.echoToConsole = m_Echo;
        m_Host.Dispose();
    }
}
