/*
 * Checks the character pictures made by CharacterArt: poses, idle frames, avatars, icons and
 * portraits. The keys come from the week table, so a character added there is tested without any
 * change here. Geometry is left to MatchDrawingChecks, while the tests here cover size,
 * distinctness, naming, caching and the refusal of unknown keys.
 */
using Singoff.Engine;
using Singoff.Game.Art;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.Art;

public class CharacterArtTests
{
    static readonly CharacterPose[] s_Poses = Enum.GetValues<CharacterPose>();

    /// <summary>Every key the week table names, each once.</summary>
    public static TheoryData<string> WeekTableKeys()
    {
        var weeks = new List<WeekData>();
        WeekTable.AppendTo(weeks);
        var keys = new TheoryData<string>();
        // A character may appear in several weeks. Add returns false for a repeat, which keeps the
        // first appearance and gives each key one test case.
        var seen = new HashSet<string>();
        foreach (var week in weeks)
            foreach (var key in week.characters)
                if (seen.Add(key)) keys.Add(key);
        return keys;
    }

    [Theory]
    [MemberData(nameof(WeekTableKeys))]
    public void EveryCharacterHasSixDistinctPosesInEveryOutfitItWears(string key)
    {
        // The player and the partner change for the tour; a rival wears one look in both sets.
        bool touring = key == WeekTable.PlayerKey || key == WeekTable.PartnerKey;
        Assert.Equal(touring, CharacterArt.HasThemedOutfit(key));
        foreach (var outfit in new[] { CharacterOutfit.Plain, CharacterOutfit.Themed })
        {
            // A fresh set for each outfit, because poses need to differ only within one outfit. A
            // rival's two outfits share their sprites and would fail if one set served both.
            var sprites = new HashSet<Sprite>();
            foreach (var pose in s_Poses)
            {
                var s = CharacterArt.Pose(key, outfit, pose);
                Assert.NotNull(s.drawing);
                Assert.Equal(CharacterArt.Canvas, s.width);
                Assert.Equal(CharacterArt.PixelsPerUnit, s.pixelsPerUnit);
                // Figures may vary a little in height but must stay near 3 world units, so that
                // characters match in scale on stage.
                Assert.InRange(s.worldSize.Y, 2.8f, 3.2f);
                Assert.True(sprites.Add(s), key + " " + outfit + " " + pose + " repeats another pose");
            }
        }
        var plain = CharacterArt.Pose(key, CharacterOutfit.Plain, CharacterPose.Idle);
        var themed = CharacterArt.Pose(key, CharacterOutfit.Themed, CharacterPose.Idle);
        // A touring character must have separate Idle sprites for the two outfits, and a rival
        // must get the very same instance for both.
        Assert.Equal(touring, !ReferenceEquals(plain, themed));
    }

    [Theory]
    [MemberData(nameof(WeekTableKeys))]
    public void FiguresStayOnTheirCanvasAndFillCleanly(string key)
    {
        // Outfits gives only the looks to check for this key, and the whole list of its pictures
        // goes through the same drawing checks.
        foreach (var outfit in CharacterArt.Outfits(key))
        {
            var sprites = new List<Sprite>(CharacterArt.IdleFrames(key, outfit));
            foreach (var pose in s_Poses) sprites.Add(CharacterArt.Pose(key, outfit, pose));
            sprites.Add(CharacterArt.Avatar(key, outfit));
            sprites.Add(CharacterArt.Icon(key, outfit));
            sprites.Add(CharacterArt.Portrait(key, outfit));
            foreach (var s in sprites)
            {
                MatchDrawingChecks.AssertOnCanvas(s);
                MatchDrawingChecks.AssertPolygonsFanCleanly(s);
                MatchDrawingChecks.AssertShapeCount(s, 250);
            }
        }
    }

    [Fact]
    public void EveryPoseIsListedOnceByName()
    {
        var all = CharacterArt.AllPoses();
        int expected = 0;
        // A character with two outfits and six poses adds 12 entries, one with a single outfit
        // adds 6.
        foreach (var key in CharacterArt.Keys) expected += CharacterArt.Outfits(key).Count * s_Poses.Length;
        Assert.Equal(expected, all.Count);
        // The right total alone could hide one pose listed twice and another left out, so the
        // names must be distinct as well.
        Assert.Equal(all.Count, all.Select(p => p.name).Distinct().Count());
        // Pins the name format, which is Character, key, outfit and pose joined by slashes, and
        // ties the name to the sprite that Pose returns.
        Assert.Contains(all, p => p.name == "Character/Tibo/Themed/GetHit" && ReferenceEquals(p.sprite, CharacterArt.Pose("Tibo", CharacterOutfit.Themed, CharacterPose.GetHit)));
    }

    [Fact]
    public void PicturesAreMadeOnceAndKept()
    {
        // Callers may compare sprites by reference, as the animation tests do, so a repeated
        // request must return the same instance and not an equal copy.
        Assert.Same(CharacterArt.Pose("Quasa", CharacterOutfit.Plain, CharacterPose.Up), CharacterArt.Pose("Quasa", CharacterOutfit.Plain, CharacterPose.Up));
        Assert.Same(CharacterArt.Avatar("Lirra"), CharacterArt.Avatar("Lirra"));
    }

    [Fact]
    public void AnUnknownKeyIsRefusedByName()
    {
        var e = Assert.Throws<ArgumentException>(() => CharacterArt.Pose("Nobody", CharacterOutfit.Plain, CharacterPose.Idle));
        // The message has to name the refused key and also Vellamy, so an error that only repeats
        // the bad key is not enough.
        Assert.Contains("Nobody", e.Message);
        Assert.Contains("Vellamy", e.Message);
    }
}
