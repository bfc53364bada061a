using Forklift.Engine.Maths;

namespace Forklift.Game.Presentation;

/// <summary>
/// Where a machine is shown: its moves of a cell and its quarter turns run at an even pace in the rules,
/// and are shown eased (slow to start, slow to stop), always starting and ending where the rules stand.
/// Anything longer than a cell or a quarter turn (a fall, a put-back) is shown as it is. Shown only: the
/// rules and their timing never read it.
/// </summary>
[ShownOnly]
public sealed class EasedPose : Behaviour
{
    /// <summary>Where the object is shown now, from where it last stood and where the rules have it.</summary>
    public Vector3 Position => seen ? EasedPosition(fromPosition, Transform.Position) : Transform.Position;

    public Quaternion Rotation => seen ? EasedRotation(fromRotation, Transform.Rotation) : Transform.Rotation;

    private Vector3 fromPosition;
    private Quaternion fromRotation = Quaternion.Identity;
    private Vector3 lastPosition;
    private Quaternion lastRotation = Quaternion.Identity;
    private bool seen;

    // Before this frame's motion: a pose unchanged since the last frame is where the next motion starts.
    protected override void Step()
    {
        var p = Transform.Position;
        var r = Transform.Rotation;
        if (!seen)
        {
            (fromPosition, fromRotation, seen) = (p, r, true);
        }
        else
        {
            if (p == lastPosition) fromPosition = p;
            if (r == lastRotation) fromRotation = r;
        }
        (lastPosition, lastRotation) = (p, r);
    }

    /// <summary>Smoothstep: the share of the way shown when <paramref name="s"/> of it is done.</summary>
    public static float Ease(float s) => s <= 0 ? 0 : s >= 1 ? 1 : s * s * (3 - 2 * s);

    public static Vector3 EasedPosition(Vector3 from, Vector3 now)
    {
        var d = now - from;
        if (d.Y != 0) return now;
        float s = d.Length();
        if (s <= 1e-6f || s >= 1f) return now;
        return from + d * (Ease(s) / s);
    }

    public static Quaternion EasedRotation(Quaternion from, Quaternion now)
    {
        float s = Motion.Angle(from, now) / 90f;
        if (s <= 1e-6f || s >= 1f) return now;
        return Quaternion.Normalize(Quaternion.Slerp(from, now, Ease(s) / s));
    }
}
