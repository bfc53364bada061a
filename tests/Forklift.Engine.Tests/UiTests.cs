/*
 * Checks how pointer input finds its element and its handlers, and what happens when a handler
 * throws. Each test builds a canvas with Element, sends taps, drags or single presses at canvas
 * points, and reads what the listeners and probes recorded. Positions count from the parent's
 * centre, and the canvas centre is (360, 640), so an element at (200, 0) is hit at (560, 640).
 * Elements created later lie in front of earlier ones.
 */
namespace Forklift.Engine.Tests;

public class UiTests
{
    /// <summary>
    /// Writes each call down in order, with the press position at the start and the release
    /// position at the end, so a test can compare the whole course of a drag at once.
    /// </summary>
    private sealed class DragProbe : Behaviour, IDragHandler
    {
        public List<string> Events = new();
        public void OnBeginDrag(PointerEvent e) => Events.Add($"begin {e.PressPosition.X},{e.PressPosition.Y}");
        public void OnDrag(PointerEvent e) => Events.Add("drag");
        public void OnEndDrag(PointerEvent e) => Events.Add($"end {e.Position.X},{e.Position.Y}");
    }

    private static GameObject Element(Scene s, string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var o = s.Create(name, parent);
        o.AddComponent(new UiRect { Position = pos, Size = size });
        o.AddComponent<UiImage>();
        return o;
    }

    [Fact]
    public void Pointer_goes_to_the_topmost_element_and_clicks_need_down_and_up_on_the_same_button()
    {
        var clicks = new List<string>();
        GameObject top = null!;
        var host = TestScenes.Host(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddComponent<UiCanvas>();
            var under = Element(s, "Under", canvas.Transform, new Vector2(0, 0), new Vector2(400, 400));
            under.AddComponent<UiButton>().AddListener(() => clicks.Add("under"));
            top = Element(s, "Top", canvas.Transform, new Vector2(0, 0), new Vector2(100, 100));
            top.AddComponent<UiButton>().AddListener(() => clicks.Add("top"));
        });
        var centre = new Vector2(360, 640);
        // A square of 100 around (360, 640) starts at 360 - 50 = 310 and 640 - 50 = 590.
        Assert.Equal(new Rect(310, 590, 100, 100), top.GetComponent<UiRect>()!.CanvasRect);

        host.Tap(centre);
        // x = 510 is outside Top, which ends at 410, but inside Under, which reaches to 560.
        host.Tap(centre + new Vector2(150, 0));
        Assert.Equal(["top", "under"], clicks);

        host.World.Ui.PointerDown(centre);
        // The release lands on Under, which has a button too, so neither the pressed button nor
        // the one under the release may click.
        host.World.Ui.PointerUp(centre + new Vector2(150, 0)); // released elsewhere: no click
        Assert.Equal(2, clicks.Count);

        top.GetComponent<UiButton>()!.Interactable = false;
        host.Tap(centre);
        Assert.Equal(2, clicks.Count); // topmost still takes it, but does nothing

        // An inactive element no longer takes the pointer, unlike one that is merely not
        // interactable, so Under gets this tap.
        top.SetActive(false);
        host.Tap(centre);
        Assert.Equal("under", clicks[^1]);
    }

    [Fact]
    public void Drag_goes_to_the_handler_on_the_pressed_element_or_its_ancestors()
    {
        DragProbe probe = null!;
        var host = TestScenes.Host(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddComponent<UiCanvas>();
            var panel = Element(s, "Panel", canvas.Transform, new Vector2(0, 0), new Vector2(600, 600));
            probe = panel.AddComponent<DragProbe>();
            // Inner has no drag handler of its own, so the press on it must be passed up to the
            // probe on Panel.
            var inner = Element(s, "Inner", panel.Transform, new Vector2(-100, 0), new Vector2(50, 50));
            Assert.Equal(new Vector2(260, 640), inner.GetComponent<UiRect>()!.CanvasCenter);
        });
        host.World.Ui.Drag(new Vector2(260, 640), new Vector2(500, 300), steps: 4);
        // The four steps give four "drag" entries between one begin and one end.
        Assert.Equal(["begin 260,640", "drag", "drag", "drag", "drag", "end 500,300"], probe.Events);
    }

    /// <summary>
    /// Fails on the press and at the start of a drag. The test adds a button with a failing
    /// listener to the same element, which covers the click as well.
    /// </summary>
    private sealed class Throwing : Behaviour, IPointerDownHandler, IDragHandler
    {
        public void OnPointerDown(PointerEvent e) => throw new InvalidOperationException("down broke");
        public void OnBeginDrag(PointerEvent e) => throw new InvalidOperationException("drag broke");
        public void OnDrag(PointerEvent e) { }
        public void OnEndDrag(PointerEvent e) { }
    }

    [Fact]
    public void A_handler_that_throws_is_logged_with_its_element_and_the_pointer_goes_on()
    {
        var clicks = 0;
        var host = TestScenes.Host(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddComponent<UiCanvas>();
            var broken = Element(s, "Broken", canvas.Transform, new Vector2(0, 0), new Vector2(100, 100));
            broken.AddComponent<Throwing>();
            broken.AddComponent<UiButton>().AddListener(() => throw new InvalidOperationException("click broke"));
            Element(s, "Fine", canvas.Transform, new Vector2(200, 0), new Vector2(100, 100)).AddComponent<UiButton>().AddListener(() => clicks++);
        });
        var centre = new Vector2(360, 640);
        host.Tap(centre);
        host.World.Ui.Drag(centre, centre + new Vector2(0, 60));
        host.Frames(1);
        // The healthy button is tapped after all the faults, so its single click shows that no
        // failed press or drag still holds the pointer.
        host.Tap(centre + new Vector2(200, 0));
        Assert.Equal(1, clicks);
        var errors = ((MemoryLog)host.World.Services.Log).Messages(LogLevel.Error).ToList();
        // The messages name the component type, the element and the stage. Changing the wording in
        // the engine breaks these checks.
        Assert.Contains(errors, m => m.StartsWith("Throwing on \"Broken\" failed in pointer down") && m.Contains("down broke"));
        Assert.Contains(errors, m => m.StartsWith("Throwing on \"Broken\" failed in begin drag"));
        Assert.Contains(errors, m => m.StartsWith("button \"Broken\" failed") && m.Contains("click broke"));
    }
}
