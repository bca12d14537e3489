/*
 * Checks that characters can be told apart by their faces alone. One test draws each head with
 * hair, extras and size evened out, turns the shapes into text and looks for duplicates. The other
 * compares the chosen features pair by pair without drawing, which also catches faces that differ
 * in a single feature.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Singoff.Engine;
using Singoff.Game.Art;

namespace Singoff.Game.Tests.Art;

public class CharacterFaceTests
{
    /// <summary>
    /// The shapes of a face as drawn: the look with one skin, one ink, one head size and no hair, hat or extras, so that
    /// only the shapes of its eyes, brows, nose and mouth can tell it from another.
    /// </summary>
    static string DrawnFace(string key, CharacterPose pose)
    {
        var look = CharacterLooks.Get(key, CharacterOutfit.Plain);
        look.head = look.size = 1f;
        // Hair and extras would make almost any two heads differ, so they are removed before
        // drawing.
        look.hairBack = look.hairFront = look.face = null;
        look.skin = look.hair = look.lips = Color.FromHex("#C08060");
        look.ink = Color.black;
        look.blush = new Color(1f, 0.5f, 0.5f, 0.4f);
        var drawing = new VectorDrawing(256, 256);
        new CharacterPainter(new Pen(drawing), look, CharacterPoses.Rig(pose)).DrawHead(new Vector2(128f, 128f));
        var text = new StringBuilder();
        // Only kind, position, size and points go into the text, in drawing order. Colour is left
        // out, so two faces that differ in colour alone count as the same.
        foreach (var s in drawing.shapes)
        {
            text.Append(s.kind).Append(' ').Append(N(s.x)).Append(' ').Append(N(s.y)).Append(' ').Append(N(s.w)).Append(' ').Append(N(s.h));
            if (s.points != null)
                foreach (var p in s.points) text.Append(' ').Append(N(p.X)).Append(',').Append(N(p.Y));
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// Rounding to a tenth makes tiny offsets count as equal: 12.26 and 12.34 both become 12.3. The
    /// invariant culture keeps the decimal point from turning into a comma, which already separates
    /// the coordinates of a point.
    /// </summary>
    static string N(float v) => MathF.Round(v, 1).ToString(CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(CharacterPose.Idle)]
    [InlineData(CharacterPose.Up)]
    public void EveryCharacterHasAFaceOfItsOwnShape(CharacterPose pose)
    {
        var seen = new Dictionary<string, string>();
        foreach (var key in CharacterLooks.Keys)
        {
            string face = DrawnFace(key, pose);
            // The dictionary maps each face to the character that first had it, so a failure can
            // name both.
            Assert.False(seen.TryGetValue(face, out var same), key + " is drawn with the face of " + same);
            seen[face] = key;
        }
    }

    [Fact]
    public void AnyTwoCharactersDifferInAtLeastTwoOfEyesBrowsNoseAndMouth()
    {
        var keys = CharacterLooks.Keys;
        // Starting j at i + 1 takes each pair once and never compares a character with itself; 4
        // keys would give 6 pairs.
        for (int i = 0; i < keys.Length; i++)
            for (int j = i + 1; j < keys.Length; j++)
            {
                var a = CharacterLooks.Get(keys[i], CharacterOutfit.Plain).features;
                var b = CharacterLooks.Get(keys[j], CharacterOutfit.Plain).features;
                // Counts 0 to 4 differing features. Two characters that share eyes and brows but
                // not nose and mouth score 2 and pass; sharing three features scores 1 and fails.
                int differ = (a.eyes != b.eyes ? 1 : 0) + (a.brows != b.brows ? 1 : 0) + (a.nose != b.nose ? 1 : 0) + (a.mouth != b.mouth ? 1 : 0);
                Assert.True(differ >= 2, keys[i] + " and " + keys[j] + " differ in only " + differ + " of eyes, brows, nose and mouth");
            }
    }
}
