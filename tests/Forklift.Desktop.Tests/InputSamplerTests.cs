/*
 * Checks how polled mouse and keyboard state becomes an ordered queue of input events. Each test
 * sets up a fake device, calls Sample once per simulated poll and changes the fake between calls.
 * Nothing here empties the Pending queue, so the assertions at the end see the events of all polls
 * together. The mapping has scale 1 and no offset, which leaves x unchanged and only flips y.
 */
using System.Numerics;
using Forklift.Engine;
using Raylib_cs;
using Key = Forklift.Engine.Key;

namespace Forklift.Desktop.Tests;

public sealed class InputSamplerTests
{
    /// <summary>
    /// Plain properties and the two key sets keep their value until a test changes them, while key
    /// presses, typed text and button transitions are used up by reading, so each is delivered to
    /// one poll only.
    /// </summary>
    private sealed class FakeInput : IRawInput
    {
        public Vector2 MousePosition { get; set; }
        public bool CursorOnScreen { get; set; } = true;
        public bool LeftDown { get; set; }
        public bool Control { get; set; }
        public bool Shift { get; set; }
        public float Wheel { get; set; }
        public Queue<KeyboardKey> Pressed = new();
        public HashSet<KeyboardKey> Down = new();
        public KeyboardKey? NextKeyPressed() => Pressed.TryDequeue(out var k) ? k : null;
        public bool IsKeyDown(KeyboardKey key) => Down.Contains(key);
        public string Typing = "";
        public string ClipboardText = "";
        /// <summary>
        /// Hands the text over once and clears it; otherwise the next poll would type the same
        /// characters again.
        /// </summary>
        public string TypedText()
        {
            var t = Typing;
            Typing = "";
            return t;
        }
        public string Clipboard() => ClipboardText;
        public bool RightPressed { get; set; }
        public HashSet<KeyboardKey> Repeated = new();
        public bool IsKeyRepeated(KeyboardKey key) => Repeated.Contains(key);
        public List<bool>? Transitions;
        /// <summary>
        /// Returning false means no transition list is available, and the sampler then has to work
        /// from LeftDown. Returning true hands over the ordered list, true for a press and false
        /// for a release, and clears it so that no click is repeated.
        /// </summary>
        public bool LeftTransitions(List<bool> transitions)
        {
            if (Transitions == null) return false;
            transitions.AddRange(Transitions);
            Transitions.Clear();
            return true;
        }
    }

    [Fact]
    public void Typed_characters_and_a_paste_reach_the_frame_as_text_in_order()
    {
        var raw = new FakeInput { Typing = "/home/ан", ClipboardText = "/media/sync", Control = true };
        raw.Pressed.Enqueue(KeyboardKey.V);
        var sampler = new InputSampler(raw);
        var input = new InputState();
        sampler.Sample(input, new CanvasMapping(1, Vector2.Zero));
        raw.Control = false;
        raw.Typing = "v"; // V without Ctrl is a typed letter, not a paste
        raw.Pressed.Enqueue(KeyboardKey.V);
        sampler.Sample(input, new CanvasMapping(1, Vector2.Zero));
        // The clipboard text is still set during the second poll, so a paste without Ctrl would
        // show up here as a fourth entry.
        Assert.Equal(["/home/ан", "/media/sync", "v"], input.Pending.Where(e => e.Kind == InputKind.Text).Select(e => e.Text));
    }

    [Fact]
    public void A_right_click_is_queued_where_it_happened_and_held_editing_keys_repeat_only_in_a_text_field()
    {
        var raw = new FakeInput { MousePosition = new Vector2(100, 200), RightPressed = true };
        raw.Repeated.Add(KeyboardKey.Backspace);
        var sampler = new InputSampler(raw);
        var input = new InputState();
        sampler.Sample(input, new CanvasMapping(1, Vector2.Zero));
        raw.RightPressed = false;
        sampler.RepeatEditingKeys = true;
        sampler.Sample(input, new CanvasMapping(1, Vector2.Zero));

        // The canvas is 1280 units high with y pointing up, so window y 200 becomes 1280 - 200 =
        // 1080.
        Assert.Equal(new Vector2(100, 1080), Assert.Single(input.Pending, e => e.Kind == InputKind.SecondaryClick).Position);
        // Backspace is reported as repeating in both polls, but RepeatEditingKeys is on only for
        // the second, so exactly one key event may be queued.
        Assert.Single(input.Pending, e => e.Kind == InputKind.KeyDown && e.Key == Key.Backspace);
    }

    [Fact]
    public void A_click_whose_press_and_release_fall_between_two_frames_is_queued_as_both()
    {
        var raw = new FakeInput { MousePosition = new Vector2(100, 200) };
        var sampler = new InputSampler(raw);
        var input = new InputState();
        var mapping = new CanvasMapping(1, Vector2.Zero);
        sampler.Sample(input, mapping); // the frame's first poll: the pointer is seen where it rests
        raw.LeftDown = true;
        sampler.Sample(input, mapping); // a later poll of the same frame
        raw.LeftDown = false;
        sampler.Sample(input, mapping);
        var p = mapping.ToCanvas(raw.MousePosition);
        // Three polls with a resting pointer queue a single Move, and it comes first, so the press
        // follows a known position.
        Assert.Equal([InputEvent.Move(p), InputEvent.Down(p), InputEvent.Up(p)], input.Pending);
    }

    [Fact]
    public void Presses_and_releases_reported_together_by_the_display_server_all_arrive()
    {
        var raw = new FakeInput { MousePosition = new Vector2(100, 200), Transitions = new() };
        var sampler = new InputSampler(raw);
        var input = new InputState();
        var mapping = new CanvasMapping(1, Vector2.Zero);
        raw.Transitions.AddRange([true, false, true, false]); // a double tap within one poll; the button state never shows it
        sampler.Sample(input, mapping);
        // With the cursor off the window, this second pair must add nothing; the expected list
        // holds only the double tap.
        raw.CursorOnScreen = false;
        raw.Transitions.AddRange([true, false]); // off the window: not ours
        sampler.Sample(input, mapping);
        var p = mapping.ToCanvas(raw.MousePosition);
        Assert.Equal([InputEvent.Move(p), InputEvent.Down(p), InputEvent.Up(p), InputEvent.Down(p), InputEvent.Up(p)], input.Pending);
    }

    [Fact]
    public void A_key_pressed_and_released_within_one_poll_and_a_repeat_press_all_arrive()
    {
        var raw = new FakeInput { MousePosition = new Vector2(10, 10), Control = true };
        var sampler = new InputSampler(raw);
        var input = new InputState();
        var mapping = new CanvasMapping(1, Vector2.Zero);
        sampler.Sample(input, mapping);
        // The keys are never added to Down, so they count as released by the time of this poll,
        // and their KeyUp events must follow at once.
        raw.Pressed.Enqueue(KeyboardKey.Delete); // pressed and already up again
        raw.Pressed.Enqueue(KeyboardKey.Delete);
        raw.Pressed.Enqueue(KeyboardKey.F11);
        sampler.Sample(input, mapping);
        var p = mapping.ToCanvas(raw.MousePosition);
        // Each press gives its own KeyDown, but the two Delete presses share one KeyUp, and the
        // releases come after all the presses.
        Assert.Equal(
            [InputEvent.Move(p), InputEvent.KeyDown(Key.Delete, p, control: true), InputEvent.KeyDown(Key.Delete, p, control: true), InputEvent.KeyDown(Key.F11, p, control: true), InputEvent.KeyUp(Key.Delete, p), InputEvent.KeyUp(Key.F11, p)],
            input.Pending);
        // F11 raises the full-screen request in addition to arriving as an ordinary key event.
        Assert.True(sampler.FullScreenRequested);
    }
}
