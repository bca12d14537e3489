using System.Globalization;

namespace Singoff.Compose;

/// <summary>
/// The composer's command line: "--out DIR" writes every score and chart under the content folder DIR;
/// "--check DIR" reads the charts there through the game's reader and prints a Markdown table (exit 1 on a fault).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--out")
        {
            var (files, bytes) = ContentWriter.Write(args[1]);
            Console.WriteLine(files.ToString(CultureInfo.InvariantCulture) + " files, "
                + (bytes / 1024.0).ToString("0", CultureInfo.InvariantCulture) + " KiB written under " + Path.GetFullPath(args[1]));
            return 0;
        }
        if (args.Length == 2 && args[0] == "--check")
        {
            var report = ContentCheck.Run(args[1]);
            Console.Write(report.ToMarkdown());
            return report.passed ? 0 : 1;
        }
        Console.Error.WriteLine("usage: Singoff.Compose --out <content folder> | --check <content folder>");
        return 2;
    }
}
