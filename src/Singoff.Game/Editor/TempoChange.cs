namespace Singoff.Game.Editor;

/// <summary>From <paramref name="beat"/> on, the chart runs at <paramref name="bpm"/> beats a minute.</summary>
public readonly record struct TempoChange(double beat, double bpm);
