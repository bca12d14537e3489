using Singoff.Engine;
using Singoff.Game.Music;

namespace Singoff.Game.Editor;

/// <summary>
/// The track the chart being edited plays to: the song folder's audio file, or, for a built-in song's copy not yet
/// saved (so with no track of its own yet), the built-in song rendered whole.
/// </summary>
public static class EditorTrack
{
    /// <summary>The song folder's audio file (the first by name when it has several), or null.</summary>
    public static string? FileOf(EditorSession session)
    {
        if (!Directory.Exists(session.folder)) return null;
        var files = Directory.GetFiles(session.folder);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
            if (Array.IndexOf(EditorSession.s_AudioExtensions, Path.GetExtension(file).ToLowerInvariant()) >= 0) return file;
        return null;
    }

    /// <summary>How long the track plays, in seconds; null when there is none or it cannot be read (logged).</summary>
    public static double? Seconds(EditorSession session)
    {
        if (FileOf(session) is { } file)
        {
            try { return SoundFileInfo.ReadPlayable(file).playedLength; }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Debug.LogError("Editor: the track " + file + " cannot be read: " + e.Message);
                return null;
            }
        }
        if (session.builtIn == null || Resources.LoadText("Scores/" + session.builtIn) is not { } text) return null;
        try { return ScoreReader.Parse(text.text, text.path).lengthMs / 1000.0; }
        catch (InvalidDataException e)
        {
            Debug.LogError("Editor: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// <see cref="Load"/> without holding up the frame: a built-in song's first render takes seconds, so it runs on a
    /// worker that the editor's frames go on through; a folder's file is only looked at through its header, here (done
    /// at once, and a file that cannot be read is logged by the frame that opened it).
    /// </summary>
    public static Task<AudioClip?> LoadAsync(EditorSession session)
    {
        if (FileOf(session) is { } file) return Task.FromResult(Resources.LoadAudioFile(file));
        string? builtIn = session.builtIn;
        return builtIn != null ? Task.Run(() => Resources.LoadAudioClip("Sounds/Music/" + builtIn)) : Task.FromResult<AudioClip?>(null);
    }

    /// <summary>The track as a clip to play and to draw: the folder's file, else the built-in song's render; null when there is none.</summary>
    public static AudioClip? Load(EditorSession session)
    {
        if (FileOf(session) is { } file) return Resources.LoadAudioFile(file);
        return session.builtIn != null ? Resources.LoadAudioClip("Sounds/Music/" + session.builtIn) : null;
    }
}
