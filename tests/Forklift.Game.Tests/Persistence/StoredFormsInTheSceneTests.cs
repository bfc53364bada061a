using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using static Forklift.Game.Persistence.GlobalVariables;

namespace Forklift.Game.Tests.Persistence;

/// <summary>
/// Stored forms worked out by hand from the documented scrambling (a separate script, not the game's
/// functions), for the scrambling string and salt of the default build settings in Directory.Build.props.
/// </summary>
public static class ProtectedStoreKnownAnswers
{
    /// <summary>
    /// Maps a plain key to the key under which it is stored. These strings depend on the build's
    /// scrambling settings, so a build with other settings does not match them.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Keys = new Dictionary<string, string>
    {
        ["starscount"] = "]|[\u007FXeEc^{",
        ["Tutorial Ichallenge"] = "z}NbYoKz\u0010F]dOdVhEaO",
    };

    public static readonly IReadOnlyDictionary<string, string> Values = new Dictionary<string, string>
    {
        ["7"] = "\u0019+\u000F9\u00123\u001B.\u00096z9\u0018<\u0009?mE\u001CRs<\u000D4\u0019J\u0003HhCo#\u0006=\u00085jL|HmGiSq:\u000D=\u001BI\u00085\u00132lUr6}No;\u0002O\u001C6",
        ["3"] = "\u001D+\u000AHm>\u001F&rNx=\u0017I\u0003<\u00132n&s:\u000CHmNyO\u0012Bh\u0022\u0009K\u000CI\u001C<\u000E=o5\u001F\u0022\u0007N\u000F4oI\u000CN\u00195\u0013!\u0000M\u000E5\u0016:~8\u001EC",
        ["1"] = "\u001F+\u007FLn?\u001D \u0003=\u000DO\u001B=\u000CN\u0012C\u0012%\u00056\u000CMk;x4m1\u001C%tI\u0008:jM\u0002Km>\u001FU\u00077\u000EM\u001D:y?\u00196\u0013P\u00079\u000F<\u0016:\u0002?\u00124",
    };

    public static string Key(string plain) => Keys[plain];

    public static string Stored(string value) => Values[value];
}

public sealed class StoredFormsInTheSceneTests
{
    private static readonly Dictionary<string, string> Fixture = new() { ["Tutorial I"] = Scenes.Levels.Row };

    [Fact]
    public void The_stars_an_earlier_game_stored_show_on_the_menu_at_start_counted_over_the_flags()
    {
        var prefs = new InMemoryPreferenceStore();
        // seven flags over three shipped levels, and a stored total that an older game left wrong
        var levels = ShippedDataTests.Facts.Levels.Take(3).Select(l => l.Name).ToList();
        foreach (var (level, which) in levels.SelectMany(l => new[] { 1, 2, 3 }.Select(s => (l, s))).Take(7))
            prefs.SetString(CalcXor(StarKey(level, which)), EncryptIt("1"));
        prefs.SetString(CalcXor(StarsCountKey), EncryptIt("16"));
        using var g = new GameHarness(Fixture, prefs);
        Assert.Equal("7", g.Obj("StarsCount").GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void A_three_star_win_on_a_new_store_writes_the_stars_total_in_its_stored_form()
    {
        using var g = new GameHarness(Fixture);
        g.Open("Tutorial I");
        g.Session.Program.Text = "^+_";
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
        g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf, 1200, "the level is won");
        Assert.Equal(ProtectedStoreKnownAnswers.Stored("3"), g.Prefs.GetString(ProtectedStoreKnownAnswers.Key("starscount")));
    }

    /// <summary>How the player leaves the level screen, and what must be in the store afterwards.</summary>
    public static TheoryData<string> Leavings => new() { "menu", "restart", "pause", "quit" };

    /// <summary>Every way out goes through the one save point: each stores the same entries.</summary>
    [Theory]
    [MemberData(nameof(Leavings))]
    public void Leaving_the_level_screen_stores_the_program_stars_and_advertising_counter(string how)
    {
        var prefs = new InMemoryPreferenceStore();
        int adsAtLeaving;
        using (var g = new GameHarness(Fixture, prefs))
        {
            g.Open("Tutorial I");
            g.Session.Program.Text = "LR+";
            g.Code.RefreshCode();
            // what a cloud restore or an award leaves in memory, not yet stored
            g.Session.Progress.stars = 5;
            g.Session.Progress.sstar = true;
            adsAtLeaving = g.Session.Progress.adcounter;
            switch (how)
            {
                case "menu":
                    g.Press("MenuBut");
                    g.Host.WaitUntil(() => g.Obj("Menu").ActiveSelf, 600, "the menu shows");
                    break;
                case "restart":
                    g.Press("StBut");
                    g.Host.Frames(2);
                    g.Press("ReBut");
                    break;
                case "quit":
                    g.World.Quit();
                    break;
                default:
                    g.World.Pause(true);
                    break;
            }
        }
        Assert.Equal("LR+", CheckHash(prefs.GetString(CalcXor("Tutorial Icode"))));
        // the total stored is counted over the star flags, whatever number memory held
        Assert.Equal(1, HashedToInt(CheckHash(prefs.GetString(CalcXor(StarsCountKey)))));
        Assert.True(HashedToBool(CheckHash(prefs.GetString(CalcXor("Tutorial I2star")))));
        Assert.Equal(adsAtLeaving, HashedToInt(CheckHash(prefs.GetString(CalcXor(AdCounterKey)))));
    }

    [Fact]
    public void The_next_level_button_stores_the_advertising_counter()
    {
        using var g = new GameHarness(Fixture);
        g.Open("Tutorial I");
        g.Session.Program.Text = "^+_";
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
        g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf, 1200, "the level is won");
        g.Host.Frames(2);
        g.Session.Progress.adcounter = 41;
        g.Press("WinNextBut");
        Assert.Equal(41, HashedToInt(CheckHash(g.Prefs.GetString(CalcXor(AdCounterKey)))));
    }
}
