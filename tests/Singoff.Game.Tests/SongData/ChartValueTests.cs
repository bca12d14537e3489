/*
 * Checks what a song holds after its chart JSON has been read. The tests hand JSON text to a
 * ChartFixture, whose Read returns the song, and then compare its fields, sections and notes with
 * expected values; the lane test needs no JSON and builds a SectionNote directly. Between them
 * they fix the defaults for absent or empty values, the conversion of quoted values, independence
 * from the culture, and the rule for malformed note entries. A test that reads a chart makes its
 * own fixture and disposes it on leaving, and the class sits in the "World" collection so that it
 * never runs in parallel.
 */
using System.Globalization;
using Singoff.Game.SongData;
using static Singoff.Game.Tests.SongData.ChartFixture;

namespace Singoff.Game.Tests.SongData;

[Collection("World")]
public sealed class ChartValueTests
{
    [Fact]
    public void SongAndSectionValuesAreCopied()
    {
        using var f = new ChartFixture();
        var song = f.Read("""
            {"song":{"song":"Foo","bpm":150.5,"sections":4,"needsVoices":true,"player1":"Tibo","player2":"Grumm",
              "speed":2.25,"validScore":true,"extra":{"ignored":[1]},"\ud800":1,
              "notes":[{"lengthInSteps":16,"bpm":-120,"changeBPM":true,"mustHitSection":true,"typeOfSection":3,
                        "sectionNotes":[[1000.5,2,150.9]]},
                       {"lengthInSteps":8}]}}
            """);

        // The single "song" key fills both songName and fileName, hence "Foo" twice.
        Assert.Equal(("Foo", "Foo", 150.5f, 4, true, "Tibo", "Grumm", 2.25f, true),
            (song.songName, song.fileName, song.bpm, song.sections, song.needsVoices, song.player1, song.player2, song.speed, song.validScore));
        var section = song.notes[0];
        Assert.Equal((0, 16, -120, true, true, 3), (section.noteID, section.lengthInSteps, section.bpm, section.changeBPM, section.mustHitSection, section.typeOfSection));
        var note = Assert.Single(section.sectionNotes);
        // The time keeps its fraction while the press time loses it: 150.9 becomes 150, not 151.
        Assert.Equal((1000.5, 2, 150f), (note.time, note.noteID, note.pressTime));
        // A section's noteID is its position in "notes", so the second one gets 1 although the
        // JSON carries no such number.
        Assert.Equal(1, song.notes[1].noteID);
    }

    [Fact]
    public void AbsentAndEmptyValuesTakeTheirDefaults()
    {
        using var f = new ChartFixture();
        var song = f.Read("""
            {"song":{"bpm":"","player1":"","player2":null,"needsVoices":false,"speed":1,
              "notes":[{"lengthInSteps":16,"bpm":"","typeOfSection":null,"sectionNotes":""}]}}
            """);

        // An empty player name reads as null, just like a JSON null, and an empty bpm reads as 0
        // instead of failing.
        Assert.Equal((null, 0f, 0, null, null, false), (song.songName, song.bpm, song.sections, song.player1, song.player2, song.validScore));
        var section = Assert.Single(song.notes);
        Assert.Equal((0, false, false, 0), (section.bpm, section.changeBPM, section.mustHitSection, section.typeOfSection));
        // An empty string in place of the note array gives an empty list, so code looping over the
        // notes needs no null check.
        Assert.Empty(section.sectionNotes);
    }

    [Fact]
    public void ValuesAreTakenByTheirText()
    {
        using var f = new ChartFixture();
        var song = f.Read("""
            {"song":{"song":"Foo","bpm":"150.5","sections":"+4","needsVoices":"TRUE","player1":7,"player2":false,
              "speed":"2.5e0","validScore":"False",
              "notes":[{"lengthInSteps":"16","bpm":"-120","changeBPM":"tRuE","mustHitSection":"true",
                        "sectionNotes":[["1000.5","2","150.9"],["\u0032\u0030\u0030\u0030","+3",0]]}]}}
            """);

        // Quoted numbers may carry a plus sign or an exponent, booleans match in any letter case,
        // and a bare 7 or false becomes the player's name as text.
        Assert.Equal((150.5f, 4, true, "7", "false", 2.5f, false),
            (song.bpm, song.sections, song.needsVoices, song.player1, song.player2, song.speed, song.validScore));
        var section = song.notes[0];
        Assert.Equal((16, -120, true, true), (section.lengthInSteps, section.bpm, section.changeBPM, section.mustHitSection));
        // The second entry's time is written wholly in JSON escapes that spell 2000, so escapes
        // must be resolved before the number is parsed.
        Assert.Equal(new[] { (1000.5, 2, 150f), (2000.0, 3, 0f) }, section.sectionNotes.Select(n => (n.time, n.noteID, n.pressTime)));
    }

    [Fact]
    public void NumbersReadTheSameUnderADecimalCommaCulture()
    {
        // Kept so that the finally block can put it back even when an assertion throws; otherwise
        // later code on this thread would format and parse with a decimal comma.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // Proves that the comma culture is really in force; without it the test could pass
            // while checking nothing.
            Assert.Equal("1,5", 1.5.ToString(CultureInfo.CurrentCulture));
            using var f = new ChartFixture();
            var song = f.Read(Chart(Section("[1000.25,1,\"150.9\"]"), "\"needsVoices\":true,\"speed\":\"2.75\",\"bpm\":120.5"));

            // German uses the dot as its group separator, so a culture-bound parse of "2.75" would
            // give 275 without any error.
            Assert.Equal((2.75f, 120.5f), (song.speed, song.bpm));
            var note = Assert.Single(song.notes[0].sectionNotes);
            Assert.Equal((1000.25, 150f), (note.time, note.pressTime));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void NoteTimesEqualTheGeneralParsersValue()
    {
        // The fixed seed repeats the same texts on each run, so a failure can be reproduced.
        var random = new Random(5);
        var texts = new List<string>();
        for (int i = 0; i < 2000; i++)
        {
            // The exponent runs from 1 to 11, so the whole part has at most eleven digits.
            string whole = random.NextInt64(0, (long)Math.Pow(10, random.Next(1, 12))).ToString(CultureInfo.InvariantCulture);
            int fraction = random.Next(0, 9);
            // About a quarter of the texts are negative. The "D" format pads the fraction with
            // leading zeros: 7 with three digits gives ".007", so small fractions are covered too.
            string text = (random.Next(4) == 0 ? "-" : "") + whole
                + (fraction > 0 ? "." + random.NextInt64(0, (long)Math.Pow(10, fraction)).ToString("D" + fraction, CultureInfo.InvariantCulture) : "");
            texts.Add(text);
        }
        using var f = new ChartFixture();
        var song = f.Read(Chart(Section(string.Join(",", texts.Select(t => "[" + t + ",0,0]")), mustHit: false)));

        // Compares without a tolerance, and in sequence: the times are random, so this also
        // requires the notes to stay in the order of the JSON and not be sorted by time.
        Assert.Equal(texts.Select(t => double.Parse(t, CultureInfo.InvariantCulture)), song.notes[0].sectionNotes.Select(n => n.time));
    }

    /// <summary>
    /// A null pressTime means that the entry is expected to be dropped. That covers a missing,
    /// non-numeric, null or nested third value, NaN, and 1e39, which is beyond the float range of
    /// about 3.4e38. A fourth value does no harm.
    /// </summary>
    [Theory]
    [InlineData("[1000,2]", null)]
    [InlineData("[1000,2,150.9]", 150f)]
    [InlineData("[1000,2,-150.9]", -150f)]
    [InlineData("[1000,2,\"75\"]", 75f)]
    [InlineData("[1000,2,0,\"more\"]", 0f)]
    [InlineData("[1000,2,\"x\"]", null)]
    [InlineData("[1000,2,null]", null)]
    [InlineData("[1000,2,[150]]", null)]
    [InlineData("[1000,2,1e39]", null)]
    [InlineData("[1000,2,\"NaN\"]", null)]
    public void ThirdEntryValueIsTruncatedOrDropsTheEntryAlone(string entry, float? pressTime)
    {
        using var f = new ChartFixture();
        // The valid entry at 5000 follows the tested one, to show that a bad entry costs neither
        // its neighbour nor the section.
        var song = f.Read(Chart(Section(entry + ",[5000,1,0]", mustHit: false)));

        var kept = song.notes[0].sectionNotes;
        Assert.Equal(pressTime == null ? 1 : 2, kept.Count);
        Assert.Equal(5000.0, kept[^1].time);
        if (pressTime != null) Assert.Equal(pressTime.Value, kept[0].pressTime);
    }

    /// <summary>
    /// Numbers 0 to 7 run through the four lanes twice; anything outside that range is LEFT. The 11
    /// case tells this apart from a plain remainder, since 11 % 4 = 3 would be RIGHT.
    /// </summary>
    [Theory]
    [InlineData(0, NotePos.LEFT)]
    [InlineData(1, NotePos.DOWN)]
    [InlineData(2, NotePos.UP)]
    [InlineData(3, NotePos.RIGHT)]
    [InlineData(4, NotePos.LEFT)]
    [InlineData(5, NotePos.DOWN)]
    [InlineData(6, NotePos.UP)]
    [InlineData(7, NotePos.RIGHT)]
    [InlineData(8, NotePos.LEFT)]
    [InlineData(11, NotePos.LEFT)]
    [InlineData(-1, NotePos.LEFT)]
    [InlineData(int.MinValue, NotePos.LEFT)]
    public void NoteNumberPicksTheLane(int noteID, NotePos lane)
    {
        Assert.Equal(lane, new SectionNote { noteID = noteID }.GetNotePos());
    }

    [Fact]
    public void EmptyNotesGiveASongWithNoSections()
    {
        using var f = new ChartFixture();
        var song = f.Read(Chart(""));

        Assert.Empty(song.notes);
        // With no section to take a start from, both start points are 0.
        Assert.Equal((0, 0), (song.player1StartPoint, song.player2StartPoint));
    }
}
