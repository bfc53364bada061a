namespace Forklift.Game.Cameras;

/// <summary>Pans the overview camera (or its remembered position) with the pointer; the floor follows the finger.</summary>
public sealed class DragRotation : Behaviour, IPointerDownHandler, IDragHandler
{
    public const float MaxX = 4.25f;
    public const float MaxZ = 8.8f;

    public GameObject? SecondCamera;

    /// <summary>The middle of the floor: panning stays within <see cref="MaxX"/> and <see cref="MaxZ"/> of it.</summary>
    public Vector3 Centre;
    public Vector3 StartP;
    public Vector3 Potent;
    public bool Pop;

    /// <summary>The camera panned when <see cref="Pop"/> is set: the main camera.</summary>
    public GameObject? MainCamera;

    public void OnPointerDown(PointerEvent e)
    {
        Potent = Vector3.Zero;
        StartP = new Vector3(e.Position, 0);
    }

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        Potent = new Vector3(e.Position.X - StartP.X, 0, e.Position.Y - StartP.Y);
        var target = Pop ? MainCamera : SecondCamera;
        float scale = Pop ? 150f : 100f;
        if (target != null)
        {
            var p = target.Transform.Position + new Vector3(Potent.X / scale, 0, Potent.Z / scale) - Centre;
            if (p.X > MaxX) p.X = MaxX;
            if (p.X < -MaxX) p.X = -MaxX;
            if (p.Z > MaxZ) p.Z = MaxZ;
            if (p.Z < -MaxZ) p.Z = -MaxZ;
            target.Transform.Position = new Vector3(p.X + Centre.X, p.Y + Centre.Y, p.Z + Centre.Z);
        }
        StartP = new Vector3(e.Position, 0);
    }

    public void OnEndDrag(PointerEvent e) { }
}
