using Forklift.Engine.Maths;

namespace Forklift.Game.Scenes;

/// <summary>
/// Places the container of the decorative cubes so that their stream, seen from the menu view, stays in a lane
/// of the screen where no button is: across the band behind the title in portrait, up the left part in
/// landscape. The cubes keep their own motion; only the container turns and moves. Its local x runs along
/// the ray through the lane's middle (so depth never moves a cube on screen), local z along the lane, and
/// the two rows of local y straddle the ray.
/// </summary>
[ShownOnly]
public sealed class CubeLane : Behaviour
{
    /// <summary>How far a cube reaches from its row's line: half the diagonal of the cube, plus the row offset.</summary>
    public const float Reach = 0.52f + 0.5f;

    /// <summary>Half the spread of depths along local x (the cubes' x is drawn from −7.5 to 7.5).</summary>
    public const float DepthSpread = 7.5f;

    /// <summary>The main camera, the menu view's parent and the main canvas's layout, set by the scene's builder.</summary>
    public Camera? camera;
    public GameObject? background;
    public ScreenLayout? layout;
    private Vector3 placedAt;
    private Quaternion placedRot;

    protected override void Created() => Place();

    protected override void Step() => Place();

    /// <summary>The menu's camera pose in the world: under "Background" at height 10, yaw 90.</summary>
    private (Vector3 Position, Quaternion Rotation) MenuPose()
    {
        var parent = background?.Transform;
        var localPos = new Vector3(0, 10, 0);
        var localRot = Euler.ToQuaternion(0, 90, 0);
        return parent == null ? (localPos, localRot) : (parent.TransformPoint(localPos), parent.Rotation * localRot);
    }

    private void Place()
    {
        if (camera == null) return;
        // The stream belongs to the menu: in a level it waits far behind every camera, out of view.
        if (camera.Transform.Parent?.GameObject != background)
        {
            PlaceAt(Away, Quaternion.Identity);
            return;
        }
        if (layout == null) return;
        var lane = MenuScreen.CubeLaneFor(layout.Shape, layout.CanvasSize);

        var (camPos, camRot) = MenuPose();
        var half = camera.HalfExtent;
        // Lane middle and its half width, as picture coordinates (−1..1, y up) and then as a view ray.
        var mid = ToPicture(layout, lane.Centre);
        var edge = ToPicture(layout, lane.Centre + (lane.Horizontal ? new Vector2(0, lane.HalfWidth) : new Vector2(lane.HalfWidth, 0)));
        float halfPicture = MathF.Abs(lane.Horizontal ? edge.Y - mid.Y : edge.X - mid.X);
        float halfView = halfPicture * (lane.Horizontal ? half.Y : half.X);
        if (halfView <= 1e-4f) return;
        var rayView = Vector3.Normalize(new Vector3((mid.X - camera.LensShift.X) * half.X, (mid.Y - camera.LensShift.Y) * half.Y, 1));
        // Far enough that the two rows and a cube's size stay inside the lane at the nearest depth; the ray's
        // slant makes a cube nearer along the view axis than along the ray, hence the spare factor.
        float slant = Vector3.Dot(rayView, Vector3.UnitZ);
        float depth = DepthSpread + 1.1f * Reach / (halfView * slant);

        var forward = Vector3.Transform(rayView, camRot);
        var along = Vector3.Transform(lane.Horizontal ? Vector3.UnitX : Vector3.UnitY, camRot);
        along = Vector3.Normalize(along - Vector3.Dot(along, forward) * forward);
        var rows = Vector3.Cross(along, forward);
        var m = new Matrix4x4(
            forward.X, forward.Y, forward.Z, 0,
            rows.X, rows.Y, rows.Z, 0,
            along.X, along.Y, along.Z, 0,
            0, 0, 0, 1);
        var rot = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        // Rows y = 1 and 2 straddle the ray; the stream (z from −17 to 19) is centred on the lane's middle.
        var origin = camPos + forward * depth - rows * 1.5f - along * 1f;
        PlaceAt(origin, rot);
    }

    /// <summary>Where the cubes wait while a level is shown.</summary>
    public static readonly Vector3 Away = new(-500, -500, 0);

    private void PlaceAt(Vector3 origin, Quaternion rot)
    {
        if (Vector3.DistanceSquared(origin, placedAt) < 1e-6f && MathF.Abs(Quaternion.Dot(rot, placedRot)) > 0.999999f) return;
        bool moved = placedAt != default;
        placedAt = origin;
        placedRot = rot;
        Transform.SetPositionAndRotation(origin, rot);
        // A new place (a resize): no streak across the jump.
        if (moved)
            foreach (var child in Transform.Children)
                child.GameObject.GetComponent<Trail>()?.Clear();
    }

    private static Vector2 ToPicture(ScreenLayout layout, Vector2 canvas)
    {
        var r = layout.InWindow(new Rect(canvas.X, canvas.Y, 0, 0));
        return new Vector2(r.X * 2 - 1, r.Y * 2 - 1);
    }
}
