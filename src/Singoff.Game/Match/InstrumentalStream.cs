namespace Singoff.Game.Match;

/// <summary>The driver's instrumental as the stream its <see cref="SongClock"/> follows (read where it is each time, as
/// scene builders and tests put the source in after the driver is made). A practice's track is stretched by the clock's
/// rate, so its seconds are the song's times that rate.</summary>
sealed class InstrumentalStream : ISongStream
{
    readonly SongGenerate m_Driver;

    public InstrumentalStream(SongGenerate driver) => m_Driver = driver;

    public bool isPlaying => m_Driver.m_AudioInst is { isPlaying: true };

    public float time => (m_Driver.m_AudioInst?.time ?? 0f) * (float)m_Driver.Clock.rate;

    public float length => (m_Driver.m_AudioInst?.clip?.length ?? 0f) * (float)m_Driver.Clock.rate;
}
