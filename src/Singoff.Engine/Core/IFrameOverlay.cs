namespace Singoff.Engine;

/// <summary>
/// Something that covers the whole game, the way a full-screen advertisement covers an app on a phone: while one is
/// up (<see cref="FrameLoop.Suspend"/>), the game's frames stand still and its sound is paused, and each host update
/// goes to the overlay instead, with the real time that passed.
/// </summary>
public interface IFrameOverlay
{
    /// <summary>One update of the overlay. Input and the UI's pointer and keyboard handling have run just before.</summary>
    void OverlayTick(float unscaledDelta);
}
