namespace Singoff.Game.Music;

/// <summary>Stereo audio read as interleaved 16-bit samples, any stretch at a time (what the QOA encoder reads).</summary>
internal interface IPcm16Source
{
    /// <summary>Stereo frames in all.</summary>
    long frames { get; }

    /// <summary>Frames from <paramref name="from"/> as interleaved 16-bit samples, as many as fill <paramref name="into"/>.</summary>
    void WritePcm16(long from, Span<short> into);
}
