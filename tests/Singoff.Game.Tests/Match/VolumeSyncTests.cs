/*
 * Boots the whole game headless and reads the volumes of the driver's four audio sources, first
 * with a settings file laid down before boot, then after sliders are moved by key and mouse. Three
 * settings feed four sources: the music volume sets both m_AudioBGM and m_AudioInst, so the first
 * two numbers of each compared tuple are equal.
 */
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Match;
using Singoff.Game.Settings;
using Singoff.Game.Tests.EndToEnd;

namespace Singoff.Game.Tests.Match;

/// <summary>The volumes reach the match driver's sources: music, voices, effects.</summary>
[Collection("World")]
public class VolumeSyncTests
{
    static (float bgm, float inst, float voice, float fx) Volumes(SongGenerate d) =>
        (d.m_AudioBGM!.volume, d.m_AudioInst!.volume, d.m_AudioVoice!.volume, d.m_AudioSoundFx!.volume);

    [Fact]
    public void TheFilesVolumesAreOnTheSourcesFromTheStart()
    {
        // The file has to exist before the game boots, because nothing later in the test asks for
        // the settings to be read again.
        using var run = new GameRun(beforeBoot: () => File.WriteAllText(
            Path.Combine(Application.persistentDataPath, GameSettings.FileName),
            """{ "musicVolume": 0.25, "voicesVolume": 0.5, "effectsVolume": 0.75 }"""));

        Assert.Equal((0.25f, 0.25f, 0.5f, 0.75f), Volumes(run.driver));
        Assert.True(run.driver.m_AudioBGM!.isPlaying);
    }

    [Fact]
    public void ASliderMovedOnTheSettingsScreenSetsItsSourcesAtOnce()
    {
        using var run = new GameRun();
        var settings = run.menu.m_PanelSettings!;
        run.Click(run.menu.m_ButtonSettings!);

        // Arrow keys act on the selected slider; one tap left lowers it by a tenth, from 1 to 0.9.
        EventSystem.SetSelected(settings.m_SliderVoices);
        run.host.Tap(KeyCode.LeftArrow);
        run.host.Frame();
        Assert.Equal((1f, 1f, 0.9f, 1f), Volumes(run.driver));

        var music = settings.m_SliderMusic!.rectTransform.rect;
        // The knob's travel is the track less 4 pixels each side: a click at its start is silence.
        run.host.Click(new System.Numerics.Vector2(music.x + 4, music.center.Y));
        run.host.Frames(2);
        EventSystem.SetSelected(settings.m_SliderEffects);
        run.host.Tap(KeyCode.LeftArrow);
        run.host.Frame();
        Assert.Equal((0f, 0f, 0.9f, 0.9f), Volumes(run.driver));
        Assert.Equal("0 %", settings.m_TextMusic!.text);
        Assert.Empty(run.errors);
    }
}
