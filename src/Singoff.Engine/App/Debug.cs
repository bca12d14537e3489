using System.Globalization;
using System.Text;

namespace Singoff.Engine;

/// <summary>
/// The engine's log: plain debug lines and one error level, written to the console and to the product's log
/// (<c>name.log</c>, see <see cref="Application.fileStem"/>) in the data folder. Thread-safe, so worker-thread
/// completions can log.
/// <para>Logging never stops the game: a console that cannot be written (a full disk, a closed standard output) is
/// said once on the other stream and then left alone; a log file that cannot be written loses the line. The file is
/// opened for appending, so two processes sharing it both keep their lines. A line logged again and again in a row
/// is written once, then counted: "(the line above repeated N times)" follows when another line comes, every
/// <see cref="RepeatSummaryEvery"/> repeats and when the file closes. <see cref="LineLogged"/> still hears every line.</para>
/// </summary>
public static class Debug
{
    /// <summary>Repeats of one line after which the count is written even if the line keeps coming.</summary>
    public const int RepeatSummaryEvery = 1000;

    static readonly object s_Lock = new();
    static readonly UTF8Encoding s_Utf8 = new(false);
    static AppendStream? s_File;
    static int s_ErrorCount;
    static bool s_Console = true;
    // Set when writing to the stream failed: not tried again for every line.
    static bool s_OutFailed, s_ErrFailed, s_FileFailed;
    static string? s_Last;
    static bool s_LastError;
    static int s_Repeats;
    static bool s_RepeatsSummarised;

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
                string path = Path.Combine(dataDir, Application.fileStem + ".log");
                s_File = AppendStream.Open(path);
                s_FileFailed = false;
                logFilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                ConsoleLocked("Log file could not be opened in " + dataDir + ": " + e.Message, true);
            }
        }
    }

    public static void CloseLogFile()
    {
        lock (s_Lock) CloseLogFileLocked();
    }

    static void CloseLogFileLocked()
    {
        SummariseRepeatsLocked();
        s_Last = null;
        try { s_File?.Dispose(); }
        catch (IOException) { /* nothing is buffered: a failed close loses nothing */ }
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
            if (error == s_LastError && string.Equals(line, s_Last, StringComparison.Ordinal))
            {
                s_Repeats++;
                if (s_Repeats >= RepeatSummaryEvery) SummariseRepeatsLocked();
            }
            else
            {
                SummariseRepeatsLocked();
                s_RepeatsSummarised = false;
                s_Last = line;
                s_LastError = error;
                OutputLocked(line, error);
            }
            handler = LineLogged;
        }
        handler?.Invoke(line, error);
    }

    static void SummariseRepeatsLocked()
    {
        if (s_Repeats == 0) return;
        OutputLocked("(the line above repeated " + s_Repeats + (s_RepeatsSummarised ? " more" : "") + " times)", s_LastError);
        s_Repeats = 0;
        s_RepeatsSummarised = true;
    }

    static void OutputLocked(string line, bool error)
    {
        if (s_Console) ConsoleLocked(line, error);
        FileLocked(line);
    }

    static void FileLocked(string line)
    {
        if (s_File == null) return;
#pragma warning disable RS0030 // A stamp for the reader of the log, in their time of day: nothing is timed by it.
        try { s_File.Write(s_Utf8.GetBytes(DateTime.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line + Environment.NewLine)); }
#pragma warning restore RS0030
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            // A full disk may clear: the next line is tried again, but only the first failure is said.
            if (s_FileFailed) return;
            s_FileFailed = true;
            ConsoleLocked("Log file " + logFilePath + " cannot be written (" + e.Message + "); lines are lost until it can", true);
        }
    }

    // Errors go to standard error, the rest to standard output. A stream that fails is said once on the other one
    // (and in the file) and then left alone for the rest of the run.
    static void ConsoleLocked(string line, bool error)
    {
        if (error ? s_ErrFailed : s_OutFailed) return;
        try
        {
            if (error) Console.Error.WriteLine(line);
            else Console.Out.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            if (error) s_ErrFailed = true;
            else s_OutFailed = true;
            string notice = "Standard " + (error ? "error" : "output") + " cannot be written (" + e.GetType().Name + ": "
                + e.Message + "); log lines no longer go there" + (logFilePath != null ? ", only to " + logFilePath : "");
            FileLocked(notice);
            if (!error) ConsoleLocked(notice, true);
        }
    }

    internal static void ResetState()
    {
        lock (s_Lock)
        {
            s_ErrorCount = 0;
            LineLogged = null;
            SummariseRepeatsLocked();
            s_Last = null;
        }
    }
}
