using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game;

// SKELETON (lead)
public class PanelWin : Behaviour
{
    public Text? m_TextCoin, m_TextGoalPerfect, m_TextGoalGreat, m_TextGoalCool, m_TextGoalBad, m_TextGoalMiss;
    public Text? m_TextSongName, m_TextSongMode;
    public Image? m_ImageBossAvatar;
    public Button? m_ButtonWatchX3, m_ButtonNext;
    public List<Color> m_ModeColors = new();
    public float m_Coin, m_PerfectTime, m_GreatTime, m_CoolTime, m_BadTime, m_MissTime;
    public float m_CuCoin, m_CuPerfectTime, m_CuGreatTime, m_CuCoolTime, m_CuBadTime, m_CuMissTime;
    public bool IsWatchedAds;
    public void Setup(int coin, int perfect, int great, int cool, int bad, int miss) { }
    public void Next() { }
    public void OnWatchClaimX3() { }
    public void OnWatchSuccess() { }
    public void UpdateCoint() { }
    public void OnShowNext() { }
}
