namespace Singoff.Engine;

// Sounds the audio provider makes (a song rendered from its score) can take a while: one is made once, however many
// threads ask for it at the same time, and can be made ahead on a worker so that the thread that needs it later
// only waits for what is left.
public static partial class Resources
{
    // The provided sounds being made now, by key: the others asking for one wait on its event.
    static readonly Dictionary<string, ManualResetEventSlim> s_Making = new(StringComparer.Ordinal);
    // A reset starts a new world: a sound a worker finishes for the old one is not kept.
    static int s_Generation;

    /// <summary>
    /// Starts making the provided sound <paramref name="path"/> on a worker thread, so that a later
    /// <see cref="LoadAudioClip"/> of it finds it made (or waits only for the rest). Does nothing for a sound with a
    /// file, without a provider, or one made or being made already.
    /// </summary>
    public static void PreloadAudioClip(string path)
    {
        if (audioProvider == null || ResolveFile(path, s_AudioExtensions) != null) return;
        string key = ProvidedKey(path);
        lock (s_Lock)
        {
            if (s_Clips.ContainsKey(key) || s_Making.ContainsKey(key)) return;
        }
        var worker = new Thread(() =>
        {
            // On a worker thread an escaped exception would end the game.
            try { LoadAudioClip(path); }
            catch (Exception e) { Debug.LogException(e, "Resources: making sound " + path + " ahead"); }
        })
        { IsBackground = true, Name = "Sound ahead", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    /// <summary>Whether a provided sound is being made now (by any thread).</summary>
    public static bool IsMakingAudio
    {
        get { lock (s_Lock) return s_Making.Count > 0; }
    }

    static string ProvidedKey(string path) => "provided:" + path;

    // True with the sound (or null for a sound that could not be made, logged); false when the provider has none.
    static bool TryProvided(string path, Func<string, AudioClip?> provider, out AudioClip? clip)
    {
        string key = ProvidedKey(path);
        ManualResetEventSlim? other, mine = null;
        int generation;
        lock (s_Lock)
        {
            if (s_Clips.TryGetValue(key, out clip)) return true;
            generation = s_Generation;
            if (!s_Making.TryGetValue(key, out other))
            {
                mine = new ManualResetEventSlim();
                s_Making[key] = mine;
            }
        }
        if (other != null)
        {
            other.Wait();
            lock (s_Lock) return s_Clips.TryGetValue(key, out clip);
        }
        AudioClip? provided = null;
        bool failed = false;
        try { provided = provider(path); }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or FormatException)
        {
            Debug.LogError("Resources: sound " + path + " could not be made: " + e.Message);
            failed = true;
        }
        finally
        {
            lock (s_Lock)
            {
                if (provided != null && generation == s_Generation) s_Clips[key] = provided;
                if (s_Making.TryGetValue(key, out var entry) && entry == mine) s_Making.Remove(key);
            }
            mine!.Set();
        }
        clip = provided;
        return provided != null || failed;
    }
}
