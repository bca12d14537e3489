using System.Globalization;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Settings;
using Singoff.Game.SongData;

namespace Singoff.Game.Screens;

/// <summary>
/// The settings screen, opened over the main menu or the pause screen and closed by Back or Escape, which hands the
/// keyboard back to the screen it came from, on the control that opened it. Every change is put in force at once
/// (<see cref="GameSettings.Apply"/>) and the file is saved when the screen closes, if anything changed; a save that
/// fails is told on a message popup. The rows: the two keys of each lane (a click or Enter waits for the next key;
/// a key another slot holds is swapped with this slot's old one), the music, voices and effects volumes, the window
/// mode, the frame limiter, the update rate, the audio and visual offsets (steps of 1 and 10 ms), the hit-error
/// meter, ghost tapping, the calibration of the audio offset, and the play options: scroll speed (or a fixed fall
/// time), background dim, the note colours and where the receptors stand.
/// </summary>
public class PanelSettings : Behaviour
{
    /// <summary>The text a key box shows while it waits for its key.</summary>
    public const string PressAKey = "Press a key…";

    /// <summary>The update rates offered, in Hz; a rate from the file that is not one of them is offered too.</summary>
    public static readonly IReadOnlyList<int> UpdateRates = new[] { 240, 500, 1000, 2000 };

    static readonly string[] s_WindowModeLabels = { "WINDOWED", "BORDERLESS", "FULLSCREEN" };
    static readonly string[] s_FrameLimiterLabels = { "VSYNC", "2X REFRESH", "UNLIMITED" };

    /// <summary>The key boxes, slot <c>lane * <see cref="GameSettings.KeysPerLane"/> + key</c>, each with its label.</summary>
    public readonly List<Button> m_KeyButtons = new();
    public readonly List<Text> m_KeyTexts = new();

    /// <summary>Volume sliders, 0 to 100 (per cent), each with the text showing its value.</summary>
    public Slider? m_SliderMusic, m_SliderVoices, m_SliderEffects;
    public Text? m_TextMusic, m_TextVoices, m_TextEffects;

    public SettingChoice? m_ChoiceWindowMode, m_ChoiceFrameLimiter, m_ChoiceUpdateRate;

    /// <summary>The play options: the notes' scroll speed or fixed fall time, the background dim, the lanes' colours.</summary>
    public SettingChoice? m_ChoiceScroll, m_ChoiceDim, m_ChoicePalette;

    /// <summary>Receptors at the bottom (downscroll) or the top (upscroll).</summary>
    public SettingChoice? m_ChoiceScrollDirection;

    static readonly string[] s_PaletteLabels = { "STANDARD", "COLOUR-BLIND" };
    static readonly string[] s_ScrollDirectionLabels = { "BOTTOM", "TOP" };

    // A scroll setting as one number: a speed in hundredths below 0 (-150 is 1.5x), a fixed fall time in ms above.
    readonly OfferedValues<int> m_Scrolls = new(
        new[] { -50, -75, -100, -125, -150, -175, -200, -250, -300, 500, 1000, 1500, 2000 },
        code => code < 0 ? (-code / 100f).ToString("0.##", CultureInfo.InvariantCulture) + "X" : code.ToString(CultureInfo.InvariantCulture) + " MS FIXED",
        (a, b) => a < 0 && b < 0 ? b.CompareTo(a) : a.CompareTo(b));

    readonly OfferedValues<int> m_Dims = new(
        new[] { 0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100 },
        percent => percent.ToString(CultureInfo.InvariantCulture) + " %",
        (a, b) => a.CompareTo(b));

    /// <summary>The offsets' step buttons (-10, -1, +1, +10 ms) and their values.</summary>
    public Button? m_ButtonAudioDown10, m_ButtonAudioDown1, m_ButtonAudioUp1, m_ButtonAudioUp10;
    public Button? m_ButtonVisualDown10, m_ButtonVisualDown1, m_ButtonVisualUp1, m_ButtonVisualUp10;
    public Text? m_TextAudioOffset, m_TextVisualOffset;

    public Toggle? m_ToggleHitErrorMeter;
    /// <summary>Presses with nothing to judge are no misses (from the next song on).</summary>
    public Toggle? m_ToggleGhostTapping;
    /// <summary>The HUD's combo counter and its accuracy.</summary>
    public Toggle? m_ToggleCombo, m_ToggleAccuracy;
    public Button? m_ButtonCalibrate, m_ButtonBack;

    /// <summary>One line under the rows: a key that was swapped, a file that could not be read or saved.</summary>
    public Text? m_TextStatus;

    public KeyCapture? m_KeyCapture;
    public PanelCalibration? m_PanelCalibration;

    readonly List<int> m_Rates = new();
    readonly List<string> m_RateLabels = new();
    int m_CapturingSlot = -1;
    int m_RevisionAtOpen;
    Selectable? m_FocusBefore;
    Action? m_OnChanged;
    string m_Note = "";
    bool m_Awake;

    /// <summary>The screen is showing.</summary>
    public bool IsOpen => gameObject.activeInHierarchy;

    /// <summary>The key slot waiting for its key, or -1.</summary>
    public int capturingSlot => m_CapturingSlot;

    protected override void Awake()
    {
        m_Awake = true;
        m_OnChanged = Refresh;
        for (int i = 0; i < m_KeyButtons.Count; i++)
        {
            int slot = i;
            ScreenButtons.Wire(m_KeyButtons[i], () => OnKeyBox(slot), this);
        }
        m_SliderMusic?.onValueChanged.AddListener(v => OnVolume(0, v));
        m_SliderVoices?.onValueChanged.AddListener(v => OnVolume(1, v));
        m_SliderEffects?.onValueChanged.AddListener(v => OnVolume(2, v));
        m_ChoiceWindowMode?.onValueChanged.AddListener(OnWindowMode);
        m_ChoiceFrameLimiter?.onValueChanged.AddListener(OnFrameLimiter);
        m_ChoiceUpdateRate?.onValueChanged.AddListener(OnUpdateRate);
        m_ChoiceScroll?.onValueChanged.AddListener(OnScroll);
        m_ChoiceDim?.onValueChanged.AddListener(i =>
        {
            if (m_Dims.TryGet(i, out int percent)) Flip(s => s.backgroundDim = percent);
        });
        m_ChoicePalette?.onValueChanged.AddListener(i => Flip(s => s.notePalette = Pick(SettingNames<NotePalette>.values, i)));
        m_ChoicePalette?.SetOptions(s_PaletteLabels);
        m_ChoiceScrollDirection?.onValueChanged.AddListener(i => Flip(s => s.scrollDirection = Pick(SettingNames<ScrollDirection>.values, i)));
        m_ChoiceScrollDirection?.SetOptions(s_ScrollDirectionLabels);
        WireStep(m_ButtonAudioDown10, () => OnAudioOffset(-10));
        WireStep(m_ButtonAudioDown1, () => OnAudioOffset(-1));
        WireStep(m_ButtonAudioUp1, () => OnAudioOffset(1));
        WireStep(m_ButtonAudioUp10, () => OnAudioOffset(10));
        WireStep(m_ButtonVisualDown10, () => OnVisualOffset(-10));
        WireStep(m_ButtonVisualDown1, () => OnVisualOffset(-1));
        WireStep(m_ButtonVisualUp1, () => OnVisualOffset(1));
        WireStep(m_ButtonVisualUp10, () => OnVisualOffset(10));
        m_ToggleHitErrorMeter?.onValueChanged.AddListener(OnHitErrorMeter);
        m_ToggleGhostTapping?.onValueChanged.AddListener(OnGhostTapping);
        m_ToggleCombo?.onValueChanged.AddListener(on => Flip(s => s.showCombo = on));
        m_ToggleAccuracy?.onValueChanged.AddListener(on => Flip(s => s.showAccuracy = on));
        ScreenButtons.Wire(m_ButtonCalibrate, OnCalibrate, this);
        ScreenButtons.Wire(m_ButtonBack, Close, this);
        m_ChoiceWindowMode?.SetOptions(s_WindowModeLabels);
        m_ChoiceFrameLimiter?.SetOptions(s_FrameLimiterLabels);
        if (m_KeyCapture != null)
        {
            m_KeyCapture.m_OnKey = OnKeyCaptured;
            m_KeyCapture.m_OnCancel = OnCaptureCancelled;
        }
    }

    protected override void OnEnable()
    {
        if (m_OnChanged != null) GameSettings.changed += m_OnChanged;
    }

    protected override void OnDisable()
    {
        if (m_OnChanged != null) GameSettings.changed -= m_OnChanged;
    }

    // Quitting with the screen open keeps what was changed on it.
    protected override void OnApplicationQuit()
    {
        if (IsOpen && GameSettings.revision != m_RevisionAtOpen) GameSettings.Current.Save();
    }

    /// <summary>Shows the screen over whatever is open, with the settings in force; nothing when it is already open.</summary>
    public void Open()
    {
        if (gameObject.activeSelf) return;
        m_FocusBefore = EventSystem.selected;
        m_RevisionAtOpen = GameSettings.revision;
        m_CapturingSlot = -1;
        m_Note = GameSettings.Current.readProblem ?? "";
        m_KeyCapture?.Abandon();
        m_PanelCalibration?.gameObject.SetActive(false);
        gameObject.SetActive(true);
        Refresh();
    }

    /// <summary>
    /// Closes the screen (Back, Escape): saves the file if anything changed since it opened, gives the focus back to
    /// the control that opened it, and tells the player on a message popup when the save failed.
    /// </summary>
    public void Close()
    {
        if (!gameObject.activeSelf) return;
        m_KeyCapture?.Abandon();
        m_CapturingSlot = -1;
        if (m_PanelCalibration != null && m_PanelCalibration.gameObject.activeSelf) m_PanelCalibration.Close();
        gameObject.SetActive(false);
        var focus = m_FocusBefore;
        m_FocusBefore = null;
        // Ignored by the event system when that control is gone or out of reach.
        if (IsAlive(focus)) EventSystem.SetSelected(focus);
        if (GameSettings.revision == m_RevisionAtOpen) return;
        var settings = GameSettings.Current;
        if (!settings.Save() && settings.saveProblem != null) PopupMessage.Show(settings.saveProblem);
    }

    /// <summary>Shows the settings in force on every row.</summary>
    public void Refresh()
    {
        if (!m_Awake) return;
        var s = GameSettings.Current;
        for (int i = 0; i < m_KeyTexts.Count; i++)
        {
            var lane = (NotePos)(i / GameSettings.KeysPerLane);
            m_KeyTexts[i].text = i == m_CapturingSlot ? PressAKey : KeyLabels.Name(s.Key(lane, i % GameSettings.KeysPerLane));
        }
        ShowVolume(m_SliderMusic, m_TextMusic, s.musicVolume);
        ShowVolume(m_SliderVoices, m_TextVoices, s.voicesVolume);
        ShowVolume(m_SliderEffects, m_TextEffects, s.effectsVolume);
        m_ChoiceWindowMode?.SetIndexWithoutNotify(Math.Max(0, SettingNames<WindowMode>.IndexOf(s.windowMode)));
        m_ChoiceFrameLimiter?.SetIndexWithoutNotify(Math.Max(0, SettingNames<FrameLimiter>.IndexOf(s.frameLimiter)));
        ShowUpdateRate(s.updateRate);
        m_Scrolls.Show(m_ChoiceScroll, s.fallTimeMs ?? -(int)MathF.Round(s.scrollSpeed * 100f));
        m_Dims.Show(m_ChoiceDim, s.backgroundDim);
        m_ChoicePalette?.SetIndexWithoutNotify(Math.Max(0, SettingNames<NotePalette>.IndexOf(s.notePalette)));
        m_ChoiceScrollDirection?.SetIndexWithoutNotify(Math.Max(0, SettingNames<ScrollDirection>.IndexOf(s.scrollDirection)));
        if (m_TextAudioOffset != null) m_TextAudioOffset.text = Milliseconds(s.audioOffsetMs);
        if (m_TextVisualOffset != null) m_TextVisualOffset.text = Milliseconds(s.visualOffsetMs);
        m_ToggleHitErrorMeter?.SetIsOnWithoutNotify(s.hitErrorMeter);
        m_ToggleGhostTapping?.SetIsOnWithoutNotify(s.ghostTapping);
        m_ToggleCombo?.SetIsOnWithoutNotify(s.showCombo);
        m_ToggleAccuracy?.SetIsOnWithoutNotify(s.showAccuracy);
        if (m_TextStatus != null) m_TextStatus.text = s.saveProblem ?? m_Note;
    }

    /// <summary>Waits for the key of <paramref name="slot"/> (a key box's click).</summary>
    public void OnKeyBox(int slot)
    {
        if (m_KeyCapture == null || slot < 0 || slot >= GameSettings.LaneCount * GameSettings.KeysPerLane) return;
        m_CapturingSlot = slot;
        if (slot < m_KeyTexts.Count) m_KeyTexts[slot].text = PressAKey;
        m_KeyCapture.Begin(PressAKey + "\nfor " + SlotName(slot) + ". Escape cancels.");
    }

    void OnKeyCaptured(KeyCode key)
    {
        int slot = m_CapturingSlot;
        m_CapturingSlot = -1;
        if (slot < 0) return;
        var s = GameSettings.Current;
        var lane = (NotePos)(slot / GameSettings.KeysPerLane);
        var old = s.Key(lane, slot % GameSettings.KeysPerLane);
        var swapped = s.SetKey(lane, slot % GameSettings.KeysPerLane, key);
        m_Note = swapped is { } other
            ? KeyLabels.Name(key) + " was the key of " + SlotName((int)other.lane * GameSettings.KeysPerLane + other.slot)
              + ": it takes " + KeyLabels.Name(old) + " instead."
            : "";
        s.Apply();
        Refresh();
        FocusSlot(slot);
    }

    void OnCaptureCancelled()
    {
        int slot = m_CapturingSlot;
        m_CapturingSlot = -1;
        Refresh();
        FocusSlot(slot);
    }

    void OnVolume(int which, float percent)
    {
        var s = GameSettings.Current;
        float v = MathF.Round(percent) / 100f;
        switch (which)
        {
            case 0: s.musicVolume = v; break;
            case 1: s.voicesVolume = v; break;
            default: s.effectsVolume = v; break;
        }
        s.Apply();
    }

    void OnWindowMode(int index)
    {
        var s = GameSettings.Current;
        s.windowMode = Pick(SettingNames<WindowMode>.values, index);
        s.Apply();
    }

    void OnFrameLimiter(int index)
    {
        var s = GameSettings.Current;
        s.frameLimiter = Pick(SettingNames<FrameLimiter>.values, index);
        s.Apply();
    }

    void OnUpdateRate(int index)
    {
        if (index < 0 || index >= m_Rates.Count) return;
        var s = GameSettings.Current;
        s.updateRate = m_Rates[index];
        s.Apply();
    }

    void OnScroll(int index)
    {
        if (!m_Scrolls.TryGet(index, out int code)) return;
        var s = GameSettings.Current;
        s.fallTimeMs = code > 0 ? code : null;
        if (code < 0) s.scrollSpeed = -code / 100f;
        s.Apply();
    }

    void OnAudioOffset(int delta)
    {
        var s = GameSettings.Current;
        s.audioOffsetMs += delta; // Apply keeps it in range
        s.Apply();
    }

    void OnVisualOffset(int delta)
    {
        var s = GameSettings.Current;
        s.visualOffsetMs += delta; // Apply keeps it in range
        s.Apply();
    }

    void OnHitErrorMeter(bool on)
    {
        var s = GameSettings.Current;
        s.hitErrorMeter = on;
        s.Apply();
    }

    void OnGhostTapping(bool on)
    {
        var s = GameSettings.Current;
        s.ghostTapping = on;
        s.Apply();
    }

    static void Flip(Action<GameSettings> change)
    {
        var s = GameSettings.Current;
        change(s);
        s.Apply();
    }

    void OnCalibrate()
    {
        if (m_PanelCalibration == null)
        {
            Debug.LogError(logName + ": no calibration screen to open");
            return;
        }
        m_PanelCalibration.Open();
    }

    void WireStep(Button? button, Action handler)
    {
        if (button != null) ScreenButtons.Wire(button, handler, this);
    }

    void FocusSlot(int slot)
    {
        if (slot >= 0 && slot < m_KeyButtons.Count) EventSystem.SetSelected(m_KeyButtons[slot]);
    }

    void ShowUpdateRate(int rate)
    {
        if (m_ChoiceUpdateRate == null) return;
        bool fresh = m_Rates.Count == 0 || (!m_Rates.Contains(rate));
        if (fresh)
        {
            m_Rates.Clear();
            for (int i = 0; i < UpdateRates.Count; i++) m_Rates.Add(UpdateRates[i]);
            if (!m_Rates.Contains(rate)) m_Rates.Add(rate);
            m_Rates.Sort();
            m_RateLabels.Clear();
            for (int i = 0; i < m_Rates.Count; i++) m_RateLabels.Add(m_Rates[i].ToString(CultureInfo.InvariantCulture) + " HZ");
            m_ChoiceUpdateRate.SetOptions(m_RateLabels);
        }
        m_ChoiceUpdateRate.SetIndexWithoutNotify(m_Rates.IndexOf(rate));
    }

    static void ShowVolume(Slider? slider, Text? text, float volume)
    {
        int percent = (int)MathF.Round(volume * 100f);
        slider?.SetValueWithoutNotify(volume * 100f);
        if (text != null) text.text = percent.ToString(CultureInfo.InvariantCulture) + " %";
    }

    static string Milliseconds(int ms) =>
        (ms > 0 ? "+" : "") + ms.ToString(CultureInfo.InvariantCulture) + " ms";

    static T Pick<T>(IReadOnlyList<T> values, int index) => values[Math.Clamp(index, 0, values.Count - 1)];

    static string SlotName(int slot) =>
        GameSettings.LaneNames[slot / GameSettings.KeysPerLane] + " (key " + (slot % GameSettings.KeysPerLane + 1).ToString(CultureInfo.InvariantCulture) + ")";
}
