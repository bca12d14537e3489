using System.Text;

namespace Singoff.Engine;

/// <summary>Small byte helpers shared by the sound header readers.</summary>
internal static class SoundIO
{
    public static InvalidDataException Bad(string file, string what) => new(file + ": " + what);

    /// <summary>Reads up to <c>buffer.Length</c> bytes at <paramref name="offset"/>; returns how many there were.</summary>
    public static int ReadAt(Stream s, long offset, Span<byte> buffer)
    {
        if (offset >= s.Length) return 0;
        s.Position = offset;
        return s.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
    }

    /// <summary>Whether <paramref name="bytes"/> starts with the ASCII text <paramref name="tag"/>.</summary>
    public static bool Is(ReadOnlySpan<byte> bytes, string tag)
    {
        if (bytes.Length < tag.Length) return false;
        for (int i = 0; i < tag.Length; i++)
            if (bytes[i] != (byte)tag[i]) return false;
        return true;
    }

    /// <summary>Four bytes as printable text for error messages ("LIST", "0x00FF...").</summary>
    public static string FourCC(ReadOnlySpan<byte> b)
    {
        foreach (byte c in b[..4])
            if (c < 0x20 || c > 0x7E) return "0x" + Convert.ToHexString(b[..4]);
        return Encoding.ASCII.GetString(b[..4]);
    }
}
