using System.Diagnostics;
using System.Globalization;

namespace Singoff.Desktop.Tests;

/// <summary>Sound files in the formats our own code does not write (Ogg Vorbis, MP3, FLAC), made by sox.</summary>
internal static class SoxTone
{
    /// <summary>
    /// Writes <paramref name="seconds"/> s of a 440 Hz sine at <paramref name="amplitude"/> of full scale to
    /// <paramref name="file"/>, in the format that sox's output options <paramref name="format"/> give (rate, channels,
    /// encoding; the type from the file's extension unless "-t" says otherwise). Null when written, else why not: sox
    /// or its format libraries (Debian's sox and libsox-fmt-all) are missing.
    /// </summary>
    public static string? Write(string file, string format, double seconds, double amplitude = 0.5) =>
        Sox(["-n", .. Split(format), file, "synth", Text(seconds), "sine", "440", "vol", Text(amplitude)], file, format);

    /// <summary>Converts <paramref name="from"/> to <paramref name="file"/> with sox's output options <paramref name="format"/>; null when written, else why not.</summary>
    public static string? Convert(string from, string file, string format) => Sox([from, .. Split(format), file], file, format);

    static string[] Split(string format) => format.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    static string? Sox(string[] args, string file, string format)
    {
        if (DesktopProcess.FindOnPath("sox") is not { } sox) return "sox is not installed (apt-get install sox libsox-fmt-all)";
        var psi = new ProcessStartInfo(sox) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0 && File.Exists(file)) return null;
        return "sox could not write " + Path.GetFileName(file) + " (" + format + "; apt-get install libsox-fmt-all): " + errors.Trim();
    }

    static string Text(double v) => v.ToString(CultureInfo.InvariantCulture);
}
