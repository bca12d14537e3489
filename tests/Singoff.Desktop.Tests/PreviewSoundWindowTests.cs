using Singoff.Sync;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// Free play's preview as the sound server hears it: a song folder whose track is silent but for a tone from 30 s to
/// 42 s, so only a stream that seeked to the preview point (a third into the 95 s track) sounds the tone; the window is
/// paged down to the song's row and the server's output recorded. A quiet window run (see <see cref="WindowSlots.TakeQuiet"/>):
/// beside many other windows the recorded tone breaks up.
/// </summary>
public class PreviewSoundWindowTests
{
    const double Block = 0.1;

    readonly ITestOutputHelper m_Out;

    public PreviewSoundWindowTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    [Fact]
    public void TheFocusedSongFolderPlaysFromItsPreviewPointForAboutTenSecondsThenTheMenuMusicReturns()
    {
        if (WindowDisplay.XvfbAndXdotool(m_Out, "preview sound test") is not { } tools) return;
        if (DesktopProcess.FindOnPath("parec") is not { } parec)
        {
            m_Out.WriteLine("Skipped: parec is not installed (apt-get install pulseaudio-utils)");
            return;
        }
        using var sound = SoundServerRun.Start(m_Out);
        if (sound == null) return;
        File.WriteAllText(Path.Combine(sound.dir, "prefs.json"), """{ "format": 1, "ints": { "key_first_match": 1 }, "strings": {} }""");
        UserSongFolder.Write(sound.dir, track => ToneTrack(track, 95, 30, 42));

        using var slot = WindowSlots.TakeQuiet();
        using var recorder = Recorder.Start(parec, sound.server, Path.Combine(sound.dir, "out.raw"), out string? failure);
        Assert.True(recorder != null, failure);
        using var run = XvfbSession.Start(tools.xvfb, 260, ["--data-dir", sound.dir, "--seconds", "32"], null, TimeSpan.FromSeconds(90), sound.env);
        Assert.True(run.WaitFor(l => l.StartsWith("Change Scene Success", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), run.Output());
        string window = run.Xdo(tools.xdotool, "search", "--sync", "--name", XvfbSession.WindowTitle).Split('\n')[0].Trim();
        // Free play, then a page at a time to its end; each page rests long enough to preview its row's song too.
        var keys = new List<string> { "windowfocus", "--sync", window, "mousemove", "--window", window, "1279", "719", "sleep", "1" };
        foreach (string key in new[] { "Down", "Return", "Next", "Next", "Next", "Next", "Next", "Next", "Next", "Next", "Next" })
            keys.AddRange(["key", "--delay", "400", key, "sleep", "0.4"]);
        run.Xdo(tools.xdotool, keys.ToArray());
        // The run is closed once the recording holds what is checked, a tone that has stopped and the menu music after
        // it, with a second to spare. The time limit is only for a run whose tone never comes or never stops.
        bool closing = false;
        while (!closing && !run.WaitFor(l => l.StartsWith("Stopped after ", StringComparison.Ordinal), TimeSpan.FromSeconds(0.25)))
        {
            var sofar = Pcm.MonoFromS16Le(ReadSoFar(recorder!.file), SoundServer.Channels);
            var (start, length) = LongestTone(sofar);
            closing = length * Block >= ShortestTone && (start + length) * Block + AfterTone + 1.0 <= sofar.Length / (double)SyncReferences.SampleRate;
            if (closing)
            {
                run.RequestClose(uint.Parse(window, System.Globalization.CultureInfo.InvariantCulture));
                run.Note("close request sent");
            }
        }
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(90)));
        var heard = Pcm.MonoFromS16Le(recorder!.Stop(), SoundServer.Channels);

        int n = (int)(Block * SyncReferences.SampleRate), blocks = heard.Length / n;
        var (bestStart, bestLength) = LongestTone(heard);
        m_Out.WriteLine("recorded " + (heard.Length / (double)SyncReferences.SampleRate).ToString("0.0") + " s; the tone from "
            + (bestStart * Block).ToString("0.0") + " s for " + (bestLength * Block).ToString("0.0") + " s");
        Assert.InRange(bestLength * Block, ShortestTone, 10.5);
        // Within the fade's time after it, the menu music plays again: sound that is not the tone.
        int after = bestStart + bestLength + (int)(1.5 / Block);
        Assert.True(after + 5 <= blocks, "the recording ends with the preview");
        for (int b = after; b < after + 5; b++)
        {
            var block = heard.AsSpan(b * n, n);
            Assert.True(Rms(block) > 0.005 && !IsTone(block), "no menu music at " + (b * Block).ToString("0.0") + " s");
        }
    }

    // The fade's time after the tone and the half second of menu music checked after it.
    const double AfterTone = 1.5 + 0.5, ShortestTone = 8.5;

    /// <summary>Blocks where the tone is nearly all there is to hear: the longest stretch of them (its first block and length).</summary>
    static (int start, int length) LongestTone(float[] heard)
    {
        int n = (int)(Block * SyncReferences.SampleRate), blocks = heard.Length / n;
        int bestStart = -1, bestLength = 0, runStart = -1;
        for (int b = 0; b <= blocks; b++)
        {
            bool tone = b < blocks && IsTone(heard.AsSpan(b * n, n));
            if (tone && runStart < 0) runStart = b;
            if (tone || runStart < 0) continue;
            if (b - runStart > bestLength) (bestStart, bestLength) = (runStart, b - runStart);
            runStart = -1;
        }
        return (bestStart, bestLength);
    }

    // What parec has written so far, read beside it; an odd byte at the end is left for the next read.
    static byte[] ReadSoFar(string file)
    {
        using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[f.Length - f.Length % (2 * SoundServer.Channels)];
        f.ReadExactly(bytes);
        return bytes;
    }

    // Loud enough, and most of its power at 440 Hz (the Goertzel filter's share of the block's energy).
    static bool IsTone(ReadOnlySpan<float> block)
    {
        double energy = 0;
        foreach (float v in block) energy += v * v;
        if (energy / block.Length < 0.02 * 0.02) return false;
        double w = 2 * Math.PI * 440 / SyncReferences.SampleRate, coeff = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (float v in block)
        {
            double s = v + coeff * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        double power = s1 * s1 + s2 * s2 - coeff * s1 * s2;
        return 2 * power / block.Length / energy > 0.8;
    }

    static double Rms(ReadOnlySpan<float> block)
    {
        double sum = 0;
        foreach (float v in block) sum += v * v;
        return Math.Sqrt(sum / block.Length);
    }

    /// <summary>A 16-bit mono WAV, silent but for a 440 Hz tone at half scale from <paramref name="from"/> to <paramref name="to"/> seconds.</summary>
    static void ToneTrack(string path, double seconds, double from, double to)
    {
        const int Rate = 22050;
        int frames = (int)(seconds * Rate);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)Rate;
            w.Write(t >= from && t < to ? (short)Math.Round(Math.Sin(2 * Math.PI * 440 * t) * 16384) : (short)0);
        }
    }
}
