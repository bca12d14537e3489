using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Screens;

/// <summary>
/// The story screen: one week of the story at a time (the tutorial week is never offered), its number and name, its
/// three tracks with a lock on each song not yet unlocked, the portraits of the week's opponents on the stage of the
/// first and the chosen difficulty. A week whose
/// songs are all unlocked can be played as one story match; the difficulty is free. Opened by the main menu, which
/// calls <see cref="Setup"/> each time, so it always opens on the second selectable week at NORMAL.
/// </summary>
public class PanelStoryMode : Behaviour
{
    public List<WeekData> m_WeekDatas = new();
    public int m_CurrentWeekDataID;
    public WeekData? m_CurrentWeekData;
    public List<string> m_Songs = new();
    public List<string> m_BossNames = new();
    public SongMode m_SongMode;
    /// <summary>The week's number ("Week 2") and, under it, its name (district and rival).</summary>
    public Text? m_TextBossName, m_TextWeekName;

    /// <summary>The stage of the week's first opponent, behind the portraits.</summary>
    public Image? m_ImageStage;
    public Text? m_TextTrack1, m_TextTrack2, m_TextTrack3;
    public List<Text?> m_TextTracks = new();
    public List<GameObject?> m_ImageLocks = new();
    public List<Image?> m_ImageBossAvatars = new();
    public GameObject? m_Lock;
    public GameObject? m_PanelPlay;
    public GameObject? m_TextRequire;
    public Text? m_TextMode;
    public Color[] m_ModeColors = new Color[3];
    public Button? m_ButtonBossNext, m_ButtonBossPrevious, m_ButtonModeNext, m_ButtonModePrevious, m_ButtonPlay, m_ButtonBack;

    /// <summary>The largest box a portrait may fill in its slot; its native size is scaled down to fit.</summary>
    public Vector2 m_AvatarMaxSize = new(256f, 256f);

    const int TrackCount = 3;
    static readonly Color s_Unlocked = new(1f, 1f, 1f, 1f);
    static readonly Color s_Locked = new(0.5f, 0.5f, 0.5f, 1f);

    // Slots used by the number of distinct opponents: 1 centre; 2 left and right; 3 all.
    static readonly int[][] s_SlotsByCount = { Array.Empty<int>(), new[] { 1 }, new[] { 0, 2 }, new[] { 0, 1, 2 } };

    readonly string[] m_Lines = new string[TrackCount];

    protected override void Awake()
    {
        ScreenButtons.Wire(m_ButtonBossNext, OnNextWeek, this);
        ScreenButtons.Wire(m_ButtonBossPrevious, OnPreviousWeek, this);
        ScreenButtons.Wire(m_ButtonModeNext, OnNextMode, this);
        ScreenButtons.Wire(m_ButtonModePrevious, OnPreviousMode, this);
        ScreenButtons.Wire(m_ButtonPlay, OnPlay, this);
        ScreenButtons.Wire(m_ButtonBack, OnClose, this);
    }

    /// <summary>Reloads the selectable weeks and opens on the player's selected week and difficulty.</summary>
    public void Setup()
    {
        m_WeekDatas = ReadData.Instance.GetStoryWeekDatas();
        if (m_WeekDatas.Count > 0) m_WeekDatas.RemoveAt(0);
        var player = PlayerData.Instance;
        m_CurrentWeekDataID = player.m_SelectedWeekID;
        m_SongMode = player.m_SelectedSongMode;
        UpdateUI();
    }

    public void OnNextWeek()
    {
        if (m_CurrentWeekDataID >= m_WeekDatas.Count - 1) return;
        bool focused = EventSystem.selected == m_ButtonBossNext;
        m_CurrentWeekDataID++;
        UpdateUI();
        if (focused) ScreenButtons.KeepFocus(m_ButtonBossNext, m_ButtonBossPrevious);
    }

    public void OnPreviousWeek()
    {
        if (m_CurrentWeekDataID <= 0) return;
        bool focused = EventSystem.selected == m_ButtonBossPrevious;
        m_CurrentWeekDataID--;
        UpdateUI();
        if (focused) ScreenButtons.KeepFocus(m_ButtonBossPrevious, m_ButtonBossNext);
    }

    public void OnNextMode()
    {
        if (m_SongMode >= SongMode.CRAZY) return;
        bool focused = EventSystem.selected == m_ButtonModeNext;
        m_SongMode++;
        UpdateSongMode();
        if (focused) ScreenButtons.KeepFocus(m_ButtonModeNext, m_ButtonModePrevious);
    }

    public void OnPreviousMode()
    {
        if (m_SongMode <= SongMode.NORMAL) return;
        bool focused = EventSystem.selected == m_ButtonModePrevious;
        m_SongMode--;
        UpdateSongMode();
        if (focused) ScreenButtons.KeepFocus(m_ButtonModePrevious, m_ButtonModeNext);
    }

    /// <summary>
    /// Starts the shown week as a story match and hides this screen and the menu. The screens stay up until the driver
    /// has taken the start, so a refused start leaves the player here, under the driver's message.
    /// </summary>
    public void OnPlay()
    {
        var week = m_CurrentWeekData;
        if (week == null) return;
        var driver = SongGenerate.Instance;
        if (driver == null)
        {
            string message = SongGenerate.CannotStart(week.weekName, "no match driver in the scene");
            Debug.Log(message);
            PopupMessage.Show(message);
            return;
        }
        driver.InitGame(week, m_SongMode);
        if (driver.m_StartError != null) return;
        gameObject.SetActive(false);
        PanelMenu.Instance?.Hide();
    }

    /// <summary>Back to the main menu.</summary>
    public void OnClose()
    {
        gameObject.SetActive(false);
        PanelMenu.Instance?.Show();
    }

    /// <summary>Shows the week at <see cref="m_CurrentWeekDataID"/>: its tracks and locks, opponents, play or lock, week arrows, difficulty.</summary>
    public void UpdateUI()
    {
        if (m_WeekDatas.Count == 0)
        {
            Debug.LogError(logName + ": no story week to show (the week table holds only the tutorial or nothing)");
            return;
        }
        // A stale selection from a shorter table must not throw in the middle of the menu.
        m_CurrentWeekDataID = Math.Clamp(m_CurrentWeekDataID, 0, m_WeekDatas.Count - 1);
        var week = m_WeekDatas[m_CurrentWeekDataID];
        m_CurrentWeekData = week;
        m_Songs.Clear();
        m_Songs.AddRange(week.songNames);
        m_BossNames.Clear();
        bool playable = true;

        var player = PlayerData.Instance;
        var data = ReadData.Instance;
        for (int i = 0; i < TrackCount; i++)
        {
            var lockMark = i < m_ImageLocks.Count ? m_ImageLocks[i] : null;
            var line = i < m_TextTracks.Count ? m_TextTracks[i] : null;
            if (i >= m_Songs.Count)
            {
                m_Lines[i] = "";
                lockMark?.SetActive(false);
                continue;
            }
            string name = m_Songs[i];
            m_Lines[i] = (i + 1) + ". " + name;
            bool unlocked = player.IsUnlockSong(name);
            lockMark?.SetActive(!unlocked);
            if (line != null) line.color = unlocked ? s_Unlocked : s_Locked;
            if (!unlocked) playable = false;

            var config = data.GetSongConfig(name);
            if (config == null)
            {
                Debug.LogError(logName + ": " + week.weekName + " song " + i + " \"" + name + "\" has no catalogue record; its opponent is not shown");
                continue;
            }
            if (!m_BossNames.Contains(config.bossName)) m_BossNames.Add(config.bossName);
        }

        UpdateBossAvatar();

        m_Lock?.SetActive(!playable);
        m_PanelPlay?.SetActive(playable);
        m_TextRequire?.SetActive(!playable);

        if (m_TextTrack1 != null) m_TextTrack1.text = m_Lines[0];
        if (m_TextTrack2 != null) m_TextTrack2.text = m_Lines[1];
        if (m_TextTrack3 != null) m_TextTrack3.text = m_Lines[2];
        if (m_TextBossName != null) m_TextBossName.text = week.weekName;
        if (m_TextWeekName != null) m_TextWeekName.text = week.names;

        m_ButtonBossNext?.gameObject.SetActive(m_CurrentWeekDataID < m_WeekDatas.Count - 1);
        m_ButtonBossPrevious?.gameObject.SetActive(m_CurrentWeekDataID > 0);

        UpdateSongMode();
    }

    /// <summary>
    /// Puts the distinct opponents' portraits in their slots (one: centre; two: left and right; three: all), on the
    /// stage of the first of them.
    /// </summary>
    public void UpdateBossAvatar()
    {
        for (int i = 0; i < m_ImageBossAvatars.Count; i++) m_ImageBossAvatars[i]?.gameObject.SetActive(false);

        int count = Math.Min(m_BossNames.Count, s_SlotsByCount.Length - 1);
        var slots = s_SlotsByCount[count];
        var prefabs = PrefabManager.Instance;
        if (m_ImageStage != null)
        {
            var stage = count > 0 ? prefabs?.GetBossData(m_BossNames[0])?.background : null;
            m_ImageStage.sprite = stage;
            m_ImageStage.gameObject.SetActive(stage != null);
        }
        for (int k = 0; k < slots.Length; k++)
        {
            int slot = slots[k];
            var image = slot < m_ImageBossAvatars.Count ? m_ImageBossAvatars[slot] : null;
            if (image == null) continue;
            var sprite = prefabs?.GetBossData(m_BossNames[k])?.bossSprite;
            if (sprite == null)
            {
                Debug.LogError(logName + ": opponent " + m_BossNames[k] + " has no record with a portrait"
                    + (prefabs == null ? " (no PrefabManager)" : "") + "; avatar slot " + slot + " stays empty");
                continue;
            }
            image.sprite = sprite;
            image.gameObject.SetActive(true);
            image.rectTransform.sizeDelta = FitNativeSize(sprite, m_AvatarMaxSize);
        }
    }

    /// <summary>Writes the difficulty's label in its colour and shows the arrows that lead somewhere.</summary>
    public void UpdateSongMode()
    {
        int mode = (int)m_SongMode;
        if (m_TextMode != null)
        {
            m_TextMode.text = SongModes.Label(mode);
            if (mode >= 0 && mode < m_ModeColors.Length) m_TextMode.color = m_ModeColors[mode];
        }
        m_ButtonModePrevious?.gameObject.SetActive(m_SongMode > SongMode.NORMAL);
        m_ButtonModeNext?.gameObject.SetActive(m_SongMode < SongMode.CRAZY);
    }

    /// <summary>The sprite's pixel size, scaled down (aspect kept) to fit <paramref name="max"/>; never scaled up.</summary>
    public static Vector2 FitNativeSize(Sprite sprite, Vector2 max)
    {
        float w = sprite.width, h = sprite.height;
        if (w <= 0f || h <= 0f) return Vector2.Zero;
        float scale = MathF.Min(1f, MathF.Min(max.X / w, max.Y / h));
        return new Vector2(w * scale, h * scale);
    }
}
