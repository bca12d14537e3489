using System.Globalization;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Match;
using Singoff.Game.Settings;
using Singoff.Game.SongData;

namespace Singoff.Game.Screens;

/// <summary>
/// The offset calibration, over the settings screen: after a second's lead-in the click sounds every half second with
/// a pulse on the screen, and the player taps any lane key (or Space, or a lane button of a gamepad) on the beat,
/// <see cref="Calibration.Taps"/> times. The first <see cref="Calibration.IgnoredTaps"/> are left out; the median of the
/// others' errors gives the audio offset (<see cref="Calibration.AudioOffsetFor"/>), shown, and put in force and saved
/// by Use. Again starts over, Cancel or Escape leaves with nothing changed.
/// <para>Times are the frame clock the match's time is made of, unscaled so that it also runs over the pause screen:
/// a tap counts at the update in which its key went down, as a lane press does. While taps are taken, and after the
/// last until the player has stopped tapping for <see cref="Settle"/>, the keys do not drive the UI (the arrows and
/// Space are taps); Escape still cancels. The menu music pauses meanwhile.</para>
/// </summary>
public class PanelCalibration : Behaviour
{
    /// <summary>Seconds from the opening to the first beat.</summary>
    public const double LeadIn = 1.0;

    /// <summary>Seconds the pulse takes to fade after a beat.</summary>
    public const float PulseFade = 0.15f;

    /// <summary>
    /// Seconds without a tap, once all are in, before Use and Again take presses: three beats, so a player still
    /// tapping along (Space and a pad's A also press buttons) keeps them closed until they stop and look.
    /// </summary>
    public const double Settle = 1.5;

    // A beat is due when the clock is this close to it: frame times are sums of steps, a hair off the exact value.
    const double Epsilon = 1e-6;

    public Text? m_TextProgress, m_TextResult;
    public Image? m_Pulse;
    public Color m_PulseOn = SkinPalette.player, m_PulseOff = SkinPalette.panelShade;
    public Button? m_ButtonUse, m_ButtonAgain, m_ButtonCancel;

    /// <summary>This screen's modal layer (its focus order and Escape).</summary>
    public ModalScreen? m_Modal;

    /// <summary>Takes the focus when the screen closes (the button that opened it).</summary>
    public Selectable? m_ReturnFocus;

    /// <summary>Clock time of the first beat of the current run, in seconds.</summary>
    public double m_FirstBeatAt;

    /// <summary>The error of every tap of the current run, in milliseconds (positive: late), the ignored ones too.</summary>
    public readonly List<double> m_Errors = new(Calibration.Taps);

    /// <summary>Taps are being taken.</summary>
    public bool IsRunning;

    /// <summary>All taps are in: <see cref="m_MedianMs"/> and <see cref="m_Result"/> hold the outcome.</summary>
    public bool IsDone;

    /// <summary>The median error of the counted taps, in milliseconds.</summary>
    public double m_MedianMs;

    /// <summary>The audio offset the taps ask for, in milliseconds.</summary>
    public int m_Result;

    readonly List<double> m_Counted = new(Calibration.Taps);
    double m_LastTapAt;
    bool m_Settled;
    int m_BeatsPlayed;
    double m_LastBeatAt = double.NegativeInfinity;
    int m_OpenedFrame = -1;
    AudioSource? m_PausedMusic;

    protected override void Awake()
    {
        ScreenButtons.Wire(m_ButtonUse, OnUse, this);
        ScreenButtons.Wire(m_ButtonAgain, Begin, this);
        ScreenButtons.Wire(m_ButtonCancel, Close, this);
    }

    /// <summary>Shows the screen and starts the beat.</summary>
    public void Open()
    {
        gameObject.SetActive(true);
        var music = SongGenerate.Instance?.m_AudioBGM;
        if (m_PausedMusic == null && IsAlive(music) && music!.isPlaying)
        {
            music.Pause();
            m_PausedMusic = music;
        }
        Begin();
    }

    /// <summary>Starts (again) from no taps, the first beat a lead-in from now.</summary>
    public void Begin()
    {
        m_Errors.Clear();
        IsRunning = true;
        IsDone = false;
        m_Settled = false;
        m_BeatsPlayed = 0;
        m_LastBeatAt = double.NegativeInfinity;
        m_OpenedFrame = Time.frameCount;
        m_FirstBeatAt = Time.unscaledTimeAsDouble + LeadIn;
        if (m_ButtonUse != null) m_ButtonUse.interactable = false;
        if (m_ButtonAgain != null) m_ButtonAgain.interactable = false;
        ShowProgress();
        if (m_TextResult != null) m_TextResult.text = "";
        if (IsAlive(m_ButtonCancel)) EventSystem.SetSelected(m_ButtonCancel);
    }

    /// <summary>Leaves without changing anything (Cancel, Escape, the settings screen closing).</summary>
    public void Close()
    {
        IsRunning = false;
        gameObject.SetActive(false);
        // Ignored by the event system when that control is gone or out of reach.
        if (IsAlive(m_ReturnFocus)) EventSystem.SetSelected(m_ReturnFocus);
        if (IsAlive(m_PausedMusic)) m_PausedMusic!.UnPause();
        m_PausedMusic = null;
    }

    /// <summary>Puts the result in force as the audio offset, saves the file and closes.</summary>
    public void OnUse()
    {
        if (!IsDone || !m_Settled) return;
        var settings = GameSettings.Current;
        settings.audioOffsetMs = m_Result;
        settings.Save();
        settings.Apply();
        Close();
    }

    protected override void Update()
    {
        double now = Time.unscaledTimeAsDouble;
        if (IsDone && !m_Settled)
        {
            // A tap after the last one counted starts the wait over; the frame it lands in never opens the buttons.
            if (IsTap()) m_LastTapAt = now;
            else if (now + Epsilon >= m_LastTapAt + Settle) Settled();
        }
        if (IsRunning || (IsDone && !m_Settled))
        {
            // The screen opening hands the keys back to the UI; while taps are taken they are taps.
            if (ModalScreen.top == m_Modal) EventSystem.keyboardNavigation = false;
        }
        if (IsRunning)
        {
            while (now + Epsilon >= BeatAt(m_BeatsPlayed))
            {
                m_LastBeatAt = BeatAt(m_BeatsPlayed);
                m_BeatsPlayed++;
                SongGenerate.Instance?.PlayClickButton();
            }
            // The press that opened the screen is not a tap, nor is one long before the first beat.
            if (Time.frameCount != m_OpenedFrame && now >= m_FirstBeatAt - Calibration.BeatInterval * 0.5 && IsTap())
                Tap(now);
        }
        if (m_Pulse != null)
        {
            float t = 1f - (float)((now - m_LastBeatAt) / PulseFade);
            m_Pulse.color = Color.Lerp(m_PulseOff, m_PulseOn, Math.Clamp(t, 0f, 1f));
        }
    }

    double BeatAt(int beat) => m_FirstBeatAt + beat * Calibration.BeatInterval;

    void Tap(double now)
    {
        m_Errors.Add(Calibration.TapErrorMs(now, m_FirstBeatAt));
        ShowProgress();
        if (m_Errors.Count >= Calibration.Taps) Finish();
    }

    void Finish()
    {
        IsRunning = false;
        IsDone = true;
        m_Counted.Clear();
        for (int i = Calibration.IgnoredTaps; i < m_Errors.Count; i++) m_Counted.Add(m_Errors[i]);
        m_MedianMs = Calibration.Median(m_Counted);
        m_Result = Calibration.AudioOffsetFor(m_MedianMs);
        int median = (int)Math.Round(m_MedianMs, MidpointRounding.AwayFromZero);
        string how = median == 0 ? "right on the beat" : Math.Abs(median).ToString(CultureInfo.InvariantCulture) + " ms " + (median > 0 ? "late" : "early");
        if (m_TextResult != null)
            m_TextResult.text = "Your taps land " + how + ".\nAudio offset: " + (m_Result > 0 ? "+" : "")
                                + m_Result.ToString(CultureInfo.InvariantCulture) + " ms";
        m_LastTapAt = Time.unscaledTimeAsDouble;
    }

    void Settled()
    {
        m_Settled = true;
        if (ModalScreen.top == m_Modal) EventSystem.keyboardNavigation = true;
        if (m_ButtonUse != null) m_ButtonUse.interactable = true;
        if (m_ButtonAgain != null) m_ButtonAgain.interactable = true;
        if (IsAlive(m_ButtonUse)) EventSystem.SetSelected(m_ButtonUse);
    }

    void ShowProgress()
    {
        if (m_TextProgress != null)
            m_TextProgress.text = m_Errors.Count.ToString(CultureInfo.InvariantCulture) + " / "
                                  + Calibration.Taps.ToString(CultureInfo.InvariantCulture) + " taps";
    }

    // One tap per update, however many keys went down in it.
    static bool IsTap()
    {
        var keys = Input.keysDownThisFrame;
        if (keys.Count > 0)
        {
            var settings = GameSettings.Current;
            for (int i = 0; i < keys.Count; i++)
            {
                var key = keys[i];
                if (key == KeyCode.Space) return true;
                for (int lane = 0; lane < GameSettings.LaneCount; lane++)
                    for (int slot = 0; slot < GameSettings.KeysPerLane; slot++)
                        if (key != KeyCode.None && settings.Key((NotePos)lane, slot) == key) return true;
            }
        }
        var buttons = Input.buttonsDownThisFrame;
        for (int i = 0; i < buttons.Count; i++)
            if (LaneInput.IsLaneButton(buttons[i])) return true;
        return false;
    }
}
