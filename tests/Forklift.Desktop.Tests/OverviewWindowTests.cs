using System.Numerics;


namespace Forklift.Desktop.Tests;

/// <summary>The overview in the real window is turned as the level view is: what lies above the forklift in one lies above it in the other.</summary>
[Collection(OneWindow.Name)]
public class OverviewWindowTests
{
    private static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"forklift-{Environment.ProcessId}-{Guid.NewGuid():N}-{name}");

    private static bool IsForklift(Raylib_cs.Color c) => c.R > 150 && c.G > 0.82f * c.R && c.B < 0.6f * c.G;
    private static bool Box(Raylib_cs.Color c) => c.R > 170 && c.G > 0.5f * c.R && c.G < 0.78f * c.R && c.B < 60;

    /// <summary>The middle of the pixels that pass <paramref name="test"/> below the top bar (y from 100), left of <paramref name="right"/> and above <paramref name="bottom"/>.</summary>
    private static Vector2 Middle(Picture pic, int right, int bottom, Func<Raylib_cs.Color, bool> test, string what)
    {
        var sum = Vector2.Zero;
        int n = 0;
        for (int y = 100; y < Math.Min(bottom, pic.Height); y += 2)
            for (int x = 0; x < Math.Min(right, pic.Width); x += 2)
                if (test(pic.At(x, y)))
                {
                    sum += new Vector2(x, y);
                    n++;
                }
        Assert.True(n > 20, $"no {what} in the picture ({n} pixels)");
        return sum / n;
    }

    [WindowTheory]
    [InlineData("1280x720", 560, 720)]
    [InlineData("720x1280", 720, 560)]
    public void The_overview_looks_down_from_the_side_the_level_view_looks_from(string size, int floorRight, int floorBottom)
    {
        var level = Temp("level.png");
        var overview = Temp("overview.png");
        var script = Temp("overview.txt");
        File.WriteAllText(script, string.Join("\n",
            "wait-for StBut within 40", "wait 0.5", $"screenshot {level}", "tap-name OverviewBut", "wait 0.3", $"screenshot {overview}", "quit"));
        // Two targets: the forklift at the bottom of the floor, both boxes ahead of it, one a column to the right.
        Assert.Equal(0, Program.Run(["--size", size, "--save-dir", Temp("save"), "--language", "en_US", "--level", "Two targets", "--script", script],
            Forklift.Game.Scenes.GameSetup.Start));

        Vector2 Towards(string file, int right, int bottom)
        {
            using var pic = new Picture(file);
            var d = Middle(pic, right, bottom, Box, "box") - Middle(pic, right, bottom, IsForklift, "forklift");
            return Vector2.Normalize(d);
        }
        var inLevel = Towards(level, floorRight, floorBottom);
        var inOverview = Towards(overview, 10_000, 10_000);
        // Ahead of the forklift is up the screen in both (a turned overview put the boxes beside it).
        Assert.True(inLevel.Y < -0.8f, $"level view: the boxes lie {inLevel} from the forklift");
        Assert.True(Vector2.Dot(inLevel, inOverview) > 0.9f, $"the boxes lie {inLevel} from the forklift in the level view, {inOverview} in the overview");
    }
}
