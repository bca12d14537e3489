using System.Globalization;
using System.Text;
using Singoff.Game.SongData;

namespace Singoff.Sync;

/// <summary>
/// What one recording showed at one difficulty. Times are seconds from the recording's first sample; the offset is
/// the instrumental's first onset minus where it was due.
/// </summary>
public sealed class SyncResult
{
    public SongMode mode { get; init; }

    /// <summary>The difficulty's travel time in seconds: the music is due that long after the countdown starts.</summary>
    public double travel { get; init; }

    /// <summary>Where each countdown cue was found (NaN: not found), and how well it matched there.</summary>
    public double[] cueAt { get; init; } = [];
    public double[] cueMatch { get; init; } = [];

    /// <summary>How many cues were found, and how many of them were on time and gave the countdown's start.</summary>
    public int cuesFound { get; init; }
    public int cuesUsed { get; init; }

    /// <summary>Where the countdown started.</summary>
    public double countdownStart { get; init; }

    /// <summary>Where the instrumental's first sample lies.</summary>
    public double musicFileStart { get; init; }

    /// <summary>Where the instrumental's first onset lies: the file's start plus the onset's place in the file.</summary>
    public double firstOnset { get; init; }

    /// <summary>Where the first onset was due: one travel time after the countdown started, plus its place in the file.</summary>
    public double expected { get; init; }

    public double offsetMs => (firstOnset - expected) * 1000.0;

    /// <summary>Normalised correlation of the instrumental's opening at the place found.</summary>
    public double musicMatch { get; init; }

    /// <summary>Why nothing could be measured, or null when the times above hold.</summary>
    public string? failure { get; set; }

    /// <summary>Seconds from the countdown's start to the music's start by the game's own clock (its report), when known.</summary>
    public double? gameMusicStartedAt { get; set; }

    /// <summary>The game's exit code, when the recording came from a run of it.</summary>
    public int? gameExitCode { get; set; }

    /// <summary>Every cue was heard, and on time (with the others).</summary>
    public bool allCues => cuesFound == SyncReferences.CueCount && cuesUsed == SyncReferences.CueCount;

    public bool pass => failure == null && Math.Abs(offsetMs) <= SyncAnalysis.ToleranceMs && allCues && gameExitCode is null or 0;

    /// <summary>The line a person reads, and under it where each cue was found.</summary>
    public string Describe()
    {
        var sb = new StringBuilder(mode.ToString().PadRight(6)).Append(": ");
        if (failure != null) sb.Append(failure);
        else
        {
            sb.Append("countdown start ").Append(S(countdownStart)).Append(" s (from ").Append(cuesUsed).Append(" of ").Append(cuesFound).Append(" cues heard), music file start ")
                .Append(S(musicFileStart)).Append(" s, first onset ").Append(S(firstOnset)).Append(" s, expected ").Append(S(expected))
                .Append(" s (travel ").Append(travel.ToString("0", CultureInfo.InvariantCulture)).Append(" s), offset ")
                .Append(offsetMs.ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture)).Append(" ms (goal |offset| <= ")
                .Append(SyncAnalysis.ToleranceMs.ToString(CultureInfo.InvariantCulture)).Append(" ms, every cue heard on time)");
        }
        if (gameExitCode is { } code) sb.Append(", game exit ").Append(code);
        sb.Append("  ").Append(pass ? "PASS" : "FAIL");
        sb.Append("\n        cues:");
        for (int i = 0; i < cueAt.Length; i++)
        {
            sb.Append(' ').Append(i).Append(' ');
            sb.Append(double.IsNaN(cueAt[i]) ? "not found" : S(cueAt[i]) + " s");
            sb.Append(" (match ").Append(cueMatch[i].ToString("0.00", CultureInfo.InvariantCulture)).Append(')');
            if (i < cueAt.Length - 1) sb.Append(',');
        }
        if (failure == null) sb.Append("; music match ").Append(musicMatch.ToString("0.00", CultureInfo.InvariantCulture));
        if (gameMusicStartedAt is { } clock) sb.Append("; by the game's clock the music started ").Append(S(clock)).Append(" s after the countdown");
        return sb.ToString();
    }

    static string S(double seconds) => seconds.ToString("0.0000", CultureInfo.InvariantCulture);
}
