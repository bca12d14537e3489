namespace Singoff.Compose;

/// <summary>The part of the song a bar belongs to.</summary>
public enum BarPart
{
    Intro,

    /// <summary>The opponent sings.</summary>
    Call,

    /// <summary>The player answers.</summary>
    Answer,

    Outro,
}
