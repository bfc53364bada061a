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

    private static bool Yellowish(Raylib_cs.Color c) => c.R > 140 && c.G > 120 && c.B < 110;

    /// <summary>Forklift-yellow pixels in the cell at canvas point (<paramref name="cx"/>, <paramref name="cy"/>) of a 540 × 960 window.</summary>
    private static int YellowAt(Picture pic, float cx, float cy)
    {
        int px = (int)(cx * 0.75f), py = (int)((1280 - cy) * 0.75f), n = 0;
        for (int y = py - 14; y <= py + 14; y += 2)
            for (int x = px - 14; x <= px + 14; x += 2)
                if (Yellowish(pic.At(x, y))) n++;
        return n;
    }

    [WindowFact]
    public void Try_it_drives_the_forklift_on_the_editors_floor_and_says_the_stars_in_plain_words()
    {
        var shots = Enumerable.Range(0, 6).Select(i => Temp($"try{i}.png")).ToList();
        var after = Temp("after.png");
        var script = Temp("try.txt");
        var lines = new List<string>
        {
            "wait-for ToolTile within 10",
            $"tap {Cell(-1, 0)}", $"tap {Cell(0, 0)}", $"tap {Cell(1, 0)}", $"tap {Cell(2, 0)}",
            "tap-name ToolBox", $"tap {Cell(0, 0)}",
            "tap-name ToolPallet", $"tap {Cell(2, 0)}",
            "tap-name ToolForklift", $"tap {Cell(-1, 0)}",
            "tap-name SolutionField", "wait 0.1", "type ^++_", "wait 0.1",
            "tap-name TryBut",
            "wait 0.1",
            "expect-text AuthorStatus = Wins in 4 steps with 4 blocks: 3 stars",
        };
        foreach (var shot in shots) lines.AddRange(["wait 0.25", $"screenshot {shot}"]);
        lines.AddRange(["wait 6", $"screenshot {after}", "quit"]);
        File.WriteAllLines(script, lines);

        int exit = Program.Main(["--save-dir", Temp("save"), "--size", "540x960", "--language", "en_US", "--author", "Try level", "--script", script]);

        Assert.Equal(0, exit);
        // x up the screen: the forklift placed at x −1 (canvas y 878) drives towards the pallet at x 2
        var (startX, startY) = (360f, 878f);
        var seen = shots.Select(f => { using var p = new Picture(f); return (Start: YellowAt(p, startX, startY), Ahead: YellowAt(p, startX, startY + 108)); }).ToList();
        Assert.True(seen.Any(s => s.Start == 0 && s.Ahead > 0), "the forklift never left its cell for x 1: " + string.Join(", ", seen));
        using var back = new Picture(after);
        Assert.True(YellowAt(back, startX, startY) > 0, "the forklift is not back on its cell after the replay");
    }

    [WindowFact]
    public void A_solution_built_by_dragging_blocks_is_tried_on_the_floor_and_said_in_plain_words()
    {
        var save = Temp("save");
        var shot = Temp("solution.png");
        var script = Temp("solution.txt");
        // the solution page's palette: 720 / 8 apart at height 498, in the order + - L R ^ _ { [; a drop below every row appends
        string Drag(int slot) => $"drag {45 + 90 * slot} 498 360 60";
        File.WriteAllLines(script,
        [
            "wait-for ToolTile within 10",
            $"tap {Cell(-1, 0)}", $"tap {Cell(0, 0)}", $"tap {Cell(1, 0)}", $"tap {Cell(2, 0)}",
            "tap-name ToolBox", $"tap {Cell(0, 0)}",
            "tap-name ToolPallet", $"tap {Cell(2, 0)}",
            "tap-name ToolForklift", $"tap {Cell(-1, 0)}",
            "tap-name SolutionBut",
            "wait-for Palette ^ within 5",
            Drag(4), Drag(0), Drag(0), Drag(0), Drag(5),
            "wait 0.2",
            "tap 175 221", // the × of the fourth row (rows from 413 down, 64 apart): one forward too many
            "wait 0.2",
            "tap-name SolutionTryBut",
            "wait 0.2",
            "expect-text SolutionStatus = Wins in 4 steps with 4 blocks: 3 stars",
            "wait 0.5",
            $"screenshot {shot}",
            "tap-name SolutionBackBut",
            "expect-text SolutionField Text = ^++_",
            "quit",
        ]);

        int exit = Program.Main(["--save-dir", save, "--size", "540x960", "--language", "en_US", "--author", "Blocks level", "--script", script]);

        Assert.Equal(0, exit);
        // the replay under way: the forklift has left its cell at x −1
        using var pic = new Picture(shot);
        Assert.Equal(0, YellowAt(pic, 360, 878));
    }
}
