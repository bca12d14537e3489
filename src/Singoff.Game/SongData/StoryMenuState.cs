namespace Singoff.Game.SongData;

/// <summary>The table of story weeks, in id order.</summary>
public class StoryMenuState
{
    public List<WeekData> weekDatas = new();

    /// <summary>Fills the table with the ten built-in weeks. Calling it again rebuilds the table rather than doubling it.</summary>
    public void Init()
    {
        weekDatas.Clear();
        WeekTable.AppendTo(weekDatas);
    }
}
