/*
 * Checks texts that translate a term, the order canvases are drawn in, and the events a pointer
 * sends to an element. Tongue acts as the localization service and counts its calls, so a test can
 * tell a needed translation from a repeated one. Listener writes each event it hears as a line of
 * text; comparing whole lists of lines pins the order of events as well as their positions.
 * Pointer calls build on each other: a release counts only after a press, and the distance from
 * the press decides between click and drag.
 */
namespace Forklift.Engine.Tests;

/// <summary>Interface texts that follow the language, and the order canvases are drawn in.</summary>
public sealed class UiTermsAndOrderTests
{
    private sealed class Tongue : ILocalization
    {
        public string CurrentLanguageName { get; private set; } = "English";
        public int Translations { get; private set; }

        public string Translate(string term)
        {
            Translations++;
            // The first two letters of the language mark the result, as in "Ru:Start". A name
            // shorter than two letters would make the slice throw.
            return CurrentLanguageName[..2] + ":" + term;
        }

        public void SetLanguage(string languageName)
        {
            CurrentLanguageName = languageName;
            // Goes up with each language set, so a reader can compare numbers to see that its
            // texts are out of date.
            Revision++;
        }

        public int Revision { get; private set; }
    }

    [Fact]
    public void A_text_with_a_term_is_translated_at_once_and_again_within_the_frame_of_a_language_change_and_not_otherwise()
    {
        var tongue = new Tongue();
        // Built directly, so that the world gets this test's own localization.
        var host = new HeadlessHost(new GameServices { Localization = tongue });
        UiText start = null!, plain = null!;
        GameObject canvas = null!;
        host.World.RegisterScene("Test", s =>
        {
            canvas = s.Create("Canvas");
            canvas.AddComponent<UiCanvas>();
            var o = s.Create("Start", canvas.Transform);
            o.AddComponent<UiRect>();
            start = o.AddComponent(new UiText { Term = "Start" });
            var p = s.Create("Plain", canvas.Transform);
            p.AddComponent<UiRect>();
            plain = p.AddComponent(new UiText { Text = "as typed" });
        });
        host.World.LoadSceneNow("Test");
        Assert.Equal("En:Start", start.Text);
        host.Frames(3);
        // Taken after some frames, so translations made while loading do not count; the later
        // equality shows that idle frames ask for nothing.
        int quiet = tongue.Translations;
        host.Frames(3);
        Assert.Equal(quiet, tongue.Translations);

        // Setting the language touches no text by itself; the next frame does that. A new term, by
        // contrast, is translated as soon as it is set.
        tongue.SetLanguage("Russian");
        host.Frames(1);
        Assert.Equal("Ru:Start", start.Text);
        Assert.Equal("as typed", plain.Text);
        start.Term = "Stop";
        Assert.Equal("Ru:Stop", start.Text);

        // Texts that left the scene, or lost their term, are no longer translated; many of them are let go.
        var gone = new List<UiText>();
        for (int i = 0; i < 100; i++)
        {
            var o = host.Scene.Create("T" + i, canvas.Transform);
            o.AddComponent<UiRect>();
            // The list holds on to the texts, so they stay in memory: what ends their translation
            // is leaving the scene, not garbage collection.
            gone.Add(o.AddComponent(new UiText { Term = "Gone" }));
            host.Scene.Remove(o);
        }
        host.Frames(1);
        start.Term = null;
        start.Text = "kept";
        tongue.SetLanguage("German");
        // Neither start nor plain has a term now and the hundred others have left, so the count
        // may not rise at all.
        int before = tongue.Translations;
        host.Frames(1);
        Assert.Equal("kept", start.Text);
        Assert.Equal(before, tongue.Translations);
        Assert.All(gone, t => Assert.Equal("Ru:Gone", t.Text));
    }

    [Fact]
    public void Canvases_are_drawn_by_their_sort_order_and_equal_orders_keep_the_order_of_the_tree()
    {
        var host = TestScenes.Host(s =>
        {
            // Listed out of order, so the order of the tree alone would fail. MidA and MidB share
            // 1 and must stay as created.
            foreach (var (name, order) in new[] { ("High", 2), ("Low", 0), ("MidA", 1), ("MidB", 1), ("Lowest", -1) })
            {
                var c = s.Create(name);
                c.AddComponent(new UiCanvas { SortOrder = order });
                var item = s.Create(name + " item", c.Transform);
                item.AddComponent<UiRect>();
                item.AddComponent<UiImage>();
            }
        });
        Assert.Equal(["Lowest item", "Low item", "MidA item", "MidB item", "High item"],
            host.World.Ui.DrawOrder().Select(o => o.Name));
        // Takes effect on the next DrawOrder with no frame between; -5 is below Lowest's -1.
        host.Scene.Find("High")!.GetComponent<UiCanvas>()!.SortOrder = -5;
        Assert.Equal("High item", host.World.Ui.DrawOrder()[0].Name);
    }
}

/// <summary>What an element hears of the pointer: where it went down, how far it moved, where it came up.</summary>
public sealed class PointerEventsTests
{
    private sealed class Listener : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IScrollHandler, ISecondaryClickHandler
    {
        public readonly List<string> Heard = new();

        /// <summary>
        /// Hit is null when the pointer is over no element, and the line then ends after "on ".
        /// </summary>
        private void Add(string what, PointerEvent e) =>
            Heard.Add($"{what} {e.Position.X},{e.Position.Y} from {e.PressPosition.X},{e.PressPosition.Y} by {e.Delta.X},{e.Delta.Y} on {e.Hit?.Name}");

        public void OnPointerDown(PointerEvent e) => Add("down", e);
        public void OnPointerUp(PointerEvent e) => Add("up", e);
        public void OnPointerClick(PointerEvent e) => Add("click", e);
        public void OnBeginDrag(PointerEvent e) => Add("begin", e);
        public void OnDrag(PointerEvent e) => Add("drag", e);
        public void OnEndDrag(PointerEvent e) => Add("end", e);
        public void OnScroll(PointerEvent e, float wheel) => Add("scroll " + wheel, e);
        public void OnSecondaryClick(PointerEvent e) => Add("other", e);
    }

    private static (HeadlessHost Host, Listener Pad) Scene()
    {
        Listener pad = null!;
        var host = TestScenes.Host(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddComponent<UiCanvas>();
            var o = s.Create("Pad", canvas.Transform);
            // Without a position the pad lies round the canvas centre (360, 640), reaching 100 to
            // each side.
            o.AddComponent(new UiRect { Size = new Vector2(200, 200) });
            o.AddComponent<UiImage>();
            pad = o.AddComponent<Listener>();
        });
        return (host, pad);
    }

    [Fact]
    public void A_move_below_the_drag_threshold_still_clicks_and_one_at_the_threshold_drags_instead()
    {
        var (host, pad) = Scene();
        var ui = host.World.Ui;
        // Presses is compared with its value here, so the test does not assume that it starts at
        // 0.
        long presses = ui.Presses;
        ui.PointerDown(new Vector2(360, 640));
        Assert.True(ui.IsPressed);
        // A move of 5 stays below the threshold, while the 6 in the second round reaches it. The
        // short move is not reported, and the release still carries a delta of 0.
        ui.PointerMove(new Vector2(365, 640));
        ui.PointerUp(new Vector2(365, 640));
        Assert.False(ui.IsPressed);
        Assert.Equal(["down 360,640 from 360,640 by 0,0 on Pad", "up 365,640 from 360,640 by 0,0 on Pad", "click 365,640 from 360,640 by 0,0 on Pad"], pad.Heard);
        Assert.Equal(presses + 1, ui.Presses);

        pad.Heard.Clear();
        ui.PointerDown(new Vector2(360, 640));
        ui.PointerMove(new Vector2(366, 640));
        ui.PointerMove(new Vector2(370, 644));
        // The last step from (370, 644) to (371, 644) is sent as a drag before the release. Then
        // come up and end, in that order, and no click.
        ui.PointerUp(new Vector2(371, 644));
        Assert.Equal([
            "down 360,640 from 360,640 by 0,0 on Pad",
            "begin 366,640 from 360,640 by 6,0 on Pad",
            "drag 366,640 from 360,640 by 6,0 on Pad",
            "drag 370,644 from 360,640 by 4,4 on Pad",
            "drag 371,644 from 360,640 by 1,0 on Pad",
            "up 371,644 from 360,640 by 0,0 on Pad",
            "end 371,644 from 360,640 by 0,0 on Pad",
        ], pad.Heard);
    }

    [Fact]
    public void A_press_that_comes_up_elsewhere_is_no_click_and_the_wheel_and_the_other_button_reach_the_element_under_the_pointer()
    {
        var (host, pad) = Scene();
        var ui = host.World.Ui;
        ui.PointerDown(new Vector2(360, 640));
        // No move was sent in between, so the release itself has to cover the distance and turn
        // the press into a drag.
        ui.PointerUp(new Vector2(700, 1200));
        Assert.DoesNotContain(pad.Heard, h => h.StartsWith("click"));
        // Coming up far away it was a drag off the element.
        Assert.Equal("end 700,1200 from 360,640 by 0,0 on ", pad.Heard[^1]);
        Assert.Equal(new Vector2(700, 1200), host.World.Input.Pointer);

        pad.Heard.Clear();
        // Nothing is pressed any more, so the pad hears neither the move nor the release.
        ui.PointerMove(new Vector2(1, 1));
        ui.PointerUp(new Vector2(1, 1));
        Assert.Empty(pad.Heard);
        // The wheel and the other button need no press; their events give the pointer's own
        // position as the press position.
        ui.Scroll(new Vector2(400, 600), -2);
        ui.SecondaryClick(new Vector2(300, 700));
        ui.Scroll(new Vector2(5, 5), 1);
        Assert.Equal(["scroll -2 400,600 from 400,600 by 0,0 on Pad", "other 300,700 from 300,700 by 0,0 on Pad"], pad.Heard);
    }
}
