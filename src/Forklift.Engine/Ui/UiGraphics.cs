using Forklift.Engine.Objects;
using Forklift.Engine.Rendering;

namespace Forklift.Engine.Ui;

public enum TextAlign { Left, Center, Right }

/// <summary>A coloured rectangle, optionally with a picture (by name) drawn over its area.</summary>
public sealed class UiImage : Component
{
    public Color4 Color { get; set; } = Color4.White;
    public string? Sprite { get; set; }

    /// <summary>Corner radius in canvas units.</summary>
    public float Radius { get; set; }
    public Color4? Outline { get; set; }
    public bool RaycastTarget { get; set; } = true;
    public bool Visible { get; set; } = true;

    /// <summary>Drawn over a soft shadow that lifts it off what lies beneath (panels and buttons).</summary>
    public bool Shadow { get; set; }
}

/// <summary>A text label inside its element's rectangle.</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28;
    public Color4 Color { get; set; } = Color4.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool RaycastTarget { get; set; }

    private string? term;

    /// <summary>
    /// Set when the text is a fixed interface term, translated by the localization package: at once, and again
    /// whenever the package's language changes (<see cref="UiSystem.RefreshTerms"/>).
    /// </summary>
    public string? Term
    {
        get => term;
        set
        {
            term = value;
            if (IsAttached) World.Ui.TermChanged(this);
        }
    }
}
