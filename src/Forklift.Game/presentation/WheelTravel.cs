namespace Forklift.Game.Presentation;

/// <summary>
/// The distance a machine has driven along its own heading (back counts negative), for the turn of its
/// wheels. A jump of more than half a cell in one frame (a level put back at its start) is not driving.
/// </summary>
[ShownOnly]
public sealed class WheelTravel : Behaviour
{
    public float Distance { get; private set; }

    private Vector3 last;
    private bool seen;

    protected override void Step()
    {
        var p = Transform.Position;
        if (seen)
        {
            var d = p - last;
            if (d.LengthSquared() < 0.25f)
                Distance += Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, Transform.Rotation));
        }
        last = p;
        seen = true;
    }
}
