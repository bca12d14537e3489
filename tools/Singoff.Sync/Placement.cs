namespace Singoff.Sync;

/// <summary>Where a reference sound was found in a recording.</summary>
/// <param name="sample">Recording sample at which the reference's first sample lies, with a fraction from the peak's shape.</param>
/// <param name="match">Normalised correlation at that place: 1 is the reference alone, scaled; near 0 is nothing like it.</param>
public readonly record struct Placement(double sample, double match);
