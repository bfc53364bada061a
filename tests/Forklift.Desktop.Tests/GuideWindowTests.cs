namespace Forklift.Desktop.Tests;

/// <summary>The guide in a real window: the first level opens with her conversation over the shade, an answer takes its branch, and the level is there to play.</summary>
[Collection(OneWindow.Name)]
public class GuideWindowTests
{
    private static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"forklift-{Environment.ProcessId}-{Guid.NewGuid():N}-{name}");

    /// <summary>Canvas design units to window pixels of a 540 × 960 window (scale 0.75, y down).</summary>
    private static (int X, int Y) Px(float x, float y) => ((int)(x * 0.75f), (int)((1280 - y) * 0.75f));

    /// <summary>Mean brightness of the floor's part of the window.</summary>
    private static double FloorBrightness(Picture pic)
    {
        var (x0, y0) = Px(60, 1160);
        var (x1, y1) = Px(660, 760);
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y += 3)
            for (int x = x0; x < x1; x += 3, n++)
            {
                var c = pic.At(x, y);
                sum += c.R + c.G + c.B;
            }
        return sum / n / 3;
    }

    [WindowFact]
    public void The_first_level_opens_with_the_guide_whose_choice_leads_into_the_level()
    {
        var talking = Temp("talking.png");
        var answered = Temp("answered.png");
        var level = Temp("level.png");
        var script = Temp("guide.txt");
        File.WriteAllText(script, string.Join("\n",
            "wait-for Tutorial1 within 10",
            "tap-name Tutorial1",
            "wait-for GuidePanel within 40",
            "wait 0.3",
            $"screenshot {talking}",
            "expect-text GuideSpeaker = Mira",
            "tap-name GuideNextBut",
            "expect-text GuideChoice1 = Show me how",
            "tap-name GuideChoice1",
            "wait 0.2",
            $"screenshot {answered}",
            "tap-name GuideNextBut",
            "tap-name GuideNextBut",
            "tap-name GuideNextBut",
            "wait 0.3",
            $"screenshot {level}",
            "wait-for GuideBut within 2",
            "quit"));
        Assert.Equal(0, Program.Main(["--size", "540x960", "--save-dir", Temp("save"), "--language", "en_US", "--script", script]));

        using var during = new Picture(talking);
        using var after = new Picture(level);
        double dim = FloorBrightness(during), clear = FloorBrightness(after);
        Assert.True(dim < clear * 0.8, $"the floor is not shaded while the guide talks: {dim:F0} against {clear:F0}");
        // Her panel stands over the editor; once she is done, the program area shows there again.
        var (px, py) = Px(60, 140);
        Assert.True(during.Near(px, py, Forklift.Game.Scenes.Look.SlateLight, 8), during.Describe(px, py));
        Assert.False(after.Near(px, py, Forklift.Game.Scenes.Look.SlateLight, 4), after.Describe(px, py));
    }
}
