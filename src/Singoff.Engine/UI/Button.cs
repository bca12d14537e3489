namespace Singoff.Engine.UI;

/// <summary>
/// A selectable that raises <see cref="onClick"/> when clicked (pointer pressed and released over it, with nothing
/// drawn on top) or submitted (Enter or Space while focused). Nothing happens while it is not interactable or not live.
/// </summary>
public sealed class Button : Selectable
{
    public readonly UIEvent onClick;

    public Button()
    {
        onClick = new UIEvent(this, nameof(onClick));
    }

    protected override void OnPointerClick() => Press();

    protected override void OnSubmit() => Press();

    void Press()
    {
        if (interactable && isActiveAndEnabled) onClick.Invoke();
    }
}
