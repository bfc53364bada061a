namespace Forklift.Desktop.Tests;

/// <summary>A press on a locked level in the real window changes the picture: the button shakes and the notice says how it opens.</summary>
[Collection(OneWindow.Name)]
public class MenuAnswerWindowTests
{
    private static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"forklift-{Environment.ProcessId}-{Guid.NewGuid():N}-{name}");

    [WindowTheory]
    [InlineData("en_US", "Win Tutorial I to open this level")]
    [InlineData("ru_RU", "Пройди «Обучение I», чтобы открыть этот уровень")]
    public void A_locked_level_pressed_shakes_and_says_how_it_opens(string language, string answer)
    {
        var before = Temp("before.png");
        var after = Temp("after.png");
        var script = Temp("locked.txt");
        File.WriteAllText(script, string.Join("\n",
            "wait-for QuitBut within 30", "wait 0.3", $"screenshot {before}",
            "tap-name Tutorial II", "wait 0.05", $"screenshot {after}",
            $"expect-text MenuNotice = {answer}", "quit"));
        Assert.Equal(0, Program.Run(["--size", "1280x720", "--save-dir", Temp("save"), "--language", language, "--script", script]));
        using var a = new Picture(before);
        using var b = new Picture(after);
        // Where the notice stands, over the map's lower edge (the cubes fly in the left part, far from it).
        int changed = 0;
        for (int y = 540; y < 612; y += 2)
            for (int x = 560; x < 1240; x += 2)
                if (!b.Near(x, y, new Forklift.Engine.Rendering.Color4(a.At(x, y).R / 255f, a.At(x, y).G / 255f, a.At(x, y).B / 255f, 1), 8)) changed++;
        Assert.True(changed > 1000, $"only {changed} sampled pixels of the notice's place changed after the press");
    }
}
