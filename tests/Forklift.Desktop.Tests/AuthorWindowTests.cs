namespace Forklift.Desktop.Tests;

/// <summary>The level editor in a window, as a player uses it: from the menu, by clicks and typing, and back to play.</summary>
[Collection(OneWindow.Name)]
public class AuthorWindowTests
{
    private static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"forklift-{Environment.ProcessId}-{Guid.NewGuid():N}-{name}");

    /// <summary>Canvas centre of a cell of the editor's floor in the portrait layout.</summary>
    private static string Cell(int x, int z) => $"{360 - 54 * z} {932 + 54 * x}";

    [WindowFact]
    public void A_level_built_by_clicks_with_a_Russian_hint_is_saved_then_opened_from_the_menu_and_won()
    {
        var save = Temp("save");
        var script = Temp("author.txt");
        var editor = Temp("editor.png");
        var won = Temp("won.png");
        // palette centres: 720 / 8 apart, in the order + - L R ^ _ { [; a drop below every row appends
        string Drag(int slot) => $"drag {45 + 90 * slot} 580 360 100";
        File.WriteAllText(script, string.Join("\n",
            "wait-for NewLevelBut within 20",
            "wait 0.5", // the menu first scrolls to the level being played
            "scroll 360 600 -80",
            "wait 0.5",
            "tap-name NewLevelBut",
            "wait-for ToolTile within 10",
            $"tap {Cell(-1, 0)}", $"tap {Cell(0, 0)}", $"tap {Cell(1, 0)}", $"tap {Cell(2, 0)}",
            "tap-name ToolBox", $"tap {Cell(0, 0)}",
            "tap-name ToolPallet", $"tap {Cell(2, 0)}",
            "tap-name ToolForklift", $"tap {Cell(-1, 0)}",
            "tap-name HintRu1Field", "wait 0.1", "type Возьми ящик и отвези его", "wait 0.1",
            "tap-name SolutionField", "wait 0.1", "type ^++_", "wait 0.1",
            "tap-name SaveBut", "wait 0.2",
            "expect-text AuthorStatus = Saved \"Levels/My level 1.json\".",
            $"screenshot {editor}",
            "tap-name AuthorBack",
            "wait-for Own My level 1 within 20",
            "wait 0.5",
            "scroll 360 600 -80",
            "wait 0.5",
            "tap-name Own My level 1",
            "wait-for StBut within 40",
            Drag(4), Drag(0), Drag(0), Drag(5),
            "wait 0.2",
            "tap-name x5But",
            "tap-name StBut",
            "wait-for Win within 60",
            "wait 0.5",
            $"screenshot {won}",
            "quit"));

        int exit = Program.Main(["--save-dir", save, "--size", "540x960", "--language", "en_US", "--script", script]);

        Assert.Equal(0, exit);
        var file = File.ReadAllText(Path.Combine(save, "Levels", "My level 1.json"));
        Assert.Contains("\"hintru1\":\"Возьми ящик и отвези его\"", file);
        Assert.Contains("\"solution\":\"^++_\"", file);
        using var pic = new Picture(editor);
        // the floor tiles' glowing edges in the editor's floor, where the four tiles are (canvas x 360, y 878..1040)
        int glowing = 0;
        for (int y = 170; y < 320; y += 2)
            for (int x = 240; x < 300; x += 2)
            {
                var c = pic.At(x, y);
                if (c.B > 150 && c.G > 110 && c.R < 130) glowing++;
            }
        Assert.True(glowing > 20, $"{glowing} glowing tile-edge pixels where the editor's floor tiles are");
        Assert.True(File.Exists(won));
    }
}
