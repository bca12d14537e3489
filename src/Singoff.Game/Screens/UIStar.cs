using Singoff.Engine;

namespace Singoff.Game.Screens;

/// <summary>A row of star marks: the first <c>star</c> of them shown.</summary>
public class UIStar : Behaviour
{
    public List<GameObject?> m_Stars = new();

    public void SetStar(int star)
    {
        for (int i = 0; i < m_Stars.Count; i++) m_Stars[i]?.SetActive(i < star);
    }
}
