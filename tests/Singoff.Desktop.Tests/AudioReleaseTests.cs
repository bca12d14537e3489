using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Singoff.Desktop.Audio;
using Singoff.Engine;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// What the sound device holds once the game lets a clip go: a session plays song after song, and whatever stays
/// loaded for a clip nobody can play again is resident memory for the rest of the run. Opens the device in this
/// process, on a PulseAudio server of its own with a null sink.
/// </summary>
[Collection("World")] // the FLAC cache lies in the data folder, a process-wide setting
public sealed partial class AudioReleaseTests : IDisposable
{
    readonly ITestOutputHelper m_Out;
    readonly string m_Data = DesktopProcess.TempDir();

    public AudioReleaseTests(ITestOutputHelper output)
    {
        m_Out = output;
        Application.persistentDataPath = m_Data;
    }

    public void Dispose() => Directory.Delete(m_Data, true);

    [Fact]
    public void SoundsAndStreamsOfClipsLetGoLeaveTheDevice()
    {
        using var run = SoundServerRun.Start(m_Out);
        if (run == null) return;
        RaylibAudioBackend? backend = null;
        try
        {
            // raylib's device reads the process's own environment, not .NET's copy of it.
            _ = SetEnv("PULSE_SERVER", run.server.address, 1);
            backend = RaylibAudioBackend.TryStart();
            Assert.True(backend != null, "no sound device on the run's sound server");
            int sounds = backend.loadedSounds, streams = backend.openStreams;

            // Three songs' worth: a clip made in memory and a long one from a file, played, then dropped.
            string file = Path.Combine(run.dir, "long.wav");
            if (SoxTone.Write(file, "-r 44100 -c 2 -b 16", 6) is { } why)
            {
                m_Out.WriteLine("Skipped: " + why);
                return;
            }
            for (int song = 0; song < 3; song++) PlayAndDrop(backend, file, song);
            Assert.Equal(streams, backend.openStreams);

            GC.Collect();
            GC.WaitForPendingFinalizers();
            // The next sound loaded finds the dropped ones gone: only it is on the device.
            var next = ShortClip("next");
            using (var voice = backend.CreateVoice(next)) voice.Play();
            Assert.Equal(sounds + 1, backend.loadedSounds);
            GC.KeepAlive(next);
        }
        finally
        {
            backend?.Shutdown();
            _ = UnsetEnv("PULSE_SERVER");
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)] // the clips must not outlive this frame on the stack
    static void PlayAndDrop(RaylibAudioBackend backend, string file, int song)
    {
        var cue = ShortClip("cue" + song);
        var track = AudioClip.FromFile("track" + song, file, SoundFileInfo.ReadPlayable(file));
        using var sound = backend.CreateVoice(cue);
        using var music = backend.CreateVoice(track);
        Assert.IsType<MusicVoice>(music);
        sound.Play();
        music.Play();
        backend.Update(0.005f);
    }

    static AudioClip ShortClip(string name)
    {
        var samples = new float[44100];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.1f * MathF.Sin(i * 0.05f);
        return AudioClip.Create(name, samples, 1, 44100);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
