using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Game.Art;

/// <summary>Lists of the drawn sprites by name, for galleries and checks.</summary>
public static class ArtCatalogue
{
    static readonly NotePos[] s_Lanes = { NotePos.LEFT, NotePos.DOWN, NotePos.UP, NotePos.RIGHT };

    /// <summary>
    /// The match's sprites: per lane the note, the opponent's note, the receptor lit and unlit, the hold glow, the trail's
    /// body and end and the lane flash; the lane-free opponent note, trail piece, receptor flash and hit burst; the five judgements and the four
    /// countdown images.
    /// </summary>
    public static List<(string name, Sprite sprite)> MatchSprites()
    {
        var all = new List<(string, Sprite)>();
        foreach (var lane in s_Lanes)
        {
            Add(all, NoteArt.Arrow(lane));
            Add(all, NoteArt.EnemyArrow(lane));
            Add(all, NoteArt.Receptor(lane));
            Add(all, NoteArt.ReceptorLit(lane));
            Add(all, NoteArt.HoldGlow(lane));
            Add(all, NoteArt.TrailBody(lane));
            Add(all, NoteArt.TrailEnd(lane));
            Add(all, NoteArt.LaneFlash(lane));
        }
        Add(all, NoteArt.EnemyArrow());
        Add(all, NoteArt.TrailPiece());
        Add(all, NoteArt.ReceptorFlash());
        Add(all, NoteArt.HitBurst());
        foreach (var s in JudgementArt.All()) Add(all, s);
        foreach (var s in CountdownArt.All()) Add(all, s);
        return all;
    }

    /// <summary>The ten stage backdrops, in week order.</summary>
    public static List<(string name, Sprite sprite)> StageSprites()
    {
        var all = new List<(string, Sprite)>();
        foreach (var s in StageArt.All()) Add(all, s);
        return all;
    }

    /// <summary>Every character's avatar, icon and portrait, in each of its outfits.</summary>
    public static List<(string name, Sprite sprite)> PresentationSprites()
    {
        var all = new List<(string, Sprite)>();
        foreach (var key in CharacterArt.Keys)
            foreach (var outfit in CharacterArt.Outfits(key))
            {
                Add(all, CharacterArt.Avatar(key, outfit));
                Add(all, CharacterArt.Icon(key, outfit));
                Add(all, CharacterArt.Portrait(key, outfit));
            }
        return all;
    }

    static void Add(List<(string, Sprite)> list, Sprite s) => list.Add((s.name, s));
}
