/*
 * Measures where the menu's flying cubes land on screen, using the real camera and canvas layout.
 * One test follows them for twenty seconds of frames and compares each with the visible part of
 * the active buttons; the other opens a level and expects them outside the picture. Both set
 * window size and camera aspect together and let frames pass before measuring, because projection
 * and layout depend on them.
 */
using System.Numerics;
using Forklift.Engine.Rendering;
using Forklift.Engine.Ui;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests.Scenes;

/// <summary>The decorative cubes of the menu fly in a lane of their own: seen from the menu view, none ever covers a button.</summary>
public sealed class MenuCubesTests
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void No_cube_ever_crosses_a_button_of_the_menu(int width, int height)
    {
        using var g = new GameHarness();
        var cam = g.Camera.GetComponent<Camera>()!;
        g.World.WindowSize = new Vector2(width, height);
        cam.Aspect = width / (float)height;
        g.Host.Frames(2);
        var layout = ScreenLayout.For(g.Obj("Canvas"))!;
        var buttons = g.Obj("Menu").SelfAndDescendants().Where(o => o.GetComponent<UiButton>() != null).ToList();
        var cubes = g.Obj("Cubes").Transform.Children.Select(c => c.GameObject).Where(o => o.GetComponent<SpawnCubes>() != null).ToList();
        Assert.Equal(18, cubes.Count);

        int seen = 0;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            g.Host.Frames(1);
            // Offsetting along the camera's own up axis keeps the second point at the same depth,
            // so its distance on the canvas is the cube's radius there.
            var up = Vector3.Transform(Vector3.UnitY, cam.Transform.Rotation);
            foreach (var cube in cubes)
            {
                var centre = Canvas(layout, cam, cube.Transform.Position);
                var top = Canvas(layout, cam, cube.Transform.Position + up * 0.52f);
                // A point the camera cannot project has no place on the canvas, so it cannot cover
                // a button.
                if (centre == null || top == null) continue;
                float r = Vector2.Distance(centre.Value, top.Value);
                var box = new Rect(centre.Value.X - r, centre.Value.Y - r, 2 * r, 2 * r);
                // Counts cube sightings, not frames: 18 cubes over 1200 frames could give 21600.
                // The check after the loop needs more than 600, so the test cannot pass with the
                // cubes out of view.
                if (box.Intersect(new Rect(0, 0, layout.CanvasSize.X, layout.CanvasSize.Y)).Width > 0) seen++;
                foreach (var b in buttons.Where(b => b.ActiveInHierarchy))
                {
                    var rect = b.GetComponent<UiRect>()!.CanvasRect;
                    // A button scrolled partly out of its area counts only with the part the
                    // player can see.
                    if (UiSystem.ClipOf(b) is { } clip) rect = rect.Intersect(clip);
                    var overlap = rect.Intersect(box);
                    Assert.False(overlap.Width > 0 && overlap.Height > 0, $"frame {frame}: a cube at {box} crosses \"{b.Name}\" at {rect}");
                }
            }
        }
        Assert.True(seen > 600, $"cubes were in view only {seen} times");
    }

    [Fact]
    public void The_cubes_are_out_of_sight_in_the_level_view()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Tutorial I"] = Levels.Row });
        var cam = g.Camera.GetComponent<Camera>()!;
        foreach (var (w, h) in new[] { (720, 1280), (1280, 720) })
        {
            g.World.WindowSize = new Vector2(w, h);
            cam.Aspect = w / (float)h;
            g.Open("Tutorial I");
            g.Host.Frames(2);
            foreach (var cube in g.Obj("Cubes").Transform.Children)
                if (cam.Project(cube.Position) is { } p)
                    Assert.False(MathF.Abs(p.X) <= 1.2f && MathF.Abs(p.Y) <= 1.2f, $"a cube is seen at {p} in the level view");
            g.Code.MenuLvl();
            g.Host.WaitUntil(() => g.Obj("Menu").ActiveSelf, 600, "back at the menu");
        }
    }

    private static Vector2? Canvas(ScreenLayout layout, Camera cam, Vector3 world)
    {
        if (cam.Project(world) is not { } p) return null;
        // Maps −1..1 to 0..1 before scaling to the canvas: the middle of the view, (0, 0), becomes
        // (0.5, 0.5).
        return layout.ToCanvas((p + Vector2.One) / 2);
    }
}
