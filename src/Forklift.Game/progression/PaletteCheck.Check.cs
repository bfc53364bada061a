namespace Forklift.Game.Progression;

public sealed partial class PaletteCheck
{
    /// <summary>The result panel; shown once the level is won.</summary>
    public GameObject? WinUI;

    /// <summary>Called when every pallet holds a released box; the result panel hooks in here.</summary>
    public event Action? Won;

    public void Check()
    {
        if (WinUI != null && WinUI.ActiveSelf) return;
        foreach (var p in Palettes)
        {
            var occupancy = GameObject.Alive(p) ? p!.GetComponent<OnPalette>() : null;
            if (occupancy == null || occupancy.Status == 0) return;
        }
        WinUI?.SetActive(true);
        Won?.Invoke();
        if (WinUI == null) Enabled = false;
    }
}
