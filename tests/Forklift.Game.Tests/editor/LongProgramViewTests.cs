using System.Numerics;
using Forklift.Engine.Ui;
using Forklift.Game.Editor;
using Forklift.Game.Presentation;

namespace Forklift.Game.Tests.Editor;

/// <summary>
/// The view answers what it shows (the edge fades, the running row, the condition boxes' words) from what it
/// knew at its last rebuild: these check that each answer follows every rebuild and every scroll.
/// </summary>
public class LongProgramViewTests
{
    private static Rect Area(EditorScene ed) => ed.Host.Scene.Find("ProgramArea")!.GetComponent<UiRect>()!.CanvasRect;

    private static UiScrollArea Scroll(EditorScene ed) => ed.Host.Scene.Find("ProgramArea")!.GetComponent<UiScrollArea>()!;

    private static (bool Left, bool Right) Fades(EditorScene ed) =>
        (ed.Host.Scene.Find("FadeLeft")!.GetComponent<UiImage>()!.Visible, ed.Host.Scene.Find("FadeRight")!.GetComponent<UiImage>()!.Visible);

    [Fact]
    public void The_edge_fades_follow_each_rebuild_and_the_sideways_scroll()
    {
        const string deep = "{000{000{000)))";
        using var ed = new EditorScene("+");
        Assert.Equal((false, false), Fades(ed));
        ed.Show(deep);
        Assert.Equal((false, true), Fades(ed)); // the third opener's boxes reach past the right edge
        Scroll(ed).Offset = new Vector2(10_000, 0); // as far right as it goes
        ed.Host.Frames(1);
        Assert.Equal((true, false), Fades(ed));
        ed.Show("+-"); // narrow again: the scroll goes back, and nothing reaches past either edge
        Assert.Equal((false, false), Fades(ed));
        ed.Show(deep + new string('+', 30)); // long and wide: scrolling down changes nothing sideways
        Scroll(ed).Offset = new Vector2(0, 10_000);
        ed.Host.Frames(1);
        Assert.Equal((false, true), Fades(ed));
        ed.Show("");
        Assert.Equal((false, false), Fades(ed));
    }

    [Fact]
    public void The_highlight_follows_the_running_block_after_a_scroll_away_and_in_a_program_made_again()
    {
        using var ed = new EditorScene();
        var mark = ed.Host.Scene.Find("Highlight")!;
        ed.CI.Speed5x();
        // the second program is shorter: its rows stand where the first one's stood
        foreach (var (program, reach) in new[] { (new string('L', 40), 20), (new string('R', 12) + new string('L', 18), 22) })
        {
            ed.Show(program);
            ed.Game.Press("StBut");
            ed.Host.WaitUntil(() => ed.CI.RunPointer >= reach, 60 * 60, $"the run reaches block {reach + 1}");
            // the player wheels back to the top while the run goes on
            int was = ed.CI.RunPointer;
            ed.Ui.Scroll(Area(ed).Center, 40);
            Assert.Equal(0, Scroll(ed).Offset.Y);
            ed.Host.WaitUntil(() => ed.CI.RunPointer > was, 60 * 10, "the run moves on a block");
            ed.Host.Frames(1);
            var running = ed.Block(ed.CI.RunPointer);
            Assert.Equal(EditorScene.Centre(running), EditorScene.Centre(mark));
            Assert.True(Area(ed).Contains(EditorScene.Centre(running)), $"the running block at {EditorScene.Centre(running)} is out of view");
            ed.Host.WaitUntil(() => !ed.CI.IsRunning, 60 * 60, "the run ends");
            ed.Game.Press("ReBut");
            ed.Host.Frames(2);
        }
        // every row of the program made last comes into view when asked for, up and down the program
        foreach (int row in new[] { 29, 0, 15, 3, 26 })
        {
            ed.CI.ScrollToShow(row);
            Assert.True(Area(ed).Contains(EditorScene.Centre(ed.Block(row))), $"row {row} is out of view");
        }
    }

    private static Lang Shipped(string code) => Lang.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Languages", code + ".json")));

    private static string Reads(EditorScene ed, int opener) =>
        string.Join(" ", new[] { 1, 2, 3 }.Select(n => ed.ConditionBox(opener + n).Caption!.Text));

    [Fact]
    public void A_language_change_relabels_every_box_and_a_box_scrolled_into_view_writes_its_choice()
    {
        using var ed = new EditorScene(string.Concat(Enumerable.Repeat("{000+)", 12)), Shipped("en_US"));
        const int last = 66; // the twelfth opener, far below the view
        Assert.Equal("ahead is an obstacle", Reads(ed, last));
        ed.Game.Session.Language.Use(Shipped("ru_RU"));
        ed.Host.Frames(1);
        Assert.All(Enumerable.Range(0, 12), i => Assert.Equal("впереди есть препятствие", Reads(ed, 6 * i)));

        ed.CI.ScrollToShow(last);
        ed.Host.Frames(1);
        ed.Choose(last + 2, 1); // "is not"
        ed.Host.Frames(1);
        Assert.Equal(string.Concat(Enumerable.Repeat("{000+)", 11)) + "{010+)", ed.Code);
        Assert.Equal("впереди нет препятствия", Reads(ed, last));
        Assert.Equal("впереди есть препятствие", Reads(ed, 60));
    }
}
