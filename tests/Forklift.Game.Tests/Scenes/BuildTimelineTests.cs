/*
 * Plays the building of a small level one frame at a time and checks its timing, the camera
 * flights, the hints and the field of view. The tests start a build through Simulation, Open or
 * the GameSetupOpen extension, then advance the host by frames or wait on a condition, because the
 * game moves only when frames run. At 60 frames a second, a frame count divided by 60 gives
 * seconds. Two extension methods at the end of the code open a level without waiting and measure
 * one frame of camera travel.
 */
using System.Numerics;
using Forklift.Engine.Ui;
using Forklift.Game.Cameras;
using Forklift.Game.Levels.Building;

namespace Forklift.Game.Tests.Scenes;

/// <summary>The build of a level as the player watches it, frame by frame, and what the camera and the hints show.</summary>
public sealed class BuildTimelineTests
{
    /// <summary>One of everything, in file order: tile, shelf, box, enemy, pallet, forklift.</summary>
    private const string OneOfEach = """
        {"Obstacles":[{"x":1,"y":0,"z":3,"rot":0,"type":1}],
         "Boxes":[{"x":1,"y":0,"z":0}],
         "Enemies":[{"x":3,"y":0,"z":3,"rot":0}],
         "player":{"x":0,"y":0,"z":0,"status":1},
         "Pallets":[{"x":2,"y":0,"z":0}],
         "Plits":[{"x":0,"y":0,"z":0}],
         "Help":{"hintru1":"Возьми ящик","hintru2":"Вперёд","hinten1":"Grab the box","hinten2":"Forward","solution":"^+_"}}
        """;

    [Fact]
    public void Objects_come_in_file_order_fall_at_their_rate_and_the_camera_leaves_a_second_and_a_half_after_the_forklift()
    {
        // Objects are recorded by name, which works because this level holds one of each kind.
        // TryAdd keeps the first frame in which an object is seen and the first in which it rests
        // at height 0.
        using var g = new GameHarness(new Dictionary<string, string> { ["Launch"] = OneOfEach });
        var appeared = new Dictionary<string, long>();
        var rested = new Dictionary<string, long>();
        string[] containers = ["Plits", "Stelages", "Box", "Enemies", "Palettes"];
        g.Sim.Simulation("Launch", 1, SimulateLevel.BuildOnArrival);
        var away = new Vector3(100, 100, 100);
        long cameraMoves = -1;
        var cameraAt = g.Camera.Transform.Position;
        while (g.Sim.IsBuilding)
        {
            g.Host.Frames(1);
            var objects = containers.SelectMany(g.Children).Append(g.Player);
            foreach (var o in objects)
            {
                // The forklift exists before it is placed, parked at (100, 100, 100). Without this
                // skip it would count as having appeared in the first frame.
                if (o == g.Player && o.Transform.Position == away) continue;
                appeared.TryAdd(o.Name, g.Host.Frame);
                if (o.Transform.Position.Y == 0) rested.TryAdd(o.Name, g.Host.Frame);
            }
            var cam = g.Camera.Transform.Position;
            // Positions of neighbouring frames are compared, and only after the forklift has
            // appeared, so earlier camera movement does not count as the departure.
            if (appeared.ContainsKey("Player") && cameraMoves < 0 && cam != cameraAt) cameraMoves = g.Host.Frame;
            cameraAt = cam;
            Assert.True(g.Host.Frame < 3600, "the build never ended");
        }

        // The expected frame counts are distance / 8 * 60: 10 units give 75 frames and 15 units
        // give 112.5. The camera's 1.5 seconds are 90 frames. The ranges leave about a frame on
        // either side.
        Assert.Equal(["neontile", "Stelage3Square", "XBox", "Enemy", "Palett", "Player"], appeared.OrderBy(a => a.Value).Select(a => a.Key));
        // a tile rises 10 units and the others fall 15 units, at 8 units a second
        Assert.InRange(rested["neontile"] - appeared["neontile"], 74, 76);
        foreach (var name in new[] { "Stelage3Square", "XBox", "Enemy", "Palett", "Player" })
            Assert.InRange(rested[name] - appeared[name], 112, 114);
        Assert.InRange(cameraMoves - appeared["Player"], 89, 91);
    }

    [Fact]
    public void The_flights_of_the_camera_go_at_eight_units_a_second()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Launch"] = OneOfEach });
        g.GameSetupOpen("Launch");
        // the flight down to the level view starts 1.5 s after the forklift is placed
        g.Host.WaitUntil(() => g.Player.Transform.Position.Y < 50, 3600, "the forklift is placed");
        // The wait of 1.5 seconds is 90 frames, so after 92 the camera is already under way and
        // CameraStep measures a full step.
        g.Host.Frames(92);
        float down = g.CameraStep();
        g.Host.WaitUntil(() => !g.Sim.IsBuilding, 3600, "the build ends");
        g.Press("MenuBut");
        g.Host.Frames(1);
        float back = g.CameraStep();
        Assert.Equal((8f / 60, 8f / 60), (down, back), new RoundedFloats());
    }

    [Fact]
    public void A_second_opening_during_a_build_clears_it_and_builds_the_level_once()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Launch"] = OneOfEach });
        int before = g.Sim.BuildsCompleted;
        g.GameSetupOpen("Launch");
        g.Host.Frames(200);
        Assert.True(g.Sim.IsBuilding);
        Assert.NotEmpty(g.Children("Plits"));
        // as a restart or the next level does: clear what is there, then build
        g.Sim.Simulation("Launch", 2, SimulateLevel.ClearOnArrival);
        g.Host.WaitUntil(() => g.Sim.BuildsCompleted > before, 3600, "the build ends");
        // The extra 300 frames give the abandoned first build time to show itself as a second
        // completion or as doubled objects.
        g.Host.Frames(300);
        Assert.Equal(before + 1, g.Sim.BuildsCompleted);
        Assert.Equal([1, 1, 1, 1, 1], new[] { "Plits", "Stelages", "Box", "Enemies", "Palettes" }.Select(c => g.Children(c).Count()));
    }

    /// <summary>
    /// The null row leaves the language preference unset and expects English.
    /// </summary>
    [Theory]
    [InlineData(null, "Grab the box", "Forward")]
    [InlineData("en_US", "Grab the box", "Forward")]
    [InlineData("ru_RU", "Возьми ящик", "Вперёд")]
    public void Both_hints_speak_the_chosen_language(string? language, string first, string second)
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Launch"] = OneOfEach });
        if (language != null) g.Prefs.SetString("Language", language);
        g.Open("Launch");
        Assert.Equal((first, second),
            (g.Obj("Hint1Text").GetComponent<UiText>()!.Text, g.Obj("Hint2Text").GetComponent<UiText>()!.Text));
    }

    [Theory]
    // window aspect (width / height) → the vertical field of view that keeps the design's horizontal view of 35.98°
    [InlineData(720f / 1280f, 60f)]
    [InlineData(9f / 21f, 74.308f)]
    [InlineData(1f / 3f, 88.507f)]
    public void A_narrow_window_gets_the_vertical_view_that_keeps_the_floor_width(float aspect, float fov)
    {
        // The design has a vertical view of 60° at 0.5625. For 9:21 the result is 2 * atan(tan 30°
        // * 0.5625 / 0.4286) = 74.308°.
        using var g = new GameHarness();
        var cam = g.Camera.GetComponent<Engine.Rendering.Camera>()!;
        g.World.WindowSize = new Vector2(1000 * aspect, 1000);
        g.Host.Frames(1);
        Assert.Equal(fov, cam.FieldOfView, 2);
    }

    [Fact]
    public void Keeping_the_width_on_a_wide_window_narrows_the_vertical_view()
    {
        using var g = new GameHarness();
        // With the letterbox fit on, a wide window would stay at 60°. Switched off,
        // CameraConstantWidth alone decides: 2 * atan(tan 30° * 0.5625 / 1.3333) = 27.378°.
        g.Camera.GetComponent<LetterboxFit>()!.Enabled = false;
        g.Camera.GetComponent<CameraConstantWidth>()!.WidthOrHeight = 0;
        var cam = g.Camera.GetComponent<Engine.Rendering.Camera>()!;
        g.World.WindowSize = new Vector2(1333.33f, 1000);
        g.Host.Frames(1);
        Assert.Equal(27.378f, cam.FieldOfView, 2);
    }

    private sealed class RoundedFloats : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;
        /// <summary>
        /// Equality within a tolerance cannot agree with a hash of the values, so a constant keeps
        /// equal pairs on equal hashes.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }
}

internal static class BuildTimelineHarness
{
    /// <summary>
    /// Returns while the build is still running, so a caller can look at the middle of it or wait
    /// for its end.
    /// </summary>
    public static void GameSetupOpen(this GameHarness g, string level) => Forklift.Game.Scenes.GameSetup.OpenLevel(g.World, level);

    /// <summary>How far the camera moves in the next frame.</summary>
    public static float CameraStep(this GameHarness g)
    {
        var from = g.Camera.Transform.Position;
        g.Host.Frames(1);
        return Vector3.Distance(from, g.Camera.Transform.Position);
    }
}
