using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

/// <summary>
/// Replays an <see cref="InputScript"/> as lane actions (<see cref="LaneInput.Feed(NotePos, bool, double)"/>): each
/// frame, every event whose time has come (seconds of game time since <see cref="MatchSession.matchStartedAt"/>)
/// presses or releases its lane, in script order, judged at its own time (or at the frame's start, for an event
/// that came due before it: one a Retry left behind).
/// The script plays once. A Retry starts a new match, so the clock counts again from the new countdown, and the
/// script goes on with its next event; it does not start over. Paused time does not count.
/// </summary>
public class InputScriptPlayer : Behaviour
{
    // Frame times add up in floating point: 60 steps of 1/60 s fall a hair short of one second.
    const double k_TimeSlack = 1e-6;

    public InputScript? m_Script;

    /// <summary>Index of the next event to play; the script's length once all have played.</summary>
    public int m_NextEvent;

    // The game time the event being fired was made at.
    double m_FiringAt;

    /// <summary>
    /// The player of <paramref name="script"/>: the live one if there is one, else a new one on an object kept across
    /// scene loads.
    /// </summary>
    public static InputScriptPlayer Attach(InputScript script)
    {
        if (IsAlive(script.m_Player)) return script.m_Player!;
        var go = new GameObject("InputScriptPlayer");
        var player = go.AddComponent<InputScriptPlayer>();
        player.m_Script = script;
        script.m_Player = player;
        DontDestroyOnLoad(go);
        return player;
    }

    protected override void Update()
    {
        var script = m_Script;
        if (script == null || m_NextEvent >= script.events.Count) return;
        // Two players of one script would press every lane twice: the first one keeps it.
        if (script.m_Player != this)
        {
            if (IsAlive(script.m_Player)) return;
            script.m_Player = this;
        }
        var driver = SongGenerate.Instance;
        if (driver == null || !driver.m_Session.started) return;

        double now = Time.timeAsDouble - driver.m_Session.matchStartedAt + k_TimeSlack;
        var events = script.events;
        while (m_NextEvent < events.Count && events[m_NextEvent].time <= now)
        {
            var e = events[m_NextEvent++];
            m_FiringAt = Math.Max(driver.m_Session.matchStartedAt + e.time, Time.timeAsDouble - Time.deltaTime);
            try { Fire(driver, e.lane, e.down); }
            catch (Exception ex)
            {
                // One failing press must not hold back the events after it.
                Debug.LogException(ex, "Input script event " + m_NextEvent + " (" + (e.down ? "down " : "up ") + e.lane + ")");
            }
        }
        if (m_NextEvent == events.Count) Debug.Log("Input script: all " + events.Count + " events played");
    }

    /// <summary>Presses (<paramref name="down"/>) or releases the lane, as a lane action of the script's.</summary>
    protected virtual void Fire(SongGenerate driver, NotePos lane, bool down) => LaneInput.Feed(lane, down, m_FiringAt);
}
