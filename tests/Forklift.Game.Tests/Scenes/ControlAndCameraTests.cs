/*
 * Drives the controls of an open level through the harness and checks what restart, menu, pause,
 * Escape and the overview leave behind, along with the camera's field of view, the background
 * cubes and the banner. A test usually opens a level, enters a program with Run, waits for a
 * chosen moment and presses a button there. Button presses only start things, so frames must run
 * before flights, rebuilds and removals can be checked. The interrupted cases depend on stopping
 * at the right step of the program.
 */
using System.Numerics;
using Forklift.Engine.Maths;
using Forklift.Game.Cameras;
using Forklift.Game.Persistence;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests.Scenes;

public sealed class ControlAndCameraTests
{
    private static GameHarness Harness() => new(new Dictionary<string, string> { ["Row"] = Levels.Row, ["Enemy"] = Levels.Enemy });

    /// <summary>
    /// RefreshCode must come between setting the text and pressing start, so that the run uses the
    /// new program. The method returns as the run begins, and callers wait for the step they need.
    /// </summary>
    private static void Run(GameHarness g, string program)
    {
        g.Session.Program.Text = program;
        g.Code.RefreshCode();
        g.Press("StBut");
    }

    /// <summary>A harness whose player has chosen whether a restart plays the build.</summary>
    private static GameHarness Harness(bool showBuild)
    {
        // The preference is set before a level is opened, so it is in place by the time the
        // restart button is pressed.
        var g = Harness();
        Program.RunPreferences.SetShowBuildOnRestart(g.Prefs, showBuild);
        return g;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restart_during_a_run_stops_the_forklift_at_once_and_rebuilds_keeping_the_speed(bool showBuild)
    {
        using var g = Harness(showBuild);
        g.Open("Row");
        g.Press("x5But");
        Run(g, "LLLL");
        // Five frames bring the forklift into its first turn, so the restart has a movement to
        // interrupt.
        g.Host.Frames(5);
        var yaw = g.Player.Transform.Rotation;
        g.Press("ReBut");
        g.Host.Frames(1);
        // an instant restart has the forklift back at its start already; a build shown leaves it where it stopped
        if (showBuild) Assert.Equal(yaw, g.Player.Transform.Rotation);
        else Assert.Equal(0f, Euler.FromQuaternion(g.Player.Transform.Rotation).Y, 2);
        Assert.False(g.Code.IsRunning);
        Assert.Equal(5, g.Code.Speed);
        Assert.True(g.Obj("StBut").ActiveSelf);
        Assert.Equal(Presentation.ChangeColor.Chosen, g.Obj("x5But").GetComponent<Presentation.ChangeColor>()!.Shown);
        g.Host.WaitUntil(() => !g.Sim.IsBuilding, 3600, "the rebuild");
        Assert.Equal("LLLL", g.Session.Program.Text);
        Assert.Equal(0f, Euler.FromQuaternion(g.Player.Transform.Rotation).Y, 2);
    }

    [Fact]
    public void Leaving_for_the_menu_while_carrying_removes_the_carried_box_and_every_level_object()
    {
        using var g = Harness();
        // Opening the level with an enemy first also checks that nothing of an earlier level
        // survives the change to "Row" and the return to the menu.
        g.Open("Enemy");
        g.Open("Row");
        Run(g, "^");
        g.Host.WaitUntil(() => g.Code.HaveBox, 200, "the box is grabbed");
        g.Press("MenuBut");
        g.Host.WaitUntil(() => g.Obj("Menu").ActiveSelf, 600, "the menu shows");
        // Removed objects go at the end of a frame, so one more frame runs before the containers
        // are counted.
        g.Host.Frames(1);
        Assert.False(g.Code.HaveBox);
        Assert.Null(g.Scene.FindWithTag("MyBox"));
        foreach (var c in new[] { "Plits", "Stelages", "Box", "Palettes", "Enemies" })
            Assert.Empty(g.Children(c));
        Assert.Equal(new Vector3(100, 100, 100), g.Player.Transform.Position);
        Assert.False(g.Check.Enabled);
    }

    [Fact]
    public void Menu_from_the_menu_pose_shows_the_menu_after_one_frame()
    {
        using var g = Harness();
        // The camera already stands at the menu pose, so there is no flight to wait for. Hiding
        // the menu by hand makes its return visible.
        g.Obj("Menu").SetActive(false);
        g.Code.MenuLvl();
        g.Host.Frames(1);
        Assert.True(g.Obj("Menu").ActiveSelf);
    }

    [Fact]
    public void Pause_stores_the_program_without_a_run()
    {
        using var g = Harness();
        g.Open("Row");
        g.Session.Program.Text = "++R";
        g.World.Pause(true);
        Assert.Equal("++R", g.Session.Progress.LoadCode());
    }

    [Fact]
    public void The_overview_looks_down_on_the_middle_of_the_floor_pans_within_its_clamps_and_remembers_where_it_ended()
    {
        using var g = Harness();
        g.Open("Row");
        g.Press("OverviewBut");
        Assert.True(g.Obj("CamRec").ActiveSelf);
        Assert.False(g.Obj("Li").ActiveSelf);
        // the floor of "Row" is the cells x 0..2 at z 0
        var start = g.Camera.Transform.Position;
        Assert.Equal(1f, start.X, 1);
        Assert.Equal(0f, start.Z, 1);
        // The camera looks along its local +Z, so that axis turned by its rotation must point
        // straight down.
        var down = Vector3.Transform(Vector3.UnitZ, g.Camera.Transform.Rotation);
        Assert.True(Vector3.Distance(down, -Vector3.UnitY) < 1e-4f);
        // Turned as the level view is: the top of the screen is +x, its right −z.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, g.Camera.Transform.Rotation), Vector3.UnitX) < 1e-4f);

        // The floor follows the finger: a drag to the right moves the camera to the screen's left (+z).
        g.World.Ui.Drag(new Vector2(200, 400), new Vector2(500, 400));
        // A drag of 300 across the interface moves the camera 2 units, which is the rate to expect
        // for the longer drags below.
        Assert.Equal(start.Z + 2f, g.Camera.Transform.Position.Z, 3);

        // At that rate a drag of 600 would add 4 units to the 2 already made, beyond the limit of
        // 4.25 in z. The second drag shows that the camera stays at the limit instead of creeping
        // past it.
        g.World.Ui.Drag(new Vector2(100, 100), new Vector2(700, 1200), steps: 4);
        g.World.Ui.Drag(new Vector2(100, 100), new Vector2(700, 1200), steps: 4);
        var clamped = new Vector3(start.X - 8.8f, start.Y, start.Z + 4.25f);
        Assert.True(Vector3.Distance(clamped, g.Camera.Transform.Position) < 1e-3f, $"{g.Camera.Transform.Position}");

        g.Press("BackBut");
        g.Host.Frames(1);
        Assert.Equal("CamPoint", g.Camera.Transform.Parent!.GameObject.Name);
        Assert.Equal(Vector3.Zero, g.Camera.Transform.LocalPosition);
        Assert.True(g.Obj("Li").ActiveSelf);
        Assert.False(g.Obj("Win").ActiveSelf);

        g.Press("OverviewBut");
        // The overview opens again at the clamped position, not at the middle of the floor where
        // it first started.
        Assert.True(Vector3.Distance(clamped, g.Camera.Transform.Position) < 1e-3f);
    }

    [Theory]
    [InlineData(720f / 1280f)]
    [InlineData(9f / 21f)]
    [InlineData(1f / 3f)]
    public void The_floor_keeps_its_width_in_narrower_windows(float aspect)
    {
        using var g = Harness();
        var cam = g.Camera.GetComponent<Engine.Rendering.Camera>()!;
        g.World.WindowSize = new Vector2(1000 * aspect, 1000);
        g.Host.Frames(1);
        if (aspect == 720f / 1280f) Assert.Equal(60f, cam.FieldOfView, 3);
        else Assert.True(cam.FieldOfView > 60f);
        // the horizontal field of view is the design's
        float h = CameraConstantWidth.CalcVerticalFov(cam.FieldOfView, 1 / aspect);
        // The conversion works both ways: given a vertical angle and the inverted aspect, it
        // returns the horizontal angle. For the design, 60° at 720:1280 gives about 35.98°, and
        // the narrower windows must match it.
        Assert.Equal(CameraConstantWidth.CalcVerticalFov(60f, 1280f / 720f), h, 2);
    }

    [Theory]
    [InlineData(3f / 4f)]
    [InlineData(16f / 9f)]
    public void A_wider_window_keeps_the_vertical_view_so_the_floor_stays_inside_the_letterboxed_interface(float aspect)
    {
        // Both aspects are above the design's 0.5625, where the vertical angle stays at 60°
        // instead of shrinking to hold the width.
        using var g = Harness();
        var cam = g.Camera.GetComponent<Engine.Rendering.Camera>()!;
        g.World.WindowSize = new Vector2(1000 * aspect, 1000);
        g.Host.Frames(1);
        Assert.Equal(60f, cam.FieldOfView, 3);
    }

    [Theory]
    [InlineData(0f, 4f / 3f, false)]   // keeping the width: a wider screen gets a narrower view
    [InlineData(1f, 4f / 3f, true)]    // keeping the camera's own: unchanged on every screen
    [InlineData(1f, 9f / 21f, true)]
    public void The_width_or_height_setting_chooses_what_is_kept(float widthOrHeight, float aspect, bool unchanged)
    {
        using var g = Harness();
        // The letterbox fit is switched off so that the result comes from the WidthOrHeight
        // setting alone.
        g.Camera.GetComponent<LetterboxFit>()!.Enabled = false;
        g.Camera.GetComponent<CameraConstantWidth>()!.WidthOrHeight = widthOrHeight;
        var cam = g.Camera.GetComponent<Engine.Rendering.Camera>()!;
        g.World.WindowSize = new Vector2(1000 * aspect, 1000);
        g.Host.Frames(1);
        if (unchanged) Assert.Equal(60f, cam.FieldOfView, 3);
        else Assert.True(cam.FieldOfView < 60f);
    }

    [Fact]
    public void A_background_cube_reaching_the_far_end_starts_over_with_a_new_speed_and_no_trail()
    {
        using var g = Harness();
        var cube = g.Scene.FindAllWithTag("Untagged").First(o => o.GetComponent<SpawnCubes>() != null);
        var spawn = cube.GetComponent<SpawnCubes>()!;
        var trail = cube.GetComponent<Engine.Rendering.Trail>()!;
        g.Host.Frames(10);
        Assert.NotEmpty(trail.Points);
        Assert.InRange(spawn.Speed, 1, 5);
        // The cube is moved close to the far end so that the restart comes within the loop's 200
        // frames. Since it now stands at a positive z, a negative z can only mean that it has
        // started over.
        cube.Transform.LocalPosition = cube.Transform.LocalPosition with { Z = 18.99f };
        int restarts = 0;
        for (int i = 0; i < 200 && restarts == 0; i++)
        {
            g.Host.Frames(1);
            if (cube.Transform.LocalPosition.Z < 0) restarts++;
        }
        Assert.Equal(1, restarts);
        var p = cube.Transform.LocalPosition;
        // The upper bound adds one frame of travel at the top speed, 5 / 60, because the cube may
        // already have moved when it is looked at.
        Assert.InRange(p.Z, -17f, -16f + 5f / 60f);
        Assert.InRange(p.X, -7.5f, 7.5f);
        Assert.Contains(p.Y, new[] { 1f, 2f });
        Assert.True(trail.Points.Count <= 1);
    }

    [Fact]
    public void Escape_leaves_the_overview_then_the_level()
    {
        using var g = Harness();
        g.Open("Row");
        g.Press("OverviewBut");
        // The first Escape closes only the overview. The frame after it lets that press be handled
        // before the second one leaves the level.
        g.World.Input.Press(Engine.Key.Escape);
        g.Host.Frames(1);
        Assert.False(g.Obj("CamRec").ActiveSelf);
        Assert.Equal("CamPoint", g.Camera.Transform.Parent!.GameObject.Name);
        g.World.Input.Press(Engine.Key.Escape);
        g.Host.WaitUntil(() => g.Obj("Menu").ActiveSelf, 600, "the menu shows");
        Assert.Empty(g.Children("Plits"));
    }

    [Fact]
    public void The_banner_shows_on_the_menu_and_cloud_writes_are_ignored_when_not_signed_in()
    {
        using var g = new GameHarness();
        var banner = g.Session.Progress.Banad!;
        // Single also fails if the banner was requested more than once.
        Assert.True(banner.IsVisible && banner.Requests.Single().TagForChildDirectedTreatment);
        g.Press("Tutorial1");
        Assert.False(banner.IsVisible);
        g.Host.WaitUntil(() => g.Sim.BuildsCompleted > 0, 3600, "the level is built");
        g.Press("MenuBut");
        Assert.True(banner.IsVisible);
        Assert.Equal((0, 0), (g.Cloud.Opens, g.Cloud.Commits));
    }

    [Fact]
    public void A_pause_while_the_next_level_opens_keeps_each_level_its_own_progress()
    {
        // Both names use the same layout, so anything left over from the first win would look
        // plausible in the second level.
        using var g = new GameHarness(new Dictionary<string, string> { ["Tutorial I"] = Levels.Row, ["Tutorial II"] = Levels.Row });
        g.Open("Tutorial I");
        g.Session.Program.Text = "^+_";
        g.Code.RefreshCode();
        g.Press("StBut");
        g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf, 1200, "the first level is won");
        g.Press("WinMenuBut");
        g.Host.WaitUntil(() => g.Obj("Menu").ActiveSelf, 600, "back at the menu");

        g.Press("Tutorial II");
        // After 30 frames the second level is still opening. Pausing and quitting here could store
        // the first level's program and stars under the new name.
        g.Host.Frames(30);
        g.World.Pause(true);
        g.World.Quit();
        g.Host.WaitUntil(() => g.Sim.BuildsCompleted == 2, 3600, "the second level is built");

        Assert.Equal("", g.Session.Program.Text);
        Assert.False(g.Session.Progress.fstar || g.Session.Progress.sstar || g.Session.Progress.tstar);
        // The total still counts the three stars of the first level, while the flags of the level
        // now open are clear.
        Assert.Equal(3, g.Session.Progress.stars);
        Assert.False(g.Session.Progress.HasStored("Tutorial IIcode"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_restart_in_the_middle_of_a_release_leaves_no_box_hanging_on_the_forklift(bool showBuild)
    {
        using var g = Harness(showBuild);
        g.Open("Row");
        Run(g, "^_");
        // In "^_" the second step is the release. Two more frames put the restart in the middle of
        // it, while the box is passing from the fork to the floor.
        g.Host.WaitUntil(() => g.Code.StepCount == 2, 400, "the release starts");
        g.Host.Frames(2);
        g.Press("ReBut");
        g.Host.WaitUntil(() => !g.Sim.IsBuilding, 3600, "the rebuild");
        g.Host.Frames(1); // what the rebuild took down goes at the end of its frame
        // A single box must remain, the rebuilt one, with nothing left attached to the floor point
        // or the fork.
        Assert.Single(g.Scene.FindAllWithTag("Box"));
        Assert.Empty(g.Code.Floor!.Transform.Children);
        Assert.Empty(g.Code.ForkObj!.Transform.Children);
        Assert.False(g.Code.HaveBox);
    }

    [Fact]
    public void A_box_released_on_the_way_back_to_the_menu_does_not_win()
    {
        using var g = Harness();
        g.Open("Row");
        Run(g, "^+_");
        // Step 2 of "^+_" is the drive forward with the box, so the release onto the pallet is
        // still to come when the menu button is pressed.
        g.Host.WaitUntil(() => g.Code.StepCount == 2, 400, "the carry");
        g.Press("MenuBut");
        g.Host.WaitUntil(() => g.Obj("Menu").ActiveSelf, 600, "the menu shows");
        // The extra frames give a release that was still pending time to happen and wrongly show
        // the win.
        g.Host.Frames(200);
        Assert.False(g.Obj("Win").ActiveSelf);
        Assert.False(g.Session.Progress.fstar);
    }
}
