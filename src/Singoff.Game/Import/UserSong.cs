namespace Singoff.Game.Import;

/// <summary>
/// One song folder as the library found it: the song's fields, its audio file and length, the charts that can be
/// played and what is wrong with the rest. A folder with errors is still listed, so the player sees why.
/// </summary>
public sealed class UserSong
{
    /// <summary>The folder's own name.</summary>
    public string name = "";
    /// <summary>The folder's full path.</summary>
    public string folder = "";
    public string title = "", artist = "";

    /// <summary>What the song is called on screens and in messages: its title, else its folder's name.</summary>
    public string shownName => title.Length > 0 ? title : name;
    /// <summary>The audio file's path relative to the folder; null when none could be chosen.</summary>
    public string? audio;
    /// <summary>The audio file's length from its header; null when it could not be read.</summary>
    public double? lengthSeconds;
    /// <summary>Where the preview starts and how long it lasts, from the first chart file that gives one.</summary>
    public double? previewStartMs, previewLengthMs;
    /// <summary>The rival named by the folder's settings file (<see cref="SongFolderSettings"/>); null when it names none.</summary>
    public string? opponent;
    public readonly List<UserChart> charts = new();
    public readonly List<ImportError> errors = new();
}
