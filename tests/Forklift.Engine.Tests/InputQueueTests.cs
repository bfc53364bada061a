/*
 * Tests that input queued between frames is replayed event by event when the next frame runs,
 * rather than reduced to its final state. One test taps two interface buttons within a single
 * frame. The other uses `KeyProbe`, a behaviour that copies the frame's key presses while it is
 * stepped, to check their order, modifiers and pointer positions.
 */
namespace Forklift.Engine.Tests;

public class InputQueueTests
{
    [Fact]
    public void Queued_presses_and_releases_reach_the_interface_in_order_even_several_in_one_frame()
    {
        var clicks = new List<string>();
        var host = TestScenes.Host(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddComponent<UiCanvas>();
            foreach (var (name, x) in new[] { ("A", -200f), ("B", 200f) })
            {
                var b = s.Create(name, canvas.Transform);
                b.AddComponent(new UiRect { Position = new Vector2(x, 0), Size = new Vector2(100, 100) });
                b.AddComponent<UiImage>();
                // `name` is a new variable on each pass of the loop, so each listener adds its own
                // button's name.
                b.AddComponent<UiButton>().AddListener(() => clicks.Add(name));
            }
        });
        // The points lie 200 to either side of x = 360, matching the rects at -200 and 200, so
        // each tap lands on its button.
        Vector2 a = new(160, 640), b = new(560, 640);
        var input = host.World.Input;
        // Two quick taps and a key, all between two frames.
        input.Enqueue(InputEvent.Down(a));
        input.Enqueue(InputEvent.Up(a));
        input.Enqueue(InputEvent.Move(b));
        input.Enqueue(InputEvent.KeyDown(Key.Delete, b));
        input.Enqueue(InputEvent.Down(b));
        input.Enqueue(InputEvent.Up(b));
        input.Enqueue(InputEvent.KeyDown(Key.Delete, a, control: true));
        Assert.Empty(clicks); // nothing happens before the frame
        host.Frames(1);
        Assert.Equal(["A", "B"], clicks);
        Assert.Empty(input.Pending);
        host.Frames(1);
        Assert.Empty(input.Presses); // presses last one frame
    }

    [Fact]
    public void Key_presses_of_a_frame_keep_their_order_modifiers_and_pointer()
    {
        var seen = new List<KeyPress>();
        var host = TestScenes.Host(s => s.Create("Probe").AddComponent(new KeyProbe { Seen = seen }));
        var input = host.World.Input;
        input.Enqueue(InputEvent.KeyDown(Key.Delete, new Vector2(1, 2)));
        input.Enqueue(InputEvent.KeyUp(Key.Delete, new Vector2(1, 2)));
        input.Enqueue(InputEvent.KeyDown(Key.Delete, new Vector2(3, 4)));
        input.Enqueue(InputEvent.KeyDown(Key.Z, new Vector2(3, 4), control: true));
        host.Frames(1);
        // Four events give three presses, since a release adds none. The same key appears twice,
        // each time with the pointer position of its own event.
        Assert.Equal(
            [new KeyPress(Key.Delete, false, false, new Vector2(1, 2)), new KeyPress(Key.Delete, false, false, new Vector2(3, 4)), new KeyPress(Key.Z, true, false, new Vector2(3, 4))],
            seen);
    }

    private sealed class KeyProbe : Behaviour
    {
        public List<KeyPress> Seen = null!;
        /// <summary>
        /// The presses are copied during the step because the input keeps them for one frame only.
        /// `Seen` must be set before the first step, which the object initializer does.
        /// </summary>
        protected override void Step() => Seen.AddRange(World.Input.Presses);
    }
}
