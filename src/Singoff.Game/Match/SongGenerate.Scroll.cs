using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Match;

public partial class SongGenerate
{
    /// <summary>
    /// Where the receptors stand with upscroll; the scene sets it. Everything of the lanes is mirrored between the two
    /// places: the spawn height, the miss line and the trails. Not a number: one start distance above the lanes' own
    /// place.
    /// </summary>
    public float m_UpReceptorY = float.NaN;

    /// <summary>The current song's receptors are at the top and its notes rise to them (from the settings or the replay, at each song's set-up).</summary>
    public bool IsUpscroll { get; private set; }

    /// <summary>Which side of the receptors the notes come from: 1 above (downscroll), -1 below (upscroll).</summary>
    public float LaneDirection => IsUpscroll ? -1f : 1f;

    /// <summary>The line past which a trail piece has left the field: <see cref="MissLine"/>, mirrored with upscroll.</summary>
    public float m_FieldEndY = MissLine;

    /// <summary>
    /// Run when a song's set-up has placed the receptors, with true for upscroll: the scene moves what is laid out
    /// around them (the judgement word, the lane pads, the hit-error meter).
    /// </summary>
    public Action<bool>? m_OnLanesPlaced;

    // The lanes' own height (downscroll), taken from the receptors the first time they are placed.
    float m_DownReceptorY = float.NaN;

    // At each song's set-up, before the windows and the miss line are worked out from the receptors' height.
    void PlaceLanes(bool upscroll)
    {
        if (float.IsNaN(m_DownReceptorY)) m_DownReceptorY = m_BeatButton_Left != null ? m_BeatButton_Left.transform.position.Y : MissLine;
        float up = float.IsNaN(m_UpReceptorY) ? m_DownReceptorY + m_StartDistance : m_UpReceptorY;
        IsUpscroll = upscroll;
        float y = upscroll ? up : m_DownReceptorY;
        m_FieldEndY = upscroll ? up + m_DownReceptorY - MissLine : MissLine;
        PlaceLane(m_GoalNote_Left, m_BeatButton_Left, y, upscroll);
        PlaceLane(m_GoalNote_Down, m_BeatButton_Down, y, upscroll);
        PlaceLane(m_GoalNote_Up, m_BeatButton_Up, y, upscroll);
        PlaceLane(m_GoalNote_Right, m_BeatButton_Right, y, upscroll);
        m_OnLanesPlaced?.Invoke(upscroll);
    }

    static void PlaceLane(GoalNote? goal, BeatButton? button, float y, bool upscroll)
    {
        if (goal != null)
        {
            SetY(goal.transform, y);
            goal.FaceNotesFrom(upscroll ? -1f : 1f);
        }
        if (button != null) SetY(button.transform, y);
    }

    static void SetY(Transform t, float y)
    {
        var p = t.position;
        if (p.Y != y) t.position = new Vector3(p.X, y, p.Z);
    }

    // How far past its receptor the miss line lies at the difficulty's own fall, whichever way the notes go.
    float MissDepth => float.IsNaN(m_DownReceptorY) ? Math.Max(0f, (m_BeatButton_Left != null ? m_BeatButton_Left.transform.position.Y : MissLine) - MissLine)
        : Math.Max(0f, m_DownReceptorY - MissLine);
}
