/*
 * Checks placements in a transform tree, the conversion between angles and quaternions, stepwise
 * motion and the point buffer of a trail. The transform tests build small trees in a scene from
 * TestScenes.Host and compare positions worked out by hand, without asking for a frame in between,
 * so a placement must be right as soon as it is read. Within such a test each step starts from the
 * state the previous one left, so moving or dropping a line changes the numbers expected after it.
 * The angle and motion tests are plain calculations.
 */
namespace Forklift.Engine.Tests;

public class TransformAndMathsTests
{
    /// <summary>
    /// Compares by distance, since rotated vectors carry rounding errors that exact equality would
    /// reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_follow_the_parent_and_set_parent_keeps_or_drops_the_world_placement()
    {
        var host = TestScenes.Host(_ => { });
        var parent = host.Scene.Create("P");
        parent.Transform.Position = new Vector3(2, 0, 3);
        parent.Transform.Rotation = Euler.Yaw(90);
        var child = host.Scene.Create("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(2, 0, 2), child.Transform.Position); // yaw +90 turns +x towards -z
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);

        var other = host.Scene.Create("Q");
        other.Transform.Position = new Vector3(-5, 1, 0);
        // World placement is kept by default, so the local position is recomputed: (2, 0, 2) minus
        // Q's (-5, 1, 0) gives (7, -1, 2).
        child.Transform.SetParent(other.Transform);
        Near(new Vector3(2, 0, 2), child.Transform.Position);
        Near(new Vector3(7, -1, 2), child.Transform.LocalPosition);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);

        // Here the local numbers stay and the world placement moves instead. The child is under P
        // again, which the next check needs: hanging P below its own child would close a loop.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        Near(new Vector3(7, -1, 2), child.Transform.LocalPosition);
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void A_placement_read_once_follows_every_later_change_above_it()
    {
        // Each placement is read before the change, so one kept from before would show.
        var host = TestScenes.Host(_ => { });
        var a = host.Scene.Create("A");
        var b = host.Scene.Create("B", a.Transform);
        var c = host.Scene.Create("C", b.Transform);
        b.Transform.LocalPosition = new Vector3(1, 0, 0);
        c.Transform.LocalPosition = new Vector3(0, 0, 2);
        Near(new Vector3(1, 0, 2), c.Transform.Position);

        a.Transform.Position = new Vector3(10, 0, 0);
        Near(new Vector3(11, 0, 2), c.Transform.Position);
        // B stands at (11, 0, 0), and C's local (0, 0, 2) now points along +x, which gives (13, 0,
        // 0).
        b.Transform.LocalRotation = Euler.Yaw(90); // +z turns towards +x
        Near(new Vector3(13, 0, 0), c.Transform.Position);
        Assert.Equal(90f, c.Transform.EulerAngles.Y, 3);
        a.Transform.Rotation = Euler.Yaw(90);
        Near(new Vector3(10, 0, -3), c.Transform.Position); // B at (10, 0, -1) turned 180°

        var d = host.Scene.Create("D");
        d.Transform.Position = new Vector3(0, 5, 0);
        c.Transform.SetParent(d.Transform, keepWorld: false);
        Near(new Vector3(0, 5, 2), c.Transform.Position);
        d.Transform.LocalPosition = new Vector3(0, 6, 0);
        Near(new Vector3(0, 6, 2), c.Transform.Position);
        // A world position is turned into a local one under D: (1, 1, 1) minus (0, 6, 0) is (1,
        // -5, 1).
        c.Transform.Position = new Vector3(1, 1, 1);
        Near(new Vector3(1, -5, 1), c.Transform.LocalPosition);
        Near(new Vector3(1, 1, 1), c.Transform.Position);
        a.Transform.Position = Vector3.Zero; // no longer above C
        Near(new Vector3(1, 1, 1), c.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 90f, 0f)]
    [InlineData(10f, 200f, 5f)]
    [InlineData(-45f, -90f, 0f)]
    [InlineData(60f, 270f, -20f)]
    public void Euler_angles_read_back_what_was_set(float pitch, float yaw, float roll)
    {
        var q = Euler.ToQuaternion(pitch, yaw, roll);
        var e = Euler.FromQuaternion(q);
        // Angles come back between 0 and 360, so a pitch of -45 is read as 315; the signed form
        // reads a yaw of 200 as -160.
        Assert.Equal(Euler.Wrap360(pitch), e.X, 2);
        Assert.Equal(Euler.Wrap360(yaw), e.Y, 2);
        Assert.Equal(Euler.Wrap360(roll), e.Z, 2);
        var s = Euler.FromQuaternionSigned(q);
        Assert.Equal(Euler.Wrap180(yaw), s.Y, 2);
        Assert.InRange(s.Y, -180f, 180f);
    }

    [Fact]
    public void Pitch_turns_the_camera_forward_down_and_yaw_turns_it_east()
    {
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(90, 0, 0)));
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, 90, 0)));
    }

    [Fact]
    public void Move_and_rotate_towards_never_overshoot()
    {
        Near(new Vector3(0.5f, 0, 0), Motion.MoveTowards(Vector3.Zero, new Vector3(2, 0, 0), 0.5f));
        // Just 0.1 is left and the step allows 0.5, so the result is the target itself, hence the
        // exact comparison.
        Assert.Equal(new Vector3(2, 0, 0), Motion.MoveTowards(new Vector3(1.9f, 0, 0), new Vector3(2, 0, 0), 0.5f));

        var from = Euler.Yaw(0);
        var to = Euler.Yaw(90);
        var step = Motion.RotateTowards(from, to, 30);
        Assert.Equal(30f, Motion.Angle(from, step), 2);
        Assert.Equal(to, Motion.RotateTowards(step, to, 90));
        // the shorter way: from 170 to -170 goes through 180
        var mid = Motion.RotateTowards(Euler.Yaw(170), Euler.Yaw(-170), 10);
        Assert.Equal(180f, Euler.FromQuaternion(mid).Y, 2);
    }
}

public class TrailTests
{
    [Fact]
    public void A_trail_keeps_its_newest_points_oldest_first_without_allocating()
    {
        var trail = new Forklift.Engine.Rendering.Trail { MaxPoints = 3 };
        for (int i = 1; i <= 2; i++) trail.Record(new Vector3(i, 0, 0));
        Assert.Equal([1f, 2f], trail.Points.Select(p => p.X));
        // Read after the first points and the query above, so what those allocate does not count.
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 3; i <= 7; i++) trail.Record(new Vector3(i, 0, 0));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal([5f, 6f, 7f], trail.Points.Select(p => p.X));
        // Lowering the limit drops the oldest point at once, without waiting for another Record.
        trail.MaxPoints = 2;
        Assert.Equal([6f, 7f], trail.Points.Select(p => p.X));
        trail.Clear();
        Assert.Empty(trail.Points);
    }
}
