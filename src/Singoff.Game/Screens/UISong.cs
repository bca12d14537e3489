using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game;

// SKELETON (lead): fields and signatures fixed; the free-play helper fills the bodies.
public class UISong : Behaviour
{
    public GameObject? m_Content;
    public GameObject? m_ImageLock;
    public GameObject? m_PanelUnlockRequire;
    public Text? m_TextSongName, m_TextBossName, m_TextArena;
    public Image? m_ImageBossAvatar;
    public Button? m_ButtonPlay, m_ButtonUnlock;
    public UIStar? m_UIStar;
    public int m_SongID;
    public string m_SongName = "";
    public string m_BossName = "";
    public bool IsGoodToUnlockSong;
    public bool IsUnlocked;
    public int m_Cost;
    public Action<string>? m_OnPlayCallback;

    public void Setup(string songName) { }
    public void SetBossAvatar(Sprite? sprite) { }
    public void UpdateUI() { }
    public void ActiveContent(bool isActive) { }
    public void UpdateCost() { }
    public void OnPlay() { }
    public void OnWatchToUnlock() { }
    public void Unlock() { }
}
