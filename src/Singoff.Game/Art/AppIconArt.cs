using System.Numerics;
using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Game.Art;

/// <summary>
/// The application's icon: the player's singer's head, outlined, on a disc in the singer's colour inside a rounded
/// ink-rimmed tile of the menu's panel colour. 512 pixels square; the packaging tool renders it to every icon size.
/// </summary>
/// <remarks>
/// The head alone reads at 16 pixels where the wide title logo would be a smear; the tile keeps it clear of any
/// desktop's background.
/// </remarks>
public static class AppIconArt
{
    public const int Size = 512;

    /// <summary>The icon as a drawing (a new one each call; nothing is cached, it is drawn once per packaging).</summary>
    public static VectorDrawing Drawing()
    {
        var look = CharacterLooks.Get(WeekTable.PlayerKey, CharacterOutfit.Plain);
        var rig = CharacterPoses.Rig(CharacterPose.Idle);
        var probe = new VectorDrawing(1, 1);
        new CharacterPainter(new Pen(probe), look, rig).DrawHead(Vector2.Zero);
        var box = DrawingBounds.Of(probe);

        var d = new VectorDrawing(Size, Size);
        var pen = new Pen(d);
        var color = CharacterArt.ColorOf(WeekTable.PlayerKey);
        const float rim = 20f, corner = 104f;
        pen.RoundRect(4, 4, Size - 8, Size - 8, corner, look.ink);
        pen.RoundRect(4 + rim, 4 + rim, Size - 8 - 2 * rim, Size - 8 - 2 * rim, corner - rim, SkinPalette.panel);
        pen.Circle(Size * 0.5f, Size * 0.5f, 196f, color);
        pen.Circle(Size * 0.5f, Size * 0.5f, 150f, CharacterPainter.Shade(color, 0.25f));

        // The head, hat and hair included, fills most of the tile and sits a little low, as a face in a badge does.
        float s = 380f / MathF.Max(box.Z - box.X, box.W - box.Y);
        var centre = new Vector2(Size * 0.5f, Size * 0.53f) - new Vector2(box.X + box.Z, box.Y + box.W) * 0.5f * s;
        new CharacterPainter(pen, look, rig).DrawHead(centre, s);
        return d;
    }
}
