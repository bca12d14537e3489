using Singoff.Game.Music;
using static Singoff.Game.Tests.Music.TestScores;

namespace Singoff.Game.Tests.Music;

public sealed class QoaReaderTests
{
    // Lengths that end on a frame, inside a frame, and inside a slice.
    [Theory]
    [InlineData(3000)]
    [InlineData(1234)]
    public void ARenderReadsBackAsItWasWithinTheCodecsError(int lengthMs)
    {
        string file = Path.Combine(Path.GetTempPath(), "singoff-qoa-" + Guid.NewGuid().ToString("N") + ".qoa");
        try
        {
            var mix = SongRenderer.RenderMix(Groove(Density.Dense, lengthMs), null, SongRenderer.DefaultSampleRate);
            var pcm = mix.ToPcm16();
            QoaWriter.Write(file, mix, SongRenderer.DefaultSampleRate);

            var read = QoaReader.Read(file, 2)!;

            Assert.Equal(pcm.Length, read.Length);
            double signal = 0, noise = 0;
            for (int i = 0; i < pcm.Length; i++)
            {
                double s = pcm[i] / 32768.0;
                signal += s * s;
                noise += (read[i] - s) * (read[i] - s);
            }
            // QOA keeps dense music some 25 dB over its error; a misread bit or slice would take that to nothing.
            Assert.True(Db(Math.Sqrt(signal / noise)) > 20, "signal to error " + Db(Math.Sqrt(signal / noise)).ToString("0.0") + " dB");
            Assert.Null(QoaReader.Read(file, 1));
        }
        finally { File.Delete(file); }
    }
}
