namespace Singoff.Game.Import;

/// <summary>From <paramref name="timeMs"/> (milliseconds from the start of the audio) on, the beat lasts 60000 / bpm ms.</summary>
public readonly record struct TempoPoint(double timeMs, double bpm);
