/*
 * Compares the collision grid with plain pair testing and checks the cost of a frame. Busy builds
 * the same random scene for any given seed, and its observer logs every overlap report; one run
 * uses the grid, the other does not, and the two logs must match. The other tests use small scenes
 * of their own to check that settled frames allocate no memory and that behaviours without a Step
 * still receive overlap calls. The nested behaviours supply the movement, stepping, waiting and
 * listening.
 */
using Forklift.Engine.Sequences;

namespace Forklift.Engine.Tests;

/// <summary>The grid that finds candidate pairs must report exactly what testing every pair reports, and cost nothing per step.</summary>
public class BroadPhaseTests
{
    /// <summary>A scene of small, rotated, large and moving boxes, some triggers, some bodies, on and off the grid.</summary>
    private static HeadlessHost Busy(int seed, List<string> log, bool broadPhase)
    {
        var host = TestScenes.Host(s =>
        {
            // Both runs must draw the same numbers in the same order, so nothing in this loop may
            // depend on broadPhase; one extra draw in one run would shift all later boxes.
            var rnd = new System.Random(seed);
            for (int i = 0; i < 120; i++)
            {
                var o = s.Create("O" + i);
                bool trigger = i % 4 == 0;
                // Picks objects 0, 29, 58, 87 and 116, of which 0 and 116 are also triggers, so
                // large boxes occur on both sides of an overlap.
                bool large = i % 29 == 0;
                var size = large ? new Vector3(12, 1, 9) : new Vector3(0.3f + (float)rnd.NextDouble(), 1, 0.3f + (float)rnd.NextDouble());
                o.AddComponent(new BoxCollider { IsTrigger = trigger, Size = size, Center = new Vector3(0, 0, (float)rnd.NextDouble() - 0.5f) });
                o.Transform.Position = new Vector3(rnd.Next(-8, 9) + (float)rnd.NextDouble(), 0, rnd.Next(-8, 9) + (float)rnd.NextDouble());
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)rnd.NextDouble() * 6.28f, 0, 0);
                if (i % 3 == 0) o.AddComponent(new Drifter { Velocity = new Vector3((float)rnd.NextDouble() * 4 - 2, 0, (float)rnd.NextDouble() * 4 - 2) });
            }
        }, frameTime: 0.02f);
        host.World.Physics.BroadPhase = broadPhase;
        // The frame number is part of the entry, so a report that comes one frame early or late
        // counts as a difference.
        host.World.Physics.Observer = (kind, t, b) => log.Add($"{host.Frame}:{kind}:{t.GameObject.Name}:{b.GameObject.Name}");
        return host;
    }

    private sealed class Drifter : Behaviour
    {
        public Vector3 Velocity;
        protected override void Step()
        {
            Transform.Position += Velocity * DeltaTime;
            // Turning back at the edge keeps the boxes crossing one another for the whole run;
            // without it they would drift apart and reports would dry up.
            if (MathF.Abs(Transform.Position.X) > 10) Velocity.X = -Velocity.X;
            if (MathF.Abs(Transform.Position.Z) > 10) Velocity.Z = -Velocity.Z;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void The_grid_reports_the_same_sequence_as_testing_every_pair(int seed)
    {
        var withGrid = new List<string>();
        var everyPair = new List<string>();
        var a = Busy(seed, withGrid, broadPhase: true);
        var b = Busy(seed, everyPair, broadPhase: false);
        for (int f = 0; f < 300; f++)
        {
            a.Frames(1);
            b.Frames(1);
            if (f == 150)
            {
                // Switching colliders off and removing objects mid-run ends their overlaps the same way.
                foreach (var h in new[] { a, b })
                {
                    // Three ways to leave the simulation: O8, a trigger, has its collider
                    // disabled; O9, a moving body, is removed; O10, a still body, is deactivated.
                    // The remaining 149 frames then compare what follows.
                    h.Scene.Find("O8")!.GetComponent<BoxCollider>()!.Enabled = false;
                    h.Scene.Remove(h.Scene.Find("O9")!);
                    h.Scene.Find("O10")!.SetActive(false);
                }
            }
        }
        // Two empty logs would be equal too, so this makes sure that there was something to
        // compare.
        Assert.True(everyPair.Count > 1000, $"the scene should be busy, saw {everyPair.Count} reports");
        // Lists are compared element by element, so the order of reports within a frame must match
        // as well.
        Assert.Equal(everyPair, withGrid);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        int reports = 0;
        var host = TestScenes.Host(s =>
        {
            for (int i = 0; i < 40; i++)
            {
                var o = s.Create("O" + i);
                o.AddComponent(new BoxCollider { IsTrigger = i % 2 == 0, Size = new Vector3(0.9f) });
                // The integer division comes first, so objects 0 and 1 sit at x = 0, and 2 and 3
                // at 0.5. Each trigger coincides with a body, and with a size of 0.9 it also
                // overlaps the neighbouring pairs, but not those 1.0 away.
                o.Transform.Position = new Vector3(i / 2 * 0.5f, 0, 0);
                o.AddComponent<Counter>();
                o.AddComponent<Waiter>();
            }
        }, frameTime: 0.02f);
        // Only counts: building a string here, as Busy does, would itself allocate and fail the
        // test.
        host.World.Physics.Observer = (_, _, _) => reports++;
        // Warm-up frames let one-time allocations, such as starting the sequences, happen before
        // measuring.
        host.Frames(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(reports > 0);
        Assert.Equal(0, allocated);
    }

    private sealed class Counter : Behaviour
    {
        public int Steps;
        protected override void Step() => Steps++;
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// The iterator object is created once, at the start, and then resumed, so waiting for the
        /// next frame repeatedly falls within the zero-allocation check.
        /// </summary>
        protected override void Started() => StartSequence(Loop());

        private static IEnumerator<Wait> Loop()
        {
            while (true) yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void Behaviours_without_a_per_frame_step_are_not_called_each_frame_but_still_hear_overlaps()
    {
        Recorder? stepper = null;
        Listener? listener = null;
        var host = TestScenes.Host(s =>
        {
            var a = s.Create("A");
            stepper = a.AddComponent<Recorder>();
            a.AddComponent(new BoxCollider { IsTrigger = true });
            var b = s.Create("B");
            listener = b.AddComponent<Listener>();
            b.AddComponent(new BoxCollider());
        }, frameTime: 0.02f);
        host.Frames(3);
        Assert.Equal(3, stepper!.Journal.Count(j => j == "step"));
        // Four calls in three frames: the first frame delivers both the begin and a continue, and
        // the next two one continue each.
        Assert.Equal(["begin:A", "continue:A", "continue:A", "continue:A"], listener!.Heard);
    }

    /// <summary>
    /// Deliberately has no Step override, since that is the kind of behaviour the test above is
    /// about.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public List<string> Heard = new();
        protected override void OverlapBegin(GameObject other) => Heard.Add("begin:" + other.Name);
        protected override void OverlapContinue(GameObject other) => Heard.Add("continue:" + other.Name);
    }
}
