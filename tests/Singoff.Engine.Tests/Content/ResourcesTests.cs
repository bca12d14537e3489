/*
 * Exercises the static Resources class end to end: which file wins between the user and the
 * built-in folder, what is cached, when the audio provider is asked, and what is logged when a
 * load fails. Tests write files into the two folders, load them by a path without extension and
 * compare the result or the captured log. Resources, its provider and its caches are shared by the
 * whole process, so the collection keeps these tests from running beside others in it.
 */
using System.Buffers.Binary;
using Singoff.Engine.Headless;
using static Singoff.Engine.Tests.Content.SoundFiles;

namespace Singoff.Engine.Tests.Content;

[Collection("World")]
public sealed class ResourcesTests : ContentTestBase
{
    [Fact]
    public void AFileInTheUserFolderOverridesOnlyThatFile()
    {
        // File a exists in both folders under one name, b only in the built-in one, and c in both
        // but with different extensions; s differs in extension and length, so the clip's length
        // tells which file was read.
        Write(builtIn, "Data/a.json", "built-in a");
        Write(builtIn, "Data/b.json", "built-in b");
        Write(builtIn, "Data/c.json", "built-in c json");
        string userA = Write(user, "Data/a.json", "user a");
        string userC = Write(user, "Data/c.txt", "user c txt");
        Write(builtIn, "Sounds/s.ogg", Ogg(2, 44100, 44100));
        Write(user, "Sounds/s.wav", Wav(1, 1, 8000, 16, 16000));

        Assert.Equal(("user a", userA, "a"), Text("Data/a"));
        Assert.Equal("built-in b", Resources.LoadText("Data/b")!.text);
        // The user folder wins even over an extension that comes first in the built-in one.
        Assert.Equal(("user c txt", userC, "c"), Text("Data/c"));
        // 16000 samples at 8000 Hz are 2 s; the built-in file would give 1 s.
        Assert.Equal(2f, Resources.LoadAudioClip("Sounds/s")!.length);
        Assert.Equal(userC, Resources.ResolveFile("Data/c", ".json", ".txt"));

        // A user folder that does not exist is accepted and simply overrides nothing.
        Resources.Configure(builtIn, Path.Combine(host.dataDir, "no-such-folder"));
        Assert.Equal("built-in a", Resources.LoadText("Data/a")!.text);
    }

    [Fact]
    public void TheAudioProviderMakesOnlySoundsThatHaveNoFileAndIsAskedOnce()
    {
        Write(user, "Sounds/Song/Inst.wav", Wav(1, 1, 8000, 16, 8000));
        var asked = new List<string>();
        Resources.audioProvider = path =>
        {
            // Recording each request lets the test prove which paths reached the provider, and how
            // often.
            asked.Add(path);
            return path.EndsWith("Voices") ? AudioClip.Create("made", new float[16000], 1, 8000) : null;
        };

        Assert.Equal(1f, Resources.LoadAudioClip("Sounds/Song/Inst")!.length);
        Assert.Equal(2f, Resources.LoadAudioClip("Sounds/Song/Voices")!.length);
        Assert.Same(Resources.LoadAudioClip("Sounds/Song/Voices"), Resources.LoadAudioClip("Sounds/Song/Voices"));
        Assert.Null(Resources.LoadAudioClip("Sounds/Other/Inst"));
        // Inst of Song is absent because its file was used. Voices was loaded three times but
        // asked for once, and a null answer from the provider makes the load return null.
        Assert.Equal(new[] { "Sounds/Song/Voices", "Sounds/Other/Inst" }, asked);
        Assert.Throws<ContentPathException>(() => Resources.LoadAudioClip("../Sounds/x"));
    }

    // A provided sound takes long to make (a song's render): a second thread asking for it meanwhile waits for the
    // first one's instead of making it again.
    [Fact]
    public void AProvidedSoundAskedForByTwoThreadsAtOnceIsMadeOnce()
    {
        int calls = 0;
        using var release = new ManualResetEventSlim();
        Resources.audioProvider = _ =>
        {
            Interlocked.Increment(ref calls);
            // Holds the first call inside the provider so that the second thread's request falls
            // into the making. The time limit keeps a failing test from hanging.
            release.Wait(TimeSpan.FromSeconds(10));
            return AudioClip.Create("made", new float[800], 1, 8000);
        };
        AudioClip? first = null, second = null;
        var a = new Thread(() => first = Resources.LoadAudioClip("Sounds/Song/Inst"));
        a.Start();
        // Starting the second thread only after the first has entered the provider fixes which of
        // them makes the clip.
        SpinWait.SpinUntil(() => Volatile.Read(ref calls) == 1, TimeSpan.FromSeconds(10));
        var b = new Thread(() => second = Resources.LoadAudioClip("Sounds/Song/Inst"));
        b.Start();
        // Long enough for the second thread to have reached the provider, had it gone there.
        SpinWait.SpinUntil(() => Volatile.Read(ref calls) > 1, TimeSpan.FromMilliseconds(300));
        release.Set();
        a.Join();
        b.Join();

        // Both threads are joined by now, so the counter and the two clips can be read without
        // locks.
        Assert.Equal(1, calls);
        Assert.NotNull(first);
        Assert.Same(first, second);
    }

    [Fact]
    public void APreloadMakesTheSoundOnAWorkerAndTheLoadTakesIt()
    {
        int main = Environment.CurrentManagedThreadId;
        var makers = new List<int>();
        Write(user, "Sounds/Song/Voices.wav", Wav(1, 1, 8000, 16, 8000));
        Resources.audioProvider = path =>
        {
            // The provider runs on a worker here while the test thread reads the list, hence the
            // lock around each access.
            lock (makers) makers.Add(Environment.CurrentManagedThreadId);
            return AudioClip.Create("made " + path, new float[800], 1, 8000);
        };

        Resources.PreloadAudioClip("Sounds/Song/Inst");
        // A sound with a file is not the provider's: nothing to make ahead.
        Resources.PreloadAudioClip("Sounds/Song/Voices");
        // Goes on once the provider has been entered, so the load below comes after the making
        // began, whether or not it has finished.
        SpinWait.SpinUntil(() => { lock (makers) return makers.Count > 0; }, TimeSpan.FromSeconds(10));
        var clip = Resources.LoadAudioClip("Sounds/Song/Inst");
        // Preloading a clip that is already loaded must not make it again; the single entry in
        // makers checks this together with the skipped Voices.
        Resources.PreloadAudioClip("Sounds/Song/Inst");

        Assert.Equal("made Sounds/Song/Inst", clip!.name);
        Assert.Same(clip, Resources.LoadAudioClip("Sounds/Song/Inst"));
        Assert.False(Resources.IsMakingAudio);
        lock (makers) Assert.Single(makers);
        lock (makers) Assert.NotEqual(main, makers[0]);
    }

    /// <summary>
    /// Returns the three values as a tuple so that one assertion compares them all. The path must
    /// exist, since a null result is dereferenced.
    /// </summary>
    static (string text, string path, string name) Text(string path)
    {
        var t = Resources.LoadText(path)!;
        return (t.text, t.path, t.name);
    }

    [Theory]
    [InlineData("text", "no text at Data/Missing (.json, .txt)")]
    [InlineData("sound", "no sound at Data/Missing (.ogg, .wav, .mp3, .flac)")]
    [InlineData("image", "no image at Data/Missing (.png)")]
    [InlineData("generic text", "no text at Data/Missing")]
    public void MissingFileGivesNullAndOneLineNamingThePathAndTheFolders(string kind, string expected)
    {
        Write(builtIn, "Data/Other.json", "{}");
        // Clearing the log lets the test demand exactly one line of whatever kind, not just one
        // error.
        log.Clear();
        object? result = kind switch
        {
            "text" => Resources.LoadText("Data/Missing"),
            "sound" => Resources.LoadAudioClip("Data/Missing"),
            "image" => Resources.LoadSprite("Data/Missing"),
            _ => Resources.Load<TextAsset>("Data/Missing"),
        };
        Assert.Null(result);
        string line = Assert.Single(log);
        Assert.Contains(expected, line);
        Assert.Contains(user, line);
        Assert.Contains(builtIn, line);
    }

    [Fact]
    public void MissingTemplateGivesNullAndOneLine()
    {
        log.Clear();
        Assert.Null(Resources.LoadTemplate("Characters/Nobody"));
        Assert.Contains("Characters/Nobody", Assert.Single(log));
    }

    [Fact]
    public void LoadsBeforeConfigureGiveNullAndSaySo()
    {
        // A new host leaves Resources without folders, undoing what the base class set up. Its log
        // is collected here from that moment on.
        using var fresh = new HeadlessHost();
        var lines = new List<string>();
        Debug.LineLogged += (l, _) => lines.Add(l);
        Assert.Null(Resources.builtInRoot);
        Assert.Null(Resources.LoadText("Data/a"));
        Assert.Null(Resources.ResolveFile("Data/a", ".json"));
        // Both failed calls together may log only one line.
        Assert.Contains("no content folder was configured", Assert.Single(lines));
    }

    [Fact]
    public void ClipsAndSpritesAreCachedPerFileUntilConfigureOrReset()
    {
        Write(builtIn, "Sounds/hit.wav", Wav(1, 2, 44100, 16, 4410));
        Write(builtIn, "Art/note.png", Png(64, 32));
        var clip = Resources.LoadAudioClip("Sounds/hit")!;
        var sprite = Resources.LoadSprite("Art/note")!;
        Assert.Same(clip, Resources.LoadAudioClip("Sounds/hit"));
        Assert.Same(clip, Resources.Load<AudioClip>("Sounds/hit"));
        Assert.Same(sprite, Resources.Load<Sprite>("Art/note"));
        // The pixels per unit belong to a sprite's identity, so another value gives a separate
        // sprite for the same file.
        Assert.NotSame(sprite, Resources.LoadSprite("Art/note", 50f));

        // A user file for the same path resolves to another file, so it is not served from the cache.
        Write(user, "Sounds/hit.wav", Wav(1, 1, 8000, 16, 800));
        Assert.Equal(0.1f, Resources.LoadAudioClip("Sounds/hit")!.length, 5);

        // Without the user folder the path resolves to the first file again, whose clip was
        // cached. Getting a new object shows that Configure empties the cache.
        Resources.Configure(builtIn, null);
        Assert.NotSame(clip, Resources.LoadAudioClip("Sounds/hit"));
    }

    [Theory]
    [InlineData("stereo wav", 2f, 0L)]
    // As from the content folder, the clip starts at the sound's first sample, past the encoder's and decoder's delay.
    [InlineData("mp3", 9.98f, 1105L)]
    [InlineData("named pipe", null, 0L)]
    [InlineData("not a sound", null, 0L)]
    [InlineData("relative path", null, 0L)]
    public void ASoundFileOutsideTheContentFoldersLoadsByItsFullPathWithItsHeadersLength(string what, float? length, long delay)
    {
        // Songs/Mine lies beside the content folders, so the file can be reached only by its full
        // path.
        string folder = Path.Combine(host.dataDir, "Songs", "Mine");
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, what == "mp3" ? "track.mp3" : "track.wav");
        switch (what)
        {
            case "mp3": File.WriteAllBytes(file, Mp3Files.Frames(383, Mp3Files.Mpeg1, Mp3Files.LayerIII, 9, 0, false, 417, 418)); break;
            case "named pipe": System.Diagnostics.Process.Start("mkfifo", file).WaitForExit(); break;
            case "not a sound": File.WriteAllText(file, "hello"); break;
            default: File.WriteAllBytes(file, Wav(1, 2, 44100, 16, 88200)); break;
        }

        // The default case has written a valid wav for this row too, but a path that is not
        // absolute is rejected with an exception rather than with null and a log line.
        if (what == "relative path")
        {
            Assert.Throws<ArgumentException>(() => Resources.LoadAudioFile(Path.Combine("Songs", "Mine", "track.wav")));
            return;
        }
        var clip = Resources.LoadAudioFile(file);

        // A null length in the inline data stands for a load that must fail, so both sides have to
        // be null or neither.
        Assert.Equal(length == null, clip == null);
        if (clip == null)
        {
            Assert.Contains(log, line => line.Contains(file + " not loaded: "));
            return;
        }
        Assert.Equal(length!.Value, clip.length, 0.001f);
        // Loading the same file a second time has to give the same clip object, which shows that
        // full paths are cached as well.
        Assert.Equal((file, 2, delay, true), (clip.file, clip.channels, clip.startDelayFrames, Resources.LoadAudioFile(file) == clip));
    }

    [Fact]
    public void ClipAndSpriteCarryTheFileAndItsHeader()
    {
        // 96000 sample frames at 48000 Hz are 2 s. At 150 pixels per unit the 300 x 150 image
        // measures 2 x 1 units.
        string wav = Write(builtIn, "Sounds/Song/Inst.wav", Wav(1, 2, 48000, 24, 96000));
        string png = Write(builtIn, "Art/Boss.png", Png(300, 150));
        var clip = Resources.LoadAudioClip("Sounds/Song/Inst")!;
        Assert.Equal(("Inst", wav, 2, 48000, 96000L, 2f), (clip.name, clip.file, clip.channels, clip.frequency, clip.sampleFrames, clip.length));
        var sprite = Resources.LoadSprite("Art/Boss", 150f)!;
        Assert.Equal(("Boss", png, 300, 150, 150f), (sprite.name, sprite.file, sprite.width, sprite.height, sprite.pixelsPerUnit));
        Assert.Equal(new System.Numerics.Vector2(2f, 1f), sprite.worldSize);
    }

    /// <summary>
    /// The inline text both selects the damage and is the fragment expected in the error, so the
    /// two have to be changed together.
    /// </summary>
    [Theory]
    [InlineData("bad signature")]
    [InlineData("cut off")]
    [InlineData("IHDR")]
    [InlineData("size 0x")]
    public void DamagedImageGivesNullAndAnErrorNamingTheFile(string fault)
    {
        // Twenty bytes end right after the width, so the height is missing. Index 12 is the first
        // letter of the chunk type, which turns IHDR into XHDR. The last case is a sound header
        // with a width of 0, reported as "size 0x...".
        byte[] bytes = fault switch
        {
            "bad signature" => "GIF89a not a png at all"u8.ToArray(),
            "cut off" => Png(10, 10)[..20],
            "IHDR" => Png(10, 10).Select((b, i) => i == 12 ? (byte)'X' : b).ToArray(),
            _ => Png(0, 10),
        };
        string file = Write(builtIn, "Art/bad.png", bytes);
        Assert.Null(Resources.LoadSprite("Art/bad"));
        string line = Assert.Single(log, l => l.StartsWith("ERROR "));
        Assert.Contains(file, line);
        Assert.Contains(fault, line);
    }

    /// <summary>
    /// Registering a second template under a path replaces the first. A world reset drops the
    /// templates and also both folder roots, so Configure has to be called again after it.
    /// </summary>
    [Fact]
    public void TemplatesAreFoundByPathAndForgottenByAWorldReset()
    {
        var boss = new Template("Boss1", go => go.tag = "Boss");
        Resources.RegisterTemplate("Characters/Boss1", boss);
        Assert.Same(boss, Resources.LoadTemplate("Characters/Boss1"));
        Assert.Same(boss, Resources.Load<Template>("Characters/Boss1"));
        var replacement = new Template("Boss1b", _ => { });
        Resources.RegisterTemplate("Characters/Boss1", replacement);
        Assert.Same(replacement, Resources.LoadTemplate("Characters/Boss1"));
        // A template is code: a user file at the same path does not touch it.
        Write(user, "Characters/Boss1.json", "{}");
        Assert.Same(replacement, Resources.LoadTemplate("Characters/Boss1"));

        World.Reset();
        Assert.Null(Resources.LoadTemplate("Characters/Boss1"));
        Assert.Null(Resources.builtInRoot);
        Assert.Null(Resources.userRoot);
    }

    /// <summary>
    /// The type is refused by its own name, and no file is written at that path, so the exception
    /// does not depend on one.
    /// </summary>
    [Fact]
    public void LoadOfAnotherTypeIsRefused()
    {
        var e = Assert.Throws<NotSupportedException>(() => Resources.Load<string>("Data/a"));
        Assert.Contains("String", e.Message);
    }

    [Fact]
    public void TextKeepsItsEncodingAndBom()
    {
        // The three leading bytes are the UTF-8 byte order mark: they must not show up in the
        // text, while the characters beyond ASCII must survive.
        Write(builtIn, "Data/utf8.json", [0xEF, 0xBB, 0xBF, .. "{\"name\":\"é 漢\"}"u8]);
        Assert.Equal("{\"name\":\"é 漢\"}", Resources.LoadText("Data/utf8")!.text);
    }

    /// <summary>A PNG signature and IHDR chunk (checksum left 0): all the loader reads.</summary>
    static byte[] Png(int width, int height)
    {
        // 8 bytes of signature, 8 of chunk length and type, 13 of IHDR data and 4 of checksum make
        // 33. No image data follows, so such a file serves only for reading the header.
        var b = new byte[8 + 8 + 13 + 4];
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(b, 0);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        // Width and height are stored big-endian at 16 and 20, the first fields behind the chunk
        // type. A size of 0 is written as given, which the damaged image test needs.
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), (uint)height);
        // Bit depth 8 and colour type 6, which is RGBA; the three remaining header bytes stay 0.
        b[24] = 8;
        b[25] = 6;
        return b;
    }
}
