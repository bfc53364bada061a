using Forklift.Game.Progression;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests.Scenes;

/// <summary>A level opened from inside another plays as it does when opened from the menu.</summary>
public sealed class NextLevelPlayTests
{
    private static void Run(GameHarness g, string program)
    {
        g.Session.Program.Text = program;
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
    }

    private static string Solution(string level) =>
        Forklift.Game.Levels.Format.LevelFile.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Levels", level + ".json"))).Help.solution;

    private static string Floor(GameHarness g) =>
        string.Join(", ", new[] { "Plits", "Stelages", "Box", "Enemies", "Palettes" }.Select(c => $"{c} {g.Children(c).Count()}"));

    [Theory]
    [InlineData(true)]  // Next level on the result panel
    [InlineData(false)] // opened by name while the level is open, as a script or the headless host does
    public void Boss_I_opened_from_inside_Wall_has_only_its_own_floor_and_its_answer_wins(bool nextButton)
    {
        string fromMenu;
        using (var fresh = new GameHarness())
        {
            fresh.Open("Boss I");
            fromMenu = Floor(fresh);
        }
        using var g = new GameHarness();
        g.Session.Progress.Save(Forklift.Game.Persistence.GlobalVariables.LockKey("Boss I"), "0");
        g.Open("Wall");
        Run(g, Solution("Wall"));
        g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf, 60 * 300, "Wall won");
        g.Host.Frames(30);
        if (nextButton)
        {
            Assert.Equal("Boss I", g.Obj("Win").GetComponent<Win>()!.NextLevel());
            int builds = g.Sim.BuildsCompleted;
            g.Press("WinNextBut");
            g.Host.WaitUntil(() => g.Sim.BuildsCompleted > builds, 60 * 60, "Boss I built");
        }
        else g.Open("Boss I");

        Assert.Equal("Boss I", g.Sim.NowLevel);
        Assert.Equal(fromMenu, Floor(g));
        // the answer goes in and Start is pressed as soon as the level is there
        Run(g, Solution("Boss I"));
        g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf || (!g.Code.IsRunning && g.Session.Contacts > 0), 60 * 300, "the run of Boss I ends");
        Assert.Equal(0, g.Session.Contacts);
        Assert.True(g.Obj("Win").ActiveSelf);
    }
}
