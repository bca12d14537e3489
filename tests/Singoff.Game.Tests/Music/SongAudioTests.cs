/*
 * Loads songs by path through Resources with SongAudio installed and checks what is rendered,
 * cached, reused, trimmed or logged. A test writes its scores under a temporary root, calls Start
 * for a headless world on those folders, then loads clips. A render plays from WAVs first while
 * QOA cache files are encoded behind it, so Settle has to run before cache files are compared.
 * Calling Start again acts as a restart that finds the same disk. The lines gathered in m_Log tell
 * whether a load rendered or came from the cache.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Music;
using static Singoff.Game.Tests.Music.TestScores;

namespace Singoff.Game.Tests.Music;

/// <summary>
/// Classes of one xUnit collection do not run in parallel. That matters here because Resources,
/// Debug and SongAudio are static and shared by the whole process.
/// </summary>
[Collection("World")]
public sealed class SongAudioTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh GUID gives each case its own
    /// scores and an empty cache.
    /// </summary>
    readonly string m_Root = Path.Combine(Path.GetTempPath(), "singoff-songaudio-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Kept across calls of Start: a test that wants to count only the renders after a restart
    /// clears it first.
    /// </summary>
    readonly List<string> m_Log = new();
    HeadlessHost? m_Host;

    string builtIn => Path.Combine(m_Root, "content");
    string user => Path.Combine(m_Root, "user");
    string data => Path.Combine(m_Root, "data");
    /// <summary>
    /// Follows the default data folder only. A test that passes another folder to Start has to work
    /// out that world's cache path itself.
    /// </summary>
    string cache => Path.Combine(data, SongAudio.CacheFolder);

    /// <summary>A fresh world on the same folders, as a restart of the game would have.</summary>
    void Start(string? dataFolder = null)
    {
        // The old world is closed before the next one opens on the same folders, so two hosts of
        // this class never overlap.
        m_Host?.Dispose();
        m_Host = new HeadlessHost(dataFolder ?? data);
        Debug.echoToConsole = false;
        // Lines can come from the threads that render and encode as well as from the test, hence
        // the lock around the list.
        Debug.LineLogged += (line, _) => { lock (m_Log) m_Log.Add(line); };
        // The built-in root comes first and the user root second; the same relative path under the
        // user root wins, which the user folder tests rely on.
        Resources.Configure(builtIn, user);
        SongAudio.Install();
    }

    /// <summary>
    /// Goes through ScoreReader.Write so that the file is JSON the game's own reader accepts. Tests
    /// of broken JSON call Write directly.
    /// </summary>
    void WriteScore(string root, string name, Score score) => Write(root, "Scores/" + name + ".json", ScoreReader.Write(score));

    static void Write(string root, string relative, string text)
    {
        string file = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>The clip's file once the encodes behind its load are done: its cache file.</summary>
    static string Settled(AudioClip? clip)
    {
        // The wait must come before the file is read: until its encode is done the clip still
        // names the WAV it plays from, and afterwards the .qoa file.
        SongAudio.Settle();
        return clip!.file!;
    }

    /// <summary>
    /// One line is logged for each render, not for each clip: a render that makes both parts counts
    /// once.
    /// </summary>
    List<string> Renders() => m_Log.FindAll(l => l.StartsWith("SongAudio: rendered ", StringComparison.Ordinal));

    public void Dispose()
    {
        // The hook is static, so one left in place would hold up encodes in whichever test runs
        // next.
        SongAudio.encodeStarting = null;
        m_Host?.Dispose();
        // A folder that cannot be deleted because of an IOException is left behind in the temp
        // directory rather than failing a test that has passed.
        try { Directory.Delete(m_Root, true); }
        catch (IOException) { }
    }

    [Fact]
    public void BothPartsRenderInOneGoAndTheNextStartLoadsThemFromTheCache()
    {
        WriteScore(builtIn, "Song", Groove(Density.Dense, 4000));
        Start();
        var inst = Resources.LoadAudioClip("Sounds/Song/Inst");
        var voices = Resources.LoadAudioClip("Sounds/Song/Voices");
        Assert.NotNull(inst);
        Assert.NotNull(voices);
        // Two loads but one line: the load of Inst has rendered Voices too, and the second load
        // takes that result.
        string line = Assert.Single(Renders());
        Assert.Matches(@"^SongAudio: rendered Song Inst and Voices \(4\.0 s\) in \d+ ms$", line);
        Assert.StartsWith(cache, inst.file);
        Assert.StartsWith(cache, voices.file);
        // 4000 ms at 44100 frames a second is 176,400 frames; a frame holds one sample for each of
        // the two channels.
        Assert.Equal((2, 44100, 4000 * 44100L / 1000), (inst.channels, inst.frequency, inst.sampleFrames));
        Assert.Equal(inst.sampleFrames, voices.sampleFrames);

        m_Log.Clear();
        Start();
        // Voices is asked for first this time, so a cache hit cannot depend on Inst having been
        // loaded before it.
        var again = Resources.LoadAudioClip("Sounds/Song/Voices");
        var againInst = Resources.LoadAudioClip("Sounds/Song/Inst");
        Assert.Empty(Renders());
        Assert.Equal(voices.file, again?.file);
        Assert.Equal(inst.file, againInst?.file);
        Assert.Equal(inst.sampleFrames, againInst?.sampleFrames);
    }

    /// <summary>Holds the encode behind a load until the gate opens; gives the cache file it is about to write.</summary>
    static Func<string> HoldEncodes(ManualResetEventSlim gate)
    {
        string? file = null;
        // Runs where the encode is about to begin and blocks there. Only the first file name is
        // kept, so encodes that start later wait as well but do not change the answer.
        SongAudio.encodeStarting = f =>
        {
            file ??= f;
            gate.Wait();
        };
        // Gives null until the first encode reaches the hook, despite the non-null return type;
        // callers spin until it is not null.
        return () => file!;
    }

    // The encoder reads the WAV the render plays from: a render's float samples (both parts: 16 bytes a frame) are
    // garbage once it has been written, not held until the cache file is done.
    [Fact]
    public void WhileItsCacheFilesAreEncodedARenderHoldsNoneOfItsSamples()
    {
        // Long enough for the samples to stand out from other memory: 40 s is 1,764,000 frames, at
        // 16 bytes each 28,224,000 bytes. The test allows a quarter of that, 7,056,000 bytes, to
        // be live.
        const int LengthMs = 40_000;
        WriteScore(builtIn, "Song", Groove(Density.Dense, LengthMs));
        Start();
        using var gate = new ManualResetEventSlim();
        var encoding = HoldEncodes(gate);
        // Taken after the score is written and the world is up, so that the difference covers only
        // the load.
        long before = GC.GetTotalMemory(forceFullCollection: true);

        var inst = Resources.LoadAudioClip("Sounds/Song/Inst");
        // An encode starts only once its WAV has been written, which is the moment from which the
        // samples should no longer be held.
        SpinWait.SpinUntil(() => encoding() != null, TimeSpan.FromSeconds(30));
        long during = GC.GetTotalMemory(forceFullCollection: true);
        // Opened before Settled, which waits for the encodes and would not return while the gate
        // holds them.
        gate.Set();
        string cached = Settled(inst);

        long samples = 16L * SongRenderer.DefaultSampleRate * LengthMs / 1000;
        Assert.True(during - before < samples / 4, "live while encoding: " + (during - before) / 1024 + " KB; the render's samples take " + samples / 1024 + " KB");
        Assert.EndsWith(".qoa", cached);
    }

    [Fact]
    public void TheFirstPlayDoesNotWaitForTheEncodeAndTheCacheEndsQoaWithinItsBudget()
    {
        var score = Groove(Density.Dense, 3000);
        WriteScore(builtIn, "Song", score);
        // Renders of other songs loaded long ago, filling the budget: sparse files, as long as they claim.
        Directory.CreateDirectory(cache);
        // The names follow the pattern of real cache files: song, part, sixteen hex digits.
        var old = new[] { "Old-Inst-0123456789abcdef.qoa", "Old-Voices-0123456789abcdef.qoa" };
        foreach (string name in old)
        {
            // Two halves fill the budget exactly, so the first new cache file already goes past
            // it.
            using (var fs = File.Create(Path.Combine(cache, name))) fs.SetLength(SongAudio.CacheBudgetBytes / 2);
            // A day back makes both older than the new renders. Old-Inst is stamped first and is
            // therefore the older of the two.
            File.SetLastWriteTimeUtc(Path.Combine(cache, name), DateTime.UtcNow.AddDays(-1));
        }
        Start();
        using var gate = new ManualResetEventSlim();
        // Only the blocking is wanted here, so the returned function is dropped.
        HoldEncodes(gate);
        AudioClip inst, voices;
        try
        {
            inst = Resources.LoadAudioClip("Sounds/Song/Inst")!;
            voices = Resources.LoadAudioClip("Sounds/Song/Voices")!;
            // Both load with the encode held: they play from whole WAVs of the render.
            foreach (var clip in new[] { inst, voices })
                Assert.Equal(clip.sampleFrames, WavWriter.IsWhole(clip.file!, 2, SongRenderer.DefaultSampleRate));
            // With the encodes held there is no new .qoa file yet, and nothing old has been
            // dropped to make room.
            Assert.Equal(old.Order(), Directory.GetFiles(cache, "*.qoa").Select(Path.GetFileName).Order());
        }
        finally { gate.Set(); }
        SongAudio.Settle();

        // The clips moved to their cache files, as the encoder writes them; the WAVs and the oldest render are gone.
        Assert.Empty(Directory.GetFiles(cache, "*.wav"));
        // Dropping Old-Inst frees half the budget, far more than two encoded parts of 3 s need, so
        // Old-Voices stays. The inst and voices objects are those loaded earlier; only their file
        // has changed.
        Assert.Equal(new[] { old[1], Path.GetFileName(inst.file!), Path.GetFileName(voices.file!) }.Order(), Directory.GetFiles(cache).Select(Path.GetFileName).Order());
        Assert.InRange(Directory.GetFiles(cache).Sum(f => new FileInfo(f).Length), 0, SongAudio.CacheBudgetBytes);
        string expected = Path.Combine(m_Root, "inst.qoa");
        // Rendering and encoding the same score gives the same bytes, so the cache file can be
        // compared with one made directly here.
        QoaWriter.Write(expected, SongRenderer.RenderMix(score, ScorePart.Inst, SongRenderer.DefaultSampleRate), SongRenderer.DefaultSampleRate);
        Assert.Equal(File.ReadAllBytes(expected), File.ReadAllBytes(inst.file!));
        Assert.Single(Renders());

        m_Log.Clear();
        Start();
        Assert.Equal(voices.file, Resources.LoadAudioClip("Sounds/Song/Voices")?.file);
        Assert.Empty(Renders());
    }

    [Fact]
    public void AnEncodeKilledMidwayLeavesNoDamagedFileAndTheNextStartRendersAgain()
    {
        WriteScore(builtIn, "Song", Groove(Density.Medium, 3000));
        Start();
        using var gate = new ManualResetEventSlim();
        var encoding = HoldEncodes(gate);
        // The leftovers go into a second data folder, so the encode still held in this process
        // goes on in the first one and cannot tidy or complete them.
        string killed = Path.Combine(m_Root, "killed"), killedCache = Path.Combine(killed, SongAudio.CacheFolder);
        try
        {
            Resources.LoadAudioClip("Sounds/Song/Inst");
            Resources.LoadAudioClip("Sounds/Song/Voices");
            Assert.True(SpinWait.SpinUntil(() => encoding() != null, TimeSpan.FromSeconds(10)));
            // What a copy of the game killed an hour ago in the middle of the encode left: its WAVs and a torn
            // temporary file, no cache file.
            Directory.CreateDirectory(killedCache);
            // The WAV names carry the id of the process that wrote them between two dots. Swapping
            // in 4242 makes the copies look like those of another process.
            foreach (string f in Directory.GetFiles(cache))
                File.Copy(f, Path.Combine(killedCache, Path.GetFileName(f).Replace("." + Environment.ProcessId + ".", ".4242.", StringComparison.Ordinal)));
            // Only the first four bytes of a QOA file, under a temporary name built from the cache
            // file's own: a write that stopped right after it began.
            File.WriteAllBytes(Path.Combine(killedCache, Path.GetFileName(encoding()) + ".4242-0123abcd.tmp"), "qoaf"u8.ToArray());
            foreach (string f in Directory.GetFiles(killedCache)) File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddHours(-1));
        }
        finally { gate.Set(); }
        // The second world must encode freely, so the hook goes before it starts.
        SongAudio.encodeStarting = null;

        m_Log.Clear();
        // Same scores, other data folder: the new world finds the leftovers in its cache but no
        // finished file.
        Start(killed);
        var inst = Resources.LoadAudioClip("Sounds/Song/Inst");
        Assert.NotNull(inst);
        // A torn temporary file must not be taken for a cache file; if it were, the load would
        // report it as damaged.
        Assert.DoesNotContain(m_Log, l => l.Contains("damaged", StringComparison.Ordinal));
        Assert.StartsWith("SongAudio: rendered Song Inst and Voices (3.0 s)", Assert.Single(Renders()));
        Resources.LoadAudioClip("Sounds/Song/Voices");
        SongAudio.Settle();
        // Only the two whole cache files are left.
        string[] left = Directory.GetFiles(killedCache);
        // Both parts were rendered and encoded, and the copied WAVs and the .tmp file were cleared
        // away.
        Assert.Equal(2, left.Length);
        Assert.All(left, f => Assert.EndsWith(".qoa", f));
        Assert.Contains(inst.file, left);
    }

    [Fact]
    public async Task APracticeStretchOfTheFirstPlayStaysTheSameTrackWhenItMovesToItsCacheFile()
    {
        WriteScore(builtIn, "Song", Groove(Density.Sparse, 2000));
        Start();
        using var gate = new ManualResetEventSlim();
        HoldEncodes(gate);
        AudioClip inst;
        AudioClip? stretched;
        try
        {
            inst = Resources.LoadAudioClip("Sounds/Song/Inst")!;
            // Made while the encode is held, so the clip it is stretched from still names its WAV.
            stretched = await PracticeAudio.Get(inst, 0.75);
        }
        finally { gate.Set(); }
        SongAudio.Settle();
        Assert.EndsWith(".qoa", inst.file);
        Assert.NotNull(stretched);
        // The clip's file has changed from WAV to QOA in between, yet the same object must come
        // back: the stretched track may not be looked up by a path that changes under it.
        Assert.Same(stretched, await PracticeAudio.Get(inst, 0.75));
    }

    /// <summary>
    /// Each text is both the name of the case and the key of the switch below; the last one is
    /// handled by the default arm, so a new entry needs an arm of its own.
    /// </summary>
    public static TheoryData<string> Damages => new() { "cut short", "empty", "header overwritten", "longer than its header says" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedCacheFileIsRenderedAgain(string damage)
    {
        WriteScore(builtIn, "Song", Groove(Density.Medium, 3000));
        Start();
        string file = Settled(Resources.LoadAudioClip("Sounds/Song/Inst"));
        byte[] whole = File.ReadAllBytes(file);
        // Half the bytes, none at all, the first 44 bytes set to zero, or four bytes too many: the
        // length is wrong in three cases and right in the one with the overwritten header.
        byte[] damaged = damage switch
        {
            "cut short" => whole[..(whole.Length / 2)],
            "empty" => [],
            "header overwritten" => [.. new byte[44], .. whole[44..]],
            _ => [.. whole, 1, 2, 3, 4],
        };
        File.WriteAllBytes(file, damaged);

        m_Log.Clear();
        // A fresh world, so the load has to go to the file on disk instead of a clip already in
        // memory.
        Start();
        var clip = Resources.LoadAudioClip("Sounds/Song/Inst");
        Assert.Contains(m_Log, l => l.StartsWith("SongAudio: the cached " + file + " is damaged (", StringComparison.Ordinal));
        // Only the damaged part is rendered again: Voices is still whole in the cache.
        Assert.StartsWith("SongAudio: rendered Song Inst (3.0 s)", Assert.Single(Renders()));
        // The same score leads to the same file name, so the new render replaces the damaged file
        // and ends with the same bytes as before.
        Assert.Equal(file, Settled(clip));
        Assert.Equal(whole, File.ReadAllBytes(file));
    }

    [Fact]
    public void AUserFolderWavWinsOverTheScoreAndOnlyTheOtherPartIsRendered()
    {
        WriteScore(builtIn, "Song", Groove(Density.Dense, 3000));
        string own = Path.Combine(user, "Sounds", "Song", "Inst.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(own)!);
        // One second of stereo silence: 22050 frames of two samples. The rate differs from the
        // 44100 of a render, as a player's own file may.
        WavWriter.Write(own, new short[2 * 22050], 2, 22050);
        Start();
        var inst = Resources.LoadAudioClip("Sounds/Song/Inst");
        Assert.Equal(own, inst?.file);
        Assert.Empty(Renders());
        var voices = Resources.LoadAudioClip("Sounds/Song/Voices");
        Assert.StartsWith(cache, voices?.file);
        // The line names Voices alone. Inst has its own WAV, so rendering it as well would be
        // wasted work.
        Assert.StartsWith("SongAudio: rendered Song Voices (3.0 s)", Assert.Single(Renders()));
    }

    [Fact]
    public void AUserFolderScoreRendersInsteadAndAChangedScoreReplacesItsOldCache()
    {
        WriteScore(builtIn, "Song", Groove(Density.Sparse, 2000));
        Start();
        string builtInFile = Settled(Resources.LoadAudioClip("Sounds/Song/Inst"));

        // The built-in score stays where it is; the user's score of the same name has to win over
        // it after the restart.
        WriteScore(user, "Song", Groove(Density.Sparse, 2500));
        Start();
        var clip = Resources.LoadAudioClip("Sounds/Song/Inst");
        // A changed score gets another file name, so an old render cannot be mistaken for one of
        // the new score.
        Assert.NotEqual(builtInFile, Settled(clip));
        // 2500 ms gives 110,250 frames, where the built-in score's 2000 ms would give 88,200.
        Assert.Equal(2500 * 44100L / 1000, clip?.sampleFrames);
        // The log is not cleared between the two starts, so this counts one render for each.
        Assert.Equal(2, Renders().Count);
        // The older score's files are gone; one file per part is left.
        Assert.False(File.Exists(builtInFile));
        // Two files although only Inst was loaded, since a render makes and caches both parts.
        Assert.Equal(2, Directory.GetFiles(cache, "Song-*.qoa").Length);
    }

    [Fact]
    public void AMissingScoreGivesNoClipAndTheEngineLogsTheMissingSound()
    {
        Start();
        Assert.Null(Resources.LoadAudioClip("Sounds/Nothing/Inst"));
        // The first line comes from the search for a score, the second from the engine once no
        // clip was found by any way.
        Assert.Contains(m_Log, l => l.StartsWith("Resources: no text at Scores/Nothing", StringComparison.Ordinal));
        Assert.Contains(m_Log, l => l.StartsWith("Resources: no sound at Sounds/Nothing/Inst", StringComparison.Ordinal));
        Assert.Null(Resources.LoadAudioClip("Sounds/UI/Nothing"));
        // The countdown cues are numbered 0 to 3, so 4 is the first number past the end and gives
        // no clip.
        Assert.Null(Resources.LoadAudioClip("Sounds/Countdown/4"));
        Assert.Empty(Renders());
    }

    /// <summary>
    /// Pairs of a score text and a piece of the message it must cause. Places are counted from
    /// zero: in the pitch case the empty note {} at notes[0] is accepted with its defaults, and the
    /// error points at notes[1].
    /// </summary>
    public static TheoryData<string, string> BadScores => new()
    {
        { "{ \"lengthMs\": 1000, \"tracks\": [", "not JSON" },
        { "[1, 2]", "is not a score" },
        { "{ \"bpm\": 120, \"tracks\": [] }", "lengthMs is 0" },
        { "{ \"lengthMs\": 1000, \"tracks\": [ { \"instrument\": \"Tuba\", \"notes\": [] } ] }", "tracks[0].instrument is \"Tuba\", not one of Voice, Bass" },
        { "{ \"lengthMs\": 1000, \"tracks\": [ { \"instrument\": \"Bass\", \"notes\": [ {}, { \"pitch\": 130 } ] } ] }", "tracks[0].notes[1].pitch is 130" },
        { "{ \"lengthMs\": 1000, \"tracks\": [ { \"instrument\": \"Kick\", \"notes\": [ { \"timeMs\": 1.5 } ] } ] }", "tracks[0].notes[0].timeMs is 1.5, not a whole number" },
        { "{ \"lengthMs\": 1000, \"tracks\": [ { \"instrument\": \"Kick\", \"notes\": [ { \"timeMs\": -4 } ] } ] }", "tracks[0].notes[0].timeMs is -4" },
        { "{ \"lengthMs\": 1000, \"tracks\": [ { \"instrument\": \"Kick\", \"part\": \"Both\", \"notes\": [] } ] }", "tracks[0].part is \"Both\"" },
        { "{ \"lengthMs\": 99999999, \"tracks\": [] }", "lengthMs is 99999999" },
    };

    [Theory]
    [MemberData(nameof(BadScores))]
    public void ABadScoreGivesNoClipAndOneErrorNamingTheFileAndThePlace(string json, string fault)
    {
        Write(builtIn, "Scores/Bad.json", json);
        Start();
        Assert.Null(Resources.LoadAudioClip("Sounds/Bad/Voices"));
        // Exactly one error: reading stops at the fault, and the failed load does not report it a
        // second time.
        string error = Assert.Single(m_Log, l => l.StartsWith("ERROR ", StringComparison.Ordinal));
        Assert.StartsWith("ERROR SongAudio: " + Path.Combine(builtIn, "Scores", "Bad.json") + ": ", error);
        Assert.Contains(fault, error);
        Assert.Empty(Renders());
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("Win")]
    [InlineData("Lose")]
    public void TheGamesMusicIsTheWholeScoreRendered(string name)
    {
        var score = Groove(Density.Dense, 2000);
        WriteScore(builtIn, name, score);
        Start();
        // The path has Music where a song's name would stand, and the last part picks the score:
        // Sounds/Music/Menu plays Scores/Menu.json.
        var clip = Resources.LoadAudioClip("Sounds/Music/" + name);
        Assert.NotNull(clip);
        Assert.StartsWith(Path.Combine(cache, name + "-Music-"), clip.file);
        Assert.StartsWith("SongAudio: rendered " + name + " Music (2.0 s)", Assert.Single(Renders()));
        // Both parts' tracks are in it: the file holds exactly the whole-score render.
        string expected = Path.Combine(m_Root, "whole.qoa");
        // A null part asks for the whole score, where the songs' files are rendered with
        // ScorePart.Inst or ScorePart.Voices.
        QoaWriter.Write(expected, SongRenderer.RenderMix(score, null, SongRenderer.DefaultSampleRate), SongRenderer.DefaultSampleRate);
        Assert.Equal(File.ReadAllBytes(expected), File.ReadAllBytes(Settled(clip)));
    }

    [Fact]
    public void PastItsBudgetTheCacheKeepsTheSongsLoadedLastAndDropsOldWavRenders()
    {
        foreach (string song in new[] { "A", "B", "C" }) WriteScore(builtIn, song, Groove(Density.Sparse, 2000));
        Start();
        var files = new Dictionary<string, string>();
        foreach (string song in new[] { "A", "B", "C" })
        {
            // Settled waits for the encodes of both parts, so no later write can undo the time set
            // on the next line.
            files[song] = Settled(Resources.LoadAudioClip("Sounds/" + song + "/Inst"));
            // Only the Inst files are set back ten minutes. The Voices files keep the time of
            // their encoding, which makes them newer than the Inst parts of B and C.
            File.SetLastWriteTimeUtc(files[song], DateTime.UtcNow.AddMinutes(-10));
        }
        // A is played again: a load from the cache marks it as the newest.
        Start();
        Resources.LoadAudioClip("Sounds/A/Inst");
        // Named like a render but with the .wav ending: it has to go for its kind, however new it
        // is.
        string oldWav = Path.Combine(cache, "A-Inst-0123456789abcdef.wav");
        File.WriteAllBytes(oldWav, new byte[100]);

        // Every part is as long, so as big. Room for four of the six: the Inst parts of B and C, loaded longest ago, go.
        long part = new FileInfo(files["A"]).Length;
        SongAudio.Trim(cache, 4 * part);
        Assert.False(File.Exists(oldWav));
        Assert.True(File.Exists(files["A"]));
        Assert.False(File.Exists(files["B"]));
        Assert.False(File.Exists(files["C"]));
        // What remains is the Inst part of A, renewed by its load, and the Voices parts of all
        // three songs.
        Assert.Equal(4, Directory.GetFiles(cache, "*.qoa").Length);
    }

    [Theory]
    [InlineData("Sounds/Countdown/0", 0.6)]
    [InlineData("Sounds/Countdown/1", 0.6)]
    [InlineData("Sounds/Countdown/2", 0.6)]
    [InlineData("Sounds/Countdown/3", 0.6)]
    [InlineData("Sounds/UI/Click", 0.1)]
    public void CountdownCuesAndTheClickAreShortClipsMadeInMemory(string path, double longest)
    {
        Start();
        var clip = Resources.LoadAudioClip(path);
        Assert.NotNull(clip);
        // No file stands behind these clips; the samples live in the clip itself and nothing is
        // written to the cache.
        Assert.Null(clip.file);
        Assert.InRange(clip.length, 0.01, longest);
        float peak = 0;
        foreach (float v in clip.samples!) peak = Math.Max(peak, Math.Abs(v));
        // Loud enough to be heard, with some room left below full scale at 1.
        Assert.InRange(peak, 0.3f, 0.9f);
    }

    [Fact]
    public void TheGoCueIsTheLongestAndEachCueHasItsOwnPitch()
    {
        var cues = new float[4][];
        for (int i = 0; i < 4; i++) cues[i] = SoundEffects.Countdown(i).samples!;
        for (int i = 0; i < 3; i++) Assert.True(cues[3].Length > cues[i].Length);
        var pitches = new HashSet<int>();
        for (int i = 0; i < 4; i++)
        {
            // Zero crossings per second of the steady middle, a rough pitch that tells the cues apart.
            int from = cues[i].Length / 4, to = cues[i].Length / 2, crossings = 0;
            // Each sample is compared with the one before it, so the count starts one past the
            // beginning of the stretch.
            for (int s = from + 1; s < to; s++)
                if (cues[i][s - 1] < 0 != cues[i][s] < 0) crossings++;
            // Whole-number steps of 40 crossings a second, which is 20 Hz for a plain tone, as it
            // crosses zero twice a cycle: 440 Hz gives 880 crossings and step 22. Two cues in the
            // same step would leave fewer than four entries in the set.
            pitches.Add(crossings * 44100 / (to - from) / 40);
        }
        Assert.Equal(4, pitches.Count);
    }

    [Fact]
    public void WithAnUnwritableCacheTheRenderIsKeptInMemoryAndNotRepeated()
    {
        WriteScore(builtIn, "Song", Groove(Density.Dense, 2000));
        // Only the data folder is made, so that the file put in the way can take the name the
        // cache folder needs.
        Directory.CreateDirectory(data);
        // A file where the cache folder belongs: the folder cannot be made.
        File.WriteAllText(Path.Combine(data, "cache"), "in the way");
        Start();
        var inst = Resources.LoadAudioClip("Sounds/Song/Inst");
        var voices = Resources.LoadAudioClip("Sounds/Song/Voices");
        // With no file to play from, the clips carry their samples, and the second load takes the
        // part kept from the first render.
        Assert.NotNull(inst?.samples);
        Assert.NotNull(voices?.samples);
        Assert.Equal(2000 * 44100L / 1000, voices.sampleFrames);
        Assert.Single(Renders());
        // One error for each of the two parts that could not be saved.
        Assert.Equal(2, m_Log.FindAll(l => l.StartsWith("ERROR SongAudio: ", StringComparison.Ordinal) && l.Contains("could not be written")).Count);
    }
}
