/*
 * Checks when the notes of a section fire and what the spawn callback receives. Armed reads a
 * one-section chart, sets its delay and records each callback with the current frame, then Frames
 * advances the engine and the section together. The expected frames rest on the headless host's
 * step of one sixtieth of a second.
 */
using Singoff.Engine;
using Singoff.Game.SongData;
using static Singoff.Game.Tests.SongData.ChartFixture;

namespace Singoff.Game.Tests.SongData;

[Collection("World")]
public sealed class ChartTimelineTests
{
    /// <summary>
    /// Starts empty for each case, because xUnit creates a new instance of the class for every one.
    /// </summary>
    readonly List<(NoteType type, NotePos lane, float sustain, double time, int frame)> m_Spawns = new();

    // One engine frame, then the section's timeline, as the match driver runs it.
    void Frames(ChartFixture f, Note section, int count)
    {
        // The engine frame must come first, as it sets the time step that Update then consumes.
        for (int i = 0; i < count; i++)
        {
            f.host.Frame();
            section.Update();
        }
    }

    Note Armed(ChartFixture f, string entries, bool mustHit = true, float delay = 0f)
    {
        var section = f.Read(Chart(Section(entries, mustHit))).notes[0];
        section.SetDelayTime(delay);
        section.spawnAction = (type, lane, sustain, time) => m_Spawns.Add((type, lane, sustain, time, Time.frameCount));
        return section;
    }

    /// <summary>
    /// A frame lasts about 16.67 ms, so a note at 16 fires on frame 1 and one at 17 on frame 2. The
    /// delay is in seconds and makes notes earlier: 1000 ms less 0.5 s is reached on frame 30.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f, 1)]
    [InlineData(16.0, 0f, 1)]
    [InlineData(17.0, 0f, 2)]
    [InlineData(500.0, 0f, 30)]
    [InlineData(1000.0, 0f, 60)]
    [InlineData(1000.0, 0.5f, 30)]
    public void NoteFiresOnTheFirstFrameThatReachesItsTime(double time, float delay, int frame)
    {
        using var f = new ChartFixture();
        var section = Armed(f, "[" + time.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",0,0]", delay: delay);

        Frames(f, section, 100);

        Assert.Equal(frame, Assert.Single(m_Spawns).frame);
    }

    [Theory]
    [InlineData(true, NoteType.PLAYER)]
    [InlineData(false, NoteType.ENEMY)]
    public void CallbackGetsTheSideLaneSustainAndTimeInSeconds(bool mustHit, NoteType type)
    {
        using var f = new ChartFixture();
        var section = Armed(f, "[1000.5,6,150.9],[1000.5,3,0],[2000,1,0]", mustHit);

        Frames(f, section, 61);

        // Frame 60 reaches 1.0 s, just short of 1.0005, so both notes fire on 61 in chart order.
        // Lane 6 wraps to UP, and the sustain of 150.9 loses its fraction before becoming 0.15 s.
        // The note at 2000 is not due yet.
        Assert.Equal(new[] { (type, NotePos.UP, 0.15f, 1.0005, 61), (type, NotePos.RIGHT, 0f, 1.0005, 61) }, m_Spawns);
    }

    [Fact]
    public void TimeScaleZeroHoldsTheTimeline()
    {
        using var f = new ChartFixture();
        var section = Armed(f, "[100,0,0]");
        Frames(f, section, 3);
        Time.timeScale = 0f;
        Frames(f, section, 100);
        Assert.Empty(m_Spawns);

        Time.timeScale = 1f;
        // 100 ms takes six frames. Three ran before the pause and two run here, so the note is
        // still one frame away and the 100 paused frames counted for nothing.
        Frames(f, section, 2);
        Assert.Empty(m_Spawns);
        Frames(f, section, 1);
        Assert.Single(m_Spawns);
    }

    [Fact]
    public void ReArmingFiresEveryNoteAgain()
    {
        using var f = new ChartFixture();
        var section = Armed(f, "[0,0,0],[100,1,0],[200,2,0]");
        Frames(f, section, 20);
        Assert.Equal(3, m_Spawns.Count);
        double left = section.sectionNotes[0].m_TimeToSpawn;
        Frames(f, section, 5);
        // A fired note stops counting down, so further frames leave its remaining time alone.
        Assert.Equal(left, section.sectionNotes[0].m_TimeToSpawn);

        // SetDelayTime also re-arms the section: it clears IsSpawned and restores the countdowns,
        // while the callback stays attached.
        section.SetDelayTime(0);
        Assert.All(section.sectionNotes, n => Assert.False(n.IsSpawned));
        Frames(f, section, 20);

        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2 }, m_Spawns.Select(s => (int)s.lane));
    }

    /// <summary>
    /// Neither SetDelayTime nor spawnAction is set here, so reading alone must prepare the
    /// countdowns, and a note must be able to fire with no callback.
    /// </summary>
    [Fact]
    public void FreshlyReadSongWaitsForItsTimesWithoutACallback()
    {
        using var f = new ChartFixture();
        var section = f.Read(Chart(Section("[1000,0,0]"))).notes[0];

        Frames(f, section, 59);
        Assert.False(section.sectionNotes[0].IsSpawned);
        Frames(f, section, 1);
        Assert.True(section.sectionNotes[0].IsSpawned);
    }
}
