using Forklift.Game;
using Forklift.Game.Scenes;

namespace Forklift.Desktop.Tests;

/// <summary>The landscape editor column stands on its own: nothing of the hall behind it shows through.</summary>
[Collection(OneWindow.Name)]
public class ColumnWindowTests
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
}
