using Singoff.Game.Art;

namespace Singoff.Icon;

/// <summary>
/// Renders the game's icon (<see cref="AppIconArt"/>) with the window's own rasteriser and writes it as PNG files at
/// every size desktops ask for, a Windows .ico and a macOS .icns. It opens a hidden window for the GL context, so it
/// needs a display (xvfb-run where there is none). The same code and the same GL give the same bytes every run.
/// </summary>
internal static class Program
{
    static int Main(string[] args)
    {
        if (args.Length != 1 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("Usage: Singoff.Icon OUT_DIR   (writes singoff-16.png ... singoff-512.png, singoff.ico, singoff.icns)");
            return 2;
        }
        try
        {
            string dir = Directory.CreateDirectory(args[0]).FullName;
            var master = IconRaster.Render();
            foreach (var written in IconFiles.Write(dir, master)) Console.Out.WriteLine(written);
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Singoff.Icon: " + e.Message);
            return 1;
        }
    }
}
