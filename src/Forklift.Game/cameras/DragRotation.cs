namespace Forklift.Game.Cameras;

/// <summary>
/// Pans the overview camera (or its remembered position) with the pointer; the floor follows the finger. The
/// overview is turned as the level view is: the top of the screen is +x, its right −z.
/// </summary>
public sealed class DragRotation : Behaviour, IPointerDownHandler, IDragHandler
{
    /// <summary>How far the pan goes from the middle of the floor: along the screen's height (x) and its width (z).</summary>
    public const float MaxX = 8.8f;
    public const float MaxZ = 4.25f;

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
        // The camera moves against the finger: a drag to the right (−z on the screen) moves it +z, one upwards (+x) moves it −x.
        Potent = new Vector3(-(e.Position.Y - StartP.Y), 0, e.Position.X - StartP.X);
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
