using System.Text;
using Singoff.Game.Music;

namespace Singoff.Compose;

/// <summary>Every file the composer makes, and writing them under a content folder.</summary>
public static class ContentWriter
{
    static readonly UTF8Encoding s_Utf8 = new(false);

    /// <summary>The scores (Scores/&lt;name&gt;.json) and the charts (Data/&lt;song&gt;/...), '/'-separated paths relative to the content folder.</summary>
    public static IEnumerable<(string path, string text)> Files()
    {
        foreach (var piece in Pieces.All())
        {
            var score = Composer.Compose(piece);
            yield return ("Scores/" + piece.name + ".json", ScoreReader.Write(score) + "\n");
            if (piece.kind != PieceKind.Song) continue;
            var charts = ChartMaker.Make(score, piece);
            for (int m = 0; m < charts.Length; m++)
                yield return ("Data/" + piece.name + "/" + ChartMaker.FileName(piece.name, ChartMaker.Modes[m]), charts[m].ToJson());
        }
    }

    /// <summary>Writes every file; returns how many and their total size in bytes.</summary>
    public static (int files, long bytes) Write(string contentDir)
    {
        int files = 0;
        long bytes = 0;
        foreach (var (path, text) in Files())
        {
            string full = Path.Combine(contentDir, path.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            byte[] data = s_Utf8.GetBytes(text);
            File.WriteAllBytes(full, data);
            files++;
            bytes += data.Length;
        }
        return (files, bytes);
    }
}
