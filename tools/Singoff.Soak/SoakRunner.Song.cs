/*
 * Drives one already started song frame by frame until the match ends or a week moves to its next
 * song, then records it. PlaySong draws the script, the pauses and the quit from the planner in a
 * fixed order, which a seed's replay depends on; Pause, CanPause and EndScript serve its loop.
 * While m_Current is set, object counts and logged lines are put down to this song. A null result
 * means that the song overran its frame limit and the run was stopped.
 */
using System.Diagnostics;
using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.Screens;

namespace Singoff.Soak;

// One song: its script, its pauses and its quit, played to its end and recorded.
public sealed partial class SoakRunner
{
    SongRecord? PlaySong(MatchPlan plan, int index, bool isRetryStart)
    {
        var clock = Stopwatch.StartNew();
        var driver = Driver;
        var session = driver.m_Session;
        var song = driver.m_Song ?? throw new InvalidOperationException("the driver has no song after the start of " + plan.Label);
        int errorsBefore = errorCount + exceptionLines;
        var rec = new SongRecord
        {
            number = records.Count + 1,
            song = song.songName ?? "?",
            mode = plan.mode,
            week = plan.week,
            weekSong = index,
            style = plan.style,
            missRate = plan.missRate,
            retry = isRetryStart,
        };
        m_Current = rec;
        var before = Tally(driver.m_MatchStats);

        if (plan.style == PlayStyle.Scripted)
        {
            // Script times count from the match's first countdown, so a week's song that begins 95
            // s into the match gets 95 as its offset.
            double songStartsAt = Time.timeAsDouble - session.matchStartedAt;
            var script = PlayScript.Make(song, plan.mode, driver.m_StartDistance, plan.missRate, songStartsAt, m_Planner.random, out var counts);
            Add(ref scripted, counts);
            m_ScriptObject = InputScriptPlayer.Attach(script).gameObject;
        }

        double songSeconds = driver.m_SongTime;
        var pauses = m_Planner.Pauses(songSeconds);
        double? quitAt = m_Planner.QuitAt(songSeconds);
        int pauseFrames = 0;
        // Beyond its own frames a pause steps two to open and two to resume, which the 8 covers:
        // pauses of 40 and 100 frames add 156 to the limit.
        foreach (var p in pauses) pauseFrames += p.frames + 8;
        int maxFrames = Seconds(songSeconds + SongGenerate.GetDelayTime(plan.mode) + SlackSeconds) + pauseFrames;
        int nextPause = 0;
        // The song is over when IsStartGame falls after having been seen true; without this flag a
        // song not yet under way would count as ended at once.
        bool sawStart = driver.IsStartGame;
        bool quit = false;
        int startFrame = Time.frameCount;
        string ended = "";
        while (true)
        {
            if (Time.frameCount - startFrame > maxFrames)
            {
                Stop("song " + rec.number + " (" + rec.song + " " + plan.mode + ") did not end within " + maxFrames + " frames");
                EndScript();
                m_Current = null;
                return null;
            }
            Step(1);
            if (driver.IsStartGame) sawStart = true;
            if (plan.week != null && session.songIndex != index)
            {
                ended = "next song";
                break;
            }
            if (sawStart && !driver.IsStartGame)
            {
                ended = quit ? "quit" : session.outcome;
                break;
            }
            if (!CanPause(driver)) continue;
            // Tested before the pauses, so a quit wins when both are due; either waits for a frame
            // where CanPause holds.
            if (quitAt is double q && driver.m_PlayTime >= q)
            {
                quitAt = null;
                // A pause screen that fails to open has already stopped the run; the song is still
                // recorded, with an empty outcome.
                if (!Pause(byKey: false)) break;
                rec.pauses++;
                quit = true;
                Click(Hud.m_PanelPause!.GetComponent<PanelPause>()!.m_ButtonQuit!);
                continue;
            }
            if (nextPause < pauses.Count && driver.m_PlayTime >= pauses[nextPause].at)
            {
                var (_, frames, byKey) = pauses[nextPause++];
                if (!Pause(byKey)) break;
                rec.pauses++;
                Step(frames);
                if (Time.timeScale != 0f) Fault("song " + rec.number + ": the match ran on while paused");
                Click(Hud.m_PanelPause!.GetComponent<PanelPause>()!.m_ButtonResume!);
                if (Hud.m_PanelPause.activeSelf || Time.timeScale != 1f) Fault("song " + rec.number + ": Resume did not close the pause screen");
            }
        }
        EndScript();
        rec.outcome = ended;
        var after = Tally(driver.m_MatchStats);
        // Within a week the tally adds up from song to song.
        if (index == 0) before = default;
        // A week's second song that starts at 120 PERFECT and ends at 200 gets 80.
        rec.perfect = after.perfect - before.perfect;
        rec.great = after.great - before.great;
        rec.cool = after.cool - before.cool;
        rec.bad = after.bad - before.bad;
        rec.miss = after.miss - before.miss;
        rec.frames = Time.frameCount - startFrame;
        rec.poolsMade = budget!.PoolsMade();
        rec.memory = CollectedMemory();
        rec.errors = errorCount + exceptionLines - errorsBefore;
        rec.wallSeconds = clock.Elapsed.TotalSeconds;
        // Added before onSong so that TableLine finds the record; PlayMatch fills in leftBy and
        // the rest figures only later.
        records.Add(rec);
        m_Current = null;
        pausesTaken += rec.pauses;
        onSong?.Invoke(rec);
        return rec;
    }

    // What a click on the pause button needs (as the HUD checks it): the music playing, the button shown, nothing over it.
    static bool CanPause(SongGenerate driver)
    {
        var hud = Hud;
        var b = hud.m_ButtonPause;
        return driver.IsStartCountTime && b != null && b.isActiveAndEnabled && b.interactable && !hud.IsScreenOpen;
    }

    bool Pause(bool byKey)
    {
        if (byKey)
        {
            m_Host.Tap(KeyCode.Escape);
            Step(2);
        }
        else Click(Hud.m_ButtonPause!);
        // The panel alone is not enough: game time must stand still too.
        if (Hud.m_PanelPause!.activeSelf && Time.timeScale == 0f) return true;
        Stop("song " + (m_Current?.number ?? 0) + ": the pause screen did not open (" + (byKey ? "Escape" : "pause button") + ")");
        return false;
    }

    void EndScript()
    {
        if (m_ScriptObject == null) return;
        // Run calls this again after the world is closed, when the object may already be gone. The
        // object is destroyed at once because clearing the field ends its allowance in
        // CheckObjects.
        if (EngineObject.IsAlive(m_ScriptObject)) EngineObject.DestroyImmediate(m_ScriptObject);
        m_ScriptObject = null;
    }

    static (int perfect, int great, int cool, int bad, int miss) Tally(MatchStats s) => (s.perfect, s.great, s.cool, s.bad, s.miss);

    static void Add(ref PlayScript.Counts total, PlayScript.Counts c)
    {
        // A counter added to Counts needs its own line here, or its total stays 0.
        total.notes += c.notes;
        total.onTime += c.onTime;
        total.early += c.early;
        total.late += c.late;
        total.passed += c.passed;
        total.holds += c.holds;
        total.stray += c.stray;
    }

    /// <summary>Managed bytes in use after a full, blocking collection with the finalisers run.</summary>
    public static long CollectedMemory()
    {
        // The second collection frees what the finalisers let go of.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
