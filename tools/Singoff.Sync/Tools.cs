using System.Runtime.InteropServices;

namespace Singoff.Sync;

/// <summary>Finding the programs a measured run needs, and stopping children politely.</summary>
public static class Tools
{
    /// <summary>A program on the PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// What is missing for a measured run (pulseaudio and parec, from Debian's pulseaudio and pulseaudio-utils; and
    /// xvfb-run from xvfb unless a display is set), or null when everything is there.
    /// </summary>
    public static string? Missing()
    {
        var missing = new List<string>();
        if (FindOnPath("pulseaudio") == null) missing.Add("pulseaudio (apt-get install pulseaudio)");
        if (FindOnPath("parec") == null) missing.Add("parec (apt-get install pulseaudio-utils)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && FindOnPath("xvfb-run") == null)
            missing.Add("xvfb-run (apt-get install xvfb)");
        return missing.Count == 0 ? null : string.Join(", ", missing);
    }

    /// <summary>The dotnet host: the one the CLI named, the one running this process, or the one on the PATH.</summary>
    public static string Dotnet()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        if (Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return FindOnPath("dotnet") ?? "dotnet";
    }

    /// <summary>Sends SIGTERM, so a recorder writes out what it holds before it goes.</summary>
    public static void Terminate(int pid) => _ = kill(pid, 15);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);
}
