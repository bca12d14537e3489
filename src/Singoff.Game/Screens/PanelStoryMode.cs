using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game;

// SKELETON (lead): fields and signatures fixed; the story-screen helper fills the bodies.
public class PanelStoryMode : Behaviour
{
    public List<WeekData> m_WeekDatas = new();
    public int m_CurrentWeekDataID;
    public WeekData? m_CurrentWeekData;
    public List<string> m_Songs = new();
    public List<string> m_BossNames = new();
    public SongMode m_SongMode;
    public Text? m_TextBossName;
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

    public void Setup() { }
    public void OnNextWeek() { }
    public void OnPreviousWeek() { }
    public void OnNextMode() { }
    public void OnPreviousMode() { }
    public void OnPlay() { }
    public void OnClose() { }
}
