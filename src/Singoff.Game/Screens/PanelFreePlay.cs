using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game;

// SKELETON (lead): fields and signatures fixed; the free-play helper fills the bodies.
public class PanelFreePlay : Behaviour
{
    public MiniPool<UISong> m_UISongs = new();
    public Transform? m_Top, m_Bottom;
    public Button? m_ButtonBack;
    public GameObject? m_PanelPreStart;
    public Text? m_TextSongName;
    public Text? m_TextArena;
    public Image? m_ImageBossAvatar;
    public UIStar? m_UIStar;
    public Text? m_TextMode;
    public Button? m_ButtonPrevious, m_ButtonNext;
    public GameObject? m_ModeRequire;
    public Button? m_ButtonPlay;
    public List<Color> m_ModeColors = new();
    public GameObject? m_PanelAddCoin;
    public int m_SongID;
    public string m_SongName = "";
    public int m_SongMode;
    public int m_SongStar;

    public void Setup() { }
    public void OnOpenPanelPreStart(string songName) { }
    public void OnNextMode() { }
    public void OnPreviousMode() { }
    public void OnPlay() { }
    public void OnClose() { }
    public void PlayTutorial() { }
    public void OnOpenPanelAddCoin() { }
    public Sprite? GetBossAvatar(string bossName) => PrefabManager.Instance?.GetBossAvatar(bossName);
    public void UpdateMode() { }
    public bool IsGoodToPlay() => m_SongStar >= m_SongMode;
}
