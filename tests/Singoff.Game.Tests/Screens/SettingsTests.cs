/*
 * Checks the settings screen inside a whole running game, built afresh by GameRun for each test.
 * Input goes in as keys, pad buttons and clicks; the results are read from three places: the
 * panel's own controls, GameSettings.Current for what takes effect at once, and the file on disk
 * for what was saved. The file is written when the screen closes and only after a change, so
 * several tests assert that it is absent before they leave. The tests usually end by asserting
 * that the run logged no errors.
 */
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Screens;
using Singoff.Game.Settings;
using Singoff.Game.SongData;
using Singoff.Game.Tests.EndToEnd;

namespace Singoff.Game.Tests.Screens;

/// <summary>The settings screen in the real game: where it opens from and returns to, its rows by keyboard and mouse, when it saves.</summary>
[Collection("World")]
public class SettingsTests
{
    static PanelSettings Settings(GameRun run) => run.menu.m_PanelSettings!;

    /// <summary>
    /// Evaluated at each use, so it follows the persistentDataPath in force at that moment, also
    /// inside the beforeBoot callback.
    /// </summary>
    static string SettingsFile => Path.Combine(Application.persistentDataPath, GameSettings.FileName);

    [Theory]
    [InlineData("mouse", "back")]
    [InlineData("keyboard", "escape")]
    public void TheMenuOpensItAndBackOrEscapeReturnsToTheMenuOnItsButton(string by, string leave)
    {
        using var run = new GameRun();
        var menu = run.menu;
        var settings = Settings(run);
        var d = run.driver;

        if (by == "mouse") run.Click(menu.m_ButtonSettings!);
        else
        {
            // Story mode, Free play, then Settings.
            run.Key(KeyCode.DownArrow);
            run.Key(KeyCode.DownArrow);
            Assert.Same(menu.m_ButtonSettings, EventSystem.selected);
            run.Key(KeyCode.Return);
        }

        Assert.True(settings.IsOpen);
        Assert.Same(settings.gameObject.GetComponent<ModalScreen>(), ModalScreen.top);
        Assert.Same(settings.m_KeyButtons[0], EventSystem.selected);
        // Clip 4 of the start voices is the click, so this shows that opening the screen sounded
        // it.
        Assert.Equal(d.m_AudioClipStartVoice[4], d.m_AudioSoundFx!.clip);
        // Two boxes per lane, in the order left, down, up, right: a box's index is lane times 2
        // plus the key's number, so Down's first key is at 2 and Up's first key at 4.
        Assert.Equal(["Left", "D", "Down", "F", "Up", "J", "Right", "K"], settings.m_KeyTexts.Select(t => t.text));

        if (leave == "back") run.Click(settings.m_ButtonBack!);
        else run.Key(KeyCode.Escape);

        Assert.False(settings.IsOpen);
        Assert.True(menu.IsShown);
        Assert.Same(menu.m_ButtonSettings, EventSystem.selected);
        Assert.True(d.m_AudioBGM!.isPlaying);
        // Nothing changed: nothing written.
        Assert.False(File.Exists(SettingsFile));
        Assert.Empty(run.errors);
    }

    [Fact]
    public void ThePauseScreenOpensItOverTheFrozenMatchAndEscapeReturnsThere()
    {
        using var run = new GameRun();
        var d = run.driver;
        run.StartSong(WeekTable.TutorialSong, SongMode.CRAZY, autoplay: false);
        run.Until(() => d.IsStartCountTime, GameRun.Minute, "the music");
        run.Key(KeyCode.Escape);
        var pause = run.pause;
        Assert.True(pause.gameObject.activeSelf);
        var settings = Settings(run);

        run.Click(pause.m_ButtonSettings!);
        Assert.True(settings.IsOpen);
        Assert.True(pause.gameObject.activeSelf);
        // Taken before the arrow key is pressed, so that a note judged or time passing under the
        // settings screen would show as a difference below.
        float playTime = d.m_PlayTime;
        int misses = run.stats.miss;
        // The lanes stay deaf and the match frozen under it; the arrows move the focus.
        run.Key(KeyCode.RightArrow);
        Assert.Same(settings.m_KeyButtons[1], EventSystem.selected);
        run.host.Frames(60);
        // Sixty frames later the time scale is still 0 and neither the song time nor the misses
        // have moved, though the arrow is also a lane key.
        Assert.Equal((0f, playTime, misses), (Time.timeScale, d.m_PlayTime, run.stats.miss));

        run.Key(KeyCode.Escape);
        Assert.False(settings.IsOpen);
        Assert.True(pause.gameObject.activeSelf);
        Assert.Same(pause.m_ButtonSettings, EventSystem.selected);
        // Closing the settings gives control back to the pause screen, not to the match: time
        // stays stopped until Resume is clicked.
        Assert.Equal(0f, Time.timeScale);

        run.Click(pause.m_ButtonResume!);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(d.m_AudioInst!.isPlaying);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void EveryRowWorksFromTheKeyboardTakesEffectAtOnceAndIsSavedWhenTheScreenCloses()
    {
        using var run = new GameRun();
        var settings = Settings(run);
        settings.Open();
        run.host.Frame();
        var s = GameSettings.Current;

        // Down from the left column's last key reaches the music slider; Left takes a tenth off it.
        EventSystem.SetSelected(settings.m_KeyButtons[7]);
        run.Key(KeyCode.DownArrow);
        Assert.Same(settings.m_SliderMusic, EventSystem.selected);
        run.Key(KeyCode.LeftArrow);
        run.Key(KeyCode.LeftArrow);
        // Two steps of a tenth from full volume, 1.0 to 0.9 to 0.8, compared to three decimals
        // because float steps may not land exactly on 0.8f.
        Assert.Equal(0.8f, s.musicVolume, 3);
        Assert.Equal("80 %", settings.m_TextMusic!.text);

        // Under the volumes, the HUD's two switches, on until turned off.
        EventSystem.SetSelected(settings.m_SliderEffects);
        run.Key(KeyCode.DownArrow);
        Assert.Same(settings.m_ToggleAccuracy, EventSystem.selected);
        run.Key(KeyCode.Return);
        // On a switch the arrow moves the focus to its neighbour, while Return and Space flip it:
        // accuracy goes off first, then combo.
        run.Key(KeyCode.LeftArrow);
        Assert.Same(settings.m_ToggleCombo, EventSystem.selected);
        run.Key(KeyCode.Space);
        Assert.Equal((false, false), (s.showCombo, s.showAccuracy));

        EventSystem.SetSelected(settings.m_ChoiceWindowMode);
        run.Key(KeyCode.RightArrow);
        Assert.Equal(WindowMode.Borderless, s.windowMode);
        Assert.Equal("BORDERLESS", settings.m_ChoiceWindowMode!.m_Label!.text);
        // The first press gave Borderless, the second gives Fullscreen, and the third finds no
        // further choice and changes nothing.
        run.Key(KeyCode.RightArrow);
        run.Key(KeyCode.RightArrow);
        // The end of the choices keeps the arrow: the focus stays.
        Assert.Equal((WindowMode.Fullscreen, settings.m_ChoiceWindowMode), (s.windowMode, EventSystem.selected));

        EventSystem.SetSelected(settings.m_ChoiceUpdateRate);
        run.Key(KeyCode.LeftArrow);
        Assert.Equal(500, s.updateRate);
        // Return steps a choice forward as the right arrow does, here from 500 to 1000.
        run.Key(KeyCode.Return);
        Assert.Equal(1000, s.updateRate);

        EventSystem.SetSelected(settings.m_ButtonAudioDown10);
        // Two presses of the ten-step button, then one of its right-hand neighbour, the one-step
        // button: 0 - 10 - 10 - 1 = -21.
        run.Key(KeyCode.Return);
        run.Key(KeyCode.Return);
        run.Key(KeyCode.RightArrow);
        run.Key(KeyCode.Return);
        Assert.Same(settings.m_ButtonAudioDown1, EventSystem.selected);
        Assert.Equal(-21, s.audioOffsetMs);
        Assert.Equal("-21 ms", settings.m_TextAudioOffset!.text);

        EventSystem.SetSelected(settings.m_ToggleHitErrorMeter);
        run.Key(KeyCode.Space);
        Assert.True(s.hitErrorMeter);
        // Ghost tapping is the next row down, off until turned on.
        run.Key(KeyCode.DownArrow);
        Assert.Same(settings.m_ToggleGhostTapping, EventSystem.selected);
        Assert.False(settings.m_ToggleGhostTapping!.isOn);
        run.Key(KeyCode.Return);
        Assert.True(s.ghostTapping);
        // Everything above is already in effect in GameSettings.Current, yet nothing is on disk
        // while the screen is open.
        Assert.False(File.Exists(SettingsFile));

        run.Key(KeyCode.Escape);
        // Reads the file anew instead of asking GameSettings.Current, which would hold the values
        // even if saving had failed.
        var saved = GameSettings.Read(SettingsFile);
        // Tuples compare exactly, so the volume has to come back from the file as precisely 0.8f,
        // unlike the rounded check made earlier.
        Assert.Equal((0.8f, WindowMode.Fullscreen, 1000, -21, true, true),
            (saved.musicVolume, saved.windowMode, saved.updateRate, saved.audioOffsetMs, saved.hitErrorMeter, saved.ghostTapping));
        Assert.Equal((false, false), (saved.showCombo, saved.showAccuracy));
        Assert.Empty(run.errors);
    }

    [Fact]
    public void TheMouseStepsTheOffsetsWithinTheirRangeAndPicksChoicesByTheirSide()
    {
        using var run = new GameRun();
        var settings = Settings(run);
        settings.Open();
        run.host.Frame();
        var s = GameSettings.Current;

        // 32 steps of ten would make 320, but the offset stops at MaxOffsetMs, 300; one step down
        // then gives 299. Without the limit the result would be 319.
        for (int i = 0; i < 32; i++) run.Click(settings.m_ButtonVisualUp10!);
        run.Click(settings.m_ButtonVisualDown1!);
        Assert.Equal(GameSettings.MaxOffsetMs - 1, s.visualOffsetMs);
        Assert.Equal("+299 ms", settings.m_TextVisualOffset!.text);

        var choice = settings.m_ChoiceFrameLimiter!;
        var box = choice.rectTransform.rect;
        // Clicks a chosen point because the side matters: 10 units inside the right edge steps
        // forward, and the same distance inside the left edge, below, steps back.
        run.host.Click(new System.Numerics.Vector2(box.x + box.width - 10, box.center.Y));
        run.host.Frames(2);
        Assert.Equal(FrameLimiter.Double, s.frameLimiter);
        run.host.Click(new System.Numerics.Vector2(box.x + 10, box.center.Y));
        run.host.Frames(2);
        run.host.Click(new System.Numerics.Vector2(box.x + 10, box.center.Y));
        run.host.Frames(2);
        Assert.Equal(FrameLimiter.Unlimited, s.frameLimiter);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void TheReceptorsRowTurnsToTheTopAndBackByKeysPadAndMouseAndIsSaved()
    {
        using var run = new GameRun();
        var settings = Settings(run);
        settings.Open();
        run.host.Frame();
        var s = GameSettings.Current;
        var row = settings.m_ChoiceScrollDirection!;
        Assert.Equal("BOTTOM", row.m_Label!.text);

        // The row under the stage dim.
        EventSystem.SetSelected(settings.m_ChoiceDim);
        run.Key(KeyCode.DownArrow);
        Assert.Same(row, EventSystem.selected);
        run.Key(KeyCode.RightArrow);
        Assert.Equal((ScrollDirection.Up, "TOP"), (s.scrollDirection, row.m_Label.text));

        // The pad's press and release are queued and each gets a frame of its own, so that the
        // game sees the button go down and then up.
        Input.QueueButton(GamepadButton.DpadLeft, true);
        run.host.Frame();
        Input.QueueButton(GamepadButton.DpadLeft, false);
        run.host.Frame();
        Assert.Equal(ScrollDirection.Down, s.scrollDirection);

        var box = row.rectTransform.rect;
        run.host.Click(new System.Numerics.Vector2(box.x + box.width - 10, box.center.Y));
        run.host.Frames(2);
        Assert.Equal(ScrollDirection.Up, s.scrollDirection);

        run.Key(KeyCode.Escape);
        // The last change before leaving was the mouse's, back to Up, and that is the value the
        // file must hold.
        Assert.Equal(ScrollDirection.Up, GameSettings.Read(SettingsFile).scrollDirection);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void AKeyBoxWaitsForTheNextKeyAndEscapeLeavesItAsItWas()
    {
        using var run = new GameRun();
        var settings = Settings(run);
        settings.Open();
        run.host.Frame();
        var box = settings.m_KeyButtons[2];

        // Box 2 holds Down's first key. While it waits, capturingSlot carries the box's index and
        // its text is the prompt.
        run.Click(box);
        Assert.Equal(PanelSettings.PressAKey, settings.m_KeyTexts[2].text);
        Assert.Equal(2, settings.capturingSlot);
        // Escape cancels the wait, not the screen.
        run.Key(KeyCode.Escape);
        Assert.True(settings.IsOpen);
        Assert.Equal("Down", settings.m_KeyTexts[2].text);
        Assert.Same(box, EventSystem.selected);

        // Enter opens the wait and is not itself taken; an arrow is a key like any other, and a taken key swaps.
        run.Key(KeyCode.Return);
        Assert.Equal(PanelSettings.PressAKey, settings.m_KeyTexts[2].text);
        run.Key(KeyCode.UpArrow);
        // Up belonged to box 4, so the two boxes trade: box 2 gets Up and box 4 gets Down. No key
        // ends up on two lanes and no lane loses one.
        Assert.Equal(("Up", "Down"), (settings.m_KeyTexts[2].text, settings.m_KeyTexts[4].text));
        Assert.Equal(KeyCode.DownArrow, GameSettings.Current.Key(NotePos.UP, 0));
        Assert.Equal("Up was the key of UP (key 1): it takes Down instead.", settings.m_TextStatus!.text);
        // The match's lane buttons carry the swapped keys at once, before the screen is closed or
        // anything saved.
        Assert.Equal((KeyCode.UpArrow, KeyCode.DownArrow), (run.Button(NotePos.DOWN).m_KeyCode, run.Button(NotePos.UP).m_KeyCode));
        Assert.Same(box, EventSystem.selected);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void ADamagedFileIsSaidOnTheScreenAndSavingMovesItAside()
    {
        // The bad text is put in place before the game boots, so that start-up already meets it.
        using var run = new GameRun(beforeBoot: () => File.WriteAllText(SettingsFile, "not json"));
        var settings = Settings(run);
        run.Click(run.menu.m_ButtonSettings!);
        Assert.Equal("settings.json is damaged: the default settings are in use. Saving keeps it aside.", settings.m_TextStatus!.text);

        // A change is needed here: closing an untouched screen writes nothing, and the damaged
        // file would then stay where it is.
        EventSystem.SetSelected(settings.m_ToggleHitErrorMeter);
        run.Key(KeyCode.Return);
        run.Key(KeyCode.Escape);

        // The name's ending varies, hence the pattern; Assert.Single demands exactly one such file
        // and returns its path.
        string aside = Assert.Single(Directory.GetFiles(Application.persistentDataPath, GameSettings.FileName + ".damaged-*"));
        Assert.Equal("not json", File.ReadAllText(aside));
        Assert.True(GameSettings.Read(SettingsFile).hitErrorMeter);
        Assert.Empty(run.errors);
    }
}
