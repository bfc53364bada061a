using Forklift.Engine.Rendering;
using Forklift.Engine.Ui;
using Forklift.Game.Persistence;
using Forklift.Game.Tests.Persistence;
using Forklift.Game.Progression;

namespace Forklift.Game.Tests.Scenes;

/// <summary>The star limits of every shipped level and the result panel's stars, through real wins.</summary>
public sealed class StarAwardTests
{
    /// <summary>
    /// A program of exactly <paramref name="blocks"/> blocks that wins <see cref="Levels.Row"/> in three actions:
    /// an if block that is skipped (the cell ahead holds a box, not a pallet) pads it out.
    /// </summary>
    private static string Program(int blocks) => "{002" + new string('L', blocks - 4) + ")^+_";

    private static void Win(GameHarness g, string level, int blocks)
    {
        if (g.Obj("Win").ActiveSelf)
        {
            g.Press("WinMenuBut");
            g.Host.WaitUntil(() => g.Obj("Menu").ActiveSelf, 600, "back at the menu");
        }
        g.Open(level);
        g.Session.Program.Text = Program(blocks);
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
        g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf, 1200, $"\"{level}\" is won");
        g.Host.Frames(2);
    }

    private static string Text(GameHarness g, string name) => g.Obj(name).GetComponent<UiText>()!.Text;

    // Level name, second-star limit, third-star limit: every shipped level's, from its facts.
    public static TheoryData<string, int, int> Table()
    {
        var rows = new TheoryData<string, int, int>();
        foreach (var l in ShippedDataTests.Facts.Levels) rows.Add(l.Name, l.Limits.ComandCount, l.Limits.TimeC);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void A_win_at_the_third_star_limit_earns_three_stars_and_the_panel_shows_both_limits(string level, int second, int third)
    {
        using var g = new GameHarness(new Dictionary<string, string> { [level] = Levels.Row });
        Win(g, level, third);
        Assert.Equal((second.ToString(), third.ToString()), (Text(g, "ComandCount"), Text(g, "TimeC")));
        Assert.Equal((true, true, true), (g.Session.Progress.fstar, g.Session.Progress.sstar, g.Session.Progress.tstar));
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void One_block_over_each_limit_loses_its_star(string level, int second, int third)
    {
        using var g = new GameHarness(new Dictionary<string, string> { [level] = Levels.Row });
        // an award keeps stars once held, so the worse program comes first
        Win(g, level, second + 1);
        Assert.Equal((true, false, false), (g.Session.Progress.fstar, g.Session.Progress.sstar, g.Session.Progress.tstar));
        Win(g, level, second);
        Assert.Equal((true, true, false), (g.Session.Progress.fstar, g.Session.Progress.sstar, g.Session.Progress.tstar));
        Win(g, level, third + 1);
        Assert.False(g.Session.Progress.tstar);
    }

    [Theory]
    // blocks against Tutorial I's limits, challenge mark held before the win, then the colours of the three stars and the mark
    [InlineData("one over the second", true, true, false, false, true)]
    [InlineData("one over the third", false, true, true, false, false)]
    [InlineData("at the third", false, true, true, true, false)]
    public void Each_star_and_the_challenge_mark_show_their_own_flag(string blocks, bool challenge, bool first, bool second, bool third, bool mark)
    {
        var limits = ShippedDataTests.Facts.Limits("Tutorial I")!.Value;
        using var g = new GameHarness(new Dictionary<string, string> { ["Tutorial I"] = Levels.Row });
        if (challenge) g.Prefs.SetString(ProtectedStoreKnownAnswers.Key("Tutorial Ichallenge"), ProtectedStoreKnownAnswers.Stored("1"));
        Win(g, "Tutorial I", blocks switch
        {
            "one over the second" => limits.ComandCount + 1,
            "one over the third" => limits.TimeC + 1,
            _ => limits.TimeC,
        });
        static Color4 Look(bool held) => held ? Progression.Win.Held : Progression.Win.Missing;
        Assert.Equal(
            (Look(first), Look(second), Look(third), Look(mark)),
            (g.Obj("FStar").GetComponent<UiImage>()!.Color, g.Obj("SStar").GetComponent<UiImage>()!.Color,
             g.Obj("TStar").GetComponent<UiImage>()!.Color, g.Obj("Chal").GetComponent<UiImage>()!.Color));
    }

    [Fact]
    public void A_win_that_adds_one_star_says_one_key()
    {
        var prefs = new Engine.Services.InMemoryPreferenceStore();
        var progress = new GlobalVariables(prefs);
        progress.Save(GlobalVariables.StarKey("Tutorial I", 1), "1");
        progress.Save(GlobalVariables.StarKey("Tutorial I", 2), "1");
        progress.Save(GlobalVariables.StarsCountKey, "2");
        using var g = new GameHarness(new Dictionary<string, string> { ["Tutorial I"] = Levels.Row }, prefs);
        Win(g, "Tutorial I", 10);
        Assert.True(g.Obj("KeysWonIcon").ActiveSelf);
        Assert.Equal("+1 key", g.Obj("KeysWon").GetComponent<UiText>()!.Text);
    }
}
