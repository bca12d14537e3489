/*
 * Checks the offset calibration in two layers. The first tests call the arithmetic directly: the
 * median of the tap errors, the error from the nearest beat, and the audio offset made from the
 * median. The others open the real panel through a GameRun and tap at chosen times, stepping the
 * host's clock with StepTo, TapAt and PadTapAt. They follow the result from the taps through the
 * settling pause to the confirmed setting, or to Escape, which drops it. Settings, clock and input
 * are shared static state, hence the "World" collection.
 */
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Screens;
using Singoff.Game.Settings;
using Singoff.Game.Tests.EndToEnd;

namespace Singoff.Game.Tests.Settings;

/// <summary>The offset calibration: its arithmetic, and the real screen driven by taps at chosen moments.</summary>
[Collection("World")]
public class CalibrationTests
{
    /// <summary>
    /// The errors come unsorted: 40, 10, 30, 20 sorts to 10, 20, 30, 40, and the two middle ones
    /// average 25.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30.0 }, 30.0)]
    [InlineData(new[] { 40.0, -20.0, 10.0 }, 10.0)]
    [InlineData(new[] { 40.0, 10.0, 30.0, 20.0 }, 25.0)]
    [InlineData(new[] { -5.0, -5.0, 7.0, -5.0 }, -5.0)]
    // Stray taps a quarter beat off either way do not pull the middle.
    [InlineData(new[] { 12.0, 15.0, 240.0, 14.0, 13.0, -250.0, 16.0 }, 14.0)]
    [InlineData(new[] { 12.0, 15.0, 240.0, 230.0, 14.0, 13.0 }, 14.5)]
    public void TheMedianIsTheMiddleErrorOrTheMeanOfTheTwoMiddleOnes(double[] errors, double median)
    {
        Assert.Equal(median, Calibration.Median(errors), 9);
    }

    [Fact]
    public void NoTapsHaveNoMedian()
    {
        Assert.Throws<ArgumentException>(() => Calibration.Median(Array.Empty<double>()));
        // NaN has no place in a sorted order, so one such error refuses the whole list.
        Assert.Throws<ArgumentException>(() => Calibration.Median(new[] { 1.0, double.NaN }));
    }

    /// <summary>
    /// Beats lie half a second apart from 1.0, so the nearest beat changes at the quarter second:
    /// 3.24 is 240 ms after 3.0, but 3.26 is 240 ms before 3.5. A tap ahead of the first beat gets
    /// a negative error from it.
    /// </summary>
    [Theory]
    [InlineData(1.03, 30.0)]
    [InlineData(1.47, -30.0)]
    [InlineData(3.26, -240.0)]
    [InlineData(3.24, 240.0)]
    [InlineData(0.9, -100.0)]
    public void ATapIsMeasuredFromTheNearestBeat(double tapAt, double errorMs)
    {
        Assert.Equal(errorMs, Calibration.TapErrorMs(tapAt, firstBeat: 1.0), 6);
    }

    /// <summary>
    /// The offset is the median with its sign turned, rounded to whole milliseconds and held within
    /// 300 either way. -12.5 gives 13, so a half rounds away from zero; 400 would give -400 and
    /// stops at -300.
    /// </summary>
    [Theory]
    [InlineData(23.4, -23)]
    [InlineData(-12.5, 13)]
    [InlineData(0.0, 0)]
    [InlineData(400.0, -300)]
    [InlineData(-301.0, 300)]
    public void LateTapsAskForTheMusicToStartEarlierWithinTheRange(double medianMs, int offset)
    {
        Assert.Equal(offset, Calibration.AudioOffsetFor(medianMs));
    }

    [Fact]
    public void ScriptedTapsOnTheRealScreenSetTheAudioOffsetFromTheirMedianWhenConfirmed()
    {
        using var run = new GameRun();
        // A thousand updates a second: each tap lands on the millisecond asked for.
        run.host.step = 0.001;
        var settings = run.menu.m_PanelSettings!;
        run.Click(run.menu.m_ButtonSettings!);
        run.Click(settings.m_ButtonCalibrate!);
        var calibration = settings.m_PanelCalibration!;
        var d = run.driver;
        Assert.True(calibration.IsRunning);
        Assert.False(d.m_AudioBGM!.isPlaying);

        // The click sounds on the beat.
        double first = calibration.m_FirstBeatAt;
        // Stopping the player just ahead of the beat makes sure that what plays afterwards is the
        // beat's click and not an earlier sound.
        StepTo(run, first - 0.01);
        d.m_AudioSoundFx!.Stop();
        StepTo(run, first + 0.001);
        Assert.True(d.m_AudioSoundFx.isPlaying);
        Assert.Same(d.m_AudioClipStartVoice[4], d.m_AudioSoundFx.clip);

        // Four warm-up taps (left out), then twelve with two strays; lane keys of both slots, Space and a pad's d-pad.
        int[] errorsMs = { -200, 150, 90, -60, 20, 25, 18, 30, 22, 240, 24, 19, 26, 21, -180, 24 };
        var keys = new[] { KeyCode.LeftArrow, KeyCode.D, KeyCode.Space, KeyCode.K, KeyCode.UpArrow, KeyCode.F };
        var cancel = calibration.m_ButtonCancel!;
        for (int i = 0; i < errorsMs.Length; i++)
        {
            // Tap i belongs to the beat i + 1 after the first, so even the first tap, 200 ms
            // early, falls after the click starts. The errors stay under 250 ms, half a beat, so
            // the nearest beat is the one meant.
            double at = first + (i + 1) * Calibration.BeatInterval + errorsMs[i] / 1000.0;
            if (i == 9) PadTapAt(run, at, GamepadButton.DpadDown);
            else TapAt(run, at, keys[i % keys.Length]);
            // The last tap ends the run, so the checks for a running calibration leave it out.
            if (i < errorsMs.Length - 1)
            {
                // The arrows and Space are taps, not moves or presses.
                Assert.True(calibration.IsRunning);
                Assert.Same(cancel, EventSystem.selected);
            }
        }

        Assert.True(calibration.IsDone);
        // Rounded, because the times are sums of fractional steps and miss whole milliseconds by a
        // hair.
        Assert.Equal(errorsMs, calibration.m_Errors.Select(e => (int)Math.Round(e)));
        // Without the four warm-ups, the sorted errors are -180, 18, 19, 20, 21, 22, 24, 24, 25,
        // 26, 30, 240; the middle two, 22 and 24, average 23.
        Assert.Equal(23.0, calibration.m_MedianMs, 6);
        Assert.Equal(-23, calibration.m_Result);
        Assert.Contains("23 ms late", calibration.m_TextResult!.text);
        // The result is shown by now, but the setting stays as it was until the player confirms.
        Assert.Equal(0, GameSettings.Current.audioOffsetMs);

        // Use takes presses once the taps have settled.
        var use = calibration.m_ButtonUse!;
        Assert.False(use.interactable);
        run.host.Seconds(PanelCalibration.Settle);
        // One more frame carries the clock past the exact end of the pause.
        run.host.Frame();
        Assert.Same(use, EventSystem.selected);
        run.host.Tap(KeyCode.Return);
        run.host.Frames(2);

        Assert.False(calibration.gameObject.activeSelf);
        Assert.Equal(-23, GameSettings.Current.audioOffsetMs);
        // Read back from the file, which proves that the offset was saved and not just held in
        // Current.
        Assert.Equal(-23, GameSettings.Read(Path.Combine(Application.persistentDataPath, GameSettings.FileName)).audioOffsetMs);
        Assert.Equal("-23 ms", settings.m_TextAudioOffset!.text);
        Assert.Same(settings.m_ButtonCalibrate, EventSystem.selected);
        Assert.True(d.m_AudioBGM.isPlaying);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void TapsGoingOnAfterTheLastOneNeverPressTheResultsButtonsWhichWaitForAPause()
    {
        using var run = new GameRun();
        run.host.step = 0.001;
        var settings = run.menu.m_PanelSettings!;
        run.Click(run.menu.m_ButtonSettings!);
        run.Click(settings.m_ButtonCalibrate!);
        var calibration = settings.m_PanelCalibration!;
        double first = calibration.m_FirstBeatAt;
        // Tap i falls 20 ms behind its beat, so the result is not 0 and the last comparison cannot
        // pass on an unchanged setting.
        double Beat(int i) => first + (i + 1) * Calibration.BeatInterval + 0.02;
        for (int i = 0; i < Calibration.Taps; i++) TapAt(run, Beat(i), KeyCode.Space);
        Assert.True(calibration.IsDone);

        // A player still tapping along, with Space and a pad's A (both also press buttons), three seconds on.
        for (int i = Calibration.Taps; i < Calibration.Taps + 6; i++)
        {
            if (i % 3 == 2) PadTapAt(run, Beat(i), GamepadButton.FaceDown);
            else TapAt(run, Beat(i), KeyCode.Space);
            Assert.True(calibration.gameObject.activeSelf, "tap " + (i + 1) + " closed the calibration");
            Assert.False(calibration.m_ButtonUse!.interactable, "tap " + (i + 1) + " found USE open");
            Assert.Equal(0, GameSettings.Current.audioOffsetMs);
        }

        // Once the taps stop, USE takes the focus after the pause, and a press is a choice.
        double lastTap = Beat(Calibration.Taps + 5);
        // The pause runs from the latest tap, not from the end of the calibration; checks 10 ms
        // either side of its end pin the moment.
        StepTo(run, lastTap + PanelCalibration.Settle - 0.01);
        Assert.False(calibration.m_ButtonUse!.interactable);
        StepTo(run, lastTap + PanelCalibration.Settle + 0.01);
        Assert.True(calibration.m_ButtonUse.interactable);
        Assert.Same(calibration.m_ButtonUse, EventSystem.selected);
        run.host.Tap(KeyCode.Return);
        run.host.Frames(2);
        Assert.False(calibration.gameObject.activeSelf);
        Assert.Equal(calibration.m_Result, GameSettings.Current.audioOffsetMs);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void EscapeLeavesTheCalibrationWithNothingChanged()
    {
        // The host's step is left alone here, since no result is reached and the exact tap times
        // do not matter.
        using var run = new GameRun();
        var settings = run.menu.m_PanelSettings!;
        settings.Open();
        run.host.Frame();
        run.Click(settings.m_ButtonCalibrate!);
        var calibration = settings.m_PanelCalibration!;
        double first = calibration.m_FirstBeatAt;
        // Six taps of the sixteen needed: past the warm-ups, so Escape breaks off a calibration
        // that has already begun to measure.
        for (int i = 0; i < 6; i++) TapAt(run, first + i * Calibration.BeatInterval + 0.05, KeyCode.Space);

        run.host.Tap(KeyCode.Escape);
        run.host.Frames(2);

        Assert.False(calibration.gameObject.activeSelf);
        Assert.True(settings.IsOpen);
        Assert.Equal(0, GameSettings.Current.audioOffsetMs);
        // Navigation has to be on after leaving, or the arrows would not move through the settings
        // panel.
        Assert.True(EventSystem.keyboardNavigation);
        Assert.True(run.driver.m_AudioBGM!.isPlaying);
        Assert.Empty(run.errors);
    }

    /// <summary>
    /// Stops one update short, so that the next Frame is the one whose clock reads the given time;
    /// a time already past runs no frames. The small tolerance keeps a rounding error in the summed
    /// steps from costing an extra update.
    /// </summary>
    static void StepTo(GameRun run, double time)
    {
        while (Time.unscaledTimeAsDouble + run.host.step < time - 1e-9) run.host.Frame();
    }

    // The key goes down in the update whose clock reads the moment asked for.
    static void TapAt(GameRun run, double time, KeyCode key)
    {
        StepTo(run, time);
        run.host.KeyDown(key);
        run.host.Frame();
        run.host.KeyUp(key);
    }

    /// <summary>
    /// The release is queued after the update that saw the press, so a later update reads it and
    /// the button is up again before the next tap.
    /// </summary>
    static void PadTapAt(GameRun run, double time, GamepadButton button)
    {
        StepTo(run, time);
        Input.QueueButton(button, true);
        run.host.Frame();
        Input.QueueButton(button, false);
    }
}
