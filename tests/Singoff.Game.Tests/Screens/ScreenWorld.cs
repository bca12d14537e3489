using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.Scenes;
using Singoff.Game.Screens;
using Singoff.Game.Services;
using Singoff.Game.SongData;
using Singoff.Game.Tests.Progress;

namespace Singoff.Game.Tests.Screens;

/// <summary>
/// A fresh world with what the screens talk to: the event bus, the player's progress, a match driver with its four
/// audio sources and clip lists (music 0 menu, 2 win, 3 lose; start clip 4 the click), then the HUD built on a canvas.
/// The log is captured; the screens are driven directly, as the driver would.
/// </summary>
sealed class ScreenWorld : IDisposable
{
    public readonly HeadlessHost host;
    public readonly List<string> log = new();
    public readonly SongGenerate driver;
    public readonly PlayerData player;
    public readonly PanelIngame hud;
    public readonly AudioClip menu = Clip("Menu"), win = Clip("Win"), lose = Clip("Lose"), click = Clip("Click");

    public ScreenWorld()
    {
        host = new HeadlessHost();
        Debug.LineLogged += (line, _) => log.Add(line);
        new GameObject("EventManager").AddComponent<EventManager>();
        player = ProgressFixtures.StartPlayer();

        var go = new GameObject("SongGenerate");
        go.SetActive(false);
        driver = go.AddComponent<SongGenerate>();
        driver.m_AudioBGM = go.AddComponent<AudioSource>();
        driver.m_AudioInst = go.AddComponent<AudioSource>();
        driver.m_AudioVoice = go.AddComponent<AudioSource>();
        driver.m_AudioSoundFx = go.AddComponent<AudioSource>();
        driver.m_AudioInst.clip = Clip("Inst");
        driver.m_AudioVoice.clip = Clip("Voices");
        driver.m_AudioClipBGM.AddRange(new[] { menu, menu, win, lose });
        driver.m_AudioClipStartVoice.AddRange(new[] { Clip("3"), Clip("2"), Clip("1"), Clip("Go"), click });
        go.SetActive(true);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        hud = MatchHud.Build(canvas.transform);
    }

    public GameObject pause => hud.m_PanelPause!;
    public PanelPause pauseScreen => pause.GetComponent<PanelPause>()!;
    public PanelWin winScreen => hud.m_PanelWin!;
    public PanelLose loseScreen => hud.m_PanelLose!;
    public PopupRate rate => hud.m_PopupRate!;

    /// <summary>The music track's clip while it plays, else null.</summary>
    public AudioClip? music => driver.m_AudioBGM!.isPlaying ? driver.m_AudioBGM.clip : null;

    public bool clickSounded => driver.m_AudioSoundFx!.isPlaying && driver.m_AudioSoundFx.clip == click;

    /// <summary>A song on the HUD with both tracks playing, the pause button shown: the match in play.</summary>
    public void Play(string songName = "Test Song")
    {
        hud.SetupSong(new Song { songName = songName });
        hud.ActivePauseButton(true);
        driver.m_AudioInst!.Play();
        driver.m_AudioVoice!.Play();
        host.Frame();
    }

    /// <summary>Presses and releases the mouse over the control's centre (two frames).</summary>
    public void Click(Selectable target) => Click(target.rectTransform.rect.center);

    public void Click(Vector2 point)
    {
        driver.m_AudioSoundFx!.Stop();
        host.Click(point);
        host.Frames(2);
    }

    /// <summary>Taps a key (down one frame, up the next).</summary>
    public void Key(KeyCode key)
    {
        host.Tap(key);
        host.Frames(2);
    }

    public void Dispose() => host.Dispose();

    static AudioClip Clip(string name) => AudioClip.Create(name, new float[6000], 1, 100);
}
