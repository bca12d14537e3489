using Singoff.Engine;

namespace Singoff.Game.Art;

/// <summary>The four sprites of one button size and colour, and how far its face sinks when pressed.</summary>
public sealed class SkinButtonLooks
{
    public Sprite normal = null!;
    public Sprite hover = null!;
    public Sprite pressed = null!;
    public Sprite disabled = null!;

    /// <summary>Sprite pixels the face moves down when pressed (the label follows it).</summary>
    public int lip;

    public int width => normal.width;

    public int height => normal.height;

    public Sprite For(SkinButtonState state) => state switch
    {
        SkinButtonState.Hover => hover,
        SkinButtonState.Pressed => pressed,
        SkinButtonState.Disabled => disabled,
        _ => normal,
    };
}
