using Singoff.Engine;
using Singoff.Game.Settings;

namespace Singoff.Game.Match;

/// <summary>
/// Keeps the match driver's sources at the player's volumes: music for the menu and result music
/// (<see cref="SongGenerate.m_AudioBGM"/>) and the song's instrumental (<see cref="SongGenerate.m_AudioInst"/>), voices
/// for the vocal track (<see cref="SongGenerate.m_AudioVoice"/>), effects for the countdown and the clicks
/// (<see cref="SongGenerate.m_AudioSoundFx"/>). Applied when it wakes and after every change of the settings.
/// </summary>
public sealed class VolumeSync : Behaviour
{
    /// <summary>The driver whose sources are set; the live driver when none is given.</summary>
    public SongGenerate? m_Driver;

    Action? m_OnChanged;

    protected override void OnEnable()
    {
        m_OnChanged ??= Apply;
        GameSettings.changed += m_OnChanged;
        Apply();
    }

    // Again once the scene is built: a driver given after the component woke is set too.
    protected override void Start() => Apply();

    protected override void OnDisable()
    {
        if (m_OnChanged != null) GameSettings.changed -= m_OnChanged;
    }

    /// <summary>Sets the four sources from <see cref="GameSettings.Current"/>.</summary>
    public void Apply()
    {
        var driver = IsAlive(m_Driver) ? m_Driver : SongGenerate.Instance;
        if (driver == null) return;
        var settings = GameSettings.Current;
        Set(driver.m_AudioBGM, settings.musicVolume);
        Set(driver.m_AudioInst, settings.musicVolume);
        Set(driver.m_AudioVoice, settings.voicesVolume);
        Set(driver.m_AudioSoundFx, settings.effectsVolume);
    }

    static void Set(AudioSource? source, float volume)
    {
        if (IsAlive(source)) source!.volume = volume;
    }
}
