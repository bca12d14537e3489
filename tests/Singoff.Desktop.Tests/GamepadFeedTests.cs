/*
 * Checks the translation of raylib gamepad buttons into the engine's own through
 * GamepadFeed.FromRaylib, from both sides. A table fixes the answer for named buttons and for
 * values without a counterpart, and a sweep over both enums then counts the sources of every
 * engine button. Both enums are called GamepadButton, hence the two aliases.
 */
using Singoff.Desktop.Window;
using PadButton = Singoff.Engine.GamepadButton;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Singoff.Desktop.Tests;

public class GamepadFeedTests
{
    /// <summary>
    /// The last two rows are numbers cast to the enum: an undefined value must give None, not an
    /// exception or a stray engine button.
    /// </summary>
    [Theory]
    [InlineData(RaylibButton.LeftFaceLeft, PadButton.DpadLeft)]
    [InlineData(RaylibButton.LeftFaceDown, PadButton.DpadDown)]
    [InlineData(RaylibButton.LeftFaceUp, PadButton.DpadUp)]
    [InlineData(RaylibButton.LeftFaceRight, PadButton.DpadRight)]
    [InlineData(RaylibButton.RightFaceLeft, PadButton.FaceLeft)]
    [InlineData(RaylibButton.RightFaceDown, PadButton.FaceDown)]
    [InlineData(RaylibButton.RightFaceUp, PadButton.FaceUp)]
    [InlineData(RaylibButton.RightFaceRight, PadButton.FaceRight)]
    [InlineData(RaylibButton.LeftTrigger1, PadButton.LeftShoulder)]
    [InlineData(RaylibButton.RightTrigger1, PadButton.RightShoulder)]
    [InlineData(RaylibButton.LeftTrigger2, PadButton.LeftTrigger)]
    [InlineData(RaylibButton.RightTrigger2, PadButton.RightTrigger)]
    [InlineData(RaylibButton.MiddleLeft, PadButton.Select)]
    [InlineData(RaylibButton.MiddleRight, PadButton.Start)]
    [InlineData(RaylibButton.LeftThumb, PadButton.LeftStick)]
    [InlineData(RaylibButton.RightThumb, PadButton.RightStick)]
    [InlineData(RaylibButton.Middle, PadButton.None)] // the guide button belongs to the system
    [InlineData(RaylibButton.Unknown, PadButton.None)]
    [InlineData((RaylibButton)99, PadButton.None)]
    [InlineData((RaylibButton)(-1), PadButton.None)]
    public void RaylibButtonsMapToEngineButtons(RaylibButton raylib, PadButton expected) =>
        Assert.Equal(expected, GamepadFeed.FromRaylib(raylib));

    [Fact]
    public void EveryEngineButtonComesFromExactlyOneRaylibButton()
    {
        foreach (var b in Enum.GetValues<PadButton>())
        {
            // Middle and Unknown both give None, so its count could not be one.
            if (b == PadButton.None) continue;
            int sources = 0;
            // FromRaylib has no inverse to ask, so the sources are counted by trying each raylib
            // button.
            foreach (var r in Enum.GetValues<RaylibButton>()) if (GamepadFeed.FromRaylib(r) == b) sources++;
            Assert.True(sources == 1, b + " comes from " + sources + " raylib buttons");
        }
    }
}
