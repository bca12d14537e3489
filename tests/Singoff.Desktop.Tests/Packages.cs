using System.Buffers.Binary;
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// The player packages tools/package.sh leaves in the repository's artifacts/ folder (SINGOFF_PACKAGES names another).
/// A missing package fails the test under CI, which builds them first; elsewhere the test says so and passes.
/// </summary>
internal static class Packages
{
    public static string version => Singoff.Engine.Application.version;

    /// <summary>The repository's root: the folder above the tests that holds Singoff.sln.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Singoff.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Singoff.sln above " + AppContext.BaseDirectory);
    }

    static string Folder() => Environment.GetEnvironmentVariable("SINGOFF_PACKAGES") is { Length: > 0 } d ? d : Path.Combine(RepositoryRoot(), "artifacts");

    /// <summary>The path of the package file <paramref name="name"/>, or null (after saying why) when it was not built.</summary>
    public static string? Find(string name, ITestOutputHelper output)
    {
        string path = Path.Combine(Folder(), name);
        if (File.Exists(path)) return path;
        string why = path + " is missing: run tools/package.sh first";
        if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail(why);
        output.WriteLine(why + "; not checked");
        return null;
    }

    /// <summary>The .deb unpacked with dpkg -x into a new folder (what dpkg -i would put under /), or null when there is none.</summary>
    public static string? Unpacked(ITestOutputHelper output)
    {
        if (Find("singoff_" + version + "_amd64.deb", output) is not { } deb) return null;
        string dir = DesktopProcess.TempDir();
        var psi = new ProcessStartInfo("dpkg-deb") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-x", deb, dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "dpkg-deb -x " + deb + ": " + err);
        return dir;
    }

    /// <summary>One archive's entries: every name with its Unix mode, and the bytes of those <paramref name="keep"/> asks for.</summary>
    public sealed record Archive(Dictionary<string, UnixFileMode> modes, Dictionary<string, byte[]> files);

    public static Archive Read(string path, Func<string, bool> keep)
    {
        var modes = new Dictionary<string, UnixFileMode>();
        var files = new Dictionary<string, byte[]>();
        if (path.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(path);
            foreach (var e in zip.Entries)
            {
                modes[e.FullName.TrimEnd('/')] = (UnixFileMode)((e.ExternalAttributes >> 16) & 0xFFF);
                if (!keep(e.FullName)) continue;
                using var s = e.Open();
                files[e.FullName] = ReadAll(s);
            }
            return new Archive(modes, files);
        }
        using var file = File.OpenRead(path);
        using var gz = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        while (tar.GetNextEntry() is { } entry)
        {
            string name = entry.Name.TrimEnd('/');
            modes[name] = entry.Mode;
            if (entry.DataStream != null && keep(name)) files[name] = ReadAll(entry.DataStream);
        }
        return new Archive(modes, files);
    }

    static byte[] ReadAll(Stream s)
    {
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>What a native binary is built for, from its header: "ELF x86-64", "PE x64", "Mach-O arm64", "Mach-O x86-64", or "unknown".</summary>
    public static string Machine(byte[] b)
    {
        if (b.Length > 20 && b[0] == 0x7F && b[1] == 'E' && b[2] == 'L' && b[3] == 'F')
            return BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(18)) == 0x3E ? "ELF x86-64" : "ELF other";
        if (b.Length > 0x40 && b[0] == 'M' && b[1] == 'Z')
        {
            int pe = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3C));
            if (pe > 0 && pe + 6 < b.Length && b[pe] == 'P' && b[pe + 1] == 'E')
                return BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 4)) == 0x8664 ? "PE x64" : "PE other";
        }
        if (b.Length > 8 && BinaryPrimitives.ReadUInt32LittleEndian(b) == 0xFEEDFACF)
            return BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4)) switch
            {
                0x0100000C => "Mach-O arm64",
                0x01000007 => "Mach-O x86-64",
                _ => "Mach-O other",
            };
        return "unknown";
    }

    /// <summary>The resource types at the top of a PE file's resource directory (3 icon, 14 icon group, 16 version).</summary>
    public static List<int> PeResourceTypes(byte[] b)
    {
        int pe = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3C));
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 6));
        int optional = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 20));
        // PE32+: the data directories start 112 bytes into the optional header; the resource table is the third.
        uint rva = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pe + 24 + 112 + 2 * 8));
        var types = new List<int>();
        for (int i = 0; i < sections; i++)
        {
            int h = pe + 24 + optional + 40 * i;
            uint va = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(h + 12)), size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(h + 16));
            int raw = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(h + 20));
            if (rva < va || rva >= va + size) continue;
            int dir = raw + (int)(rva - va);
            int named = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(dir + 12)), ids = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(dir + 14));
            for (int e = named; e < named + ids; e++) types.Add((int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(dir + 16 + 8 * e)));
        }
        return types;
    }
}
