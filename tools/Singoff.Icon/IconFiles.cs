using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Singoff.Icon;

/// <summary>The icon's files: PNGs at the freedesktop theme's sizes, a .ico for Windows and a .icns for macOS.</summary>
internal static class IconFiles
{
    /// <summary>The PNG sizes: the hicolor theme's common ones, and the .ico's and .icns's.</summary>
    public static readonly int[] PngSizes = { 16, 22, 24, 32, 48, 64, 128, 256, 512 };

    // Windows picks the nearest of these for each place it shows an icon; 256 is the largest a .ico holds.
    static readonly int[] s_IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    // The PNG-coded .icns types and the pixel size each holds (the @2x types double a point size).
    static readonly (string type, int pixels)[] s_IcnsTypes =
    {
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128),
        ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512), ("ic10", 1024),
    };

    /// <summary>Writes every file into <paramref name="dir"/> from the premultiplied <paramref name="master"/>; returns their paths.</summary>
    public static List<string> Write(string dir, RgbaImage master)
    {
        var png = new Dictionary<int, byte[]> { [master.width] = PngWriter.Encode(master.Straight()) };
        foreach (int size in PngSizes) png[size] = PngWriter.Encode(master.Shrink(size).Straight());

        var written = new List<string>();
        foreach (int size in PngSizes) written.Add(Save(dir, "singoff-" + size.ToString(CultureInfo.InvariantCulture) + ".png", png[size]));
        written.Add(Save(dir, "singoff.ico", Ico(s_IcoSizes, png)));
        written.Add(Save(dir, "singoff.icns", Icns(png)));
        return written;
    }

    static string Save(string dir, string name, byte[] bytes)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>An icon directory whose images are PNG-coded, as Windows reads them since Vista.</summary>
    static byte[] Ico(int[] sizes, Dictionary<int, byte[]> png)
    {
        using var s = new MemoryStream();
        var head = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)sizes.Length);
        s.Write(head);
        int offset = 6 + 16 * sizes.Length;
        foreach (int size in sizes)
        {
            var entry = new byte[16];
            entry[0] = entry[1] = (byte)(size >= 256 ? 0 : size); // 0 stands for 256
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(8), png[size].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(12), offset);
            s.Write(entry);
            offset += png[size].Length;
        }
        foreach (int size in sizes) s.Write(png[size]);
        return s.ToArray();
    }

    static byte[] Icns(Dictionary<int, byte[]> png)
    {
        using var body = new MemoryStream();
        foreach (var (type, pixels) in s_IcnsTypes)
        {
            var head = new byte[8];
            Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(4), 8 + png[pixels].Length);
            body.Write(head);
            body.Write(png[pixels]);
        }
        var file = new byte[8 + body.Length];
        Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }
}
