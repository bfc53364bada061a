/*
 * Checks scroll areas and choice boxes by driving the interface with taps, drags and wheel turns
 * at canvas coordinates, where y grows upwards and the canvas is 720 by 1280. ScrollScene builds a
 * viewport and its content, lets a test add children through a callback and runs a frame.
 * ChoiceScene builds on it and puts a choice box near the viewport's lower edge, with a button
 * just under it. Many expected numbers follow from the viewport's top-left corner at (160, 790).
 * Values told to listeners are collected in a list, so a test can also check that nothing was
 * told.
 */
using Forklift.Engine.Rendering;

namespace Forklift.Engine.Tests;

public class UiChoiceAndScrollTests
{
    private static GameObject Element(Scene s, string name, Transform parent, Vector2 canvasCentre, Vector2 size, bool image = true)
    {
        var o = s.Create(name, parent);
        // The centre is set once the rect is attached and sized, because it is a canvas position
        // that has to be expressed relative to the parent.
        o.AddComponent(new UiRect { Size = size }).CanvasCenter = canvasCentre;
        if (image) o.AddComponent<UiImage>();
        return o;
    }

    /// <summary>A viewport of 400 × 300 at the canvas centre, content pinned at its top-left, a 600 × 1000 content.</summary>
    private static (HeadlessHost host, UiScrollArea area, GameObject content) ScrollScene(Action<Scene, GameObject>? fill = null)
    {
        UiScrollArea area = null!;
        GameObject content = null!;
        var host = TestScenes.Host(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddComponent<UiCanvas>();
            var view = Element(s, "View", canvas.Transform, new Vector2(360, 640), new Vector2(400, 300));
            content = s.Create("Content", view.Transform);
            // Pivot (0, 1) is the top-left corner, so the content grows to the right and downwards
            // from the point the scroll area pins.
            content.AddComponent(new UiRect { Size = new Vector2(600, 1000), Pivot = new Vector2(0, 1) });
            area = view.AddComponent(new UiScrollArea { Content = content });
            // Children are added after the area knows its content and before the first frame.
            fill?.Invoke(s, content);
        });
        host.Frames(1);
        return (host, area, content);
    }

    [Fact]
    public void Content_is_pinned_at_the_top_left_and_children_keep_their_place_when_it_resizes()
    {
        GameObject row = null!;
        var (host, area, content) = ScrollScene((s, c) =>
        {
            row = s.Create("Row", c.Transform);
            row.AddComponent(new UiRect { Position = new Vector2(145, -35), Size = new Vector2(200, 56) });
            row.AddComponent<UiImage>();
        });
        // viewport spans x 160..560, y 490..790
        Assert.Equal(new Vector2(160 + 145, 790 - 35), row.GetComponent<UiRect>()!.CanvasCenter);
        // A child's position counts from the content's pivot, not from its middle, so neither the
        // width of 0 nor the new height may move the row.
        content.GetComponent<UiRect>()!.Size = new Vector2(0, 838);
        host.Frames(1);
        Assert.Equal(new Vector2(160, 790), content.GetComponent<UiRect>()!.CanvasPivot);
        Assert.Equal(new Vector2(305, 755), row.GetComponent<UiRect>()!.CanvasCenter);
        Assert.Equal(new Rect(160, 490, 400, 300), area.ClipRect);
    }

    [Fact]
    public void Drag_and_wheel_scroll_within_the_content_only()
    {
        var (host, area, content) = ScrollScene();
        var ui = host.World.Ui;
        // Content size minus viewport size: 600 - 400 and 1000 - 300.
        Assert.Equal(new Vector2(200, 700), area.MaxOffset);

        ui.Drag(new Vector2(360, 600), new Vector2(300, 700), steps: 4); // up and to the left: content follows the finger
        // The pointer went by (-60, 100). Offset x grows as the content moves left and y as it
        // moves up, so the pivot goes from (160, 790) to (100, 890).
        Assert.Equal(new Vector2(60, 100), area.Offset);
        Assert.Equal(new Vector2(100, 890), content.GetComponent<UiRect>()!.CanvasPivot);

        ui.Scroll(new Vector2(360, 640), -3); // towards the player: down the content
        // One notch of the wheel is worth 64 units: 100 + 192 = 292. The fifty notches that follow
        // would pass the end and stop at 700.
        Assert.Equal(100 + 3 * 64, area.Offset.Y);
        ui.Scroll(new Vector2(360, 640), -50);
        Assert.Equal(700, area.Offset.Y);
        // Moves by (540, -1000), more than the offset of (60, 700) has to give, so both parts stop
        // at 0.
        ui.Drag(new Vector2(360, 600), new Vector2(900, -400));
        Assert.Equal(Vector2.Zero, area.Offset);

        // Offset 0 leaves room to scroll down, so a turn that was accepted would show.
        ui.Scroll(new Vector2(20, 20), -3); // outside the viewport: nothing
        Assert.Equal(Vector2.Zero, area.Offset);

        area.Offset = new Vector2(0, 700);
        // The height leaves 500 - 300 = 200 to scroll. A width of 100 fits into 400, so x is
        // limited to 0 rather than to -300.
        content.GetComponent<UiRect>()!.Size = new Vector2(100, 500); // shrinks: offset is limited again
        host.Frames(1);
        Assert.Equal(new Vector2(0, 200), area.Offset);
    }

    [Fact]
    public void Children_are_clipped_to_the_viewport_for_the_pointer()
    {
        var taps = new List<string>();
        var (host, area, _) = ScrollScene((s, c) =>
        {
            var low = s.Create("Low", c.Transform);
            low.AddComponent(new UiRect { Position = new Vector2(200, -400), Size = new Vector2(300, 60) });
            low.AddComponent<UiImage>();
            low.AddComponent<UiButton>().AddListener(() => taps.Add("low"));
        });
        // the row lies at canvas y 390, below the viewport's bottom (490): hidden and not hit
        host.Tap(new Vector2(360, 390));
        Assert.Empty(taps);
        // Scrolling by 200 lifts the row from y 390 to 590, inside the viewport.
        area.Offset = new Vector2(0, 200);
        host.Tap(new Vector2(360, 590));
        Assert.Equal(["low"], taps);
    }

    private static (HeadlessHost host, UiChoiceBox box, UiText caption, List<int> changes) ChoiceScene()
    {
        UiChoiceBox box = null!;
        UiText caption = null!;
        var changes = new List<int>();
        var (host, _, _) = ScrollScene((s, c) =>
        {
            var o = s.Create("Kind", c.Transform);
            o.AddComponent(new UiRect { Position = new Vector2(300, -250), Size = new Vector2(150, 50) });
            o.AddComponent<UiImage>();
            box = o.AddComponent<UiChoiceBox>();
            box.Options.AddRange(["obstacle", "box", "pallet"]);
            var label = s.Create("Label", o.Transform);
            label.AddComponent(new UiRect { Size = new Vector2(150, 50) });
            caption = label.AddComponent<UiText>();
            box.Caption = caption;
            // Fills the caption although it tells no listener, so the label is right from the
            // start.
            box.SetValueWithoutNotify(0);
            box.AddListener(changes.Add);
            // a button drawn after the box, under where the list opens
            var after = s.Create("After", c.Transform);
            after.AddComponent(new UiRect { Position = new Vector2(300, -300), Size = new Vector2(300, 50) });
            after.AddComponent<UiImage>();
            // -100 is no option index, so a click that slips through the open list to this button
            // can be recognised in changes.
            after.AddComponent<UiButton>().AddListener(() => changes.Add(-100));
        });
        return (host, box, caption, changes);
    }

    [Fact]
    public void Open_list_lies_above_everything_escapes_the_clip_and_a_click_on_an_option_chooses_it()
    {
        var (host, box, caption, changes) = ChoiceScene();
        Assert.Equal("obstacle", caption.Text);
        Assert.Empty(changes); // set without notify
        var centre = box.GetComponent<UiRect>()!.CanvasCenter; // (460, 540), near the viewport's bottom (490)

        // The box spans y 515 to 565, inside the viewport, so it can be tapped. The list hangs
        // from its lower edge, which puts the middle of option 0 at 490.
        host.Tap(centre);
        Assert.True(box.IsOpen);
        var order = host.World.Ui.DrawOrder().ToList();
        Assert.Equal(box.List, order[^6]); // list root, blocker, panel and three items come last
        Assert.Equal(box.List!.Transform.Find("Item 2")!.GameObject, order[^1]);

        // option 2 lies at y 540 - 25 - 2 * 50 - 25 = 390, outside the viewport, over nothing else
        var item2 = box.List.Transform.Find("Item 2")!.GameObject.GetComponent<UiRect>()!.CanvasCenter;
        Assert.Equal(new Vector2(460, 390), item2);
        host.Tap(item2);
        Assert.False(box.IsOpen);
        Assert.Equal(2, box.Value);
        Assert.Equal("pallet", caption.Text);
        Assert.Equal([2], changes);
    }

    [Fact]
    public void A_click_outside_the_open_list_closes_it_and_reaches_nothing_else()
    {
        var (host, box, caption, changes) = ChoiceScene();
        var centre = box.GetComponent<UiRect>()!.CanvasCenter;
        host.Tap(centre);
        host.Tap(new Vector2(460, 490)); // option 0 lies over the "After" button: the list takes the click
        Assert.Equal(0, box.Value);
        Assert.Empty(changes); // choosing the chosen option changes nothing, and the button got no click

        host.Tap(centre);
        // The list's blocker covers the whole canvas, so even this point belongs to the open list.
        host.Tap(new Vector2(50, 1200)); // far away: closes, no choice
        Assert.False(box.IsOpen);
        host.World.Ui.Scroll(new Vector2(360, 640), -1);
        Assert.Equal(0, box.Value);
        Assert.Equal("obstacle", caption.Text);
        // The list object leaves the scene within a frame of closing. The search includes inactive
        // objects, so a list that was merely hidden would be found.
        host.Frames(1);
        Assert.Null(host.Scene.FindIncludingInactive("Kind List"));

        box.Value = 7; // outside the options: nothing is chosen
        Assert.Equal(-1, box.Value);
        Assert.Equal("", caption.Text);
        Assert.Equal([-1], changes);
    }

    [Fact]
    public void Without_room_below_the_list_opens_upwards_in_rows_of_its_item_height_with_the_chosen_one_marked()
    {
        UiChoiceBox box = null!;
        var host = TestScenes.Host(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddComponent<UiCanvas>();
            // Spans y 35 to 85, so three rows of 40 do not fit below it and the list has to go up.
            var o = Element(s, "Low", canvas.Transform, new Vector2(360, 60), new Vector2(150, 50));
            box = o.AddComponent(new UiChoiceBox { ItemHeight = 40, ItemFontSize = 20 });
            box.Options.AddRange(["a", "b", "c"]);
            box.SetValueWithoutNotify(1);
        });
        host.Frames(1);
        box.Open();
        var list = box.List!;
        UiRect RectOf(string name) => list.Transform.Find(name)!.GameObject.GetComponent<UiRect>()!;
        // The box's top is at 85: rows of 40 upwards from there.
        Assert.Equal([105f, 145f, 185f], new[] { "Item 0", "Item 1", "Item 2" }.Select(n => RectOf(n).CanvasCenter.Y));
        // An item is 4 lower than its row, which leaves a gap between neighbours. The panel stands
        // out by 4 on each side of the rows: 150 + 8 wide and 3 * 40 + 8 high.
        Assert.All(new[] { "Item 0", "Item 1", "Item 2" }, n => Assert.Equal(new Vector2(150, 36), RectOf(n).Size));
        Assert.Equal(new Vector2(360, 145), RectOf("Panel").CanvasCenter);
        Assert.Equal(new Vector2(158, 128), RectOf("Panel").Size);
        Assert.Equal(new Vector2(720, 1280), RectOf("Blocker").Size);
        Color4 ColourOf(string name) => list.Transform.Find(name)!.GameObject.GetComponent<UiImage>()!.Color;
        Assert.Equal([box.ItemColor, box.ChosenItemColor, box.ItemColor], new[] { "Item 0", "Item 1", "Item 2" }.Select(ColourOf));
        var text = list.Transform.Find("Item 2")!.GameObject.GetComponent<UiText>()!;
        Assert.Equal(("c", 20f, box.ItemTextColor), (text.Text, text.FontSize, text.Color));
        // Opening an open box keeps the list it has instead of building a second one.
        box.Open();
        Assert.Same(list, box.List);
    }

    [Fact]
    public void A_box_that_cannot_be_used_opens_nothing_and_a_failing_listener_is_logged_while_the_others_run()
    {
        var (host, box, caption, changes) = ChoiceScene();
        var centre = box.GetComponent<UiRect>()!.CanvasCenter;
        box.Interactable = false;
        host.Tap(centre);
        Assert.False(box.IsOpen);
        box.Interactable = true;
        box.Enabled = false;
        // Called directly, so the refusal is checked in Open itself and not just for a tap.
        box.Open();
        Assert.False(box.IsOpen);
        box.Enabled = true;

        // Opened, then made unusable: a click on an option only closes the list.
        box.Open();
        Assert.True(box.IsOpen);
        box.Interactable = false;
        box.Choose(2);
        Assert.False(box.IsOpen);
        Assert.Equal(0, box.Value);
        box.Interactable = true;

        // Disabling an open box closes its list.
        box.Open();
        box.Enabled = false;
        Assert.False(box.IsOpen);
        box.Enabled = true;

        var log = (MemoryLog)host.World.Services.Log;
        box.AddListener(_ => throw new InvalidOperationException("broken"));
        var after = new List<int>();
        // Added behind the failing listener, so it is reached only if the exception does not end
        // the round of calls.
        box.AddListener(after.Add);
        box.Value = 1;
        Assert.Equal([1], changes);
        Assert.Equal([1], after);
        Assert.Contains(log.Messages(LogLevel.Error), l => l.Contains("choice box \"Kind\" failed") && l.Contains("broken"));
        Assert.Equal("box", caption.Text);
        // Setting the value the box already has tells nobody, so changes stays at one entry.
        box.Value = 1;
        Assert.Equal([1], changes);

        box.Options.Clear();
        box.Open();
        Assert.False(box.IsOpen);
        // Value 1 points past the emptied options, so a refresh leaves the caption blank.
        box.RefreshCaption();
        Assert.Equal("", caption.Text);
    }
}
