using System.Numerics;
using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Game.Art;

/// <summary>
/// The singers, drawn from their looks: a pose sprite per character, outfit and pose (512 pixels square, 170 to the
/// unit, so a figure stands about three units tall; the pivot is on the ground between the feet), the second frame
/// of the idle breath, and three presentation pictures: an avatar card, a head icon and a full-figure portrait.
/// Every figure faces right; the match mirrors the opponent. Made once per process.
/// </summary>
public static class CharacterArt
{
    /// <summary>Side of a pose sprite's canvas, in pixels.</summary>
    public const int Canvas = 512;

    /// <summary>Pixels per world unit of the pose sprites.</summary>
    public const float PixelsPerUnit = 170f;

    /// <summary>Canvas row of the ground line the feet stand on.</summary>
    const float Ground = 500f;

    /// <summary>Scale of the figures on the pose canvas: a look of size 1 stands about 430 pixels.</summary>
    const float FigureScale = 1.12f;

    public const int AvatarSize = 256, IconSize = 128, PortraitSize = 384;

    static readonly CharacterPose[] s_Poses = Enum.GetValues<CharacterPose>();

    /// <summary>Every character key: the player, the partner, then the nine rivals in week order.</summary>
    public static IReadOnlyList<string> Keys { get; } = CharacterLooks.Keys;

    /// <summary>Whether <paramref name="key"/> has a themed outfit of its own; the others wear their one look in both sets.</summary>
    public static bool HasThemedOutfit(string key) => CharacterLooks.HasThemed(key);

    /// <summary>The outfits <paramref name="key"/> is drawn in.</summary>
    public static IReadOnlyList<CharacterOutfit> Outfits(string key) =>
        HasThemedOutfit(key) ? new[] { CharacterOutfit.Plain, CharacterOutfit.Themed } : new[] { CharacterOutfit.Plain };

    /// <summary>The character's colour: a rival's week colour, the partner's is the tutorial's, the player's is its own.</summary>
    public static Color ColorOf(string key)
    {
        if (key == WeekTable.PlayerKey) return Color.FromHex("#F2784B");
        int i = Array.IndexOf(CharacterLooks.Keys, key);
        if (i < 0) throw new ArgumentException("\"" + key + "\" is not a character key", nameof(key));
        return Catalogue.WeekColors[i == 1 ? 0 : i - 1];
    }

    /// <summary>A pose of <paramref name="key"/> in <paramref name="outfit"/>.</summary>
    /// <exception cref="ArgumentException">Not a character key.</exception>
    public static Sprite Pose(string key, CharacterOutfit outfit, CharacterPose pose) => Frame(key, outfit, pose, 0);

    /// <summary>The idle loop: the idle pose and its breath.</summary>
    public static Sprite[] IdleFrames(string key, CharacterOutfit outfit) => new[]
    {
        Frame(key, outfit, CharacterPose.Idle, 0), Frame(key, outfit, CharacterPose.Idle, 1),
    };

    static Sprite Frame(string key, CharacterOutfit outfit, CharacterPose pose, int frame)
    {
        var look = CharacterLooks.Get(key, outfit);
        string name = Name(look, pose) + (frame > 0 ? "-" + (frame + 1) : "");
        return ArtCache.Drawn(name, () => FigureDrawing(look, CharacterPoses.Rig(pose, frame)), PixelsPerUnit, 0.5f, (Canvas - Ground) / Canvas);
    }

    static string Name(CharacterLook look, CharacterPose pose) => "Character/" + look.key + "/" + look.outfit + "/" + pose;

    /// <summary>
    /// Every pose sprite: each character, each of its outfits, each pose, named "Character/&lt;key&gt;/&lt;outfit&gt;/&lt;pose&gt;".
    /// </summary>
    public static List<(string name, Sprite sprite)> AllPoses()
    {
        var all = new List<(string, Sprite)>();
        foreach (var key in Keys)
            foreach (var outfit in Outfits(key))
                foreach (var pose in s_Poses)
                {
                    var s = Pose(key, outfit, pose);
                    all.Add((s.name, s));
                }
        return all;
    }

    /// <summary>Head and shoulders on a card in the character's colour (256 pixels square, 100 to the unit).</summary>
    public static Sprite Avatar(string key, CharacterOutfit outfit = CharacterOutfit.Plain)
    {
        var look = CharacterLooks.Get(key, outfit);
        return ArtCache.Drawn("Avatar/" + look.key + "/" + look.outfit, () => AvatarDrawing(look), 100f);
    }

    /// <summary>The head alone, outlined, on a clear ground (128 pixels square, 100 to the unit): the point bar's icon.</summary>
    public static Sprite Icon(string key, CharacterOutfit outfit = CharacterOutfit.Plain)
    {
        var look = CharacterLooks.Get(key, outfit);
        return ArtCache.Drawn("Icon/" + look.key + "/" + look.outfit, () => IconDrawing(look), 100f);
    }

    /// <summary>The whole figure standing, fitted to 384 pixels square (100 to the unit): the story screen's portrait.</summary>
    public static Sprite Portrait(string key, CharacterOutfit outfit = CharacterOutfit.Plain)
    {
        var look = CharacterLooks.Get(key, outfit);
        return ArtCache.Drawn("Portrait/" + look.key + "/" + look.outfit, () => PortraitDrawing(look), 100f, 0.5f, 0f);
    }

    static VectorDrawing FigureDrawing(CharacterLook look, PoseRig rig)
    {
        var d = new VectorDrawing(Canvas, Canvas);
        new CharacterPainter(new Pen(d), look, rig).Draw(Canvas * 0.5f, Ground, FigureScale);
        return d;
    }

    static VectorDrawing IconDrawing(CharacterLook look)
    {
        var rig = CharacterPoses.Rig(CharacterPose.Idle);
        var box = Measure(d => new CharacterPainter(new Pen(d), look, rig).DrawHead(Vector2.Zero));
        float s = (IconSize - 8f) / MathF.Max(box.Z - box.X, box.W - box.Y);
        var centre = new Vector2(IconSize * 0.5f, IconSize * 0.5f) - new Vector2(box.X + box.Z, box.Y + box.W) * 0.5f * s;
        var drawing = new VectorDrawing(IconSize, IconSize);
        new CharacterPainter(new Pen(drawing), look, rig).DrawHead(centre, s);
        return drawing;
    }

    static VectorDrawing AvatarDrawing(CharacterLook look)
    {
        var rig = CharacterPoses.Rig(CharacterPose.Idle);
        var head = Measure(d => new CharacterPainter(new Pen(d), look, rig).DrawHead(Vector2.Zero));
        var probe = new CharacterPainter(new Pen(new VectorDrawing(1, 1)), look, rig);
        probe.Draw(0f, 0f);
        float s = 150f / MathF.Max(head.Z - head.X, head.W - head.Y);
        var headBoxCentre = new Vector2(head.X + head.Z, head.Y + head.W) * 0.5f;
        // Put the head (with its hat) in the upper middle of the card, the shoulders below it.
        var target = new Vector2(AvatarSize * 0.5f, 108f) - headBoxCentre * s;
        var origin = target - probe.headCentre * s;

        var d = new VectorDrawing(AvatarSize, AvatarSize);
        var pen = new Pen(d, clip: true);
        var color = ColorOf(look.key);
        pen.Rect(0, 0, AvatarSize, AvatarSize, CharacterPainter.Shade(color, -0.35f));
        pen.Circle(AvatarSize * 0.5f, 118f, 112f, color);
        pen.Circle(AvatarSize * 0.5f, 118f, 76f, CharacterPainter.Shade(color, 0.2f));
        new CharacterPainter(pen, look, rig).Draw(origin.X, origin.Y, s);
        var ink = look.ink;
        pen.Rect(0, 0, AvatarSize, 8, ink);
        pen.Rect(0, AvatarSize - 8, AvatarSize, 8, ink);
        pen.Rect(0, 8, 8, AvatarSize - 16, ink);
        pen.Rect(AvatarSize - 8, 8, 8, AvatarSize - 16, ink);
        return d;
    }

    static VectorDrawing PortraitDrawing(CharacterLook look)
    {
        var rig = CharacterPoses.Rig(CharacterPose.Idle);
        var box = Measure(d => new CharacterPainter(new Pen(d), look, rig).Draw(0f, 0f));
        float s = (PortraitSize - 12f) / MathF.Max(box.Z - box.X, box.W - box.Y);
        float x = PortraitSize * 0.5f - (box.X + box.Z) * 0.5f * s;
        float ground = PortraitSize - 6f - box.W * s;
        var d = new VectorDrawing(PortraitSize, PortraitSize);
        new CharacterPainter(new Pen(d), look, rig).Draw(x, ground, s);
        return d;
    }

    /// <summary>The extent (min x, min y, max x, max y) of what <paramref name="draw"/> puts on a scratch canvas.</summary>
    static Vector4 Measure(Action<VectorDrawing> draw)
    {
        var d = new VectorDrawing(1, 1);
        draw(d);
        return DrawingBounds.Of(d);
    }
}
