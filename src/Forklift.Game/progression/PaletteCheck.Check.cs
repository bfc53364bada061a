using Forklift.Game.Levels.Building;

namespace Forklift.Game.Progression;

public sealed partial class PaletteCheck
{
    /// <summary>The result panel, carrying <see cref="Win"/>; while it is shown the level counts as won.</summary>
    public GameObject? WinUI;

    /// <summary>Once per frame while switched on: on the first frame every pallet holds a released box, the level is won.</summary>
    public void Check()
    {
        if (WinUI != null && WinUI.ActiveSelf) return;
        // No pallet, no goal: such a floor is never won (the loader refuses its file before it gets here).
        if (Palettes.Count == 0) return;
        foreach (var p in Palettes)
        {
            var occupancy = GameObject.Alive(p) ? p.GetComponent<OnPalette>() : null;
            if (occupancy == null || occupancy.Status == OnPalette.Free) return;
        }

        var win = WinUI?.GetComponent<Win>();
        string level = GetComponent<SimulateLevel>()?.NowLevel ?? "";
        // A level without facts leaves the panel's limits as they were: the last won level's, or its own at first.
        StarLimits? limits = Facts.Limits(level);
        if (win != null && limits != null)
        {
            win.ComandCount = limits.Value.ComandCount;
            win.TimeC = limits.Value.TimeC;
        }
        Screen.Show(Scenes.LevelScreenState.Won);
        if (win != null) win.WinSc();
        else Enabled = false;
    }
}
