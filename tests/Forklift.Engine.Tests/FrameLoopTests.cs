/*
 * Runs small scenes on a headless host and checks when hooks, physics steps, sequences, removals
 * and scene loads happen in relation to a frame. A test builds its scene in a callback, advances
 * it with Frames, and compares the words a behaviour wrote to its journal. Activation changes,
 * pause and quit reach the hooks inside the call, while Remove and LoadScene wait for the end of
 * the next frame. The expected journals therefore depend on the exact number of frames run, and on
 * the default frame of 1/60 s being shorter than the physics step of 1/50 s.
 */
namespace Forklift.Engine.Tests;

public class FrameLoopTests
{
    /// <summary>
    /// Writes on each side of one yield, so the journal shows how far the sequence was driven:
    /// "seq1" comes as soon as it is started, "seq2" only when a frame resumes it.
    /// </summary>
    private static IEnumerator<Wait> Logging(List<string> journal)
    {
        journal.Add("seq1");
        yield return Wait.NextFrame;
        journal.Add("seq2");
    }

    [Fact]
    public void Hooks_run_in_the_documented_order()
    {
        Recorder? rec = null;
        var host = TestScenes.Host(s =>
        {
            var a = s.Create("A");
            rec = a.AddComponent<Recorder>();
            // The trigger on A and the plain collider on B both stay at the default position, so
            // they overlap from the first physics step on.
            a.AddComponent(new BoxCollider { IsTrigger = true });
            var b = s.Create("B");
            b.AddComponent(new BoxCollider());
        });
        var j = rec!.Journal;
        Assert.Equal(["created", "enabled"], j);

        host.Frames(1); // 1/60 s: no physics step yet
        Assert.Equal(["created", "enabled", "start", "step"], j);

        // The first frame left 1/60 s unspent; the second brings it to 2/60 = 0.033 s, enough for
        // one physics step of 0.02 s. That single step reports both the beginning and the
        // continuing of the overlap, and the sequence resumes only after the per-frame step.
        rec.StartSequence(Logging(j));
        host.Frames(1); // first physics step this frame: overlap reports come before the per-frame step
        Assert.Equal(["created", "enabled", "start", "step", "seq1", "begin:B", "continue:B", "step", "seq2"], j);

        j.Clear();
        host.World.Pause(true);
        host.World.Quit();
        // Remove only queues the object, so the journal read next holds just the two world events.
        // "disabled" and then "removed" become the last entries once a frame has ended.
        host.Scene.Remove(rec.GameObject);
        Assert.Equal(["pause:True", "quit"], j);
        host.Frames(1);
        Assert.Equal("removed", j[^1]);
        Assert.Equal("disabled", j[^2]);
        Assert.True(rec.GameObject.IsRemoved);
    }

    [Fact]
    public void Physics_steps_are_fixed_and_follow_the_accumulated_frame_time()
    {
        var host = TestScenes.Host(_ => { });
        // 60 frames of 1/60 s make 1 s, which is 50 steps of 0.02 s. Two frames of 0.05 s then add
        // 0.1 s, or 5 more steps, so one frame may run several.
        host.Frames(60);
        Assert.Equal(50, host.World.Time.PhysicsSteps);
        host.FrameTime = 0.05f;
        host.Frames(2);
        Assert.Equal(55, host.World.Time.PhysicsSteps);
    }

    [Fact]
    public void Removal_takes_effect_at_the_end_of_the_frame()
    {
        GameObject parent = null!;
        var host = TestScenes.Host(s =>
        {
            parent = s.Create("Parent");
            s.Create("C1", parent.Transform);
            s.Create("C2", parent.Transform);
        });
        host.Scene.Remove(parent.Transform.GetChild(0).GameObject);
        // Until the frame ends the removed child still counts and can be found, so child indexes
        // do not shift in the middle of a frame.
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.NotNull(host.Scene.Find("C1"));
        host.Frames(1);
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.Null(host.Scene.Find("C1"));
        Assert.Equal("C2", parent.Transform.GetChild(0).GameObject.Name);
    }

    [Fact]
    public void Scene_loading_replaces_the_scene_at_the_end_of_the_frame()
    {
        var host = TestScenes.Host(s => s.Create("Old"));
        host.World.RegisterScene("Other", s => s.Create("New"));
        host.World.LoadScene("Other");
        Assert.NotNull(host.Scene.Find("Old"));
        host.Frames(1);
        Assert.Equal("Other", host.Scene.Name);
        Assert.Null(host.Scene.Find("Old"));
        Assert.NotNull(host.Scene.Find("New"));
    }

    [Fact]
    public void Templates_build_trees_and_lookups_respect_activation()
    {
        var host = TestScenes.Host(_ => { });
        // The callback is only stored here; Instantiate runs it against the scene and places the
        // root it returns under the given parent.
        host.World.Templates.Register("Prefabs/Thing", s =>
        {
            var root = s.Create("Thing");
            root.Tag = "Box";
            var child = s.Create("Inner", root.Transform);
            child.AddComponent<Recorder>();
            return root;
        });
        var container = host.Scene.Create("Container");
        container.Transform.Position = new Vector3(5, 0, 0);
        var made = host.Scene.Instantiate("Prefabs/Thing", container.Transform);
        // The template leaves its root at the default position, so ending at (5, 0, 0) shows that
        // it is placed relative to the container instead of keeping its place in the world.
        Assert.Equal(new Vector3(5, 0, 0), made.Transform.Position);
        // Both hooks have run by the time Instantiate returns; no frame has passed yet.
        Assert.Equal(["created", "enabled"], made.GetComponentInChildren<Recorder>()!.Journal);
        Assert.Same(made, host.Scene.FindWithTag("Box"));
        // Only the container is switched off, yet the objects below it drop out of the searches
        // too, and their behaviours are told within the call.
        container.SetActive(false);
        Assert.Null(host.Scene.FindWithTag("Box"));
        Assert.Null(host.Scene.Find("Inner"));
        Assert.Equal("disabled", made.GetComponentInChildren<Recorder>()!.Journal[^1]);
        Assert.Throws<KeyNotFoundException>(() => host.Scene.Instantiate("Prefabs/Missing"));
    }

    [Fact]
    public void Failing_behaviour_is_logged_and_the_loop_goes_on()
    {
        var host = TestScenes.Host(s => s.Create("X").AddComponent<Throwing>());
        // The step throws in each of the three frames and gives three error lines, so a behaviour
        // that threw once is still stepped in the next frame. The lines are matched by the
        // behaviour's type name, not by the exception's text.
        host.Frames(3);
        var log = (MemoryLog)host.World.Services.Log;
        Assert.Equal(3, log.Messages(LogLevel.Error).Count(m => m.Contains("Throwing")));
    }

    private sealed class Throwing : Behaviour
    {
        protected override void Step() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Activation_reaches_only_the_children_that_are_active_themselves_and_stops_their_sequences()
    {
        Recorder parent = null!, shown = null!, hidden = null!;
        var host = TestScenes.Host(s =>
        {
            var p = s.Create("P");
            parent = p.AddComponent<Recorder>();
            var c1 = s.Create("C1", p.Transform);
            shown = c1.AddComponent<Recorder>();
            var c2 = s.Create("C2", p.Transform);
            hidden = c2.AddComponent<Recorder>();
            // C2 is switched off in its own right, so its parent coming back must not wake it.
            c2.SetActive(false);
        });
        host.Frames(1);
        var journal = new List<string>();
        shown.StartSequence(Logging(journal));
        foreach (var r in new[] { parent, shown, hidden }) r.Journal.Clear();

        // The sequence has already written "seq1" when it was started. Two frames pass with its
        // object inactive, and "seq2" must not appear.
        parent.GameObject.SetActive(false);
        host.Frames(2);
        Assert.Equal(["seq1"], journal);
        parent.GameObject.SetActive(true);
        Assert.Equal(["disabled", "enabled"], parent.Journal);
        Assert.Equal(["disabled", "enabled"], shown.Journal);
        Assert.Empty(hidden.Journal);
        // A disabled behaviour stays quiet when its object comes back.
        shown.Enabled = false;
        // This second round adds nothing to the journal of shown: its last "disabled" comes from
        // Enabled being cleared just before.
        parent.GameObject.SetActive(false);
        parent.GameObject.SetActive(true);
        Assert.Equal(["disabled", "enabled", "disabled"], shown.Journal);
    }

    [Fact]
    public void A_scene_change_removes_every_old_object_with_its_hooks_and_an_unknown_scene_is_refused_by_name()
    {
        Recorder old = null!;
        var host = TestScenes.Host(s => old = s.Create("Old").AddComponent<Recorder>());
        host.Frames(1);
        // The name is checked inside the call, not at the end of the frame, so the caller gets the
        // exception and the running scene stays as it is.
        var e = Assert.Throws<KeyNotFoundException>(() => host.World.LoadScene("Nowhere"));
        Assert.Equal("no scene \"Nowhere\"", e.Message);
        host.World.RegisterScene("Next", s => s.Create("New"));
        long before = host.World.StructureVersion;
        host.World.LoadScene("Next");
        host.Frames(1);
        Assert.Equal(["disabled", "removed"], old.Journal.TakeLast(2));
        Assert.True(old.GameObject.IsRemoved);
        Assert.True(host.World.StructureVersion > before);
        // The removed behaviour is asked nothing more.
        int seen = old.Journal.Count;
        host.World.Pause(true);
        host.World.Quit();
        host.Frames(2);
        Assert.Equal(seen, old.Journal.Count);
        // One frame before the change, one that performs it and two after make 4 frames of 1/60 s:
        // the host's clock runs on across a scene change.
        Assert.Equal(4.0 / 60, host.Seconds, 6);
    }
}

/// <summary>A behaviour whose step only shows something is not stepped where nothing is seen; its other hooks run.</summary>
public class ShownOnlyTests
{
    [ShownOnly]
    private sealed class Sparkle : Behaviour
    {
        public List<string> Journal = new();
        protected override void Created() => Journal.Add("created");
        protected override void Started() => Journal.Add("start");
        protected override void Step() => Journal.Add("step");
        protected override void OverlapBegin(GameObject other) => Journal.Add("begin");
    }

    /// <summary>
    /// The overlap begins in the second frame, where the first physics step falls, so "begin"
    /// stands between the two steps. With Unseen set, both "step" entries vanish and the rest keep
    /// their order.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "created", "start", "step", "begin", "step" })]
    [InlineData(true, new[] { "created", "start", "begin" })]
    public void Only_a_seen_world_steps_it(bool unseen, string[] expected)
    {
        var host = new HeadlessHost(new GameServices { Unseen = unseen });
        Sparkle? sparkle = null;
        host.World.RegisterScene("Test", s =>
        {
            var a = s.Create("A");
            sparkle = a.AddComponent<Sparkle>();
            a.AddComponent(new BoxCollider { IsTrigger = true });
            s.Create("B").AddComponent(new BoxCollider());
        });
        // Loads at once instead of at a frame's end, so both frames that follow run in the test
        // scene.
        host.World.LoadSceneNow("Test");
        host.Frames(2);
        Assert.Equal(expected, sparkle!.Journal);
    }
}

public class ActiveInTreeTests
{
    /// <summary>
    /// Asks again after each change, so an answer remembered from before a move or a switch above
    /// the leaf would show up as a wrong one.
    /// </summary>
    [Fact]
    public void Whether_an_object_is_active_follows_every_change_above_it()
    {
        GameObject top = null!, middle = null!, leaf = null!, other = null!;
        TestScenes.Host(s =>
        {
            top = s.Create("Top");
            middle = s.Create("Middle", top.Transform);
            leaf = s.Create("Leaf", middle.Transform);
            other = s.Create("Other");
        });
        Assert.True(leaf.ActiveInHierarchy);
        top.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        leaf.Transform.SetParent(other.Transform);
        Assert.True(leaf.ActiveInHierarchy);
        other.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        // The leaf goes from one inactive branch to another. The answer stays false, but from now
        // on it must follow Top and no longer Other.
        leaf.Transform.SetParent(middle.Transform);
        Assert.False(leaf.ActiveInHierarchy);
        top.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        middle.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(top.ActiveInHierarchy);
    }
}
