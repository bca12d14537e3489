using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Singoff.Engine;

namespace Singoff.Game.Platform;

/// <summary>
/// Appends JSON objects, one per line, to a journal file. A line is encoded on the caller's thread and queued; a
/// thread-pool worker appends the queue to the file, so the frame never waits for the disk. <see cref="Flush"/> writes
/// the queue out before it returns. A failing file (disk full, folder unusable) is reported once in the log; the
/// lines of that batch are dropped and nothing is thrown to the caller. Safe to call from any thread.
/// </summary>
public sealed class JsonLinesWriter
{
    static readonly JsonWriterOptions s_Options = new()
    {
        // Readable non-ASCII text; quotes, backslashes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    readonly object m_BuildLock = new();
    readonly ArrayBufferWriter<byte> m_Buffer = new(256);
    readonly Utf8JsonWriter m_Json;

    readonly object m_QueueLock = new();
    List<byte[]> m_Queue = new();
    bool m_DrainScheduled;

    // Held while lines go to the file, so a flush and a background drain never interleave their batches.
    readonly object m_FileLock = new();
    List<byte[]> m_Batch = new();
    bool m_WriteFailureReported;
    bool m_EncodeFailureReported;

    public JsonLinesWriter(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = Path.GetFullPath(path);
        m_Json = new Utf8JsonWriter(m_Buffer, s_Options);
    }

    /// <summary>The journal file.</summary>
    public string path { get; }

    /// <summary>
    /// Queues one line: an object that starts with "time" (now, UTC, ISO 8601) followed by what
    /// <paramref name="body"/> writes into it. Pass a static lambda and its data as <paramref name="state"/>.
    /// </summary>
    public void WriteLine<TState>(TState state, Action<Utf8JsonWriter, TState> body)
    {
        byte[] line;
        lock (m_BuildLock)
        {
            m_Buffer.ResetWrittenCount();
            m_Json.Reset(m_Buffer);
            try
            {
                m_Json.WriteStartObject();
                m_Json.WriteString("time", DateTime.UtcNow);
                body(m_Json, state);
                m_Json.WriteEndObject();
                m_Json.Flush();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                if (!m_EncodeFailureReported)
                {
                    m_EncodeFailureReported = true;
                    Debug.Log(path + ": a line could not be encoded and was dropped (" + e.Message + "); later failures are not reported");
                }
                return;
            }
            var written = m_Buffer.WrittenSpan;
            line = new byte[written.Length + 1];
            written.CopyTo(line);
            line[^1] = (byte)'\n';
        }

        lock (m_QueueLock)
        {
            m_Queue.Add(line);
            if (m_DrainScheduled) return;
            m_DrainScheduled = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static w => w.DrainInBackground(), this, preferLocal: false);
    }

    /// <summary>Writes every queued line to the file before returning (the game is quitting).</summary>
    public void Flush()
    {
        lock (m_FileLock)
        {
            TakeQueue();
            WriteBatch();
        }
    }

    /// <summary>Writes a number, or its text when JSON cannot hold it (NaN, infinities).</summary>
    public static void WriteNumberOrText(Utf8JsonWriter json, string name, double value)
    {
        if (double.IsFinite(value)) json.WriteNumber(name, value);
        else json.WriteString(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    void DrainInBackground()
    {
        lock (m_FileLock)
        {
            while (true)
            {
                lock (m_QueueLock)
                {
                    if (m_Queue.Count == 0)
                    {
                        // Cleared together with the empty check, so a line queued from now on schedules a new drain.
                        m_DrainScheduled = false;
                        return;
                    }
                    (m_Queue, m_Batch) = (m_Batch, m_Queue);
                }
                WriteBatch();
            }
        }
    }

    // Caller holds m_FileLock.
    void TakeQueue()
    {
        lock (m_QueueLock)
        {
            // The batch is always empty here: every write clears it.
            if (m_Queue.Count > 0) (m_Queue, m_Batch) = (m_Batch, m_Queue);
        }
    }

    // Caller holds m_FileLock.
    void WriteBatch()
    {
        if (m_Batch.Count == 0) return;
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            for (int i = 0; i < m_Batch.Count; i++) stream.Write(m_Batch[i]);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            if (!m_WriteFailureReported)
            {
                m_WriteFailureReported = true;
                Debug.Log(path + ": " + m_Batch.Count + " line(s) could not be written and were dropped (" + e.Message + "); later failures are not reported");
            }
        }
        finally
        {
            m_Batch.Clear();
        }
    }
}
