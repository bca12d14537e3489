using Singoff.Engine;

namespace Singoff.Game.Scenes;

/// <summary>The opponents' presentation records: one per week's rival, and the partner who sings the tutorial.</summary>
public static class Opponents
{
    /// <summary>A record per distinct opponent key of the week table, in week order, drawn in the week's colour.</summary>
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
            var color = Catalogue.WeekColors[Math.Min(week.id, Catalogue.WeekColors.Count - 1)];
            records.Add(new BossData
            {
                realName = key,
                name = key,
                bossPrefabName = key,
                background = AvatarArt.Backdrop(key, color),
                bossAvatar = AvatarArt.Face(key, color, 160),
                bossIcon = AvatarArt.Face(key, color, 96),
                bossSprite = AvatarArt.Face(key, color, 320),
            });
        }
        return records;
    }
}
