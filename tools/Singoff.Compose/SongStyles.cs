using Singoff.Game.Music;
using Singoff.Game.SongData;

namespace Singoff.Compose;

/// <summary>The styles of the songs after the first of each week: their week's (or their own) style, changed.</summary>
internal static class SongStyles
{
    // Four-bar chord loops the later songs of a week take instead of their week's.
    static readonly int[][] s_Progressions =
    {
        new[] { 0, 5, 3, 4 }, new[] { 0, 4, 5, 3 }, new[] { 5, 3, 0, 4 }, new[] { 0, 3, 1, 4 }, new[] { 0, 2, 3, 4 },
    };

    /// <summary>
    /// Gives every song after the first of its week a sound of its own: the second goes up a fourth, takes another
    /// chord loop and swaps the lead instrument; the third goes down a minor third, takes a third loop and, where its
    /// name asks for no feel of its own, plays half-time. So any two songs of a week differ in at least two of key,
    /// feel, chords and lead.
    /// </summary>
    public static Dictionary<string, WeekStyle> Vary(Dictionary<string, WeekStyle> named, WeekStyle[] weekStyles)
    {
        var weeks = new List<WeekData>(WeekTable.WeekCount);
        WeekTable.AppendTo(weeks);
        foreach (var week in weeks)
        {
            if (week.id == 0) continue;
            var used = new List<int[]> { weekStyles[week.id].progression };
            for (int i = 1; i < week.songNames.Count; i++)
            {
                string song = week.songNames[i];
                bool ownFeel = named.TryGetValue(song, out var own);
                var style = (own ?? weekStyles[week.id]).Clone();
                style.name = (own ?? weekStyles[week.id]).name + (i == 1 ? ", up a fourth" : ", down a third");
                style.tonic = i == 1 ? Near60(style.tonic + 5) : Near60(style.tonic - 3);
                style.progression = Unused(used, week.id + i);
                used.Add(style.progression);
                style.chorus = new[] { style.progression[2], style.progression[3], style.progression[0], style.progression[1] };
                if (i == 1) style.lead = style.lead == Instrument.Bell ? Instrument.Pluck : Instrument.Bell;
                if (i == 2 && !ownFeel && style.beatsPerBar == 4) HalfTime(style);
                Styles.Validate(style);
                named[song] = style;
            }
        }
        return named;
    }

    static int Near60(int pitch) => pitch > 66 ? pitch - 12 : pitch < 54 ? pitch + 12 : pitch;

    static int[] Unused(List<int[]> used, int from)
    {
        for (int k = 0; k < s_Progressions.Length; k++)
        {
            var candidate = s_Progressions[(from + k) % s_Progressions.Length];
            if (!used.Exists(u => u.AsSpan().SequenceEqual(candidate))) return candidate;
        }
        throw new InvalidOperationException("no chord loop left");
    }

    // The backbeat once a bar, on the third beat, with the kick under it: the song feels half as fast.
    static void HalfTime(WeekStyle style)
    {
        style.halfTime = true;
        style.swing = 0.5;
        style.kick = "x.........x.....";
        style.snare = "........x.......";
        style.clap = style.clap.Length > 0 ? "........o......." : "";
        style.hat = "x...x...x...x...";
    }
}
