namespace Singoff.Fuzz;

/// <summary>The verdict on one case, with what was wrong when it is a crash.</summary>
public readonly record struct CaseResult(CaseVerdict verdict, string? detail = null)
{
    public static readonly CaseResult Accepted = new(CaseVerdict.Accepted);

    public static readonly CaseResult Rejected = new(CaseVerdict.Rejected);

    public static CaseResult Crash(string detail) => new(CaseVerdict.Crash, detail);
}
