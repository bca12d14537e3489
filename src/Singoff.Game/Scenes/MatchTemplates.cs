using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Scenes;

/// <summary>
/// The templates of the match's eleven pools, one per pool name: the lane notes and the opponent's note (tag
/// "BeatNote", a box collider the receptors' zones see), the trail piece (tag "LineNote"), the hit burst and the four
/// receptor flashes. The match adds its behaviours to these recipes.
/// </summary>
public static class MatchTemplates
{
    public const string BeatNoteTag = "BeatNote";
    public const string LineNoteTag = "LineNote";

    /// <summary>Every template, named after its pool.</summary>
    public static Template[] All() => new[]
    {
        Effect(MatchPools.Hit, NoteArt.HitBurst(), Color.white, 12),
        Effect(MatchPools.EffectArrow_Left, NoteArt.ReceptorFlash(), NoteArt.LaneColor(NotePos.LEFT), 11),
        Effect(MatchPools.EffectArrow_Down, NoteArt.ReceptorFlash(), NoteArt.LaneColor(NotePos.DOWN), 11),
        Effect(MatchPools.EffectArrow_Up, NoteArt.ReceptorFlash(), NoteArt.LaneColor(NotePos.UP), 11),
        Effect(MatchPools.EffectArrow_Right, NoteArt.ReceptorFlash(), NoteArt.LaneColor(NotePos.RIGHT), 11),
        Note(MatchPools.BeatLeft, NoteArt.Arrow(NotePos.LEFT), NoteArt.LaneAngle(NotePos.LEFT)),
        Note(MatchPools.BeatDown, NoteArt.Arrow(NotePos.DOWN), NoteArt.LaneAngle(NotePos.DOWN)),
        Note(MatchPools.BeatUp, NoteArt.Arrow(NotePos.UP), NoteArt.LaneAngle(NotePos.UP)),
        Note(MatchPools.BeatRight, NoteArt.Arrow(NotePos.RIGHT), NoteArt.LaneAngle(NotePos.RIGHT)),
        Note(MatchPools.EnemyBeat, NoteArt.EnemyArrow(), 0f),
        Trail(),
    };

    static Template Note(string name, Sprite sprite, float angle) => new(name, root =>
    {
        root.tag = BeatNoteTag;
        var art = new GameObject("Arrow");
        art.transform.SetParent(root.transform, false);
        art.transform.localAngle = angle;
        var r = art.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = 9;
        root.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.8f);
    });

    static Template Trail() => new(MatchPools.PlayerLine, root =>
    {
        root.tag = LineNoteTag;
        var r = root.AddComponent<SpriteRenderer>();
        r.sprite = NoteArt.TrailPiece();
        r.sortingOrder = 8;
        root.AddComponent<BoxCollider2D>().size = new Vector2(0.25f, 0.5f);
    });

    static Template Effect(string name, Sprite sprite, Color tint, int order) => new(name, root =>
    {
        var r = root.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = tint;
        r.sortingOrder = order;
        // Counts its lifetime down and goes back to its pool.
        root.AddComponent<Effect>();
    });
}
