using System.Reflection;

namespace Singoff.Engine;

/// <summary>The running platform as the game sees it.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Headless,
}

/// <summary>Process-wide application facts and actions: version, platform, data folder, focus, URL opening, quitting.</summary>
public static class Application
{
    const string UnnamedProduct = "Game";

    static string? s_Version;
    static string s_ProductName = UnnamedProduct;
    static string? s_DataPath;

    /// <summary>The game's version string: every project of the game carries the same version, read here from the engine assembly.</summary>
    public static string version
    {
        get
        {
            if (s_Version != null) return s_Version;
            var asm = typeof(Application).Assembly;
            string? v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (string.IsNullOrEmpty(v)) v = asm.GetName().Version?.ToString(3) ?? "0.0.0";
            int plus = v.IndexOf('+');
            s_Version = plus >= 0 ? v[..plus] : v;
            return s_Version;
        }
    }

    /// <summary>Set by the host: the headless host reports <see cref="RuntimePlatform.Headless"/>.</summary>
    public static RuntimePlatform platform { get; set; } = CurrentDesktop();

    /// <summary>
    /// The game's name, given by the game before anything reads the data folder: it names the default data folder
    /// (<see cref="DefaultDataPath"/>), the log and the folder's lock file (<see cref="fileStem"/>), and starts the log's
    /// first line. It must be usable as a folder name: no path separators, no "." or "..".
    /// </summary>
    public static string productName
    {
        get => s_ProductName;
        set
        {
            if (string.IsNullOrWhiteSpace(value) || value == "." || value == ".." || value != value.Trim()
                || value.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || value.IndexOfAny(s_Separators) >= 0)
                throw new ArgumentException("productName: \"" + value + "\" cannot name a folder", nameof(value));
            s_ProductName = value;
        }
    }

    static readonly char[] s_Separators = { '/', '\\', ':' };

    /// <summary>The product name in lower case, the stem of the files the engine keeps in the data folder ("name.log").</summary>
    public static string fileStem => s_ProductName.ToLowerInvariant();

    /// <summary>The user's data folder: save file, log and journals live here, never next to the binaries.</summary>
    public static string persistentDataPath
    {
        get => s_DataPath ??= DefaultDataPath();
        set => s_DataPath = Path.GetFullPath(value);
    }

    /// <summary>Whether the window has the focus (always true headless).</summary>
    public static bool isFocused { get; internal set; } = true;

    /// <summary>Whether the application is paused (window lost focus or was minimised).</summary>
    public static bool isPaused { get; internal set; }

    /// <summary>Set once <see cref="Quit"/> was asked; hosts leave their loop.</summary>
    public static bool isQuitting { get; private set; }

    /// <summary>Frame rate the window host aims for; 0 means unlimited, -1 the host's default.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>The host's way to open a link in the user's browser; tests replace it.</summary>
    public static Action<string> urlOpener { get; set; } = DefaultOpen;

    public static void Quit()
    {
        Debug.Log("Application.Quit");
        isQuitting = true;
    }

    /// <summary>
    /// Opens an http or https link in the browser. Anything else (file:, javascript:, a bare path)
    /// is refused and logged, so no text from outside can make the game launch a program.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!IsWebLink(url))
        {
            Debug.Log("OpenURL refused (only http and https links open): " + url);
            return false;
        }
        try
        {
            urlOpener(url);
            return true;
        }
        catch (Exception e)
        {
            Debug.Log("OpenURL failed: " + url + ": " + e.Message);
            return false;
        }
    }

    /// <summary>True for an absolute http or https URI with a host.</summary>
    public static bool IsWebLink(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);
    }

    static void DefaultOpen(string url)
    {
        // The URL travels as one argument, never through a shell.
        var psi = new System.Diagnostics.ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows()) { psi.FileName = "rundll32"; psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
        else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
        else psi.FileName = "xdg-open";
        psi.ArgumentList.Add(url);
        System.Diagnostics.Process.Start(psi)?.Dispose();
    }

    static RuntimePlatform CurrentDesktop() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>The folder named <see cref="productName"/> in the user's local application data folder.</summary>
    public static string DefaultDataPath()
    {
        string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), fileStem + "-user");
        return Path.Combine(baseDir, s_ProductName);
    }

    internal static void ResetState()
    {
        isFocused = true;
        isPaused = false;
        isQuitting = false;
        targetFrameRate = -1;
        urlOpener = DefaultOpen;
    }
}
