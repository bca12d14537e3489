namespace Singoff.Game.Editor;

/// <summary>
/// A click the editor's playback sounded: a note's (<paramref name="metronome"/> false) or the metronome's, for the
/// beat it marks; <paramref name="songSeconds"/> is where the playhead was in the track when it was handed to the
/// sound device, a little before the beat's time, to begin on it.
/// </summary>
public readonly record struct PlaybackClick(bool metronome, double beat, double songSeconds);
