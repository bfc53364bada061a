/*
 * Holds an immutable colour; its helpers return new values, and only Scale clamps channels to
 * 0..1.
 */
namespace Forklift.Engine.Rendering;

/// <summary>A colour with red, green, blue and opacity from 0 to 1.</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1, 1, 1, 1);
    public static readonly Color4 Green = new(0, 1, 0, 1);
    public static readonly Color4 Black = new(0, 0, 0, 1);
    public static readonly Color4 Clear = new(0, 0, 0, 0);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color4 Hex(string hex)
    {
        var h = hex.TrimStart('#');
        // Parses two hex digits from offset i, so "80" gives 128 / 255, about 0.502.
        float P(int i) => Convert.ToInt32(h.Substring(i, 2), 16) / 255f;
        return new Color4(P(0), P(2), P(4), h.Length >= 8 ? P(6) : 1f);
    }

    public Color4 WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Clamps after multiplying, so 0.6 scaled by 2 gives 1, not 1.2; opacity is left unscaled.
    /// </summary>
    public Color4 Scale(float k) => new(Math.Clamp(R * k, 0, 1), Math.Clamp(G * k, 0, 1), Math.Clamp(B * k, 0, 1), A);
}
