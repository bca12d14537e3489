using System.Buffers.Binary;
using System.Security.Cryptography;
using Singoff.Game.SongData;

namespace Singoff.Game.Replays;

/// <summary>
/// A content hash of a chart as played: every section's side and every note's time, lane and sustain, in order, after
/// the chart's own filtering. Two charts with the same hash spawn the same notes, whatever file they came from.
/// </summary>
public static class ChartHash
{
    /// <summary>The hash of <paramref name="song"/>, as 32 lower-case hex digits.</summary>
    public static string Of(Song song)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> buffer = stackalloc byte[20];
        for (int s = 0; s < song.notes.Count; s++)
        {
            var section = song.notes[s];
            buffer[0] = section.mustHitSection ? (byte)1 : (byte)0;
            BinaryPrimitives.WriteInt32LittleEndian(buffer[1..], section.sectionNotes.Count);
            hash.AppendData(buffer[..5]);
            for (int i = 0; i < section.sectionNotes.Count; i++)
            {
                var note = section.sectionNotes[i];
                BinaryPrimitives.WriteDoubleLittleEndian(buffer, note.time);
                BinaryPrimitives.WriteInt32LittleEndian(buffer[8..], note.noteID);
                BinaryPrimitives.WriteSingleLittleEndian(buffer[12..], note.pressTime);
                hash.AppendData(buffer[..16]);
            }
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset().AsSpan(0, 16));
    }
}
