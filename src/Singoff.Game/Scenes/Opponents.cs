using Singoff.Game.Art;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Scenes;

/// <summary>
/// The opponents' presentation records: one per week's rival, and the partner who sings the tutorial. Each gets its
/// week's stage, its drawn avatar, icon and portrait, and the animator controller of its look (the partner's plain
/// one, as the tutorial uses the plain set).
/// </summary>
public static class Opponents
{
    /// <summary>A record per distinct opponent key of the week table, in week order.</summary>
    public static List<BossData> BossDatas()
    {
        var weeks = new List<WeekData>(WeekTable.WeekCount);
        WeekTable.AppendTo(weeks);
        var records = new List<BossData>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var week in weeks)
        {
            string key = week.characters[0];
            if (!seen.Add(key)) continue;
            records.Add(new BossData
            {
                realName = key,
                name = key,
                bossPrefabName = key,
                background = StageArt.Stage(week.id),
                bossAvatar = CharacterArt.Avatar(key),
                bossIcon = CharacterArt.Icon(key),
                bossSprite = CharacterArt.Portrait(key),
                animatorController = CharacterAnimations.Controller(key),
            });
        }
        return records;
    }
}
