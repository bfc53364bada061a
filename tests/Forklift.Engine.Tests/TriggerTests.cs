/*
 * Checks which overlap reports reach the components on a trigger and on a body touching it, and
 * the box test PhysicsWorld.Overlaps. Setup builds a sensor and a wall sharing the origin and a
 * box five units away; a test moves or switches these objects, runs frames and reads the
 * Recorder's journal through Reports. Frames last as long as one physics step, so reports can be
 * counted per frame. Tests clear the journal between steps so that a check sees just the reports
 * of the step before it.
 */
namespace Forklift.Engine.Tests;

public class TriggerTests
{
    private static (HeadlessHost Host, Recorder Sensor, GameObject Wall, GameObject Box) Setup()
    {
        Recorder sensor = null!;
        GameObject wall = null!, box = null!;
        var host = TestScenes.Host(s =>
        {
            var t = s.Create("Sensor");
            sensor = t.AddComponent<Recorder>();
            t.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.8f) });
            wall = s.Create("Wall");
            wall.AddComponent(new BoxCollider { Size = new Vector3(0.8f) });
            box = s.Create("Box");
            box.AddComponent(new BoxCollider { Size = new Vector3(0.8f) });
            box.Transform.Position = new Vector3(5, 0, 0);
        }, frameTime: 0.02f); // one physics step per frame
        return (host, sensor, wall, box);
    }

    /// <summary>
    /// Filters by the start of an entry and keeps the journal's order, on which the tests rely.
    /// </summary>
    private static List<string> Reports(Recorder r) =>
        r.Journal.Where(j => j.StartsWith("begin") || j.StartsWith("continue") || j.StartsWith("end")).ToList();

    [Fact]
    public void Begin_continue_end_in_a_stable_order()
    {
        var (host, sensor, wall, box) = Setup();
        host.Frames(2);
        // The first step of an overlap reports both begin and continue, so two frames give three
        // entries.
        Assert.Equal(["begin:Wall", "continue:Wall", "continue:Wall"], Reports(sensor));

        sensor.Journal.Clear();
        // Half sizes of 0.4 each reach 0.8 together, so a distance of 0.5 overlaps.
        box.Transform.Position = new Vector3(0.5f, 0, 0); // now both overlap
        host.Frames(1);
        Assert.Equal(["begin:Box", "continue:Wall", "continue:Box"], Reports(sensor).OrderBy(x => x.StartsWith("begin") ? 0 : 1).ToList());
        Assert.Equal(["continue:Wall", "begin:Box", "continue:Box"], Reports(sensor)); // registration order

        sensor.Journal.Clear();
        wall.Transform.Position = new Vector3(3, 0, 0);
        host.Frames(1);
        Assert.Equal(["end:Wall", "continue:Box"], Reports(sensor)); // ends come first in a step
    }

    [Fact]
    public void Switching_off_deactivating_or_removing_a_side_ends_the_overlap()
    {
        var (host, sensor, wall, _) = Setup();
        host.Frames(1);
        var col = wall.GetComponent<BoxCollider>()!;
        col.Enabled = false;
        // Cleared after the switch, so the end must come from the following steps; two frames with
        // a single entry show that it is reported once.
        sensor.Journal.Clear();
        host.Frames(2);
        Assert.Equal(["end:Wall"], Reports(sensor));

        col.Enabled = true;
        // The overlap has to begin again before the next way of ending it can be tried.
        host.Frames(1);
        wall.SetActive(false);
        sensor.Journal.Clear();
        host.Frames(1);
        Assert.Equal(["end:Wall"], Reports(sensor));

        wall.SetActive(true);
        host.Frames(1);
        host.Scene.Remove(wall);
        sensor.Journal.Clear();
        host.Frames(2);
        Assert.Equal(["continue:Wall", "end:Wall"], Reports(sensor)); // still there in the frame of its removal
    }

    [Fact]
    public void Bodies_hear_triggers_but_two_triggers_never_report_each_other()
    {
        Recorder body = null!, other = null!;
        var host = TestScenes.Host(s =>
        {
            var t1 = s.Create("T1");
            t1.AddComponent(new BoxCollider { IsTrigger = true });
            var t2 = s.Create("T2");
            other = t2.AddComponent<Recorder>();
            t2.AddComponent(new BoxCollider { IsTrigger = true });
            var b = s.Create("B");
            body = b.AddComponent<Recorder>();
            b.AddComponent(new BoxCollider());
        }, frameTime: 0.02f);
        host.Frames(1);
        // Reports are grouped by partner in the order of creation, T1 before T2. T2 hears B alone,
        // although T1 lies in the same place.
        Assert.Equal(["begin:T1", "continue:T1", "begin:T2", "continue:T2"], Reports(body));
        Assert.Equal(["begin:B", "continue:B"], Reports(other));
    }

    [Theory]
    [InlineData(1.0f, 0f, false)]   // neighbouring cell: faces touch at most
    [InlineData(0.79f, 0f, true)]
    [InlineData(0.95f, 45f, true)]  // rotated: corner reaches in
    [InlineData(1.2f, 45f, false)]
    public void Oriented_boxes_overlap_only_when_they_share_volume(float dx, float yaw, bool expected)
    {
        var a = (Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.4f));
        var q = Euler.Yaw(yaw);
        // A box is given as centre, three axes and half sizes. Turned by 45 degrees, b reaches 0.5
        // * (0.707 + 0.707) = 0.707 along x; with a's 0.4 that is 1.107, so 0.95 overlaps and 1.2
        // does not.
        var b = (new Vector3(dx, 0, 0), Vector3.Transform(Vector3.UnitX, q), Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q), new Vector3(0.5f, 0.4f, 0.5f));
        Assert.Equal(expected, PhysicsWorld.Overlaps(a, b));
    }

    [Theory]
    // Two cubes turned 45°, side by side along their own diagonal: their bounds on the world axes overlap, so
    // only the test along their own axes tells them apart.
    [InlineData(0.8f, 0.8f, false)]
    [InlineData(0.6f, 0.6f, true)]
    [InlineData(0.8f, -0.8f, false)]
    [InlineData(-0.6f, 0.6f, true)]
    [InlineData(0.72f, 0.72f, false)]
    [InlineData(0.7f, 0.7f, true)]
    public void Turned_boxes_whose_bounds_overlap_are_told_apart_by_their_own_axes(float dx, float dz, bool expected)
    {
        // Along their shared axes the cubes reach 0.5 + 0.5 = 1. An offset of (0.72, 0.72) is
        // 1.018 long and separates them, (0.7, 0.7) is 0.990 and does not. With opposite signs the
        // offset runs along the turned x axis instead of the z axis.
        var q = Euler.Yaw(45);
        var x = Vector3.Transform(Vector3.UnitX, q);
        var z = Vector3.Transform(Vector3.UnitZ, q);
        var a = (Vector3.Zero, x, Vector3.UnitY, z, new Vector3(0.5f));
        var b = (new Vector3(dx, 0, dz), x, Vector3.UnitY, z, new Vector3(0.5f));
        Assert.Equal(expected, PhysicsWorld.Overlaps(a, b));
        // The answer must not depend on which box comes first.
        Assert.Equal(expected, PhysicsWorld.Overlaps(b, a));
    }
}
