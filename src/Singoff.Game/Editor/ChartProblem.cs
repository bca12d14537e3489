namespace Singoff.Game.Editor;

/// <summary>One problem of a chart: its kind, where it is (beat, and lane when it is a note's), and a sentence for the author.</summary>
public readonly record struct ChartProblem(ChartProblemKind kind, double beat, int? lane, string message);
