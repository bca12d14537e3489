using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game;

// SKELETON (lead)
public class PanelLose : Behaviour
{
    public Text? m_TextCoin, m_TextGoalMiss;
    public Button? m_ButtonRetry, m_ButtonHome;
    public Slider? m_SliderPoint;
    public float m_Coin, m_MissTime, m_CuCoin, m_CuMissTime;
    public void Setup(int coin, int miss, float progress) { }
    public void OnRetry() { }
    public void OnHome() { }
    public void OnShowRetry() { }
}
