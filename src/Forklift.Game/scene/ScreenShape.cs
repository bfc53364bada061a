namespace Forklift.Game.Scenes;

/// <summary>The two interface layouts: one for tall windows (a phone held upright), one for wide ones.</summary>
public enum ScreenShape
{
    /// <summary>720 × 1280: the floor above, the run controls across the middle, the editor below.</summary>
    Portrait,

    /// <summary>At least 1280 × 720: the floor on the left under a slim bar, the editor in a 720-wide column on the right.</summary>
    Landscape,
}
