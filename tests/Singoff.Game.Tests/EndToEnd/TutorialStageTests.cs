/*
 * Plays the tutorial and then another song in the same game run, and checks where the partner
 * stands and how large it is drawn in each. The order matters: only a partner that has just been
 * the opponent can show that the next start puts it back.
 */
using System.Numerics;
using Singoff.Engine;
using Singoff.Game.Scenes;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>Where the singers stand in the tutorial, whose opponent is the partner, and in the song after it.</summary>
[Collection("World")]
public class TutorialStageTests
{
    [Fact]
    public void TheTutorialsOpponentStandsInTheOpponentsPlaceAtItsSizeAndGoesBackAfter()
    {
        using var run = new GameRun();
        run.StartSong(WeekTable.TutorialSong, SongMode.NORMAL, autoplay: true);
        run.host.Frames(10);
        var partner = run.driver.m_Player2!;
        Assert.Same(run.driver.m_Honey, partner);
        Assert.Equal(MatchScene.OpponentPosition, partner.transform.position);
        // lossyScale includes the scale of the parents, so this measures the size as drawn,
        // whichever transform in the chain carries it.
        var art = partner.GetComponentInChildren<SpriteRenderer>()!.transform.lossyScale;
        // Turned to the player, and as big as an opponent from a template.
        Assert.Equal(new Vector2(-CharacterTemplates.ArtScale, CharacterTemplates.ArtScale), new Vector2(art.X, art.Y), new Vector2Comparer(1e-4f));

        run.StartSong("Cargo-Hymn", SongMode.NORMAL, autoplay: true);
        run.host.Frames(10);
        Assert.NotSame(partner, run.driver.m_Player2);
        foreach (var set in new[] { run.driver.m_Honey!, run.driver.m_Honey_Velquin! })
        {
            Assert.Equal(MatchScene.PartnerPosition, set.transform.position);
            // Passing true also finds a renderer on an inactive object, so a set that is not shown
            // is measured too.
            var scale = set.GetComponentInChildren<SpriteRenderer>(true)!.transform.lossyScale;
            Assert.Equal(MatchScene.PartnerArtScale, scale.X, 4);
        }
        Assert.Empty(run.errors);
    }

    sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality within a tolerance fits no finer hash: two vectors that count as equal must
        /// hash alike, which only a constant guarantees here.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
