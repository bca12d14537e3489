namespace Singoff.Icon;

/// <summary>Four bytes a pixel (red, green, blue, alpha), rows top down.</summary>
internal sealed class RgbaImage
{
    public RgbaImage(int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("expected " + width * height * 4 + " bytes, got " + pixels.Length, nameof(pixels));
        this.width = width;
        this.height = height;
        this.pixels = pixels;
    }

    public int width { get; }

    public int height { get; }

    public byte[] pixels { get; }

    /// <summary>
    /// A premultiplied image shrunk to <paramref name="side"/> square: each target pixel is the average of the source
    /// area it covers, partly covered source pixels weighted by how much of them it covers. Averaging premultiplied
    /// colour keeps clear pixels from darkening the edges.
    /// </summary>
    public RgbaImage Shrink(int side)
    {
        if (width != height || side > width) throw new InvalidOperationException("shrinks a square image only, to a smaller square");
        var sum = new double[side * side * 4];
        double step = width / (double)side;
        var weights = Weights(width, side, step);
        for (int sy = 0; sy < height; sy++)
            foreach (var (ty, wy) in weights[sy])
                for (int sx = 0; sx < width; sx++)
                    foreach (var (tx, wx) in weights[sx])
                    {
                        int s = (sy * width + sx) * 4, t = (ty * side + tx) * 4;
                        double w = wx * wy;
                        for (int c = 0; c < 4; c++) sum[t + c] += pixels[s + c] * w;
                    }
        var result = new byte[sum.Length];
        double area = step * step;
        for (int i = 0; i < sum.Length; i++) result[i] = (byte)Math.Clamp((int)Math.Round(sum[i] / area), 0, 255);
        return new RgbaImage(side, side, result);
    }

    /// <summary>For each source column (or row), the target columns it falls in and how much of it each takes.</summary>
    static List<(int target, double weight)>[] Weights(int source, int side, double step)
    {
        var all = new List<(int, double)>[source];
        for (int s = 0; s < source; s++)
        {
            all[s] = new List<(int, double)>(2);
            int first = (int)Math.Floor(s / step), last = Math.Min(side - 1, (int)Math.Floor((s + 1 - 1e-9) / step));
            for (int t = first; t <= last; t++)
            {
                double w = Math.Min(s + 1, (t + 1) * step) - Math.Max(s, t * step);
                if (w > 0) all[s].Add((t, w));
            }
        }
        return all;
    }

    /// <summary>The same pixels with their colour divided by alpha again, as PNG and icon files store them.</summary>
    public RgbaImage Straight()
    {
        var p = (byte[])pixels.Clone();
        for (int i = 0; i < p.Length; i += 4)
        {
            int a = p[i + 3];
            if (a == 0) { p[i] = p[i + 1] = p[i + 2] = 0; continue; }
            for (int c = 0; c < 3; c++) p[i + c] = (byte)Math.Min(255, (p[i + c] * 255 + a / 2) / a);
        }
        return new RgbaImage(width, height, p);
    }
}
