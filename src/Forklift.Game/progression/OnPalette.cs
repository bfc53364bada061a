namespace Forklift.Game.Progression;

/// <summary>
/// Occupancy of one pallet: 1 while a released box stands on it. While occupied, the pallet's body
/// (what the forklift's sensors see as "Palette") is switched off so that sensors see the box instead;
/// the pallet's own trigger volume stays on and keeps reporting.
/// </summary>
public sealed class OnPalette : Behaviour
{
    /// <summary>What <see cref="Status"/> holds: no released box on the pallet, or one.</summary>
    public const int Free = 0, Occupied = 1;

    public int Status;

    /// <summary>The body collider that is switched; set by the template.</summary>
    public BoxCollider? BoxCollider;

    protected override void OverlapContinue(GameObject other)
    {
        if (other.Tag == SceneTags.Box)
        {
            Status = Occupied;
            if (BoxCollider != null) BoxCollider.Enabled = false;
        }
        else if (other.Tag == SceneTags.CarriedBox)
        {
            Status = Free;
        }
    }

    protected override void OverlapEnd(GameObject other)
    {
        if (other.Tag is SceneTags.Box or SceneTags.CarriedBox)
        {
            Status = Free;
            if (BoxCollider != null) BoxCollider.Enabled = true;
        }
    }
}
