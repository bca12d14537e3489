namespace Singoff.Fuzz;

/// <summary>A case that failed the oracle: with its random seed and case number it is made again (--seed S --case N).</summary>
public readonly record struct CrashRecord(int caseNumber, string file, string detail);
