using Singoff.Engine;
using Singoff.Game.Settings;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

/// <summary>
/// Gives the match driver's four lane buttons the player's keys again after every change of the settings, so a key
/// rebound on the settings screen plays its lane at once, also in a paused match.
/// </summary>
public sealed class LaneKeySync : Behaviour
{
    /// <summary>The driver whose lane buttons are set; the live driver when none is given.</summary>
    public SongGenerate? m_Driver;

    Action? m_OnChanged;

    protected override void OnEnable()
    {
        m_OnChanged ??= Apply;
        GameSettings.changed += m_OnChanged;
    }

    protected override void OnDisable()
    {
        if (m_OnChanged != null) GameSettings.changed -= m_OnChanged;
    }

    /// <summary>Sets every lane button's two keys from <see cref="GameSettings.Current"/>.</summary>
    public void Apply()
    {
        var driver = IsAlive(m_Driver) ? m_Driver : SongGenerate.Instance;
        if (driver == null) return;
        var settings = GameSettings.Current;
        for (int lane = 0; lane < GameSettings.LaneCount; lane++)
        {
            var button = driver.GetBeatButton((NotePos)lane);
            if (!IsAlive(button)) continue;
            button!.SetKeys(settings.Key((NotePos)lane, 0), settings.Key((NotePos)lane, 1));
        }
    }
}
