using Singoff.Engine;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

public partial class SongGenerate
{
    /// <summary>The line logged and shown when a match cannot start.</summary>
    // The name may come from the command line and the reason may quote a file: neither is trusted to be plain text.
    public static string CannotStart(string name, string reason) =>
        "Cannot start " + LogText.Clean(name) + ": " + LogText.Clean(reason, 4 * LogText.DefaultMax);

    static string SongLabel(Song song) => song.songName ?? song.fileName;

    /// <summary>Reports a start that cannot happen: one log line, the on-screen notice and <see cref="m_StartError"/>; returns the line.</summary>
    public string RefuseStart(string name, string reason)
    {
        string message = CannotStart(name, reason);
        Debug.Log(message);
        MatchScreens.Current?.ShowNotice(message);
        m_StartError = message;
        return message;
    }

    /// <summary>
    /// Why <paramref name="song"/> could not play, or null: it needs its catalogue record (id and opponent), both audio
    /// tracks (the instrumental also gives its length) and, unless it is the tutorial, its opponent's record and
    /// character template. Loads what it checks, so the start that follows finds it cached; changes no match state.
    /// </summary>
    string? CheckSong(Song song, string name)
    {
        if (song.songName == null) return "the chart " + song.fileName + " names no song";
        ReadData data;
        try
        {
            data = ReadData.Instance;
        }
        catch (InvalidOperationException)
        {
            return "no song catalogue (ReadData) in the scene";
        }
        var config = data.GetSongConfig(name);
        if (config == null) return "no catalogue record";
        string? audio = CheckAudio("Sounds/" + name + "/Inst") ?? CheckAudio("Sounds/" + name + "/Voices");
        if (audio != null) return audio;
        if (string.Equals(name, TutorialName, StringComparison.Ordinal)) return null;
        return CheckOpponent(config.bossName);
    }

    /// <summary>Why the opponent <paramref name="bossName"/> could not be shown, or null: it needs its record and character template.</summary>
    static string? CheckOpponent(string bossName)
    {
        var prefabs = PrefabManager.Instance;
        if (prefabs == null) return "no template registry (PrefabManager) in the scene";
        var boss = prefabs.GetBossData(bossName);
        if (boss == null) return "opponent " + bossName + " has no record";
        Template? template;
        try
        {
            template = prefabs.GetBossPrefab(boss.bossPrefabName);
        }
        catch (ContentPathException e)
        {
            return "opponent " + bossName + ": " + e.Message;
        }
        return template == null ? "opponent " + bossName + " has no character template" : null;
    }

    static string? CheckAudio(string path)
    {
        try
        {
            if (Resources.LoadAudioClip(path) != null) return null;
            string? file = Resources.ResolveFile(path, ".ogg", ".wav", ".mp3", ".flac");
            return file == null ? "audio " + path + " not found" : "audio " + path + " not loaded: " + WhyNotPlayable(file);
        }
        catch (ContentPathException e)
        {
            return "audio " + path + ": " + e.Message;
        }
    }

    // The loader logged why; read again so the notice on screen says it too.
    internal static string WhyNotPlayable(string file)
    {
        try
        {
            SoundFileInfo.ReadPlayable(file);
            return file + ": not a playable sound";
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>The first song of the week that could not play, with the reason; every song is checked before the week starts.</summary>
    (string name, string? reason) CheckWeek(WeekData week, SongMode songMode)
    {
        if (week.SongCount() == 0) return (week.weekName, "it has no songs");
        for (int i = 0; i < week.SongCount(); i++)
        {
            string name = week.songNames[i];
            Song song;
            try
            {
                song = week.GetSong(i, songMode);
            }
            catch (Exception e) when (e is ChartException or InvalidOperationException or IOException or ContentPathException)
            {
                return (name, e.Message);
            }
            string? reason = CheckSong(song, name);
            if (reason != null) return (name, reason);
        }
        return (week.weekName, null);
    }
}
