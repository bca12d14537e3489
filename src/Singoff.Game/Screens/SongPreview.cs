using Singoff.Engine;
using Singoff.Game.Import;
using Singoff.Game.Match;
using Singoff.Game.Settings;

namespace Singoff.Game.Screens;

/// <summary>
/// Plays a few seconds of a song in place of the menu music: a catalogue song's instrumental ("Sounds/NAME/Inst") from
/// a third into it, or a user song's audio file from its charts' preview point (a third into it where they give none),
/// for the charts' preview length or <see cref="DefaultSeconds"/>. The preview fades in and out over
/// <see cref="FadeSeconds"/> (after <see cref="LeadSeconds"/> of silence) while the menu music fades out and pauses, and fades back in when the preview ends or is
/// stopped. A song chosen in quick steps (the arrows held down) is only played once the choice has rested
/// <see cref="SettleSeconds"/>.
/// <para>Tracks are loaded on a worker thread, one at a time, so the frame never waits: a catalogue song whose audio
/// is not rendered yet is rendered there (as starting it would), and its preview starts when it is done, if the song is
/// still the one chosen. Lives on an object of its own, so that the music's fade back goes on once free play closes.</para>
/// </summary>
public sealed class SongPreview : Behaviour
{
    public const float DefaultSeconds = 10f, FadeSeconds = 0.5f, SettleSeconds = 0.25f;

    /// <summary>
    /// How long a preview stays silent before it fades in. The desktop's stream fills its buffers from the track's start
    /// when it plays, and a seek leaves them queued: up to two buffers (under 0.2 s) of the start come first.
    /// </summary>
    public const float LeadSeconds = 0.2f;

    /// <summary>The source the previews play on (not looping).</summary>
    public AudioSource? m_Source;

    // The track chosen last, and the one playing (or loading); a key is the resource path or the file's full path.
    string? m_WantedKey, m_PlayingKey;
    UserSong? m_WantedUser;
    float m_WantedFor;
    Task<AudioClip?>? m_Loading;
    string? m_LoadingKey;

    float m_Level, m_Elapsed, m_Length;
    bool m_Playing, m_Ending;
    // The menu music's share of its volume, 0 to 1, and whether this preview paused it.
    float m_MusicLevel = 1f;
    bool m_MusicHeld, m_MusicPaused;

    /// <summary>Whether a preview plays (fading out included).</summary>
    public bool isPlaying => m_Playing;

    /// <summary>Where the preview playing started in its track, and how long it lasts, in seconds.</summary>
    public float startTime { get; private set; }

    public float length => m_Length;

    /// <summary>The preview's share of the music volume now, 0 to 1.</summary>
    public float level => m_Level;

    /// <summary>The track the preview plays, or null.</summary>
    public AudioClip? clip => m_Playing ? m_Source?.clip : null;

    /// <summary>Previews a catalogue song.</summary>
    public void Choose(string songName) => Want("Sounds/" + songName + "/Inst", null);

    /// <summary>Previews a user song; one without an audio file has none.</summary>
    public void Choose(UserSong song)
    {
        ArgumentNullException.ThrowIfNull(song);
        if (song.audio == null) return;
        Want(Path.Combine(song.folder, song.audio), song);
    }

    void Want(string key, UserSong? user)
    {
        if (key == m_WantedKey) return;
        m_WantedKey = key;
        m_WantedUser = user;
        m_WantedFor = 0f;
    }

    /// <summary>Fades the preview out; the menu music comes back.</summary>
    public void Stop()
    {
        m_WantedKey = null;
        m_WantedUser = null;
        if (m_Playing) m_Ending = true;
    }

    /// <summary>Ends the preview at once and gives the menu music back its volume (a match is starting).</summary>
    public void Cut()
    {
        Stop();
        EndPreview();
        m_MusicLevel = 1f;
        ReleaseMusic();
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        StartWanted(dt);
        if (m_Playing) Envelope(dt);
        UpdateMusic(dt);
    }

    // The wanted track loads once the choice has rested; the preview playing fades out first, then the new one begins.
    void StartWanted(float dt)
    {
        if (m_WantedKey == null || m_WantedKey == m_PlayingKey) return;
        m_WantedFor += dt;
        if (m_WantedFor < SettleSeconds) return;
        if (m_Playing) m_Ending = true;
        if (m_Loading == null)
        {
            string wanted = m_WantedKey;
            m_LoadingKey = wanted;
            var user = m_WantedUser;
            m_Loading = user != null ? Task.Run(() => LoadTrack(user)) : Task.Run(() => Resources.LoadAudioClip(wanted));
            return;
        }
        if (!m_Loading.IsCompleted || m_Playing) return;
        var loaded = TaskResults.Done(m_Loading);
        string key = m_LoadingKey!;
        m_Loading = null;
        m_LoadingKey = null;
        // A track chosen and left while it loaded is dropped; the one chosen since loads next.
        if (key == m_WantedKey) Begin(loaded);
    }

    // The folder's track, if it still lies inside the folder (a link may have changed since the scan).
    static AudioClip? LoadTrack(UserSong song)
    {
        string? file = SongLibrary.TrackFile(song, out string? problem);
        if (file != null) return Resources.LoadAudioFile(file);
        Debug.Log("SongPreview: " + song.name + " has no preview: " + problem);
        return null;
    }

    // Starts the wanted track from its preview point; a track that could not be loaded has no preview, and the one
    // playing fades out.
    void Begin(AudioClip? track)
    {
        string key = m_WantedKey!;
        var user = m_WantedUser;
        m_PlayingKey = key;
        if (track == null || m_Source == null || track.length <= 0f)
        {
            if (m_Playing) m_Ending = true;
            return;
        }
        // A short clip is loaded whole and cannot seek: it plays from its start.
        var (start, seconds) = Window(track.length, track.isStreamed ? user?.previewStartMs : 0, user?.previewLengthMs);
        m_Source.Stop();
        m_Source.clip = track;
        m_Source.loop = false;
        m_Source.volume = 0f;
        m_Source.Play();
        // Seeking works on a playing voice only (the desktop's streams), and playing starts from the beginning.
        m_Source.time = start;
        startTime = start;
        m_Length = seconds;
        m_Elapsed = 0f;
        m_Level = 0f;
        m_Playing = true;
        m_Ending = false;
        HoldMusic();
    }

    /// <summary>
    /// Where a preview of a track <paramref name="trackSeconds"/> long starts and how long it lasts: the given point
    /// and length where they fit the track, else a third in and <see cref="DefaultSeconds"/>, never past the end.
    /// </summary>
    public static (float start, float seconds) Window(float trackSeconds, double? startMs, double? lengthMs)
    {
        float start = startMs is double s && s >= 0 && s / 1000 < trackSeconds ? (float)(s / 1000) : trackSeconds / 3f;
        float seconds = lengthMs is double l && l > 0 ? (float)(l / 1000) : DefaultSeconds;
        return (start, Math.Min(seconds, trackSeconds - start));
    }

    // Fades in after the lead, out over the last FadeSeconds (or from a stop); the track's end ends it too.
    void Envelope(float dt)
    {
        m_Elapsed += dt;
        bool tail = m_Ending || m_Elapsed >= m_Length - FadeSeconds || m_Source == null || !m_Source.isPlaying;
        if (tail) m_Level = Math.Max(m_Level - dt / FadeSeconds, 0f);
        else if (m_Elapsed > LeadSeconds) m_Level = Math.Min(m_Level + dt / FadeSeconds, 1f);
        if (tail && (m_Level <= 0f || m_Source == null || !m_Source.isPlaying))
        {
            EndPreview();
            return;
        }
        m_Source!.volume = m_Level * GameSettings.Current.musicVolume;
    }

    void EndPreview()
    {
        m_Source?.Stop();
        m_Playing = false;
        m_Ending = false;
        m_Level = 0f;
        // Chosen again, the same song plays again.
        if (m_WantedKey == m_PlayingKey) m_WantedKey = null;
        m_PlayingKey = null;
    }

    // The menu music, if it is what plays now, is taken over: faded out, then paused.
    void HoldMusic()
    {
        var music = Music();
        if (music == null || m_MusicHeld) return;
        if (!music.isPlaying || music.clip != MenuClip()) return;
        m_MusicHeld = true;
    }

    void UpdateMusic(float dt)
    {
        if (!m_MusicHeld) return;
        var music = Music();
        // The music changed hands (a match started, another piece plays): it is no longer this preview's to fade.
        if (music == null || music.clip != MenuClip() || (!m_MusicPaused && !music.isPlaying))
        {
            m_MusicHeld = false;
            m_MusicPaused = false;
            m_MusicLevel = 1f;
            return;
        }
        // Down while a preview plays, and while the next one chosen is on its way.
        if (m_Playing || (m_WantedKey != null && m_WantedKey != m_PlayingKey && m_MusicLevel < 1f))
        {
            m_MusicLevel = Math.Max(m_MusicLevel - dt / FadeSeconds, 0f);
            if (m_MusicLevel <= 0f && !m_MusicPaused)
            {
                music.Pause();
                m_MusicPaused = true;
            }
        }
        else
        {
            if (m_MusicPaused)
            {
                music.UnPause();
                m_MusicPaused = false;
            }
            m_MusicLevel = Math.Min(m_MusicLevel + dt / FadeSeconds, 1f);
        }
        music.volume = m_MusicLevel * GameSettings.Current.musicVolume;
        if (m_MusicLevel >= 1f && !m_Playing) m_MusicHeld = false;
    }

    void ReleaseMusic()
    {
        if (!m_MusicHeld) return;
        var music = Music();
        if (music != null && music.clip == MenuClip())
        {
            if (m_MusicPaused) music.UnPause();
            music.volume = GameSettings.Current.musicVolume;
        }
        m_MusicHeld = false;
        m_MusicPaused = false;
    }

    static AudioSource? Music()
    {
        var music = SongGenerate.Instance?.m_AudioBGM;
        return IsAlive(music) ? music : null;
    }

    static AudioClip? MenuClip()
    {
        var driver = SongGenerate.Instance;
        return driver != null && driver.m_AudioClipBGM.Count > 0 ? driver.m_AudioClipBGM[0] : null;
    }

    protected override void OnDestroy() => m_Source?.Stop();
}
