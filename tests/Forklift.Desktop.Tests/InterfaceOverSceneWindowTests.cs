using Forklift.Game;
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

    /// <summary>"Chaos" once built, the guide having had her say, in a landscape window of this width.</summary>
    private static Picture Shoot(int width)
    {
        var shot = Temp("column.png");
        int exit = Program.Run(["--size", $"{width}x720", "--save-dir", Temp("save"), "--language", "en_US", "--level", "Chaos",
            "--screenshot", shot, "--after", "10"], w =>
        {
            var session = GameSetup.Start(w);
            foreach (var level in Guide.Levels) w.Services.Preferences.SetString(Guide.SeenKey + level, "1");
            return session;
        });
        Assert.Equal(0, exit);
        return new Picture(shot);
    }

    [WindowFact]
    public void The_hall_does_not_show_through_the_editor_column()
    {
        // A wider window frames the floor (and the hall's walls and window lights) differently behind the same
        // column, which keeps its 720 pixels at the right edge: where it is opaque, both show it alike.
        using var narrow = Shoot(1280);
        using var wide = Shoot(1600);
        int column = (int)ScreenLayout.ColumnWidth, differ = 0;
        string? first = null;
        for (int y = 0; y < 720; y++)
            for (int x = 0; x < column; x++)
            {
                var a = narrow.At(narrow.Width - column + x, y);
                var b = wide.At(wide.Width - column + x, y);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 6) continue;
                differ++;
                first ??= $"{narrow.Describe(narrow.Width - column + x, y)} but {wide.Describe(wide.Width - column + x, y)} in the wider window";
            }
        Assert.True(differ == 0, $"{differ} pixels of the column change with what lies behind it; first {first}");

        // The gap below the program area, where the hall's window lights fall, is the column's own slate.
        for (int x = 0; x < column; x += 40)
            Assert.True(narrow.Near(narrow.Width - column + x, 716, Look.Slate, tolerance: 12), narrow.Describe(narrow.Width - column + x, 716));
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
