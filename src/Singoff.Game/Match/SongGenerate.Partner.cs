using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Match;

public partial class SongGenerate
{
    /// <summary>
    /// The partner's scale when it stands in the opponent's place (the tutorial's opponent is the partner): turned to
    /// face the player and grown from the partner's step-back size to an opponent's. Set by the scene.
    /// </summary>
    public Vector3 m_PartnerAsOpponentScale = new(-1f, 1f, 1f);

    // Where the scene put the partner, before a song moved it.
    (Vector3 position, Vector3 scale)? m_PartnerHome;

    /// <summary>
    /// Stands both partner sets in the opponent's place for the tutorial, where the partner is the opponent, so the
    /// stage is laid out as in every other song; in any other song they go back to their own place behind the player.
    /// </summary>
    void PlacePartner(bool asOpponent)
    {
        if (!IsAlive(m_Honey)) return;
        var home = m_PartnerHome ??= (m_Honey!.transform.position, m_Honey.transform.localScale);
        var position = asOpponent && m_Player2Pos != null ? m_Player2Pos.position : home.position;
        var scale = asOpponent ? m_PartnerAsOpponentScale : home.scale;
        foreach (var partner in new[] { m_Honey, m_Honey_Velquin })
        {
            if (!IsAlive(partner)) continue;
            partner!.transform.position = position;
            partner.transform.localScale = scale;
        }
    }
}
