using System.Numerics;
using Singoff.Engine;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

/// <summary>
/// The trail of one sustained note, laid a piece at a time: a piece every 0.4 units above the note, strictly below the
/// distance the note falls during the sustain, the last one with the end sprite. The pieces fall on their own; the
/// trail only lays the next ones once they come within <see cref="Lead"/> of the note's spawn height, and skips those
/// that a long frame already carried past the miss line. So however long the sustain, only the part between the view's
/// top and the miss line is ever in play, and a frame lays a few pieces at most. The trail outlives its note (a held
/// lane goes on consuming it); its driver steps it every frame and keeps it for the next sustain when it is done.
/// </summary>
public sealed class HoldTrail
{
    /// <summary>Spacing of the pieces along the trail, in world units.</summary>
    public const float Spacing = 0.4f;

    /// <summary>
    /// How far above the note's spawn height pieces are laid: far enough that a piece is in place before its art,
    /// drawn up to the largest visual offset below it, can show at the view's top, and past the longest trail of the
    /// shipped charts (78 pieces, 31.2 units), whose trails are therefore laid whole when their note spawns.
    /// </summary>
    public const float Lead = 32f;

    /// <summary>The most pieces of one trail in play at once: those from <see cref="Lead"/> above the spawn height down to the miss line.</summary>
    public static int MaxPiecesInPlay(float spawnHeight) => (int)((spawnHeight + Lead - SongGenerate.MissLine) / Spacing) + 2;

    /// <summary>The note whose flight this trail belongs to; null once that flight ended.</summary>
    public BeatNote? owner;

    string m_Pool = MatchPools.PlayerLine;
    NoteType m_NoteType;
    Sprite? m_Line, m_EndLine;
    float m_Speed, m_ArtHeight, m_Distance, m_NextA, m_Direction = 1f, m_FieldEndY = SongGenerate.MissLine;
    Vector3 m_Origin;
    // Fall since the note's spawn, summed in double as the pieces count their own fall.
    double m_Fallen;
    int m_BornFrame;

    /// <summary>Pieces laid so far.</summary>
    public int laid { get; private set; }

    /// <summary>Whether every piece is laid (or the trail was stopped).</summary>
    public bool IsDone => !(m_NextA < m_Distance);

    /// <summary>
    /// Starts a trail behind <paramref name="note"/> (above it while it falls, below it while it rises) where it stands
    /// now, <paramref name="distance"/> units long, and lays its first pieces; a piece past <paramref name="fieldEndY"/>
    /// has left the field.
    /// </summary>
    public void Begin(BeatNote note, string pool, float distance, float artHeight, float fieldEndY)
    {
        owner = note;
        m_Pool = pool;
        m_NoteType = note.m_NoteType;
        m_Line = note.m_Line;
        m_EndLine = note.m_EndLine;
        m_Speed = note.m_Speed;
        m_Direction = note.m_Direction;
        m_FieldEndY = fieldEndY;
        m_ArtHeight = artHeight;
        m_Distance = distance;
        m_NextA = Spacing;
        m_Origin = note.Transform.position;
        m_Fallen = 0;
        m_BornFrame = Time.frameCount;
        laid = 0;
        Lay(Lead);
    }

    /// <summary>Lays every piece still to come at once (no driver steps this trail).</summary>
    public void LayAll() => Lay(float.PositiveInfinity);

    /// <summary>Lays nothing more; the pieces already laid go on falling.</summary>
    public void Stop()
    {
        m_NextA = m_Distance;
        owner = null;
    }

    /// <summary>Follows one frame of fall and lays the pieces that came within reach. Not on the frame the trail began: its first pieces have not fallen yet.</summary>
    public void Step(float dt)
    {
        if (IsDone || Time.frameCount == m_BornFrame) return;
        m_Fallen += (double)dt * m_Speed * m_Direction;
        Lay(Lead);
    }

    void Lay(float lead)
    {
        while (m_NextA < m_Distance)
        {
            float a = m_NextA;
            // The start height counted in float as the note's own pieces were, then lowered in double by the fall so far.
            float start = m_Origin.Y + a * m_Direction;
            float height = (float)(start - m_Fallen);
            if (m_Direction > 0f ? height > m_Origin.Y + lead : height < m_Origin.Y - lead) return;
            m_NextA = a + Spacing;
            if ((height - m_FieldEndY) * m_Direction <= 0f) continue;
            if (!LayPiece(new Vector3(m_Origin.X, height, m_Origin.Z), start, !(m_NextA < m_Distance)))
            {
                Stop();
                return;
            }
        }
    }

    bool LayPiece(Vector3 at, float start, bool last)
    {
        var go = SongGenerate.Spawn(m_Pool, at);
        var piece = go?.GetComponent<LineNote>();
        if (piece == null)
        {
            Debug.LogError((owner != null ? owner.logName : "HoldTrail") + ": pool \"" + m_Pool + "\" gave no trail piece with a LineNote; the trail stops at " + laid + " pieces");
            if (go != null) SongGenerate.Despawn(go);
            return false;
        }
        piece.SetUp(m_NoteType, last ? m_EndLine : m_Line, m_Speed, last ? 9 : 8);
        piece.m_Direction = m_Direction;
        piece.m_FieldEndY = m_FieldEndY;
        // The trail's art is drawn for a fall: rising, it hangs below its note, so its end turns over.
        if (piece.m_Sprite != null) piece.m_Sprite.flipY = m_Direction < 0f;
        piece.GoOnFalling(start, m_Fallen);
        BeatNote.PlaceArt(piece.m_Art, m_ArtHeight);
        laid++;
        owner?.m_LineNotes.Add(piece);
        return true;
    }
}
