/*
 * Checks the colour UiRenderer.ButtonShade returns for each button state, taking the sum of R, G
 * and B as brightness and alpha as the sign of fading.
 */
using Forklift.Engine.Rendering;

namespace Forklift.Desktop.Tests;

public sealed class ButtonShadeTests
{
    private static readonly Color4 Face = Color4.Hex("#56B4E9");

    [Theory]
    // interactable, pressed, hovered → lighter, darker, faded
    [InlineData(true, false, false, 0, false)]
    [InlineData(true, false, true, 1, false)]
    [InlineData(true, true, true, -1, false)]    // pressed wins over the pointer resting on it
    [InlineData(false, false, true, 0, true)]    // a button that cannot be pressed does not light up
    public void A_button_face_shows_its_state(bool interactable, bool pressed, bool hovered, int lighter, bool faded)
    {
        var c = UiRenderer.ButtonShade(Face, interactable, pressed, hovered);
        // Scaling by 1000 and rounding turns a float error of up to 0.0005 in the sum into 0, so
        // Sign reports only a real change.
        Assert.Equal(lighter, Math.Sign(MathF.Round((c.R + c.G + c.B - Face.R - Face.G - Face.B) * 1000)));
        Assert.Equal(faded, c.A < Face.A);
    }

    [Fact]
    public void A_face_near_white_darkens_a_little_under_the_pointer_and_more_when_pressed()
    {
        // The channels add up to 719 / 255, about 2.82 of 3, which leaves too little room to show
        // a state by lightening.
        var white = Color4.Hex("#F4F1EA");
        float Sum(Color4 c) => c.R + c.G + c.B;
        var hover = UiRenderer.ButtonShade(white, true, pressed: false, hovered: true);
        var pressed = UiRenderer.ButtonShade(white, true, pressed: true, hovered: true);
        Assert.True(Sum(hover) < Sum(white) - 0.2f, $"{hover}");
        Assert.True(Sum(pressed) < Sum(hover) - 0.2f, $"{pressed}");
    }
}
