using Singoff.Engine;
using Singoff.Game.Import;

namespace Singoff.Game.Match;

/// <summary>
/// What a match of a player's own song needs besides its <see cref="SongData.Song"/>: the folder and chart it came
/// from (its stars are kept under them), the rival it is sung against, and its track, loaded from the song folder.
/// </summary>
public sealed class UserSongPlay
{
    public UserSongPlay(UserSong song, UserChart chart, string opponent, AudioClip track)
    {
        this.song = song;
        this.chart = chart;
        this.opponent = opponent;
        this.track = track;
    }

    public UserSong song { get; }

    public UserChart chart { get; }

    /// <summary>The rival's key (one of the week table's rivals); its stage comes with it.</summary>
    public string opponent { get; }

    public AudioClip track { get; }
}
