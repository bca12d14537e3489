namespace Singoff.Game.Art;

/// <summary>Which of its four looks a skinned button shows.</summary>
public enum SkinButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
