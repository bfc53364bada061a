namespace Forklift.Game.Progression;

/// <summary>The goal check: watches every pallet of the level each frame; switched on and off by the loader.</summary>
public sealed partial class PaletteCheck : Behaviour
{
    public List<GameObject?> Palettes = new();

    /// <summary>Where a won level's star limits are looked up.</summary>
    public required LevelFacts Facts { get; init; }

    /// <summary>The screen's one owner of what shows: a win shows the result panel.</summary>
    public required Scenes.LevelScreenSwitch Screen { get; init; }

    protected override void Step() => Check();
}
