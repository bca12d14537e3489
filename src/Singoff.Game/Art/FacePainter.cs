/*
 * Turns a look's features and the pose's rig into shapes, all sent through the painter's pen, so
 * the order of calls decides what covers what. The painter calls in twice: Nose while the head's
 * outline group is open, then Features once the head is drawn. Features walks from cheeks to mouth
 * and hands the near and far eye centres to the eye and brow methods, which keeps each brow tied
 * to its eye. No drawing state is kept here; whatever varies comes from the painter passed in. Y
 * grows downward, so negative offsets go up.
 */
using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Art;

/// <summary>
/// Draws a face from its look's <see cref="FaceFeatures"/> and the pose's rig, in head space (centre of the head at
/// the origin, the face turned right): the nose on the head's front edge, then cheeks, eyes, brows and mouth. The eyes
/// keep their places for every face, so glasses and monocles drawn over them fit any look.
/// </summary>
internal static class FacePainter
{
    static readonly Color s_Tongue = Color.FromHex("#F07A8A");

    /// <summary>The near and the far eye's centres.</summary>
    public static (Vector2 near, Vector2 far) EyeCentres(float R) => (new Vector2(R * 0.2f, -R * 0.04f), new Vector2(R * 0.64f, -R * 0.06f));

    /// <summary>The nose's shape, drawn inside the head's outline group so that it joins the head's outline.</summary>
    public static void Nose(CharacterPainter p)
    {
        float R = p.R;
        var skin = p.look.skin;
        // NoseShape.Line has no case, because a bare line adds nothing to the head's silhouette;
        // Features strokes it later. The other shapes start inside the front edge and stick out
        // past it: the long nose has its base at 0.8 R and its tip at 1.27 R.
        switch (p.look.features.nose)
        {
            case NoseShape.Button:
                p.pen.Ellipse(R * 0.93f, R * 0.16f, 9f, 9f, skin);
                break;
            case NoseShape.Bulb:
                p.pen.Circle(R * 0.92f, R * 0.2f, 13f, skin);
                break;
            case NoseShape.Long:
                p.pen.Poly(skin, new Vector2(R * 0.8f, -R * 0.12f), new Vector2(R * 1.27f, R * 0.2f), new Vector2(R * 0.82f, R * 0.3f));
                break;
            case NoseShape.Hook:
                p.pen.Poly(skin, new Vector2(R * 0.8f, -R * 0.15f), new Vector2(R * 1.05f, -R * 0.06f), new Vector2(R * 1.2f, R * 0.14f),
                    new Vector2(R * 1.12f, R * 0.3f), new Vector2(R * 0.85f, R * 0.3f));
                break;
            case NoseShape.Snub:
                p.pen.Ellipse(R * 0.95f, R * 0.1f, 8f, 6.5f, skin);
                break;
        }
    }

    /// <summary>Cheeks, eyes, brows, mouth and the marks of the nose, over the head.</summary>
    public static void Features(CharacterPainter p)
    {
        var f = p.look.features;
        float R = p.R;
        // A blush with zero alpha means no cheeks, so no invisible shapes are added.
        if (p.look.blush.a > 0f)
        {
            p.pen.Ellipse(R * 0.45f, R * 0.32f, 10f, 6f, p.look.blush);
            p.pen.Ellipse(-R * 0.05f, R * 0.3f, 8f, 5f, p.look.blush);
        }
        if (f.freckles)
        {
            var dot = CharacterPainter.Shade(p.look.skin, -0.35f);
            p.pen.Circle(R * 0.36f, R * 0.24f, 1.8f, dot);
            p.pen.Circle(R * 0.46f, R * 0.2f, 1.8f, dot);
            p.pen.Circle(R * 0.53f, R * 0.28f, 1.8f, dot);
            p.pen.Circle(R * 0.02f, R * 0.22f, 1.6f, dot);
        }
        // Only marks that must lie on top of the finished head are drawn here. Button, Long and
        // Hook are complete after Nose and need none.
        switch (f.nose)
        {
            case NoseShape.Bulb:
                p.pen.Circle(R * 0.97f, R * 0.12f, 3.5f, CharacterPainter.Shade(p.look.skin, 0.3f));
                break;
            case NoseShape.Snub:
                p.pen.Circle(R * 0.98f, R * 0.15f, 1.8f, p.ink);
                break;
            case NoseShape.Line:
                p.pen.Stroke(3f, p.ink, new Vector2(R * 0.84f, -R * 0.02f), new Vector2(R * 0.92f, R * 0.2f), new Vector2(R * 0.8f, R * 0.26f));
                break;
        }
        var (near, far) = EyeCentres(R);
        // A squint replaces both eyes whole, so eye shape, size, gaze and lashes have no effect
        // during it; the brows are still drawn.
        if (p.rig.squint) Squint(p, near, far);
        else
        {
            // The last argument also tells Lashes which eye it has: exactly 1 for the near eye,
            // below 1 for the far one.
            Eye(p, near, 1f);
            Eye(p, far, 0.8f);
        }
        Brow(p, near, false);
        Brow(p, far, true);
        Mouth(p, new Vector2(R * 0.5f, R * 0.5f));
    }

    /// <summary>
    /// Two chevrons pointing at each other, "&gt;" on the near eye and "&lt;" on the far one. The
    /// far one is smaller and thinner, 11 pixels across against 13.
    /// </summary>
    static void Squint(CharacterPainter p, Vector2 near, Vector2 far)
    {
        p.pen.Stroke(4.5f, p.ink, near + new Vector2(-8f, -7f), near + new Vector2(5f, 0f), near + new Vector2(-8f, 7f));
        p.pen.Stroke(4f, p.ink, far + new Vector2(7f, -6f), far + new Vector2(-4f, 0f), far + new Vector2(7f, 6f));
    }

    /// <summary>One eye at <paramref name="c"/>; the far eye is drawn a little narrower (<paramref name="k"/>), as it turns away.</summary>
    static void Eye(CharacterPainter p, Vector2 c, float k)
    {
        var f = p.look.features;
        var pen = p.pen;
        var ink = p.ink;
        float s = f.eyeSize;
        // Pupil shift in pixels, scaled down with the far eye: a gaze of (1, 0) moves the near
        // pupil 3.5 and the far one 2.8.
        var g = new Vector2(p.rig.gaze.X * 3.5f, p.rig.gaze.Y * 4f) * k;
        // Half width and half height of the white, and the pupil's radius.
        float w, h, pupil;
        switch (f.eyes)
        {
            // There is no white here, so the whole dot follows the gaze, at 0.6 of the shift. The
            // lashes stay at the unshifted centre, and the return skips the pupil code below,
            // which needs w, h and pupil.
            case EyeShape.Beady:
                pen.Circle(c + g * 0.6f, 5f * s * (0.9f + 0.1f * k), ink);
                pen.Circle(c + g * 0.6f + new Vector2(1.5f, -1.8f), 1.6f, Color.white);
                Lashes(p, c, 5f * s, 5f * s, k);
                return;
            case EyeShape.Almond:
                w = 11f * s * k; h = 7.5f * s;
                pen.BeginOutline(ink, 2.5f);
                pen.Poly(Color.white, Almond(c, w, h));
                pen.EndOutline();
                pupil = 5f * s;
                break;
            case EyeShape.Narrow:
                w = 10f * s * k; h = 4.8f * s;
                pen.BeginOutline(ink, 2.5f);
                pen.Ellipse(c, w, h, Color.white);
                pen.EndOutline();
                pupil = 3.8f * s;
                // The slit is only 4.8 high from its centre at size 1, so vertical gaze is damped:
                // a full 4 pixel shift becomes 1.2.
                g.Y *= 0.3f;
                break;
            case EyeShape.Big:
                w = 11.5f * s * (0.8f + 0.2f * k); h = 14.5f * s * (0.93f + 0.07f * k);
                pen.BeginOutline(ink, 2.5f);
                pen.Ellipse(c, w, h, Color.white);
                pen.EndOutline();
                pupil = 7.5f * s * k;
                break;
            // Round and Sleepy share this case and differ only in height. Each pair of factors
            // adds up to 1, so the near eye gets the plain numbers, while the far eye at 0.8 is
            // 0.958 as wide.
            default:
                w = 9.5f * s * (0.79f + 0.21f * k); h = (f.eyes == EyeShape.Sleepy ? 10.5f : 12.5f) * s * (0.92f + 0.08f * k);
                pen.BeginOutline(ink, 2.5f);
                pen.Ellipse(c, w, h, Color.white);
                pen.EndOutline();
                pupil = 6f * s * (0.83f + 0.17f * k);
                break;
        }
        pen.Circle(c + g, pupil, ink);
        // The highlight has a floor of 1.4 pixels so that small pupils keep a visible glint: a 3.8
        // pupil would otherwise get 1.25.
        pen.Circle(c + g + new Vector2(pupil * 0.35f, -pupil * 0.42f), MathF.Max(1.4f, pupil * 0.33f), Color.white);
        if (f.eyes == EyeShape.Big) pen.Circle(c + g + new Vector2(-pupil * 0.35f, pupil * 0.4f), pupil * 0.16f, Color.white);
        if (f.eyes == EyeShape.Sleepy)
        {
            // The upper lid comes half down over the eye.
            var lid = new Vector2[9];
            for (int i = 0; i < lid.Length; i++)
            {
                // The angle runs from pi to 2 pi, where the sine is negative, so the nine points
                // arch over the top of the eye. The polygon closes along a straight edge 0.15 h
                // below the centre, which the line after it inks. It must follow the pupil to hide
                // its upper part.
                float a = MathF.PI * (1f + i / (lid.Length - 1f));
                lid[i] = c + new Vector2(MathF.Cos(a) * (w + 1.5f), MathF.Sin(a) * (h + 1.5f) + h * 0.15f);
            }
            pen.Poly(CharacterPainter.Shade(p.look.skin, -0.1f), lid);
            pen.Line(c + new Vector2(-w - 1f, h * 0.15f), c + new Vector2(w + 1f, h * 0.15f), 3f, ink);
        }
        if (f.eyes == EyeShape.Narrow) pen.Stroke(3.5f, ink, c + new Vector2(-w - 1f, -h * 0.2f), c + new Vector2(0f, -h - 1.5f), c + new Vector2(w + 1f, -h * 0.4f));
        Lashes(p, c, w, h, k);
    }

    /// <summary>A convex almond: a fuller upper lid over a flatter lower one.</summary>
    static Vector2[] Almond(Vector2 c, float w, float h)
    {
        const int N = 12;
        var pts = new Vector2[N];
        for (int i = 0; i < N; i++)
        {
            float a = MathF.PI * 2f * i / N;
            float y = MathF.Sin(a);
            // Negative y is the upper half and keeps the full height; the lower is cut to 0.6.
            // With h at 7.5 the almond reaches 7.5 up and 4.5 down.
            pts[i] = c + new Vector2(MathF.Cos(a) * w, y < 0f ? y * h : y * h * 0.6f);
        }
        return pts;
    }

    static void Lashes(CharacterPainter p, Vector2 c, float w, float h, float k)
    {
        if (!p.look.features.lashes) return;
        // At the outer corner: the near eye's left, the far eye's right.
        float side = k < 1f ? 1f : -1f;
        // The factors 0.85 and 0.55 land almost exactly on the eye's ellipse, since their squares
        // add up to about 1.02, so the lashes grow from its rim at any size.
        var corner = c + new Vector2(side * w * 0.85f, -h * 0.55f);
        p.pen.Stroke(2.5f, p.ink, corner, corner + new Vector2(side * 6f, -5f));
        p.pen.Stroke(2.5f, p.ink, corner + new Vector2(-side * 3f, -h * 0.3f), corner + new Vector2(side * 3f, -h * 0.3f - 7f));
    }

    static void Brow(CharacterPainter p, Vector2 eye, bool far)
    {
        var f = p.look.features;
        // A hit overrides the look's own brows, and the thickness below follows the replaced
        // shape, so bushy brows thin from 8 to 5 during it.
        var shape = p.rig.hit ? BrowShape.Worried : f.brows;
        // Larger eyes push the brows up to keep them clear: a size of 1.2 adds 2 pixels, and Big
        // adds 2 more.
        float lift = p.rig.brow + (f.eyeSize - 1f) * 10f + (f.eyes == EyeShape.Big ? 2f : 0f);
        var color = CharacterPainter.Shade(p.look.hair, -0.2f);
        float thick = shape switch { BrowShape.Bushy => 8f, BrowShape.Thin => 2.8f, BrowShape.Stern => 5.5f, _ => 5f } * (far ? 0.9f : 1f);
        float x0 = far ? -6f : -10f, x1 = far ? 8f : 9f;
        // The end by the nose: the near brow's right end, the far brow's left.
        float inner = 0f, outer = 0f, middle = 0f;
        // Positive values raise that part of the brow. Straight has no case and keeps the zeros.
        switch (shape)
        {
            case BrowShape.Arched: middle = 5f; break;
            case BrowShape.Thin: middle = 5f; inner = outer = 3f; break;
            case BrowShape.Bushy: inner = outer = -1f; break;
            case BrowShape.Stern: inner = -4f; outer = 3f; break;
            case BrowShape.Worried: inner = 3f; outer = -3f; break;
        }
        // Mirrors the slope for the far eye. Stern with no lift puts the near brow's left end at
        // -21 and its right end at -15, falling towards the nose; the far brow runs from -14 to
        // -22.
        float left = far ? inner : outer, right = far ? outer : inner;
        var a = eye + new Vector2(x0, -18f - lift - left);
        var b = eye + new Vector2(x1, -19f - lift - right);
        if (middle == 0f) p.pen.Stroke(thick, color, a, b);
        else p.pen.Stroke(thick, color, a, (a + b) * 0.5f + new Vector2(0f, -middle), b);
    }

    /// <summary>
    /// The pose picks the mouth, and only its Smile falls back to the look's own resting mouth. The
    /// width factor stretches x alone, so heights stay the same for every face.
    /// </summary>
    static void Mouth(CharacterPainter p, Vector2 m)
    {
        var pen = p.pen;
        var ink = p.ink;
        float wf = p.look.features.mouthWidth;
        switch (p.rig.mouth)
        {
            case MouthShape.Smile:
                Rest(p, m, wf);
                break;
            case MouthShape.Open:
                Open(p, m + new Vector2(0f, 2f), 10f * wf, 12f);
                break;
            case MouthShape.Wide:
                Open(p, m + new Vector2(0f, 3f), 13f * wf, 16f);
                break;
            case MouthShape.Oh:
                // The square root softens the width factor so that the mouth stays round: 1.44
                // widens it by 1.2 only.
                Open(p, m + new Vector2(0f, 2f), 8f * MathF.Sqrt(wf), 9f);
                break;
            case MouthShape.Grimace:
                pen.BeginOutline(ink, 3f);
                pen.RoundRect(m.X - 13f * wf, m.Y - 5f, 26f * wf, 12f, 4f, Color.white);
                pen.EndOutline();
                pen.Line(m + new Vector2(-12f * wf, 1f), m + new Vector2(12f * wf, 1f), 2f, ink);
                pen.Line(m + new Vector2(-4f * wf, -4f), m + new Vector2(-4f * wf, 6f), 2f, ink);
                pen.Line(m + new Vector2(4f * wf, -4f), m + new Vector2(4f * wf, 6f), 2f, ink);
                break;
        }
    }

    static void Rest(CharacterPainter p, Vector2 m, float wf)
    {
        var pen = p.pen;
        var ink = p.ink;
        switch (p.look.features.mouth)
        {
            case MouthRest.Grin:
                pen.BeginOutline(ink, 3f);
                pen.Poly(Color.white, new Vector2(m.X - 12f * wf, m.Y - 4f), new Vector2(m.X + 11f * wf, m.Y - 5f), new Vector2(m.X + 8f * wf, m.Y + 3f),
                    new Vector2(m.X, m.Y + 7f), new Vector2(m.X - 8f * wf, m.Y + 4f));
                pen.EndOutline();
                pen.Line(new Vector2(m.X - 10f * wf, m.Y), new Vector2(m.X + 9f * wf, m.Y - 1f), 1.8f, ink);
                break;
            case MouthRest.Smirk:
                pen.Stroke(4f, ink, m + new Vector2(-10f * wf, 1f), m + new Vector2(2f * wf, 2f), m + new Vector2(10f * wf, -5f));
                break;
            case MouthRest.Flat:
                pen.Stroke(4f, ink, m + new Vector2(-9f * wf, 1f), m + new Vector2(9f * wf, 0f));
                break;
            case MouthRest.Pursed:
                pen.BeginOutline(ink, 2.5f);
                pen.Ellipse(m + new Vector2(1f, 0f), 5.5f * wf, 4.5f, p.look.lips);
                pen.EndOutline();
                pen.Circle(m + new Vector2(-0.5f, -1.5f), 1.4f, CharacterPainter.Shade(p.look.lips, 0.4f));
                break;
            default:
                // The middle point lies lower than both ends, which curves the line into a smile.
                pen.Stroke(4f, ink, m + new Vector2(-11f * wf, -3f), m + new Vector2(-2f * wf, 3f), m + new Vector2(9f * wf, -3f));
                break;
        }
    }

    static void Open(CharacterPainter p, Vector2 c, float rx, float ry)
    {
        p.pen.BeginOutline(p.ink, 3f);
        p.pen.Ellipse(c, rx, ry, p.look.lips);
        p.pen.EndOutline();
        // Drawn after the outline group closes, so the tongue gets no ink rim. It stays within the
        // mouth: with ry at 12 it spans 1.8 to 10.2 below the centre.
        p.pen.Ellipse(c + new Vector2(0f, ry * 0.5f), rx * 0.6f, ry * 0.35f, s_Tongue);
    }
}
