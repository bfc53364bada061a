/*
 * Checks where the interface and the level land on the screen for different window shapes. A test
 * sets the window size, lets a frame or more pass so that ScreenLayout can lay the canvas out
 * again, and then compares rectangles in canvas units. The last test goes through large levels and
 * asks FloorView for anything hidden or cut off.
 */
using System.Numerics;
using Forklift.Engine.Rendering;
using Forklift.Engine.Ui;
using Forklift.Game.Persistence;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests.Scenes;

public sealed class ScreenLayoutTests
{
    private static ScreenLayout Layout(GameHarness g) => g.Obj("Canvas").GetComponent<ScreenLayout>()!;
    /// <summary>
    /// Canvas units, not window pixels: they differ as soon as the window isn't the size of the
    /// canvas.
    /// </summary>
    private static Rect RectOf(GameHarness g, string name) => g.Obj(name).GetComponent<UiRect>()!.CanvasRect;

    [Fact]
    public void The_window_shape_chooses_the_layout_and_a_resize_switches_it_live()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Row"] = Levels.Row });
        g.Open("Row");
        Assert.Equal(ScreenShape.Portrait, Layout(g).Shape);
        // Kept as the yardstick for the rest of the test: landscape moves it right by 1280 - 720 =
        // 560, and the return to portrait must restore it.
        var portraitStart = RectOf(g, "StBut");

        g.World.WindowSize = new Vector2(1280, 720);
        g.Host.Frames(1);
        Assert.Equal(ScreenShape.Landscape, Layout(g).Shape);
        Assert.Equal(new Vector2(1280, 720), Layout(g).CanvasSize);
        // the column: the lower 720 units of the portrait screen, moved to the right edge
        Assert.Equal(new Rect(560, 10, 720, 520), RectOf(g, "ProgramArea"));
        Assert.Equal(portraitStart with { X = portraitStart.X + 560 }, RectOf(g, "StBut"));
        Assert.True(RectOf(g, "TopBar").Right <= 560 && RectOf(g, "TopBar").Top <= 720);
        Assert.True(RectOf(g, "OverviewBut").Right <= 560);
        // The run is left going through the next two resizes, so the Pause button can be checked
        // afterwards.
        g.Press("StBut");
        Assert.True(g.Obj("ReBut").ActiveSelf && g.Obj("PauseBut").ActiveSelf);

        // wider than 16:9: the canvas grows, the column stays at the right edge
        g.World.WindowSize = new Vector2(2560, 1080);
        g.Host.Frames(1);
        float w = Layout(g).CanvasSize.X;
        // The height stays 720 and the width follows the window: 720 * 2560 / 1080 is 1706.67,
        // rounded to 1707, which puts the column at 987.
        Assert.Equal(MathF.Round(720 * 2560 / 1080f), w);
        Assert.Equal(w - 720, RectOf(g, "ProgramArea").X, 3);

        g.World.WindowSize = new Vector2(540, 960);
        g.Host.Frames(1);
        Assert.Equal(ScreenShape.Portrait, Layout(g).Shape);
        Assert.Equal(UiCanvas.DesignSize, Layout(g).CanvasSize);
        // during the run Pause stands where Start stood
        Assert.Equal(portraitStart.Center, RectOf(g, "PauseBut").Center);
        Assert.Equal(new Rect(0, 10, 720, 520), RectOf(g, "ProgramArea"));
    }

    [Fact]
    public void A_block_dragged_from_the_palette_lands_in_the_program_in_landscape()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Row"] = Levels.Row });
        // Set before the level opens, so it is laid out in landscape from the start.
        g.World.WindowSize = new Vector2(1920, 1080);
        g.Open("Row");
        g.Session.Program.Text = "";
        g.Code.RefreshCode();
        var forward = RectOf(g, "Palette +").Center;
        g.World.Ui.Drag(forward, RectOf(g, "ProgramArea").Center);
        g.Host.Frames(2);
        Assert.Equal("+", g.Session.Program.Text);
    }

    /// <summary>
    /// Three levels by four window sizes, two landscape and two portrait, make twelve cases.
    /// </summary>
    public static TheoryData<string, int, int> LargeLevels()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var level in new[] { "Boss I", "Quillmark", "Wall" })
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (540, 960), (360, 640) })
                data.Add(level, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(LargeLevels))]
    public void Every_tile_forklift_and_pallet_is_seen_in_the_level_part_of_the_screen_clear_of_the_interface(string level, int w, int h)
    {
        using var g = new GameHarness();
        g.World.WindowSize = new Vector2(w, h);
        g.Open(level);
        g.Host.Frames(2);
        // after the shelves' fade
        g.Host.Frames(30);
        var problems = FloorView.Problems(g.Scene);
        // The problems are joined into the failure text, so one failed case lists them together.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
