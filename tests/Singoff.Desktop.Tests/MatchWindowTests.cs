using System.Numerics;
using Singoff.Game.Art;
using Singoff.Game.Platform;
using Singoff.Game.Scenes;
using Singoff.Game.SongData;
using Xunit.Abstractions;
using Color = Singoff.Engine.Color;

namespace Singoff.Desktop.Tests;

/// <summary>A match in a real window: the screenshot shows the lanes, a falling note and the HUD strip with its point bar.</summary>
public class MatchWindowTests
{
    const int Width = 1280, Height = 720;

    static readonly NotePos[] s_Lanes = { NotePos.LEFT, NotePos.DOWN, NotePos.UP, NotePos.RIGHT };

    // The arrow of an opponent's note (drawn in steel on a dark octagon).
    static readonly Color s_OpponentArrow = Color.FromHex("#8C93A8");

    readonly ITestOutputHelper m_Out;

    public MatchWindowTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    [Fact]
    public void AMatchInPlayShowsItsReceptorsFallingNotesAndTheHud()
    {
        var wrapper = WindowDisplay.Wrapper(m_Out, 190);
        if (wrapper == null) return;
        string dir = DesktopProcess.TempDir();
        try
        {
            // No fill: no advertisement covers the match.
            File.WriteAllText(Path.Combine(dir, LocalServiceSettings.FileName), """{ "adFill": "nofill" }""");
            string shot = Path.Combine(dir, "match.png");
            var r = DesktopProcess.Run(["--play", "Orbit-Waltz", "--mode", "hard", "--autoplay", "--seconds", "12", "--screenshot", shot, "--data-dir", dir], wrapper);
            m_Out.WriteLine(r.stdout);
            m_Out.WriteLine(r.stderr);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            var log = File.ReadAllLines(Path.Combine(dir, "singoff.log"));
            Assert.DoesNotContain(log, l => l.Contains("ERROR"));

            var png = PngImage.Read(shot);
            Assert.Equal((Width, Height), (png.width, png.height));

            // Each receptor: a pale rim round its point, tinted with its own lane's colour, unless an opponent note is
            // passing over it at the moment of the screenshot (the run is in real time, so that moment varies): then the
            // note's steel arrow is drawn there instead. At least two rims must show. The tints are told apart by what
            // each ring has beyond the shown rings' mean, which takes away the pale base they share.
            var rims = new Vector3?[4];
            foreach (var lane in s_Lanes)
            {
                var (x, y) = Screen(MatchScene.LaneX(lane), MatchScene.ReceptorY);
                var (count, mean) = PaleRing(png, x, y);
                int steel = Count(png, x - 30, y - 30, 60, 60, s_OpponentArrow, 40);
                m_Out.WriteLine($"{lane} receptor at ({x}, {y}): {count} rim pixels, mean {mean}; {steel} pixels of an opponent's arrow");
                if (count > 80) rims[(int)lane] = mean;
                else Assert.True(steel > 60, lane + " receptor: only " + count + " rim pixels round (" + x + ", " + y + ") and no opponent note over it");
            }
            var shown = s_Lanes.Where(lane => rims[(int)lane] != null).ToArray();
            Assert.True(shown.Length >= 2, "only " + shown.Length + " receptors show their rim");
            var rimMean = Vector3.Zero;
            foreach (var lane in shown) rimMean += rims[(int)lane]!.Value / shown.Length;
            var laneMean = Vector3.Zero;
            foreach (var lane in shown) laneMean += Rgb(NoteArt.LaneColor(lane)) / shown.Length;
            foreach (var lane in shown)
            {
                var tint = rims[(int)lane]!.Value - rimMean;
                var closest = shown.MaxBy(other => Cosine(tint, Rgb(NoteArt.LaneColor(other)) - laneMean));
                Assert.True(closest == lane, lane + " receptor's rim is tinted like " + closest);
            }

            // Falling notes: a player note's body is its lane's colour, an opponent's arrow steel, in the lane's column
            // above the receptors (the HUD strip and the lane buttons' pads left out). Which of them is on screen at the
            // moment of the screenshot depends on how fast this machine ran the real-time start, so either counts.
            int playerPixels = 0, opponentPixels = 0;
            foreach (var lane in s_Lanes)
            {
                var (x, receptorY) = Screen(MatchScene.LaneX(lane), MatchScene.ReceptorY);
                int player = Count(png, x - 26, 76, 52, receptorY - 70 - 76, NoteArt.LaneColor(lane), 40);
                int opponent = Count(png, x - 26, 76, 52, receptorY - 70 - 76, s_OpponentArrow, 40);
                m_Out.WriteLine($"{lane} lane: {player} pixels of its note colour, {opponent} of an opponent's arrow");
                playerPixels = Math.Max(playerPixels, player);
                opponentPixels += opponent;
            }
            // A player note's body fills some 500 pixels of its column; an opponent's steel arrow about 50.
            Assert.True(playerPixels > 300 || opponentPixels > 40,
                "no falling note: at most " + playerPixels + " pixels of a lane's note colour in its column, " + opponentPixels + " of opponents' arrows");

            // The HUD beside the banner's band: the song's name at the top left; the point bar under the top right,
            // the player's share on the player's side of the stage (left) and the opponent's on the opponent's (right).
            int title = Count(png, 20, 12, 240, 44, SkinPalette.text, 60);
            int playerEnd = Count(png, 868, 97, 16, 8, SkinPalette.player, 40);
            int opponentEnd = Count(png, 1216, 97, 16, 8, SkinPalette.opponent, 40);
            m_Out.WriteLine($"title {title}, bar's left end {playerEnd}, right end {opponentEnd} of 128");
            Assert.True(title > 300, "the song's name reads as " + title + " pixels of the text colour");
            Assert.True(playerEnd > 100, "the bar's left end is not the player's colour: " + playerEnd);
            Assert.True(opponentEnd > 100, "the bar's right end is not the opponent's colour: " + opponentEnd);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AHeldTrailLightsItsReceptorAndGlowsUpItsLaneWithNoWord()
    {
        var wrapper = WindowDisplay.Wrapper(m_Out, 190);
        if (wrapper == null) return;
        string dir = DesktopProcess.TempDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, LocalServiceSettings.FileName), """{ "adFill": "nofill" }""");
            // A chart of one player note on DOWN at 1 s with a 12-second trail: at NORMAL's 6 s fall it reaches its
            // receptor 7 s after the countdown began, where the script presses it and holds it to the end.
            string content = Path.Combine(dir, "content");
            Directory.CreateDirectory(Path.Combine(content, "Data", "Tutorial"));
            File.WriteAllText(Path.Combine(content, "Data", "Tutorial", "Tutorial-easy.json"), """
                { "song": { "song": "Tutorial", "bpm": 88, "needsVoices": true, "player1": "Tibo", "player2": "Lirra", "speed": 1.3,
                  "validScore": true, "notes": [ { "lengthInSteps": 32, "bpm": 88, "mustHitSection": true, "sectionNotes": [[1000, 1, 12000]] } ] } }
                """);
            string script = Path.Combine(dir, "hold.txt");
            File.WriteAllText(script, "7 down DOWN\n30 up DOWN\n");
            string shot = Path.Combine(dir, "hold.png"), report = Path.Combine(dir, "report.json");
            var r = DesktopProcess.Run(["--play", "Tutorial", "--input-script", script, "--content-dir", content, "--seconds", "16",
                "--screenshot", shot, "--report", report, "--data-dir", dir], wrapper);
            m_Out.WriteLine(r.stderr);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            Assert.DoesNotContain(File.ReadAllLines(Path.Combine(dir, "singoff.log")), l => l.Contains("ERROR"));

            // The screenshot fell inside the hold (the start-up before the countdown takes a few seconds).
            var tally = RunReportTests.Parse(File.ReadAllText(report));
            double seconds = tally.GetProperty("seconds").GetDouble();
            Assert.InRange(seconds, 7.7, 18.5);
            Assert.Equal((1, 0), (tally.GetProperty("perfect").GetInt32(), tally.GetProperty("miss").GetInt32()));

            var png = PngImage.Read(shot);
            float pixelsPerUnit = Height / (2f * MatchScene.OrthographicSize);
            int glowHalf = (int)(0.7f * MatchScene.HoldGlowScale * 0.5f * pixelsPerUnit);
            foreach (var lane in s_Lanes)
            {
                var (x, y) = Screen(MatchScene.LaneX(lane), MatchScene.ReceptorY);
                var color = NoteArt.LaneColor(lane);
                // A lit receptor's arrow is filled with its lane's colour; unlit, it is dark.
                int lit = Count(png, x - 10, y - 10, 20, 20, color, 90);
                // Up the lane on both sides of the trail (which is narrower), above the lane's flash: the glow's bands.
                int glow = Count(png, x - glowHalf, y - 70, glowHalf - 6, 40, color, 150) + Count(png, x + 6, y - 70, glowHalf - 6, 40, color, 150);
                m_Out.WriteLine($"{lane}: {lit} lit receptor pixels of 400, {glow} glow pixels beside the trail of {2 * 40 * (glowHalf - 6)}");
                if (lane == NotePos.DOWN)
                {
                    Assert.True(lit > 300, "the held lane's receptor is not lit: " + lit + " pixels of its colour");
                    Assert.True(glow > 60, "the held lane does not glow: " + glow + " pixels of its colour beside the trail");
                }
                else
                {
                    Assert.True(lit < 40, lane + " receptor is lit with nothing pressed: " + lit);
                    Assert.True(glow < 20, lane + " glows with nothing held: " + glow);
                }
            }
            // No word over the lanes: the press's PERFECT has faded, and the trail's pieces show none.
            for (int j = 0; j < JudgementArt.Words.Count; j++)
            {
                int word = Count(png, 440, 80, 400, 450, JudgementArt.ColorOf(j), 30);
                Assert.True(word < 20, JudgementArt.Words[j] + " shows over the lanes: " + word + " pixels of its colour");
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Where a world point of the match lands on the 1280x720 canvas: the camera centres x = 0 and shows the view's height.</summary>
    static (int x, int y) Screen(float worldX, float worldY)
    {
        float pixelsPerUnit = Height / (2f * MatchScene.OrthographicSize);
        return ((int)MathF.Round(Width * 0.5f + worldX * pixelsPerUnit), (int)MathF.Round(Height * 0.5f - (worldY - MatchScene.CameraY) * pixelsPerUnit));
    }

    /// <summary>The pale pixels (every channel above 140) in the ring where a receptor's rim lies, whether it is blinking or not, and their mean colour.</summary>
    static (int count, Vector3 mean) PaleRing(PngImage png, int cx, int cy)
    {
        float pixelsPerUnit = Height / (2f * MatchScene.OrthographicSize);
        float outer = MatchScene.NoteSize * 0.5f * pixelsPerUnit * 1.25f, inner = outer * 0.62f;
        int count = 0;
        var sum = Vector3.Zero;
        int reach = (int)MathF.Ceiling(outer);
        for (int y = cy - reach; y <= cy + reach; y++)
            for (int x = cx - reach; x <= cx + reach; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                if (d < inner || d > outer || x < 0 || y < 0 || x >= png.width || y >= png.height) continue;
                var (r, g, b, _) = png[x, y];
                if (r <= 140 || g <= 140 || b <= 140) continue;
                count++;
                sum += new Vector3(r, g, b);
            }
        return (count, count == 0 ? Vector3.Zero : sum / count);
    }

    /// <summary>Pixels of a box within <paramref name="tolerance"/> (summed over the channels) of <paramref name="c"/>.</summary>
    static int Count(PngImage png, int x0, int y0, int w, int h, Color c, int tolerance)
    {
        var want = Rgb(c);
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (Math.Abs(r - want.X) + Math.Abs(g - want.Y) + Math.Abs(b - want.Z) <= tolerance) n++;
            }
        return n;
    }

    static Vector3 Rgb(Color c) => new(MathF.Round(c.r * 255), MathF.Round(c.g * 255), MathF.Round(c.b * 255));

    static float Cosine(Vector3 a, Vector3 b) => Vector3.Dot(a, b) / (a.Length() * b.Length() + 1e-6f);
}
