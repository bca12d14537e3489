using System.Diagnostics;
using Xunit.Abstractions;
using static Singoff.Engine.Tests.Content.SoundFiles;

namespace Singoff.Engine.Tests.Content;

/// <summary>
/// FLAC is lossless: a WAV that the reference encoder (the flac program) packs with each of its ways of coding, and
/// the decoder unpacks, comes back byte for byte. Skipped, with a message, where flac is not installed.
/// </summary>
[Collection("World")]
public sealed class FlacDecoderTests : ContentTestBase
{
    readonly ITestOutputHelper m_Out;

    public FlacDecoderTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    // Channels, rate, bits, low bits left zero (FLAC's "wasted bits"), the flac program's options.
    [Theory]
    [InlineData(2, 44100, 16, 0, "-8")] // LPC, the stereo pairs coded as mid/side, left/side or right/side
    [InlineData(2, 48000, 16, 0, "-0")] // fixed predictors, channels apart
    [InlineData(1, 22050, 16, 0, "-5 --blocksize=1152")]
    [InlineData(2, 96000, 24, 0, "-8 -e -p")] // exhaustive search: many orders and coefficient precisions
    [InlineData(2, 32000, 24, 8, "-5")]
    [InlineData(1, 44100, 16, 0, "--lax -l 32 -b 4096 -r 8")] // LPC of order 32, residual partitions of order 8
    [InlineData(2, 44100, 16, 0, "-8 --blocksize=192")]
    public void EachWayOfCodingDecodesToTheSamplesEncoded(int channels, int rate, int bits, int zeroBits, string options)
    {
        string wav = Path.Combine(host.dataDir, "source.wav"), flac = Path.Combine(host.dataDir, "packed.flac");
        byte[] source = Signal(channels, rate, bits, zeroBits, rate * 3 / 2);
        File.WriteAllBytes(wav, source);
        if (Encode(wav, flac, options) is { } why)
        {
            m_Out.WriteLine("Skipped: " + why);
            return;
        }
        string decoded = Path.Combine(host.dataDir, "decoded.wav");
        using (var d = new FlacDecoder(flac)) d.WriteWav(decoded);

        Assert.True(source.AsSpan().SequenceEqual(File.ReadAllBytes(decoded)), options + ": the decoded WAV differs from the source");
    }

    public static TheoryData<string, int, string> Damaged => new()
    {
        // what is done to a good file's frames (they start at byte 8 + 34 + the metadata behind), the fault named
        { "cut in a frame", -1, "the FLAC stream is cut off at byte" },
        { "garbage in place of a frame", 0x55, "is damaged: no frame sync" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedStreamThrowsNamingTheFileAndTheByte(string name, int fill, string fault)
    {
        string wav = Path.Combine(host.dataDir, "source.wav"), flac = Path.Combine(host.dataDir, "damaged.flac");
        File.WriteAllBytes(wav, Signal(2, 44100, 16, 0, 44100));
        if (Encode(wav, flac, "-5") is { } why)
        {
            m_Out.WriteLine("Skipped: " + why);
            return;
        }
        byte[] bytes = File.ReadAllBytes(flac);
        int half = bytes.Length / 2;
        bytes = fill < 0 ? bytes[..half] : [.. bytes[..half], .. Filler(bytes.Length - half, (byte)fill)];
        File.WriteAllBytes(flac, bytes);

        using var d = new FlacDecoder(flac);
        var e = Assert.Throws<InvalidDataException>(() => d.WriteWav(Path.Combine(host.dataDir, "out.wav")));
        Assert.StartsWith(flac + ": ", e.Message);
        Assert.True(e.Message.Contains(fault, StringComparison.Ordinal), name + ": " + e.Message);
        Assert.False(File.Exists(Path.Combine(host.dataDir, "out.wav")), "a half-decoded file was left");
    }

    [Fact]
    public void RandomDamageGivesSamplesOrAnErrorNamingTheFileNeverAnotherException()
    {
        string wav = Path.Combine(host.dataDir, "source.wav"), flac = Path.Combine(host.dataDir, "good.flac");
        File.WriteAllBytes(wav, Signal(2, 44100, 16, 0, 22050));
        if (Encode(wav, flac, "-8 --blocksize=1024 --no-padding") is { } why)
        {
            m_Out.WriteLine("Skipped: " + why);
            return;
        }
        byte[] good = File.ReadAllBytes(flac);
        var random = new Random(5);
        string damaged = Path.Combine(host.dataDir, "damaged.flac"), output = Path.Combine(host.dataDir, "out.wav");
        int refused = 0;
        for (int round = 0; round < 300; round++)
        {
            byte[] bytes = (byte[])good.Clone();
            // Frames only: the header's own faults are the header reader's tests'.
            for (int flips = random.Next(1, 8); flips > 0; flips--) bytes[random.Next(200, bytes.Length)] ^= (byte)(1 << random.Next(8));
            File.WriteAllBytes(damaged, bytes);
            try
            {
                using var d = new FlacDecoder(damaged);
                d.WriteWav(output);
            }
            catch (InvalidDataException e)
            {
                Assert.StartsWith(damaged + ": ", e.Message);
                refused++;
            }
        }
        m_Out.WriteLine(refused + " of 300 damaged files refused, the rest decoded");
        Assert.InRange(refused, 1, 300);
    }

    /// <summary>
    /// A PCM WAV of silence, a chord, noise and a step (each coding has its best stretch: constant, LPC, verbatim,
    /// fixed), the same on every channel but shifted, with the lowest <paramref name="zeroBits"/> bits cleared.
    /// </summary>
    static byte[] Signal(int channels, int rate, int bits, int zeroBits, int frames)
    {
        int bytes = bits / 8;
        var data = new byte[frames * channels * bytes];
        var noise = new Random(17);
        double full = (1 << (bits - 1)) - 1;
        int o = 0;
        for (int i = 0; i < frames; i++)
        {
            for (int c = 0; c < channels; c++)
            {
                double t = (double)(i + 37 * c) / rate, part = (double)i / frames;
                double v = part < 0.1 ? 0
                    : part < 0.5 ? 0.4 * Math.Sin(2 * Math.PI * 440 * t) + 0.2 * Math.Sin(2 * Math.PI * 660 * t)
                    : part < 0.7 ? noise.NextDouble() * 1.6 - 0.8
                    : i % 400 < 200 ? 0.5 : -0.5;
                int s = (int)Math.Round(v * full) >> zeroBits << zeroBits;
                for (int k = 0; k < bytes; k++) data[o++] = (byte)(s >> (8 * k));
            }
        }
        return Riff(Chunk("fmt ", Fmt(1, channels, rate, bits)), Chunk("data", data));
    }

    static string? Encode(string wav, string flac, string options)
    {
        string? program = Environment.GetEnvironmentVariable("PATH")?.Split(':').Select(d => Path.Combine(d, "flac")).FirstOrDefault(File.Exists);
        if (program == null) return "flac is not installed (apt-get install flac)";
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in options.Split(' ')) psi.ArgumentList.Add(a);
        foreach (string a in new[] { "-s", "-f", "-o", flac, wav }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? null : "flac " + options + " failed: " + errors.Trim();
    }
}
