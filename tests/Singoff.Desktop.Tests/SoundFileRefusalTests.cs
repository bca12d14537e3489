using System.Text.Json;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// A song's instrumental in <c>--content-dir</c> that the window's decoder would play wrongly (or crash on) is refused
/// in a headless run as well: the match does not start, and the message names the file and the reason.
/// </summary>
[Trait("Category", "Match")]
public class SoundFileRefusalTests
{
    readonly ITestOutputHelper m_Out;

    public SoundFileRefusalTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    // File name; for our own WAV writer the bits and whether they are floats, else (bits 0) sox's output options.
    [Theory]
    [InlineData("Inst.wav", 64, true, null, "64-bit float samples do not play right")]
    [InlineData("Inst.wav", 8, false, null, "8-bit PCM does not play right")]
    [InlineData("Inst.ogg", 0, false, "-r 44100 -c 2 -b 16 -t flac", "the file holds FLAC but is named .ogg")]
    [InlineData("Inst.mp3", 0, false, "-r 44100 -c 2 -t ogg", "the file holds Ogg Vorbis but is named .mp3")]
    [InlineData("Inst.ogg", 0, false, "-r 44100 -c 6", "6 channels; only mono and stereo play right")]
    public void AnInstrumentalTheDecoderWouldPlayWronglyStopsTheMatchWithTheFileAndTheReason(string name, int bits, bool isFloat, string? sox, string reason)
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            string file = Path.Combine(Directory.CreateDirectory(Path.Combine(dir, "content", "Sounds", "Tutorial")).FullName, name);
            if (sox == null) TestFiles.WriteWav(file, 6, 44100, 2, bits, isFloat);
            else if (SoxTone.Write(file, sox, 6) is { } why)
            {
                m_Out.WriteLine("Skipped: " + why);
                return;
            }

            var r = DesktopProcess.Run(["--headless", "--play", "Tutorial", "--autoplay", "--content-dir", Path.Combine(dir, "content"),
                "--data-dir", Path.Combine(dir, "data"), "--report", "-"]);

            Assert.NotEqual(0, r.exitCode);
            using var report = JsonDocument.Parse(r.stdout);
            Assert.Equal("unfinished", report.RootElement.GetProperty("outcome").GetString());
            Assert.Contains("Cannot start Tutorial: audio Sounds/Tutorial/Inst not loaded: " + file + ": " + reason, r.stderr);
        }
        finally { Directory.Delete(dir, true); }
    }
}
