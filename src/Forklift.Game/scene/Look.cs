/*
 * Parses a shared palette from hex strings once, at type initialisation; scene builders read the
 * fields directly, so editing one value recolours each place that uses it.
 */
namespace Forklift.Game.Scenes;

/// <summary>The one visual language of every screen: colours that stay distinct for colour-blind players.</summary>
public static class Look
{
    public static readonly Color4 Orange = Color4.Hex("#E69F00");
    public static readonly Color4 SkyBlue = Color4.Hex("#56B4E9");
    public static readonly Color4 BluishGreen = Color4.Hex("#009E73");
    public static readonly Color4 Yellow = Color4.Hex("#F0E442");
    public static readonly Color4 Blue = Color4.Hex("#0072B2");
    public static readonly Color4 Vermillion = Color4.Hex("#D55E00");
    public static readonly Color4 ReddishPurple = Color4.Hex("#CC79A7");

    /// <summary>
    /// Both the main camera's background and the opaque plate under level buttons, so a see-through
    /// locked face blends with the backdrop.
    /// </summary>
    public static readonly Color4 Slate = Color4.Hex("#1B222C");
    public static readonly Color4 SlateLight = Color4.Hex("#2A3442");
    /// <summary>
    /// Eight digits, not six: the last pair is opacity, F0 = 240 of 255, about 94%, so the scene
    /// shows faintly through.
    /// </summary>
    public static readonly Color4 SlatePanel = Color4.Hex("#222B37F0");
    public static readonly Color4 Ink = Color4.Hex("#141A22");
    public static readonly Color4 Paper = Color4.Hex("#F4F1EA");
    public static readonly Color4 Wood = Color4.Hex("#A8743A");
    public static readonly Color4 WoodDark = Color4.Hex("#7A5228");
    public static readonly Color4 Steel = Color4.Hex("#5B6573");
    public static readonly Color4 Rubber = Color4.Hex("#1A1A1A");
}
