/*
 * Builds small, well-formed charts as UTF-8 text for the importer targets to damage. The osu and
 * qua writers share one note pattern counted in beats, which Ms turns into milliseconds across a
 * tempo change. The StepMania writers share a timing block and a generator of note rows instead,
 * because that format places notes by measure. Nothing here is random, so a case number leads back
 * to the same bytes; changing a seed's text, or the order or number of seeds, changes what earlier
 * case numbers reproduce.
 */
using System.Globalization;
using System.Text;

namespace Singoff.Fuzz;

/// <summary>
/// The small charts the importer targets start from, written here for each format: taps, holds, chords and a tempo
/// change in every one; stops and several charts in a file for StepMania. Each seed is labelled with the file name it
/// is read under, which also gives the StepMania reader its format.
/// </summary>
public static class ImportSeeds
{
    /// <summary>
    /// Numbers must be written with a decimal point on any machine: a decimal comma would split a
    /// field in the comma-separated osu and StepMania lines.
    /// </summary>
    static readonly CultureInfo s_C = CultureInfo.InvariantCulture;

    /// <summary>The seeds of target <paramref name="target"/> ("osu", "qua" or "sm").</summary>
    public static List<(string label, byte[] bytes)> For(string target) => target switch
    {
        "osu" => [("easy.osu", Osu("Easy", 120, 0, 12)), ("hard.osu", Osu("Hard", 174.5, 300, 40)), ("old.osu", Osu("Old", 90, 1200, 8, sevenFields: false))],
        "qua" => [("easy.qua", Qua("Easy", 120, 0, 12, "")), ("hard.qua", Qua("Hard", 200, 250, 40, "  ")), ("pad.qua", Qua("Padded", 95.5, 800, 9, ""))],
        "sm" => [("song.sm", Sm(-0.05, 3)), ("one.sm", Sm(-0.12, 1)), ("song.ssc", Ssc(0, 2))],
        _ => throw new ArgumentException("not an importer target: " + target, nameof(target)),
    };

    // Notes on a beat grid: a tap, a chord of two, a hold, in turn across the lanes; the tempo changes half-way.
    static IEnumerable<(double beat, int lane, double holdBeats)> Pattern(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Steps are half a beat apart. The first three give a tap in lane 0 at beat 0, a chord
            // in lanes 1 and 3 at beat 0.5, and a hold in lane 3 from beat 1 to beat 2.
            double beat = i * 0.5;
            switch (i % 3)
            {
                case 0: yield return (beat, i % 4, 0); break;
                case 1: yield return (beat, i % 4, 0); yield return (beat, (i + 2) % 4, 0); break;
                default: yield return (beat, (i + 1) % 4, 1); break;
            }
        }
    }

    /// <summary>
    /// Converts a beat to milliseconds. The pattern spans count / 2 beats, so its middle is count /
    /// 4. With 120 bpm, start 0 and count 12, a beat lasts 500 ms and the middle is beat 3 at 1500
    /// ms; beat 4 then falls at 1750 ms. Hold ends go through here too, so a hold crossing the
    /// middle gets the right length.
    /// </summary>
    static double Ms(double beat, double bpm, double start, int count)
    {
        // The second tempo, twice as fast, starts at the middle beat.
        double middle = count / 4.0, beatMs = 60000 / bpm;
        return beat <= middle ? start + beat * beatMs : start + middle * beatMs + (beat - middle) * beatMs / 2;
    }

    /// <summary>
    /// With sevenFields false, timing lines lose their last two fields and keep six, the shorter
    /// form that a reader must also take.
    /// </summary>
    static byte[] Osu(string version, double bpm, double start, int count, bool sevenFields = true)
    {
        var sb = new StringBuilder();
        sb.Append("osu file format v14\n\n[General]\nAudioFilename: audio.ogg\nAudioLeadIn: 0\nPreviewTime: 1000\nMode: 3\n\n");
        sb.Append("[Metadata]\nTitle:Seed Song\nTitleUnicode:Seed Song\nArtist:Fuzz\nVersion:").Append(version).Append("\n\n");
        sb.Append("[Difficulty]\nHPDrainRate:8\nCircleSize:4\nOverallDifficulty:8\n\n[TimingPoints]\n");
        double beatMs = 60000 / bpm, middle = Ms(count / 4.0, bpm, start, count);
        sb.Append(s_C, $"{start},{beatMs},4,1,0,70{(sevenFields ? ",1,0" : "")}\n");
        // A negative beat length marks a scroll speed change, not a tempo. It shares its time with
        // the real tempo line below, so a reader has to tell the two apart; in the short form only
        // the sign does so.
        sb.Append(s_C, $"{middle},-50,4,1,0,70{(sevenFields ? ",0,0" : "")}\n");
        sb.Append(s_C, $"{middle},{beatMs / 2},4,1,0,70{(sevenFields ? ",1,0" : "")}\n\n[HitObjects]\n");
        foreach (var (beat, lane, hold) in Pattern(count))
        {
            // Gives the centre of one of four columns, each 128 wide: 64, 192, 320 or 448.
            double t = Math.Round(Ms(beat, bpm, start, count)), x = lane * 128 + 64;
            // Type 128 is a hold, whose end time leads the colon-separated last field; type 1 is a
            // plain note.
            if (hold > 0) sb.Append(s_C, $"{x},192,{t},128,0,{Math.Round(Ms(beat + hold, bpm, start, count))}:0:0:0:0:\n");
            else sb.Append(s_C, $"{x},192,{t},1,0,0:0:0:0:\n");
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>
    /// The indent goes before each list dash, and the keys below sit two spaces deeper. YAML allows
    /// list items at their parent's column or further in, and the seeds cover both.
    /// </summary>
    static byte[] Qua(string name, double bpm, double start, int count, string indent)
    {
        var sb = new StringBuilder();
        sb.Append("AudioFile: audio.mp3\nSongPreviewTime: 2000\nMode: Keys4\nTitle: 'Seed: Song'\nArtist: \"Fuzz\"\n");
        sb.Append("DifficultyName: ").Append(name).Append("\nEditorLayers: []\nTimingPoints:\n");
        sb.Append(s_C, $"{indent}- StartTime: {start}\n{indent}  Bpm: {bpm}\n");
        sb.Append(s_C, $"{indent}- StartTime: {Ms(count / 4.0, bpm, start, count)}\n{indent}  Bpm: {bpm * 2}\n{indent}  Signature: Triple\n");
        sb.Append("SliderVelocities: []\nHitObjects:\n");
        foreach (var (beat, lane, hold) in Pattern(count))
        {
            double t = Math.Round(Ms(beat, bpm, start, count));
            // The writer leaves a note at 0 without its StartTime.
            sb.Append(indent).Append("- ");
            // Without a StartTime, Lane must follow the dash directly; otherwise it starts a new
            // line under StartTime. Only a start of 0 brings this about, for the first note.
            if (t != 0) sb.Append(s_C, $"StartTime: {t}\n{indent}  ");
            sb.Append(s_C, $"Lane: {lane + 1}\n");
            if (hold > 0) sb.Append(s_C, $"{indent}  EndTime: {Math.Round(Ms(beat + hold, bpm, start, count))}\n");
            sb.Append(indent).Append("  KeySounds: []\n");
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>
    /// Both lists run over two lines, and their beats lie within the 16 beats that Measures fills,
    /// so the tempo change and both stops fall among the notes.
    /// </summary>
    const string Timing = "#BPMS:0.000=140.000,\n8.000=210.000;\n#STOPS:4.000=0.250,\n10.500=0.100;\n";

    static byte[] Sm(double offset, int charts)
    {
        var sb = new StringBuilder();
        sb.Append("#TITLE:Seed Song;\n#ARTIST:Fuzz;\n#MUSIC:audio.ogg;\n");
        sb.Append(s_C, $"#OFFSET:{offset};\n#SAMPLESTART:4.5;\n#SAMPLELENGTH:10;\n").Append(Timing);
        // One name per chart, so charts can be at most 3 here.
        string[] names = ["Easy", "Hard", "Challenge"];
        for (int c = 0; c < charts; c++)
            sb.Append(s_C, $"#NOTES:\n     dance-single:\n     fuzz:\n     {names[c]}:\n     {3 + c * 3}:\n     0,0,0,0,0:\n").Append(Measures(c)).Append(";\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    static byte[] Ssc(double offset, int charts)
    {
        var sb = new StringBuilder();
        sb.Append("#VERSION:0.83;\n#TITLE:Seed Song;\n#ARTIST:Fuzz;\n#MUSIC:audio.ogg;\n");
        sb.Append(s_C, $"#OFFSET:{offset};\n").Append(Timing).Append("#DELAYS:6=0.05;\n");
        for (int c = 0; c < charts; c++)
        {
            sb.Append("#NOTEDATA:;\n#STEPSTYPE:dance-single;\n#DIFFICULTY:").Append(c == 0 ? "Medium" : "Hard").Append(";\n");
            sb.Append(s_C, $"#METER:{4 + c};\n");
            // The second chart carries its own tempo and stops, which in this format replace the
            // song's for that chart; the first relies on the shared block.
            if (c == 1) sb.Append("#BPMS:0=100,4=150;\n#STOPS:2=0.5;\n");
            sb.Append("#NOTES:\n").Append(Measures(c)).Append(";\n");
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    // Four measures of 4, 8, 12 and 16 rows: taps, a chord, a hold, a roll, a mine and a fake.
    static string Measures(int variant)
    {
        var rows = new List<string>();
        // An odd variant has 16 rows in its third measure instead of 12, so its charts lack the
        // triplet spacing.
        int[] sizes = [4, 8, 12 + 4 * (variant % 2), 16];
        for (int m = 0; m < sizes.Length; m++)
        {
            if (m > 0) rows.Add(",");
            for (int r = 0; r < sizes[m]; r++)
            {
                var row = "0000".ToCharArray();
                int lane = (r + m + variant) % 4;
                if (r % 4 == 0) row[lane] = '1';
                if (r == 1) { row[lane] = '1'; row[(lane + 2) % 4] = '1'; }
                if (r == 2 && m % 2 == 0) row[lane] = m == 2 ? '4' : '2';
                // Closes the hold or roll opened one row earlier: lane has moved on by one, and
                // adding 3 modulo 4 steps back to it. In the first measure of variant 0, row 2
                // opens lane 2 and row 3 gives (3 + 3) % 4 = 2.
                if (r == 3 && m % 2 == 0) row[(lane + 3) % 4] = '3';
                // Mines and fakes need rows 5 and 6, so the four-row first measure has none.
                if (r == 5) row[(lane + 1) % 4] = 'M';
                if (r == 6) row[(lane + 1) % 4] = 'F';
                rows.Add(new string(row));
            }
        }
        // The final line break puts the caller's closing semicolon on a line of its own.
        return string.Join("\n", rows) + "\n";
    }
}
