/*
 * Drives a skinned button through a HeadlessHost and checks which sprite, state and label position
 * the input leaves behind. MakeButton builds the button under a canvas, and SkinArt.StyleButton
 * returns the SkinButtonLook whose state and sprites are followed. Steps set or queue input, run
 * host.Frame() and only then assert, because the look is expected to change during the frame.
 * Other tests compare the sets of looks themselves by size, colour and identity.
 */
using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;
using Singoff.Game.Art;

namespace Singoff.Game.Tests.Art;

/// <summary>Skinned buttons: four distinct looks, shown as the pointer and the keyboard move the button's state.</summary>
[Collection("World")]
public class SkinButtonTests
{
    static readonly SkinButtonState[] s_States = { SkinButtonState.Normal, SkinButtonState.Hover, SkinButtonState.Pressed, SkinButtonState.Disabled };

    /// <summary>A 240x72 skinned button at (100, 100) on a fresh canvas, with a label stretched over it.</summary>
    static (Button button, Image image, Text label, SkinButtonLook look) MakeButton()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Play");
        go.transform.SetParent(canvas.transform, false);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(240, 72));
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var labelGo = new GameObject("Text");
        labelGo.transform.SetParent(go.transform, false);
        labelGo.AddComponent<RectTransform>().Stretch();
        var label = labelGo.AddComponent<Text>();
        label.text = "Play";
        // No looks are passed, so StyleButton draws a set at the image's own 240x72 size; the lip
        // check below relies on that one-to-one scale.
        var look = SkinArt.StyleButton(button, image, label);
        return (button, image, label, look);
    }

    [Fact]
    public void TheFourLooksAreDifferentDrawingsOfOneSize()
    {
        foreach (var looks in new[] { SkinArt.ButtonLooks(), SkinArt.AltButtonLooks(), SkinArt.ButtonLooks(200, 60) })
        {
            var sprites = s_States.Select(looks.For).ToList();
            // Distinct sprites alone would pass for four copies of one drawing, which is why the
            // shape prints are compared as well.
            Assert.Equal(4, sprites.Distinct().Count());
            Assert.All(sprites, s => Assert.Equal((looks.width, looks.height), (s.width, s.height)));
            // Each look differs from every other in its shapes' colours or places, not only in its name.
            var prints = sprites.Select(s => string.Join(";", s.drawing!.shapes.Select(x => x.kind + "@" + x.x + "," + x.y + "," + x.w + "," + x.h + ":" + x.color))).ToList();
            Assert.Equal(4, prints.Distinct().Count());
        }
        Assert.NotEqual(SkinArt.ButtonLooks().normal.drawing!.shapes[2].color, SkinArt.AltButtonLooks().normal.drawing!.shapes[2].color);
    }

    [Fact]
    public void TheLookFollowsThePointerThePressTheFocusAndInteractable()
    {
        using var host = new HeadlessHost();
        var (button, image, _, look) = MakeButton();
        var looks = look.m_Looks!;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The middle of the button: 100 + 240 / 2 and 100 + 72 / 2.
        var centre = new Vector2(220, 136);
        host.Frame();
        Assert.Same(looks.normal, image.sprite);
        Assert.Equal(Color.white, image.drawColor);

        Input.SetMousePosition(centre);
        host.Frame();
        Assert.Equal(SkinButtonState.Hover, look.state);
        Assert.Same(looks.hover, image.sprite);

        Input.QueueMouseButton(0, true);
        host.Frame();
        Assert.Same(looks.pressed, image.sprite);
        // Held down but dragged off: the face comes back up, as the engine's tints do.
        Input.SetMousePosition(new Vector2(20, 20));
        host.Frame();
        Assert.NotEqual(SkinButtonState.Pressed, look.state);
        // Coming back with the mouse still held presses the button again, so the press is
        // remembered while the pointer is away.
        Input.SetMousePosition(centre);
        host.Frame();
        Assert.Same(looks.pressed, image.sprite);

        // Both changes reach the button in the same frame, and a release away from the button must
        // not count as a click.
        Input.QueueMouseButton(0, false);
        Input.SetMousePosition(new Vector2(20, 20));
        host.Frame();
        Assert.Equal(0, clicks);
        // The press focused it: still lit while the keyboard is on it.
        Assert.Same(looks.hover, image.sprite);

        button.interactable = false;
        host.Frame();
        Assert.Same(looks.disabled, image.sprite);
        Assert.Equal(Color.white, image.drawColor);
        button.interactable = true;
        host.Frame();
        // Normal and not hover: the focus that kept the button lit before it was disabled is gone.
        Assert.Same(looks.normal, image.sprite);
    }

    [Fact]
    public void TheLabelRidesOnTheFaceAndDimsWhileDisabled()
    {
        using var host = new HeadlessHost();
        var (button, _, label, look) = MakeButton();
        var looks = look.m_Looks!;
        host.Frame();
        float up = label.rectTransform.rect.center.Y;
        Assert.Equal(SkinPalette.text, label.color);

        Input.SetMousePosition(new Vector2(220, 136));
        Input.QueueMouseButton(0, true);
        host.Frame();
        Assert.Equal(SkinButtonState.Pressed, look.state);
        float down = label.rectTransform.rect.center.Y;
        // Drawn at the shown size, so a sprite pixel is a canvas pixel: the label sinks by the lip.
        Assert.Equal(looks.lip, down - up, 3);

        // Released before it is disabled, so the height measured below belongs to the disabled
        // look and not to a held press.
        Input.QueueMouseButton(0, false);
        host.Frame();
        button.interactable = false;
        host.Frame();
        Assert.Equal(up, label.rectTransform.rect.center.Y, 3);
        Assert.True(label.color.a < SkinPalette.text.a);
    }

    [Fact]
    public void StylingWithoutLooksDrawsThemAtTheImagesSize()
    {
        using var host = new HeadlessHost();
        var (_, _, _, look) = MakeButton();
        Assert.Equal((240, 72), (look.m_Looks!.width, look.m_Looks.height));
        // Looks are kept per size: asking again for 240x72 returns the same set without a redraw.
        Assert.Same(SkinArt.ButtonLooks(240, 72), look.m_Looks);
    }
}
