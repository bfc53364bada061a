using Forklift.Game;
using Forklift.Game.Editor;
using Forklift.Game.Scenes;

namespace Forklift.Desktop.Tests;

/// <summary>
/// The interface over the 3D scene as the window shows it: the landscape editor column hides the hall behind
/// it, and the shade of an open panel dims the menu's falling cubes as much as the menu itself.
/// </summary>
[Collection(OneWindow.Name)]
public class InterfaceOverSceneWindowTests
{
    private static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"forklift-{Environment.ProcessId}-{Guid.NewGuid():N}-{name}");

    /// <summary>A level once built (a large floor takes more than ten seconds at speed 1) in the 1280 × 720 window, the guide having had her say.</summary>
    private static Picture Shoot(string level)
    {
        var shot = Temp("column.png");
        int exit = Program.Run(["--save-dir", Temp("save"), "--language", "en_US", "--level", level,
            "--screenshot", shot, "--after", "20"], w =>
        {
            var session = GameSetup.Start(w);
            foreach (var seen in Guide.Levels) w.Services.Preferences.SetString(Guide.SeenKey + seen, "1");
            return session;
        });
        Assert.Equal(0, exit);
        return new Picture(shot);
    }

    /// <summary>The column's gaps, in window pixels: the strip below the program area and the run bar's two margins.</summary>
    private static IEnumerable<(int X, int Y)> Gaps()
    {
        int left = 1280 - (int)ScreenLayout.ColumnWidth;
        int bottom = 720 - (int)EditorBuilder.AreaBottom;
        for (int y = bottom; y < 720; y++)
            for (int x = left; x < 1280; x++) yield return (x, y);
        for (int y = 0; y < 96; y++)
            for (int d = 0; d < 7; d++)
            {
                yield return (left + d, y);
                yield return (1279 - d, y);
            }
    }

    [WindowFact]
    public void The_hall_does_not_show_through_the_editor_column()
    {
        // Two floors of different sizes put the hall's walls and window lights in different places behind the
        // same column: where the column is its own, both show it alike, in its own dark slate.
        using var small = Shoot("Tutorial I");
        using var large = Shoot("Chaos");
        int differ = 0, light = 0;
        string? first = null, bright = null;
        foreach (var (x, y) in Gaps())
        {
            var a = small.At(x, y);
            var b = large.At(x, y);
            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 6)
            {
                differ++;
                first ??= $"{small.Describe(x, y)} but {large.Describe(x, y)} with the larger floor";
            }
            foreach (var (pic, c) in new[] { (small, a), (large, b) })
                if (Math.Max(c.R, Math.Max(c.G, c.B)) > 60)
                {
                    light++;
                    bright ??= pic.Describe(x, y);
                }
        }
        Assert.True(differ == 0, $"{differ} pixels of the column's gaps change with what lies behind them; first {first}");
        Assert.True(light == 0, $"{light} pixels of the column's gaps are lighter than its slate; first {bright}");
    }

    [WindowFact]
    public void The_shade_of_an_open_panel_dims_the_falling_cubes()
    {
        var shot = Temp("shade.png");
        var script = Temp("script.txt");
        File.WriteAllText(script, $"wait-for SettingsBut within 30\nwait 2\ntap-name SettingsBut\nwait 2\nscreenshot {shot}\nquit\n");
        Assert.Equal(0, Program.Run(["--save-dir", Temp("save"), "--language", "en_US", "--script", script]));
        using var pic = new Picture(shot);
        // Left of the panel the menu's title and the cubes falling past it lie under the shade (black at 0.6):
        // nothing there may keep more than two fifths of full brightness.
        int brightest = 0;
        string where = "";
        for (int y = 0; y < 620; y++)
            for (int x = 0; x < 330; x++)
            {
                var c = pic.At(x, y);
                int m = Math.Max(c.R, Math.Max(c.G, c.B));
                if (m > brightest) (brightest, where) = (m, pic.Describe(x, y));
            }
        Assert.True(brightest <= 0.42 * 255, $"under the shade {where}");
    }
}
