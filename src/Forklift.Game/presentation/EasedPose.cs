using Forklift.Engine.Maths;

namespace Forklift.Game.Presentation;

/// <summary>
/// Where a machine is shown: its moves of a cell and its quarter turns run at an even pace in the rules,
/// and are shown eased (slow to start, slow to stop), always starting and ending where the rules stand.
/// Anything longer than a cell or a quarter turn (a fall, a put-back) is shown as it is. Shown only: the
/// rules and their timing never read it.
/// </summary>
public sealed class EasedPose : Behaviour
{
    public Vector3 Position { get; private set; }
    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    private Vector3 fromPosition;
    private Quaternion fromRotation = Quaternion.Identity;
    private Vector3 lastPosition;
    private Quaternion lastRotation = Quaternion.Identity;
    private bool seen;

    protected override void Step() => Follow();

    /// <summary>Takes this frame's pose from the rules; the shown one is eased from where the object last stood still.</summary>
    public void Follow()
    {
        var p = Transform.Position;
        var r = Transform.Rotation;
        if (!seen)
        {
            (fromPosition, fromRotation, seen) = (p, r, true);
        }
        else
        {
            // A frame without change: the object stands, and the next motion starts from here.
            if (p == lastPosition) fromPosition = p;
            if (r == lastRotation) fromRotation = r;
        }
        (lastPosition, lastRotation) = (p, r);
        Position = EasedPosition(fromPosition, p);
        Rotation = EasedRotation(fromRotation, r);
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
