using System.Numerics;
using Forklift.Engine.Rendering;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests.Scenes;

/// <summary>How much of the free part of the window the floor takes, in every shipped level and window shape.</summary>
public sealed class FramingTests
{
    /// <summary>
    /// The floor's tiles as the main camera shows them, on the canvas: the larger of their width and height
    /// over the shorter side of the floor's free part.
    /// </summary>
    private static float Fill(GameHarness g)
    {
        var layout = g.Obj("Canvas").GetComponent<ScreenLayout>()!;
        var cam = g.Obj(SceneNames.MainCamera).GetComponent<Camera>()!;
        var free = layout.LevelRect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var tile in g.Children("Plits").Where(t => t.ActiveInHierarchy && !t.IsRemovePending && !t.IsRemoved))
            for (int k = 0; k < 4; k++)
            {
                var corner = tile.Transform.Position + new Vector3(k % 2 == 0 ? -0.5f : 0.5f, 0, k < 2 ? -0.5f : 0.5f);
                var p = layout.ToCanvas((cam.Project(corner)!.Value + Vector2.One) / 2);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        return MathF.Max(max.X - min.X, max.Y - min.Y) / MathF.Min(free.Width, free.Height);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(2560, 1080)]
    [InlineData(1000, 1000)]
    [InlineData(600, 1300)]
    [InlineData(1000, 800)]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    public void Every_level_fills_about_four_fifths_of_the_free_part(int width, int height)
    {
        using var g = new GameHarness();
        g.World.WindowSize = new Vector2(width, height);
        var small = new List<string>();
        foreach (string level in ShippedDataTests.LevelNames())
        {
            // Opened, and its build skipped as a click does: the floor at rest and the camera in the level view.
            int builds = g.Sim.BuildsCompleted;
            GameSetup.OpenLevel(g.World, level);
            g.Host.WaitUntil(() => g.Sim.IsBuilding || g.Sim.BuildsCompleted > builds, 600, $"{level} starts to build");
            g.Sim.FinishBuild();
            g.Host.Frames(2);
            float fill = Fill(g);
            // About four fifths: the view holds what moves over the tiles and each shelf up to its top, not a
            // shelf's height over the whole floor, which left the narrow levels in landscape at three quarters.
            if (fill < 0.8f) small.Add($"{level}: {fill:P1}");
        }
        Assert.True(small.Count == 0, $"{width} x {height}: " + string.Join(", ", small));
    }
}
