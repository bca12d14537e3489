namespace Singoff.Compose;

/// <summary>One score to make: its name, where it sits in the tour, who sings it and how hard it is.</summary>
public sealed class Piece
{
    public string name = "";

    public PieceKind kind;

    /// <summary>Week id (0 the tutorial); 0 for the game's own music.</summary>
    public int week;

    /// <summary>Position within the week, from 0.</summary>
    public int index;

    /// <summary>The opponent's character key; empty for music without singers.</summary>
    public string opponent = "";

    public WeekStyle style = new();

    /// <summary>Difficulty on a scale of 0 (the tutorial) to about 9 (the last song).</summary>
    public double level;

    /// <summary>Length to aim at; the form rounds it to whole turns.</summary>
    public double targetSeconds;

    public SongForm form;

    public int seed => Pcg32.SeedOf(name);

    public double bpm => style.baseBpm + style.bpmStep * index;

    public bool isTutorial => kind == PieceKind.Song && week == 0;
}
