/*
 * Covers scene searches, interface rectangles and canvas fitting, the host's stepping helpers,
 * stepwise motion, switching behaviours, moves in the object tree and queued input. The scene
 * tests build their objects in the host's callback and keep references to them for later checks.
 * Searches, switching and moves take effect at once, while removals and queued input need a frame
 * to be run first. Expected positions and counts are worked out from small round numbers; Round
 * takes off float noise where a rotation or a division is involved.
 */
namespace Forklift.Engine.Tests;

/// <summary>What the scene's searches find, rectangles of the interface, the host's stepping, and flights that never overshoot.</summary>
public sealed class SceneQueriesTests
{
    /// <summary>
    /// Has no hooks; it exists only to be searched for by its type.
    /// </summary>
    private sealed class Marker : Behaviour;

    [Fact]
    public void Searches_find_live_objects_in_depth_first_order_and_skip_inactive_and_removed_ones()
    {
        GameObject a = null!, a1 = null!, a2 = null!, b = null!, hidden = null!;
        var host = TestScenes.Host(s =>
        {
            a = s.Create("A");
            a.Tag = "Box";
            a1 = s.Create("Same");
            a1.Transform.SetParent(a.Transform);
            a1.Tag = "Box";
            a2 = s.Create("A2");
            a2.Transform.SetParent(a.Transform);
            b = s.Create("Same");
            b.Tag = "Box";
            b.AddComponent<Marker>();
            hidden = s.Create("Hidden");
            hidden.Tag = "Box";
            hidden.SetActive(false);
        });
        var scene = host.Scene;
        // Starts with an object in the list on purpose: Hidden must appear once, at the end, so
        // CollectAll has to clear the list before it fills it.
        var all = new List<GameObject> { hidden };
        scene.CollectAll(all);
        // A's children come before the next root, and inactive objects are included, unlike in
        // Find and the tag searches.
        Assert.Equal(["A", "Same", "A2", "Same", "Hidden"], all.Select(o => o.Name));
        Assert.Equal(all, scene.All());

        // Two objects share this name; the one under A comes first in depth-first order.
        Assert.Same(a1, scene.Find("Same"));
        Assert.Null(scene.Find("Hidden"));
        Assert.Same(hidden, scene.FindIncludingInactive("Hidden"));
        Assert.Same(a, scene.FindWithTag("Box"));
        Assert.Equal([a, a1, b], scene.FindAllWithTag("Box"));
        Assert.Same(b.GetComponent<Marker>(), scene.FindComponent<Marker>());

        // With the first match inactive, the search goes on to the next one instead of giving up.
        a1.SetActive(false);
        Assert.Same(b, scene.Find("Same"));
        Assert.Equal([a, b], scene.FindAllWithTag("Box"));
        scene.Remove(b);
        host.Frames(1);
        // b is gone and a1 has the same name but is inactive, so nothing is left to find.
        Assert.Null(scene.Find("Same"));
        Assert.Null(scene.FindComponent<Marker>());
        Assert.Null(scene.FindIncludingInactive("Nothing"));
        Assert.Empty(scene.FindAllWithTag("Shelf"));
    }

    [Fact]
    public void A_rectangle_holds_its_edges_touching_ones_overlap_and_an_intersection_is_never_negative()
    {
        var r = new Rect(1, 2, 4, 6);
        // Left 1 plus width 4 gives 5, bottom 2 plus height 6 gives 8, and the centre is halfway,
        // at (3, 5).
        Assert.Equal((5f, 8f, new Vector2(3, 5)), (r.Right, r.Top, r.Center));
        Assert.True(r.Contains(new Vector2(1, 2)) && r.Contains(new Vector2(5, 8)));
        Assert.False(r.Contains(new Vector2(0.99f, 5)) || r.Contains(new Vector2(3, 8.01f)) || r.Contains(new Vector2(5.01f, 5)) || r.Contains(new Vector2(3, 1.99f)));
        Assert.Equal(r, Rect.FromCenter(new Vector2(3, 5), new Vector2(4, 6)));

        // The two share only the corner point (5, 8), and that is enough.
        Assert.True(r.Overlaps(new Rect(5, 8, 1, 1)));
        Assert.True(r.Overlaps(new Rect(-1, -1, 2.5f, 3.5f)));
        // These four miss by 0.1 on the right, above, on the left and below, so each side is
        // tested on its own.
        Assert.False(r.Overlaps(new Rect(5.1f, 2, 1, 1)));
        Assert.False(r.Overlaps(new Rect(1, 8.1f, 1, 1)));
        Assert.False(r.Overlaps(new Rect(-1, 2, 1.9f, 1)));
        Assert.False(r.Overlaps(new Rect(1, 0, 1, 1.9f)));
        // The spans 1 to 5 and 3 to 13 share 3 to 5, and 2 to 8 and 4 to 14 share 4 to 8, which
        // gives a size of 2 by 4.
        Assert.Equal(new Rect(3, 4, 2, 4), r.Intersect(new Rect(3, 4, 10, 10)));
        Assert.Equal(new Rect(1, 2, 2, 1), r.Intersect(new Rect(0, 0, 3, 3)));
        // The rectangles lie apart: the width would be 5 - 7 = -2 and the height 8 - 9 = -1, and
        // both are held at 0.
        Assert.Equal(new Rect(7, 9, 0, 0), r.Intersect(new Rect(7, 9, 1, 1)));
    }

    /// <summary>
    /// The scale is the smaller of the two ratios, and the space left over is halved: a height of
    /// 1000 leaves 280, so 140 on each side. A window of size 0 gives the lowest scale, 0.01, and
    /// an offset held at 0, where centring would give (0 - 1) / 2.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720, 1, 0, 0)]
    [InlineData(1280, 720, 2560, 1440, 2, 0, 0)]
    [InlineData(1280, 720, 1280, 1000, 1, 0, 140)]
    [InlineData(1280, 720, 1920, 720, 1, 320, 0)]
    [InlineData(100, 100, 0, 0, 0.01, 0, 0)]
    public void A_canvas_fits_whole_and_centred_in_its_window(float cw, float ch, float ww, float wh, float scale, float ox, float oy)
    {
        var (s, offset) = UiCanvas.Fit(new Vector2(cw, ch), new Vector2(ww, wh));
        Assert.Equal(scale, s, 5);
        Assert.Equal(new Vector2(ox, oy), offset);
    }

    [Fact]
    public void The_host_steps_until_a_condition_and_says_how_many_frames_it_took_or_what_was_not_reached()
    {
        var host = TestScenes.Host(_ => { }, frameTime: 0.25f);
        Assert.True(host.RunUntil(() => host.Frame >= 3, 10));
        // RunUntil stops as soon as the condition holds, so 3 of the 10 allowed frames are used.
        // When it does not hold, all the allowed frames are run and false is returned.
        Assert.Equal(3, host.Frame);
        Assert.False(host.RunUntil(() => false, 2));
        Assert.Equal(5, host.Frame);
        // Returns the frames this call took, 9 - 5 = 4, not the frame number reached.
        Assert.Equal(4, host.WaitUntil(() => host.Frame >= 9, 10, "nine"));
        var e = Assert.Throws<TimeoutException>(() => host.WaitUntil(() => false, 3, "never"));
        Assert.Equal("not reached within 3 frames: never", e.Message);
        double before = host.Seconds;
        host.Run(1);
        Assert.Equal(before + 1, host.Seconds, 6);
        // Time is spent in whole frames: 0.1 s is less than one frame of 0.25 s and still costs a
        // full one.
        host.Run(0.1);
        Assert.Equal(before + 1.25, host.Seconds, 6);
    }

    [Fact]
    public void A_flight_moves_and_turns_a_step_at_a_time_and_snaps_exactly_on_arrival()
    {
        GameObject o = null!;
        TestScenes.Host(s => o = s.Create("Flyer"));
        var t = o.Transform;
        var target = new Vector3(3, 0, 4);
        var turned = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);
        // The target is 5 away, so a step of 2 covers two fifths of the way: (1.2, 0, 1.6). The
        // turn goes by 30 of its 90 degrees.
        Assert.False(Motion.FlyTowards(t, target, turned, 2, 30));
        Assert.Equal(new Vector3(1.2f, 0, 1.6f), t.LocalPosition.Round());
        Assert.Equal(30, Motion.Angle(Quaternion.Identity, t.LocalRotation), 2);
        // A step of 10 is longer than what is left, so the position lands exactly on the target.
        // The turn stands at 60 degrees, so the flight is not over and the result is still false.
        Assert.False(Motion.FlyTowards(t, target, turned, 10, 30));
        Assert.Equal(target, t.LocalPosition);
        Assert.Equal(60, Motion.Angle(Quaternion.Identity, t.LocalRotation), 2);
        Assert.True(Motion.FlyTowards(t, target, turned, 10, 30));
        Assert.Equal(0, Motion.Angle(turned, t.LocalRotation), 3);

        // Numbers move by the step and never pass their target, in either direction.
        Assert.Equal(2.5f, Motion.MoveTowards(2, 5, 0.5f));
        Assert.Equal(1.5f, Motion.MoveTowards(2, -5, 0.5f));
        // Only 0.2 is left, less than the step of 0.5, so the result is the target and not 5.3.
        Assert.Equal(5f, Motion.MoveTowards(4.8f, 5, 0.5f));
        Assert.Equal(-5f, Motion.MoveTowards(-4.5f, -5, 0.5f));
        Assert.Equal(-1.5f, Motion.MoveTowards(-2, 1, 0.5f));
        // Distance and step are both zero here; a division by the distance would give NaN.
        Assert.Equal(target, Motion.MoveTowards(target, target, 0));
    }

    [Fact]
    public void Switching_a_behaviour_off_and_on_calls_its_hooks_once_each_and_only_once_it_was_created()
    {
        Recorder r = null!;
        GameObject holder = null!;
        var host = TestScenes.Host(s =>
        {
            holder = s.Create("R");
            r = holder.AddComponent<Recorder>();
            // Inside the builder the behaviour has not been created yet, so these two switches
            // leave no trace and the journal starts with a single "created" and "enabled".
            r.Enabled = false;
            r.Enabled = true;
        });
        host.Frames(1);
        Assert.Equal(["created", "enabled", "start", "step"], r.Journal);
        r.Journal.Clear();
        r.Enabled = false;
        // Setting the value it already has calls no hook.
        r.Enabled = false;
        Assert.False(r.IsActiveAndEnabled);
        host.Frames(1);
        r.Enabled = true;
        r.Enabled = true;
        Assert.True(r.IsActiveAndEnabled);
        holder.SetActive(false);
        // The object itself is inactive, so neither switch changes whether the behaviour runs, and
        // neither is reported.
        r.Enabled = false;
        r.Enabled = true;
        Assert.False(r.IsActiveAndEnabled);
        Assert.Equal(["disabled", "enabled", "disabled"], r.Journal);
    }
}

/// <summary>Moving objects in the tree: placement kept or not, order of siblings, activation carried over.</summary>
public sealed class TreeMovesTests
{
    [Fact]
    public void A_move_keeps_the_world_placement_when_asked_and_a_parent_cannot_move_under_its_own_child()
    {
        GameObject a = null!, b = null!, c = null!;
        var host = TestScenes.Host(s =>
        {
            a = s.Create("A");
            b = s.Create("B");
            c = s.Create("C");
        });
        var quarter = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);
        // A quarter turn of yaw takes local +Z to world +X, and local +X to world -Z.
        a.Transform.SetPositionAndRotation(new Vector3(10, 0, 0), quarter);
        c.Transform.Position = new Vector3(11, 0, 0);
        c.Transform.SetParent(a.Transform);
        Assert.Equal(new Vector3(11, 0, 0), c.Transform.Position.Round());
        // C lies 1 along world X from A, which in A's turned space is 1 along local Z. SetParent
        // keeps the world placement unless told otherwise.
        Assert.Equal(new Vector3(0, 0, 1), c.Transform.LocalPosition.Round());
        Assert.Equal(new Vector3(10, 0, -1), a.Transform.TransformPoint(new Vector3(1, 0, 0)).Round());
        // The world rotation now equals the parent's, so nothing is left for the local one.
        c.Transform.Rotation = quarter;
        Assert.Equal(0, Motion.Angle(Quaternion.Identity, c.Transform.LocalRotation), 2);

        // The local position of zero is kept instead, so B jumps to where A is.
        b.Transform.SetParent(a.Transform, keepWorld: false);
        Assert.Equal(new Vector3(10, 0, 0), b.Transform.Position.Round());
        Assert.Equal(["C", "B"], a.Transform.Children.Select(t => t.GameObject.Name));
        c.Transform.SetAsLastSibling();
        Assert.Equal(["B", "C"], a.Transform.Children.Select(t => t.GameObject.Name));
        long version = host.World.StructureVersion;
        // C is already last, so nothing moves and the version must not rise.
        c.Transform.SetAsLastSibling();
        Assert.Equal(version, host.World.StructureVersion);

        // C is below A by now, so this move would close a loop in the tree. It is refused, and the
        // tree stays as it was.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
        Assert.True(c.Transform.IsChildOf(a.Transform));
        Assert.False(a.Transform.IsChildOf(c.Transform));
        // Find looks only at direct children, not at the object itself nor any deeper; FindDeep
        // goes down the whole branch.
        Assert.Same(c.Transform, a.Transform.Find("C"));
        Assert.Null(a.Transform.Find("A"));
        var deep = host.Scene.Create("Deep", c.Transform);
        Assert.Same(deep.Transform, a.Transform.FindDeep("Deep"));
        Assert.Null(a.Transform.Find("Deep"));
        Assert.Null(a.Transform.FindDeep("Nowhere"));

        // Back to the scene's root, and under an inactive parent: its behaviours hear of it.
        c.Transform.SetParent(null);
        Assert.Contains(c, host.Scene.Roots);
        var r = c.AddComponent<Recorder>();
        host.Frames(1);
        b.SetActive(false);
        // The move alone changes whether C is active, so the hook runs inside SetParent without a
        // frame.
        c.Transform.SetParent(b.Transform);
        Assert.Equal("disabled", r.Journal[^1]);
        Assert.False(c.ActiveInHierarchy);
        c.Transform.SetParent(a.Transform);
        Assert.Equal("enabled", r.Journal[^1]);
    }

    [Fact]
    public void Queued_input_hands_on_keys_with_their_modifiers_typed_text_and_the_wheel_for_one_frame()
    {
        var host = TestScenes.Host(_ => { });
        var input = host.World.Input;
        input.Enqueue(InputEvent.KeyDown(Key.Z, new Vector2(1, 2), control: true));
        input.Enqueue(InputEvent.KeyUp(Key.Z, new Vector2(1, 2)));
        input.Enqueue(InputEvent.Typed(new Vector2(1, 2), "ab"));
        input.Enqueue(InputEvent.Typed(new Vector2(1, 2), "c"));
        input.Enqueue(InputEvent.Scroll(new Vector2(1, 2), 2));
        input.Enqueue(InputEvent.Scroll(new Vector2(1, 2), 0.5f));
        // Enqueue only stores the events; the next frame takes all six at once.
        Assert.Equal(6, input.Pending.Count);
        KeyPress[] presses = [];
        string typed = "";
        float wheel = 0;
        // Presses, typed text and wheel hold for a single frame, so they are read from inside a
        // step and kept in locals.
        host.Scene.Create("Reader").AddComponent(new InputReader(i =>
        {
            presses = i.Presses.ToArray();
            typed = i.Typed;
            wheel = i.Wheel;
        }));
        host.Frames(1);
        // The release does not count as a press, so the pair leaves one entry. Typed texts are
        // joined in order, and the scrolls add up to 2 + 0.5.
        Assert.Equal([new KeyPress(Key.Z, true, false, new Vector2(1, 2))], presses);
        Assert.Equal("abc", typed);
        Assert.Equal(2.5f, wheel);
        Assert.True(input.Control);
        Assert.Empty(input.Pending);
        host.Frames(1);
        Assert.Equal(([], "", 0f), (presses, typed, wheel));
        Assert.False(input.WasPressed(Key.Z));
    }

    /// <summary>
    /// Hands the world's input to the given callback once in each step.
    /// </summary>
    private sealed class InputReader(Action<InputState> read) : Behaviour
    {
        protected override void Step() => read(World.Input);
    }

    [Fact]
    public void A_component_below_is_found_only_through_active_objects_when_asked_and_an_element_is_placed_by_its_pivot()
    {
        GameObject top = null!, inner = null!;
        UiRect rect = null!;
        var host = TestScenes.Host(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddComponent<UiCanvas>();
            top = s.Create("Top", canvas.Transform);
            rect = top.AddComponent(new UiRect { Size = new Vector2(100, 50), Pivot = new Vector2(0, 1) });
            inner = s.Create("Inner", top.Transform);
            inner.AddComponent<UiText>();
        });
        Assert.NotNull(top.GetComponentInChildren<UiText>(includeInactive: false));
        inner.SetActive(false);
        // Without an argument the search includes inactive objects, so the result changes only
        // when false is passed.
        Assert.NotNull(top.GetComponentInChildren<UiText>());
        Assert.Null(top.GetComponentInChildren<UiText>(includeInactive: false));
        Assert.Equal("Top (Untagged)", top.ToString());
        Assert.True(GameObject.Alive(top));
        Assert.False(GameObject.Alive(null));

        rect.CanvasPivot = new Vector2(100, 200);
        Assert.Equal(new Vector2(100, 200), rect.CanvasPivot);
        // Position is CanvasPivot less (360, 640), so it becomes (-260, -440). The element's own
        // size and pivot do not enter into it.
        Assert.Equal(new Vector2(100 - 360, 200 - 640), rect.Position);
        long version = host.World.StructureVersion;
        var canvasComponent = host.Scene.Find("Canvas")!.GetComponent<UiCanvas>()!;
        // The order is 0 already, so this is no change to the structure; 3 is.
        canvasComponent.SortOrder = 0;
        Assert.Equal(version, host.World.StructureVersion);
        canvasComponent.SortOrder = 3;
        Assert.True(host.World.StructureVersion > version);
        host.Scene.Remove(top);
        host.Frames(1);
        Assert.False(GameObject.Alive(top));
    }
}
