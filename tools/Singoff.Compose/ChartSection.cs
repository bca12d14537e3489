namespace Singoff.Compose;

/// <summary>One chart section: a score section with the notes its singer sings at one difficulty.</summary>
public sealed class ChartSection
{
    public int lengthInSteps;

    public int bpm;

    public bool mustHitSection;

    public List<ChartNote> notes = new();
}
