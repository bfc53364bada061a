namespace Forklift.Game.Progression;

/// <summary>
/// Occupancy of one pallet: 1 while a released box stands on it. While occupied, the pallet's body
/// (what the forklift's sensors see as "Palette") is switched off so that sensors see the box instead;
/// the pallet's own trigger volume stays on and keeps reporting.
/// </summary>
public sealed class OnPalette : Behaviour
{
    public int Status;

    /// <summary>The body collider that is switched; set by the template.</summary>
    public BoxCollider? BoxCollider;

    protected override void OverlapContinue(GameObject other)
    {
        if (other.Tag == "Box")
        {
            Status = 1;
            if (BoxCollider != null) BoxCollider.Enabled = false;
        }
        else if (other.Tag == "MyBox")
        {
            Status = 0;
        }
    }

    protected override void OverlapEnd(GameObject other)
    {
        if (other.Tag is "Box" or "MyBox")
        {
            Status = 0;
            if (BoxCollider != null) BoxCollider.Enabled = true;
        }
    }
}
