namespace Forklift.Game.Progression;

/// <summary>Shows the ring round a pallet while a released box stands on it, so the player sees what is delivered.</summary>
[ShownOnly]
public sealed class DeliveredMark : Behaviour
{
    public GameObject? Ring;

    protected override void Step()
    {
        var on = GetComponent<OnPalette>();
        bool delivered = on != null && on.Status == OnPalette.Occupied;
        if (Ring != null && Ring.ActiveSelf != delivered) Ring.SetActive(delivered);
    }
}
