namespace Forklift.Game.Cameras;

/// <summary>
/// Fades every shelf that stands between the camera and the forklift, a box, a pallet or a robot, so the
/// player always sees them; the shelf turns solid again once nothing is behind it. Reads positions only.
/// </summary>
[ShownOnly]
public sealed class SeeThroughShelves : Behaviour
{
    /// <summary>The opacity of a shelf that hides something.</summary>
    public const float Faded = 0.28f;

    /// <summary>Opacity change per second, so a shelf fades rather than blinks.</summary>
    public const float FadeRate = 5f;

    /// <summary>A shelf's drawn volume, local to it: its collider's length plus the end posts, full height.</summary>
    public const float Height = 1.55f, Depth = 0.84f, EndAllowance = 0.2f;

    public GameObject? Stelages;
    public GameObject? Player;

    /// <summary>Containers whose children must stay visible (boxes, pallets, robots).</summary>
    public List<GameObject> Watched = new();

    protected override void Step()
    {
        var cam = GetComponent<Camera>();
        if (cam == null || Stelages == null) return;
        var eye = Transform.Position;
        // index loops: a frame at rest allocates nothing
        var shelves = Stelages.Transform.Children;
        for (int i = 0; i < shelves.Count; i++)
        {
            var shelf = shelves[i].GameObject;
            if (!shelf.ActiveInHierarchy || shelf.IsRemoved) continue;
            var model = shelf.GetComponent<Model>();
            if (model == null) continue;
            float target = HidesAnything(shelf, eye) ? Faded : 1f;
            float step = FadeRate * DeltaTime;
            model.Opacity = model.Opacity < target ? MathF.Min(target, model.Opacity + step) : MathF.Max(target, model.Opacity - step);
        }
    }

    /// <summary>True when the shelf stands between <paramref name="eye"/> and any watched object.</summary>
    public bool HidesAnything(GameObject shelf, Vector3 eye)
    {
        if (Player != null && Player.ActiveInHierarchy && Hides(shelf, eye, Player.Transform.Position, 0.5f)) return true;
        foreach (var container in Watched)
        {
            var children = container.Transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var o = children[i].GameObject;
                if (o.ActiveInHierarchy && !o.IsRemoved && Hides(shelf, eye, o.Transform.Position, 0.3f)) return true;
            }
        }
        return false;
    }

    /// <summary>True when the shelf's volume cuts the sight line from the eye to the point <paramref name="lift"/> above an object's foot.</summary>
    public static bool Hides(GameObject shelf, Vector3 eye, Vector3 foot, float lift)
    {
        var collider = shelf.GetComponent<BoxCollider>();
        float length = (collider?.Size.X ?? 2.8f) + EndAllowance;
        var half = new Vector3(length / 2, Height / 2, Depth / 2);
        var inverse = Quaternion.Inverse(shelf.Transform.Rotation);
        var centre = shelf.Transform.Position + new Vector3(0, Height / 2, 0);
        var a = Vector3.Transform(eye - centre, inverse);
        var b = Vector3.Transform(foot + new Vector3(0, lift, 0) - centre, inverse);
        return SegmentHitsBox(a, b, half);
    }

    /// <summary>Slab test of the segment a→b against the box of half extents <paramref name="half"/> round the origin.</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        float t0 = 0, t1 = 1;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = a[axis], dir = d[axis], h = half[axis];
            if (MathF.Abs(dir) < 1e-7f)
            {
                if (start < -h || start > h) return false;
                continue;
            }
            float u = (-h - start) / dir, v = (h - start) / dir;
            if (u > v) (u, v) = (v, u);
            t0 = MathF.Max(t0, u);
            t1 = MathF.Min(t1, v);
            if (t0 > t1) return false;
        }
        return true;
    }
}
