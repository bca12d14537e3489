using Singoff.Game.SongData;

namespace Singoff.Compose;

/// <summary>Every score the composer makes: the songs of the week table in play order, then the game's own music.</summary>
public static class Pieces
{
    public const string Menu = "Menu";
    public const string Win = "Win";
    public const string Lose = "Lose";

    public static List<Piece> All()
    {
        var pieces = Songs();
        pieces.Add(new Piece { name = Menu, kind = PieceKind.Menu, style = Styles.MenuStyle, level = 1, targetSeconds = 38 });
        pieces.Add(new Piece { name = Win, kind = PieceKind.Win, style = Styles.WinStyle, level = 1, targetSeconds = 8 });
        pieces.Add(new Piece { name = Lose, kind = PieceKind.Lose, style = Styles.LoseStyle, level = 0, targetSeconds = 13 });
        return pieces;
    }

    /// <summary>The 28 songs, with their opponents as the week table gives them.</summary>
    public static List<Piece> Songs()
    {
        var weeks = new List<WeekData>(WeekTable.WeekCount);
        WeekTable.AppendTo(weeks);
        var pieces = new List<Piece>();
        foreach (var week in weeks)
        {
            for (int i = 0; i < week.songNames.Count; i++)
            {
                string name = week.songNames[i];
                // A week's first character is its opponent: the rival, or the partner in the tutorial.
                string opponent = week.characters[0];
                double level = week.id == 0 ? 0 : week.id - 1 + (i + 1) / 3.0;
                pieces.Add(new Piece
                {
                    name = name,
                    kind = PieceKind.Song,
                    week = week.id,
                    index = i,
                    opponent = opponent,
                    style = Styles.OfSong(name, week.id),
                    level = level,
                    targetSeconds = week.id == 0 ? 50 : 72 + 6.5 * level,
                    form = Forms.Of(week.id, i),
                });
            }
        }
        return pieces;
    }
}
