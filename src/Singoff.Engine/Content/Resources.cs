namespace Singoff.Engine;

/// <summary>
/// Content by path: text, sound clips and sprites from the game's content folder, and object templates the game
/// registers by path. Paths are relative, '/'-separated and without extension ("Data/Foo/Foo-hard",
/// "Sounds/Foo/Inst"); the extension is tried in order (text: .json, .txt; sound: .ogg, .wav, .mp3, .flac;
/// image: .png). An optional user folder overrides single files: when it holds a file for the path (with any of
/// the extensions) that file wins, else the built-in one is used.
/// <para>
/// A path that could leave its root is refused with <see cref="ContentPathException"/>. A missing resource gives
/// null and one log line naming the path and the folders searched; a damaged file gives null and an error line
/// naming the file. Only regular files are read (see <see cref="RegularFile"/>): anything else in the user folder is
/// logged once with its path and the built-in file is used; in the built-in folder it counts as missing. Clips and sprites are cached per file until <see cref="Configure"/> or a world reset.
/// </para>
/// </summary>
public static partial class Resources
{
    static readonly string[] s_TextExtensions = [".json", ".txt"];
    static readonly string[] s_AudioExtensions = [".ogg", ".wav", ".mp3", ".flac"];
    static readonly string[] s_ImageExtensions = [".png"];

    static readonly object s_Lock = new();
    static readonly Dictionary<string, Template> s_Templates = new(StringComparer.Ordinal);
    static readonly Dictionary<string, AudioClip> s_Clips = new(StringComparer.Ordinal);
    static readonly Dictionary<(string file, float pixelsPerUnit), Sprite> s_Sprites = new();
    static readonly HashSet<string> s_Refused = new(StringComparer.Ordinal);

    /// <summary>The game's own content folder (full path), or null before <see cref="Configure"/>.</summary>
    public static string? builtInRoot { get; private set; }

    /// <summary>The user's override folder (full path), or null when there is none.</summary>
    public static string? userRoot { get; private set; }

    /// <summary>
    /// Sets the folders content is read from and forgets cached clips and sprites (registered templates stay).
    /// A user folder that does not exist is treated as empty.
    /// </summary>
    public static void Configure(string builtInRoot, string? userRoot)
    {
        if (string.IsNullOrWhiteSpace(builtInRoot)) throw new ArgumentException("The built-in content folder must be given", nameof(builtInRoot));
        string builtIn = ContentPath.NormaliseRoot(builtInRoot);
        string? user = string.IsNullOrWhiteSpace(userRoot) ? null : ContentPath.NormaliseRoot(userRoot);
        lock (s_Lock)
        {
            Resources.builtInRoot = builtIn;
            Resources.userRoot = user;
            s_Clips.Clear();
            s_Sprites.Clear();
            s_Refused.Clear();
        }
        if (!Directory.Exists(builtIn)) Debug.Log("Resources: the content folder " + builtIn + " does not exist");
        if (user != null) Debug.Log("Resources: files in " + user + " override " + builtIn);
    }

    /// <summary>
    /// The full path of the file that a load of <paramref name="path"/> would read: the first extension found in
    /// the user folder, else in the built-in folder; null when there is none (or before <see cref="Configure"/>).
    /// Anything there that is not a regular file is logged once and passed over.
    /// </summary>
    /// <exception cref="ContentPathException">The path could leave its root.</exception>
    public static string? ResolveFile(string path, params string[] extensions) => ResolveFile(path, long.MaxValue, extensions);

    static string? ResolveFile(string path, long maxBytes, string[] extensions)
    {
        ContentPath.Validate(path);
        string? builtIn, user;
        lock (s_Lock)
        {
            builtIn = builtInRoot;
            user = userRoot;
        }
        if (builtIn == null) return null;
        if (extensions.Length == 0) extensions = [""];
        if (user != null && Directory.Exists(user))
        {
            foreach (var ext in extensions)
            {
                if (ContentPath.FindFile(user, path, ext, maxBytes, out string? refused) is { } found) return found;
                if (refused != null) LogRefusal(refused, "the game's own is used instead");
            }
        }
        foreach (var ext in extensions)
        {
            if (ContentPath.FindFile(builtIn, path, ext, maxBytes, out string? refused) is { } found) return found;
            if (refused != null) LogRefusal(refused, "it is left out");
        }
        return null;
    }

    // Once per file and configuration: a path is resolved again at every load of it.
    static void LogRefusal(string refused, string outcome)
    {
        lock (s_Lock)
        {
            if (!s_Refused.Add(refused)) return;
        }
        Debug.LogError("Resources: " + refused + "; " + outcome);
    }

    /// <summary>The most a text resource (a chart, a catalogue record, a score, a table) may hold: far above any the game ships.</summary>
    public const long MaxTextBytes = 16 << 20;

    /// <summary>Reads a text file (.json, then .txt); null when missing, unreadable or larger than <see cref="MaxTextBytes"/>.</summary>
    public static TextAsset? LoadText(string path)
    {
        string? file = Find(path, s_TextExtensions, "text", MaxTextBytes);
        if (file == null) return null;
        try
        {
            return new TextAsset(RegularFile.ReadAllText(file, MaxTextBytes), file, LastSegment(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Resources: " + file + " could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// A sound clip (.ogg, .wav, .mp3, .flac) whose length comes from the file's header. A damaged file, or one the
    /// sound decoder would not play right (32-bit FLAC among them, see <see cref="SoundFileInfo.ReadPlayable"/>), is logged
    /// and gives null, so a bad sound never stops the game.
    /// </summary>
    public static AudioClip? LoadAudioClip(string path)
    {
        if (ResolveFile(path, s_AudioExtensions) == null && audioProvider is { } provider && TryProvided(path, provider, out var provided))
            return provided;
        string? file = Find(path, s_AudioExtensions, "sound", long.MaxValue);
        if (file == null) return null;
        lock (s_Lock)
        {
            if (s_Clips.TryGetValue(file, out var cached)) return cached;
        }
        AudioClip clip;
        try
        {
            var info = SoundFileInfo.ReadPlayable(file);
            clip = AudioClip.FromFile(LastSegment(path), file, info);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError("Resources: sound " + path + " not loaded: " + e.Message);
            return null;
        }
        lock (s_Lock)
        {
            if (s_Clips.TryGetValue(file, out var raced)) return raced;
            s_Clips[file] = clip;
        }
        return clip;
    }

    /// <summary>
    /// A sound clip from a file outside the content folders (a player's song folder), by its full path, its length from
    /// the file's header; played like any content clip (streamed when long). Only a regular file is read, through the
    /// same playability check as content sounds. The caller decides which folders may be read; a missing, damaged or
    /// unplayable file is logged and gives null. Cached per file until <see cref="Configure"/> or a world reset.
    /// </summary>
    /// <exception cref="ArgumentException">The path is not a full path.</exception>
    public static AudioClip? LoadAudioFile(string fullPath)
    {
        if (string.IsNullOrEmpty(fullPath) || !Path.IsPathFullyQualified(fullPath))
            throw new ArgumentException("a sound file outside the content folders is named by its full path, not \"" + fullPath + "\"", nameof(fullPath));
        string file = Path.GetFullPath(fullPath);
        lock (s_Lock)
        {
            if (s_Clips.TryGetValue(file, out var cached)) return cached;
        }
        AudioClip clip;
        try
        {
            // ReadPlayable opens only regular files, so a pipe or a device put in the folder cannot hang the game.
            var info = SoundFileInfo.ReadPlayable(file);
            clip = AudioClip.FromFile(Path.GetFileNameWithoutExtension(file), file, info);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError("Resources: sound file " + file + " not loaded: " + e.Message);
            return null;
        }
        lock (s_Lock)
        {
            if (s_Clips.TryGetValue(file, out var raced)) return raced;
            s_Clips[file] = clip;
        }
        return clip;
    }

    /// <summary>A sprite from a .png whose pixel size is read from the file; a damaged file is logged and gives null.</summary>
    public static Sprite? LoadSprite(string path, float pixelsPerUnit = 100f)
    {
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be positive");
        string? file = Find(path, s_ImageExtensions, "image", long.MaxValue);
        if (file == null) return null;
        var key = (file, pixelsPerUnit);
        lock (s_Lock)
        {
            if (s_Sprites.TryGetValue(key, out var cached)) return cached;
        }
        Sprite sprite;
        try
        {
            var (width, height) = PngHeader.Read(file);
            sprite = Sprite.FromFile(LastSegment(path), file, width, height, pixelsPerUnit);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Resources: image " + path + " not loaded: " + e.Message);
            return null;
        }
        lock (s_Lock)
        {
            if (s_Sprites.TryGetValue(key, out var raced)) return raced;
            s_Sprites[key] = sprite;
        }
        return sprite;
    }

    /// <summary>
    /// Registers a template under a content path ("Characters/Boss1"), replacing any earlier one there.
    /// Templates are code, so the user folder does not override them; a world reset forgets them.
    /// </summary>
    public static void RegisterTemplate(string path, Template template)
    {
        ContentPath.Validate(path);
        ArgumentNullException.ThrowIfNull(template);
        lock (s_Lock) s_Templates[path] = template;
    }

    /// <summary>The template registered under <paramref name="path"/>, or null (logged) when none is.</summary>
    public static Template? LoadTemplate(string path)
    {
        ContentPath.Validate(path);
        lock (s_Lock)
        {
            if (s_Templates.TryGetValue(path, out var t)) return t;
        }
        Debug.Log("Resources: no template registered at " + path);
        return null;
    }

    /// <summary>
    /// Loads by type: <see cref="TextAsset"/>, <see cref="AudioClip"/>, <see cref="Sprite"/> (100 pixels per unit)
    /// or <see cref="Template"/>. Any other type throws <see cref="NotSupportedException"/>.
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(TextAsset)) return LoadText(path) as T;
        if (typeof(T) == typeof(AudioClip)) return LoadAudioClip(path) as T;
        if (typeof(T) == typeof(Sprite)) return LoadSprite(path) as T;
        if (typeof(T) == typeof(Template)) return LoadTemplate(path) as T;
        throw new NotSupportedException("Resources cannot load a " + typeof(T).Name + " (" + path + "); it loads TextAsset, AudioClip, Sprite and Template");
    }

    static string? Find(string path, string[] extensions, string kind, long maxBytes)
    {
        string? file = ResolveFile(path, maxBytes, extensions);
        if (file != null) return file;
        string? builtIn, user;
        lock (s_Lock)
        {
            builtIn = builtInRoot;
            user = userRoot;
        }
        if (builtIn == null)
            Debug.Log("Resources: no " + kind + " at " + path + ": no content folder was configured");
        else
            Debug.Log("Resources: no " + kind + " at " + path + " (" + string.Join(", ", extensions) + ") in " + (user != null ? user + " or " : "") + builtIn);
        return null;
    }

    static string LastSegment(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>Forgets the folders, the registered templates and every cached clip and sprite.</summary>
    /// <summary>
    /// Makes the clip for a sound path that has no file in either folder (the game renders its songs from scores);
    /// null when it has none either. A file in the user or built-in folder always wins.
    /// </summary>
    public static Func<string, AudioClip?>? audioProvider { get; set; }

    internal static void ResetState()
    {
        audioProvider = null;
        lock (s_Lock)
        {
            s_Generation++;
            builtInRoot = null;
            userRoot = null;
            s_Templates.Clear();
            s_Clips.Clear();
            s_Sprites.Clear();
            s_Refused.Clear();
        }
    }
}
