using System.Numerics;
using Singoff.Engine;
using Singoff.Game.Art;
using Singoff.Game.Match;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Scenes;

/// <summary>
/// The templates of the match's eleven pools, one per pool name: the lane notes and the opponent's note (tag
/// "BeatNote", a <see cref="BeatNote"/> and a box collider the receptors' zones see), the trail piece (tag "LineNote",
/// a <see cref="LineNote"/>), the hit burst and the four receptor flashes. Roots keep scale 1 so the colliders are
/// the sizes <see cref="MatchScene"/> computes the judgement windows from; the art child carries the visual size, and
/// the visual offset moves it alone.
/// </summary>
public static class MatchTemplates
{
    public const string BeatNoteTag = "BeatNote";
    public const string LineNoteTag = "LineNote";

    /// <summary>Size of a trail piece's collider; pieces are laid 0.4 units apart.</summary>
    public static readonly Vector2 TrailColliderSize = new(0.25f, 0.5f);

    /// <summary>Art scale of a trail piece (its sprite is 0.25 by 0.5 units): as wide as a note's stem, a hair taller than the gap.</summary>
    public static readonly Vector3 TrailArtScale = new(2.8f, 0.84f, 1f);

    /// <summary>Seconds a receptor flash and a hit burst stay; the effect component's default is for slower effects.</summary>
    public const float FlashLifeTime = 0.2f, HitLifeTime = 0.3f;

    /// <summary>Every template, named after its pool.</summary>
    public static Template[] All()
    {
        var trail = Trail();
        return new[]
        {
            Effect(MatchPools.Hit, NoteArt.HitBurst(), Color.white, 12, MatchScene.NoteSize * 1.2f, HitLifeTime),
            Effect(MatchPools.EffectArrow_Left, NoteArt.ReceptorFlash(), NoteArt.LaneColor(NotePos.LEFT), 11, MatchScene.NoteSize * 1.25f, FlashLifeTime),
            Effect(MatchPools.EffectArrow_Down, NoteArt.ReceptorFlash(), NoteArt.LaneColor(NotePos.DOWN), 11, MatchScene.NoteSize * 1.25f, FlashLifeTime),
            Effect(MatchPools.EffectArrow_Up, NoteArt.ReceptorFlash(), NoteArt.LaneColor(NotePos.UP), 11, MatchScene.NoteSize * 1.25f, FlashLifeTime),
            Effect(MatchPools.EffectArrow_Right, NoteArt.ReceptorFlash(), NoteArt.LaneColor(NotePos.RIGHT), 11, MatchScene.NoteSize * 1.25f, FlashLifeTime),
            PlayerNote(MatchPools.BeatLeft, NotePos.LEFT, trail),
            PlayerNote(MatchPools.BeatDown, NotePos.DOWN, trail),
            PlayerNote(MatchPools.BeatUp, NotePos.UP, trail),
            PlayerNote(MatchPools.BeatRight, NotePos.RIGHT, trail),
            EnemyNote(),
            trail,
        };
    }

    static Template PlayerNote(string name, NotePos lane, Template trail) => new(name, root =>
    {
        var note = NoteBody(root, NoteArt.Arrow(lane), NoteArt.LaneAngle(lane));
        note.m_NoteType = NoteType.PLAYER;
        note.m_NotePos = lane;
        note.m_Line = NoteArt.TrailBody(lane);
        note.m_EndLine = NoteArt.TrailEnd(lane);
        note.m_LinePrefab = trail;
    });

    // One pool serves the opponent's notes of every lane, so the arrow is turned after each spawn.
    static Template EnemyNote() => new(MatchPools.EnemyBeat, root =>
    {
        var note = NoteBody(root, NoteArt.EnemyArrow(), 0f);
        note.m_NoteType = NoteType.ENEMY;
        root.transform.GetChild(0).gameObject.AddComponent<LaneTurn>().m_Note = note;
    });

    static BeatNote NoteBody(GameObject root, Sprite sprite, float angle)
    {
        root.tag = BeatNoteTag;
        var art = new GameObject("Arrow");
        art.transform.SetParent(root.transform, false);
        art.transform.localAngle = angle;
        art.transform.localScale = new Vector3(MatchScene.NoteSize, MatchScene.NoteSize, 1f);
        var r = art.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = 9;
        root.AddComponent<BoxCollider2D>().size = new Vector2(MatchScene.NoteColliderSize, MatchScene.NoteColliderSize);
        var note = root.AddComponent<BeatNote>();
        note.m_Art = art.transform;
        return note;
    }

    static Template Trail() => new(MatchPools.PlayerLine, root =>
    {
        root.tag = LineNoteTag;
        var art = new GameObject("Piece");
        art.transform.SetParent(root.transform, false);
        art.transform.localScale = TrailArtScale;
        var r = art.AddComponent<SpriteRenderer>();
        r.sprite = NoteArt.TrailPiece();
        r.sortingOrder = 8;
        root.AddComponent<BoxCollider2D>().size = TrailColliderSize;
        var piece = root.AddComponent<LineNote>();
        piece.m_NoteType = NoteType.PLAYER;
        piece.m_Sprite = r;
        piece.m_Art = art.transform;
    });

    static Template Effect(string name, Sprite sprite, Color tint, int order, float size, float lifeTime) => new(name, root =>
    {
        var art = new GameObject("Art");
        art.transform.SetParent(root.transform, false);
        art.transform.localScale = new Vector3(size, size, 1f);
        var r = art.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = tint;
        r.sortingOrder = order;
        // Counts its lifetime down and goes back to its pool.
        root.AddComponent<Effect>().m_DefaultLifeTime = lifeTime;
    });

    /// <summary>Points an opponent note's arrow along the lane its last spawn gave it.</summary>
    internal sealed class LaneTurn : Behaviour
    {
        public BeatNote? m_Note;
        NotePos m_Shown = NotePos.UP;

        // After every Update: the spawn that set the lane ran in the driver's Update of this frame.
        protected override void LateUpdate()
        {
            var note = m_Note;
            if (note == null || note.m_NotePos == m_Shown) return;
            m_Shown = note.m_NotePos;
            transform.localAngle = NoteArt.LaneAngle(m_Shown);
        }
    }
}
