namespace Singoff.Fuzz;

/// <summary>What the game made of one damaged file.</summary>
public enum CaseVerdict
{
    /// <summary>Read without a complaint, and what was read holds.</summary>
    Accepted,
    /// <summary>Refused, wholly or in part, with an error or a log line that names the file and the place.</summary>
    Rejected,
    /// <summary>Anything else: an exception the loader does not document, an error that does not say where, a value
    /// the game cannot use, or a case that ran past its time.</summary>
    Crash,
}
