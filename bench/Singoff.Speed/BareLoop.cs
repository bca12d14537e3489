/*
 * Measures what raylib alone achieves with a given drawing load, as a reference for the game's own
 * frame rate. Run opens the window, prepares one texture and one font, and lays out the quads
 * before the loop, so that the loop itself does little but draw. Its frames pass through two
 * phases: a warm-up that is drawn but not counted, then the measured seconds, after which one
 * result line goes to standard output. The settings decide the load and whether the loop is paced.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Singoff.Speed;

/// <summary>
/// The yardstick: a raylib window of the game's size and flags, no vsync and no frame target, drawing each frame the
/// given number of mipmapped textured quads (premultiplied, like the game's sprites) and glyphs of a TrueType font
/// (like the game's text), and nothing else. Prints the frames it drew over the measured seconds.
/// </summary>
internal static class BareLoop
{
    /// <summary>
    /// Starts the result line, so a reader of the output can pick it out from other lines.
    /// </summary>
    public const string ResultTag = "bare loop: ";

    const int Width = 1280, Height = 720;
    const double WarmUp = 2.0;
    const string Font = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const string Letters = "SINGOFF Combo Perfect Great Cool Bad Miss 0123456789 Score Points";

    public static int Run(BareLoopSettings s)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "Singoff bare loop");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare loop: the window could not be opened");
            return 1;
        }
        Raylib.SetTargetFPS(0);

        var image = Raylib.GenImageGradientRadial(256, 256, 0.4f, new Color(255, 200, 120, 255), new Color(40, 60, 200, 0));
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // Premultiplying comes before the upload and the mipmaps, so the smaller levels average
        // premultiplied colours and match the AlphaPremultiply blend mode used in the loop.
        Raylib.ImageAlphaPremultiply(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);

        // The 95 printable ASCII characters, 32 to 126, which cover all of Letters.
        int[] codepoints = new int[95];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        var font = File.Exists(Font) ? Raylib.LoadFontEx(Font, 80, codepoints, codepoints.Length) : Raylib.GetFontDefault();
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);

        // Quads of one size whose areas add up to the game's, spread over the window.
        float side = s.quads > 0 ? (float)Math.Max(1.0, Math.Sqrt(s.quadPixels / s.quads)) : 0f;
        // Fixed steps wrapped to the room left keep each quad inside the window and the layout the
        // same in each run. With a side of 100, x wraps at 1181, so quad 3 lands at 1191 - 1181 =
        // 10. A side larger than the window gives position 0.
        var places = new Vector2[s.quads];
        for (int i = 0; i < places.Length; i++)
            places[i] = new Vector2((i * 397) % Math.Max(1, Width - (int)side + 1), (i * 211) % Math.Max(1, Height - (int)side + 1));
        // Lines are equally long, so the total is rounded: 100 glyphs over 3 lines give 33 each.
        int perLine = s.textLines > 0 ? Math.Max(1, (int)Math.Round(s.glyphs / (double)s.textLines)) : 0;
        float size = (float)s.glyphSize;
        var src = new Rectangle(0, 0, texture.Width, texture.Height);
        var tint = new Color(255, 255, 255, 255);
        var textColor = new Color(250, 250, 250, 255);

        var clock = Stopwatch.StartNew();
        long frames = 0;
        double measuredFrom = -1, firstFrame = -1, nextFrame = 0;
        var cpuFrom = TimeSpan.Zero;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(20, 26, 46, 255));
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            for (int i = 0; i < places.Length; i++)
                Raylib.DrawTexturePro(texture, src, new Rectangle(places[i].X, places[i].Y, side, side), Vector2.Zero, 0f, tint);
            Raylib.EndBlendMode();
            for (int l = 0; l < s.textLines; l++)
            {
                float x = 20 + (l % 3) * 400, y = 20 + (l * size * 1.2f) % (Height - size);
                for (int g = 0; g < perLine; g++)
                {
                    int cp = Letters[(l * 7 + g) % Letters.Length];
                    if (cp != ' ') Raylib.DrawTextCodepoint(font, cp, new Vector2(x, y), size, textColor);
                    x += size * 0.6f;
                }
            }
            Raylib.EndDrawing();
            // A late frame moves the schedule to the present instead of causing a burst of
            // catch-up frames. At 50 fps, a frame due at 0.020 s but finished at 0.070 s makes the
            // next due time 0.070 s, not 0.040 s, and there is no wait.
            if (s.fps > 0)
            {
                // Paced as the game paces its draws: sleep in raylib's WaitTime until the next one is due.
                nextFrame = Math.Max(nextFrame + 1.0 / s.fps, clock.Elapsed.TotalSeconds);
                double wait = nextFrame - clock.Elapsed.TotalSeconds;
                if (wait > 0) Raylib.WaitTime(wait);
            }
            // The stopwatch starts only after the window and textures are ready, so start-up is
            // taken from the process's start time, which is local time like DateTime.Now.
            if (firstFrame < 0)
            {
                using var self = Process.GetCurrentProcess();
                firstFrame = (DateTime.Now - self.StartTime).TotalSeconds;
            }

            double now = clock.Elapsed.TotalSeconds;
            // The frame that crosses the warm-up only sets the starting points for wall time and
            // CPU time; counting begins with the one after it.
            if (measuredFrom < 0)
            {
                if (now >= WarmUp)
                {
                    measuredFrom = now;
                    using var self = Process.GetCurrentProcess();
                    cpuFrom = self.TotalProcessorTime;
                }
                continue;
            }
            frames++;
            // The measurement ends on a whole frame, a little past the seconds asked for, so the
            // line reports the time that really passed.
            if (now - measuredFrom >= s.seconds)
            {
                using var self = Process.GetCurrentProcess();
                double cpu = (self.TotalProcessorTime - cpuFrom).TotalSeconds;
                Console.Out.WriteLine(ResultTag + frames + " frames in " + (now - measuredFrom).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)
                    + " s; first frame " + firstFrame.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s after the process started; CPU "
                    + cpu.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s; peak "
                    + PeakKilobytes() + " kB");
                break;
            }
        }
        Raylib.UnloadTexture(texture);
        // Same test as at loading: the fallback font belongs to raylib and is not unloaded here.
        if (File.Exists(Font)) Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>VmHWM, the most resident memory this process has had, in kB; 0 where the system does not say.</summary>
    public static long PeakKilobytes()
    {
        const string Tag = "VmHWM:";
        if (!File.Exists("/proc/self/status")) return 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(Tag, StringComparison.Ordinal))
                return long.Parse(line[Tag.Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        return 0;
    }
}
