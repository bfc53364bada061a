/*
 * Runs the real menu with a folder of own levels given to GameHarness as a map from name to JSON
 * text. The tests follow such a level from its menu button through building and winning to the
 * saved stars, and the settings entry into the editor scene and back. Without the folder neither
 * way in exists.
 */
using Forklift.Engine.Ui;
using Forklift.Game.Levels.Authoring;
using Forklift.Game.Persistence;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests;

/// <summary>A player's own levels: their menu section, playing one, and what stays outside the chain and the cloud.</summary>
public sealed class OwnLevelsTests
{
    private static string Shipped(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Levels", name + ".json"));

    [Fact]
    public void Own_levels_have_a_section_after_the_shipped_ones_open_always_and_stay_out_of_the_cloud_payload()
    {
        using var g = new GameHarness(ownLevels: new Dictionary<string, string>
        {
            ["Mine"] = Shipped("Tutorial I"),
            ["Tutorial II"] = "{}",               // a shipped name: always the shipped level, never listed
        });

        var own = g.Obj("Own Mine");
        // The "{}" filed under a shipped name would make a useless level, so it must get no button
        // that could hide the real one.
        Assert.Null(g.Scene.FindIncludingInactive("Own Tutorial II"));
        float lowestShipped = g.Scene.All().Where(o => o.GetComponent<Progression.MenuLevels>() != null)
            .Min(o => o.GetComponent<UiRect>()!.CanvasCenter.Y);
        // Canvas Y grows upwards, so a smaller value lies further down the menu.
        Assert.True(own.GetComponent<UiRect>()!.CanvasCenter.Y < lowestShipped, "the own levels come after the shipped ones");
        Assert.True(g.Obj("Edit Mine").ActiveInHierarchy);

        own.GetComponent<UiButton>()!.Click();   // the map would have to be scrolled a long way down first
        g.Host.WaitUntil(() => g.Sim.BuildsCompleted > 0, 60 * 60, "the own level is built");
        Assert.Equal("Mine", g.Sim.NowLevel);
        g.Sim.CopyMyCode();
        g.Press("x5But");
        g.Press("StBut");
        g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf, 60 * 60, "the own level is won");

        // The star is stored locally under the level's name, while BigSave, the text meant for the
        // cloud, must not mention that name.
        Assert.True(g.Session.Progress.LoadBool(GlobalVariables.StarKey("Mine", 1)));
        Assert.DoesNotContain("Mine", g.Session.Progress.BigSave());
        Assert.Equal(g.Sim.lvl!.player, Levels.Format.LevelFile.Parse(Shipped("Tutorial I")).player);
    }

    [Fact]
    public void The_settings_entry_opens_the_editor_on_a_new_own_level()
    {
        // "My level 1" is taken, so the editor has to offer the next free number, 2, both in the
        // writer and in the name field.
        using var g = new GameHarness(ownLevels: new Dictionary<string, string> { ["My level 1"] = Shipped("Tutorial I") });
        g.Press("SettingsBut");
        g.Host.Frames(1);
        g.Press(OwnLevelsSection.SettingsEntryName);
        g.Host.Frames(2);

        Assert.Equal(AuthorSceneBuilder.SceneName, g.Scene.Name);
        var writer = g.Scene.FindIncludingInactive("Main Camera")!.GetComponent<WriteJsonScene>()!;
        Assert.Equal("My level 2", writer.Level);
        Assert.Equal("My level 2", g.Obj("LevelNameField Text").GetComponent<UiText>()!.Text);

        g.Press("AuthorBack");
        g.Host.Frames(2);
        Assert.True(GameSetup.InMainScene(g.World));
    }

    /// <summary>
    /// A harness made without own levels has no folder for them; both buttons must be absent from
    /// the scene, not merely inactive.
    /// </summary>
    [Fact]
    public void Without_a_folder_for_them_there_is_no_section_and_no_entry()
    {
        using var g = new GameHarness();
        Assert.Null(g.Scene.FindIncludingInactive("NewLevelBut"));
        Assert.Null(g.Scene.FindIncludingInactive(OwnLevelsSection.SettingsEntryName));
    }
}
