using System.Text;

namespace Singoff.Engine;

/// <summary>
/// The engine's log: plain debug lines and one error level, written to the console and to
/// <c>singoff.log</c> in the data folder. Thread-safe, so worker-thread completions can log.
/// </summary>
public static class Debug
{
    static readonly object s_Lock = new();
    static StreamWriter? s_File;
    static int s_ErrorCount;
    static bool s_Console = true;

    /// <summary>Raised for every line after it is written (text, is error). Tests and overlays listen here.</summary>
    public static event Action<string, bool>? LineLogged;

    /// <summary>Number of error lines since start or the last reset.</summary>
    public static int errorCount => Volatile.Read(ref s_ErrorCount);

    /// <summary>Path of the log file, or null while no file is open.</summary>
    public static string? logFilePath { get; private set; }

    /// <summary>Whether lines are echoed to the console (on by default; tests may turn it off).</summary>
    public static bool echoToConsole { get => s_Console; set => s_Console = value; }

    /// <summary>Opens (appending) the log file in <paramref name="dataDir"/>. Failure to open is itself logged to the console only.</summary>
    public static void OpenLogFile(string dataDir)
    {
        lock (s_Lock)
        {
            CloseLogFileLocked();
            try
            {
                Directory.CreateDirectory(dataDir);
                string path = Path.Combine(dataDir, "singoff.log");
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                s_File = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                logFilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("Log file could not be opened in " + dataDir + ": " + e.Message);
            }
        }
    }

    public static void CloseLogFile()
    {
        lock (s_Lock) CloseLogFileLocked();
    }

    static void CloseLogFileLocked()
    {
        s_File?.Dispose();
        s_File = null;
        logFilePath = null;
    }

    public static void Log(string message) => Write(message, false);

    public static void Log(object? message) => Write(message?.ToString() ?? "Null", false);

    public static void LogError(string message) => Write(message, true);

    /// <summary>Logs an exception as an error line, with the place it came from in front.</summary>
    public static void LogException(Exception e, string context)
    {
        Write(context + ": " + e.GetType().Name + ": " + e.Message + Environment.NewLine + e.StackTrace, true);
    }

    static void Write(string message, bool error)
    {
        string line = (error ? "ERROR " : "") + message;
        Action<string, bool>? handler;
        lock (s_Lock)
        {
            if (error) s_ErrorCount++;
            if (s_Console)
            {
                if (error) Console.Error.WriteLine(line);
                else Console.Out.WriteLine(line);
            }
            try { s_File?.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff ") + line); }
            catch (IOException) { /* a full disk must not stop the game */ }
            handler = LineLogged;
        }
        handler?.Invoke(line, error);
    }

    internal static void ResetState()
    {
        lock (s_Lock)
        {
            s_ErrorCount = 0;
            LineLogged = null;
        }
    }
}
