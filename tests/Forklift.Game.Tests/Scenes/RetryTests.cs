using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Presentation;
using Forklift.Game.Program;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests.Scenes;

/// <summary>Trying again straight away: the instant restart, the build that can still be shown, the speed that stays.</summary>
public sealed class RetryTests
{
    private static GameHarness Harness(InMemoryPreferenceStore? prefs = null) =>
        new(new Dictionary<string, string> { ["Row"] = Levels.Row, ["Enemy"] = Levels.Enemy, ["Two"] = Levels.TwoPallets }, prefs: prefs);

    /// <summary>What the player can tell of the floor: every level object's place, the forklift's, the steps and the camera.</summary>
    private static List<string> Floor(GameHarness g)
    {
        var lines = new List<string>();
        foreach (var container in new[] { "Plits", "Stelages", "Box", "Enemies", "Palettes" })
            foreach (var o in g.Children(container))
                lines.Add($"{container}: {o.Name} {o.Tag} {GameHarness.Round(o.Transform.Position)} {o.Transform.Rotation}");
        lines.Add($"forklift {GameHarness.Round(g.Player.Transform.Position)} {g.Player.Transform.Rotation} heading {g.Session.Progress.PlayerStatus} carrying {g.Code.HaveBox}");
        lines.Add($"steps {g.Obj("TCount").GetComponent<UiText>()!.Text}, goal check {g.Check.Enabled} over {g.Check.Palettes.Count}");
        lines.Add($"camera {GameHarness.Round(g.Camera.Transform.Position)} {g.Camera.Transform.Rotation}");
        return lines;
    }

    private static void Run(GameHarness g, string program, string speed = "x5But")
    {
        g.Session.Program.Text = program;
        g.Code.RefreshCode();
        g.Press(speed);
        g.Press("StBut");
    }

    [Theory]
    [InlineData("ReBut", "^+_L")]        // Restart, after a win, the box carried onto the pallet and the forklift turned
    [InlineData("TryAgainBut", "^L+_")]  // Try again after pallets left empty
    public void A_restart_brings_the_level_back_at_once_with_the_state_of_a_full_rebuild(string button, string program)
    {
        using var full = Harness();
        RunPreferences.SetShowBuildOnRestart(full.Prefs, true);
        using var g = Harness();
        foreach (var h in new[] { full, g })
        {
            h.Open("Row");
            Run(h, program);
            h.Host.WaitUntil(() => h.Obj(button).ActiveInHierarchy && !h.Code.IsRunning, 1200, "the run is over and " + button + " shows");
        }
        var fresh = Harness();
        fresh.Open("Row");
        var expected = Floor(fresh);
        fresh.Dispose();

        // today's rebuild, played out
        int builds = full.Sim.BuildsCompleted;
        full.Press(button);
        full.Host.WaitUntil(() => full.Sim.BuildsCompleted > builds, 3600, "the full rebuild");
        full.Host.Frames(3);

        var camera = (g.Camera.Transform.Position, g.Camera.Transform.Rotation);
        g.Press(button);
        // usable at once: Start shows, is not covered, and the level is not being built
        Assert.False(g.Sim.IsBuilding);
        Assert.Equal(LevelScreenState.Editing, g.Sim.Screen.State);
        Assert.Equal((camera.Position, camera.Rotation), (g.Camera.Transform.Position, g.Camera.Transform.Rotation));
        g.Host.Frames(3);
        Assert.Equal(Floor(full), Floor(g));
        Assert.Equal(expected, Floor(g));
        Assert.False(g.Obj("Win").ActiveSelf);
        g.Press("StBut");
        Assert.True(g.Code.IsRunning);
    }

    [Fact]
    public void The_instant_restart_keeps_the_program_and_its_scroll_the_setting_brings_the_build_back()
    {
        using var g = Harness();
        g.Open("Row");
        string program = string.Concat(Enumerable.Repeat("LR", 12));
        g.Session.Program.Text = program;
        g.Code.RefreshCode();
        var area = g.Obj("ProgramArea").GetComponent<UiScrollArea>()!;
        g.Press("x5But");
        g.Press("StBut");
        g.Host.Frames(10);
        // the player scrolls down the program while it runs
        g.World.Input.Enqueue(InputEvent.Scroll(area.GetComponent<UiRect>()!.CanvasCenter, -3));
        g.Host.Frames(1);
        float offset = area.Offset.Y;
        Assert.True(offset > 0, "the program is scrolled");
        g.Press("ReBut");
        g.Host.Frames(1);
        Assert.Equal(program, g.Session.Program.Text);
        Assert.Equal(offset, area.Offset.Y);

        // the player who likes the animation turns it on in the settings, and a restart plays it again
        g.Press("MenuBut");
        g.Host.WaitUntil(() => g.Obj("Menu").ActiveSelf, 600, "the menu");
        g.Press("SettingsBut");
        g.Press(MainSceneBuilder.ShowBuildEntryName);
        Assert.True(RunPreferences.ShowBuildOnRestart(g.Prefs));
        Assert.Equal("check", g.Obj(MainSceneBuilder.ShowBuildEntryName + " Icon").GetComponent<UiImage>()!.Sprite);
        g.Press("SettingsClose");
        g.Open("Row");
        g.Press("StBut");
        g.Host.Frames(10);
        g.Press("ReBut");
        g.Host.Frames(30);
        Assert.True(g.Sim.IsBuilding);
        Assert.True(g.Obj("SkipCaption").ActiveInHierarchy);
    }

    [Theory]
    [InlineData("ReBut")]   // Restart
    [InlineData("MenuBut")] // back to the menu
    public void Leaving_or_restarting_keeps_the_edited_program_here_and_in_the_cloud_copy(string button)
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetString("GPlayLogin", "true"); // signed in to the cloud folder
        using var g = new GameHarness(new Dictionary<string, string> { ["Tutorial I"] = Levels.Row }, prefs: prefs);
        g.Open("Tutorial I");
        Run(g, "L"); // a run stores its program; Restart shows after it
        g.Host.WaitUntil(() => !g.Code.IsRunning && g.Obj(button).ActiveInHierarchy, 600, "the run is over");
        g.Session.Program.Text = "LR^"; // edited after the run
        g.Code.RefreshCode();
        int commits = g.Cloud.Commits;
        g.Press(button);
        g.Host.Frames(2);
        Assert.Equal("LR^", g.Session.Progress.LoadString(Game.Persistence.GlobalVariables.CodeKey("Tutorial I")));
        Assert.Equal(commits + 1, g.Cloud.Commits);
        Assert.Contains("Tutorial Icode#LR^$", System.Text.Encoding.UTF8.GetString(g.Cloud.ContentOf("Save")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("en_US", "Click or press Space to skip")]
    [InlineData("ru_RU", "Нажми на экран или пробел, чтобы не ждать")]
    public void Opening_a_level_keeps_its_build_with_a_caption_that_says_how_to_skip_it(string language, string caption)
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetString(LocalizationPackage.LanguageKey, language);
        using var g = new GameHarness(new Dictionary<string, string> { ["Row"] = Levels.Row }, prefs: prefs, systemCulture: "en-US");
        GameSetup.OpenLevel(g.World, "Row");
        g.Host.Frames(30);
        Assert.True(g.Sim.IsBuilding);
        var text = g.Obj("SkipCaption Text");
        Assert.True(text.ActiveInHierarchy);
        Assert.Equal(caption, text.GetComponent<UiText>()!.Text);

        // the click that skips lands on the surface over everything, not on the button under it
        var start = g.Obj("StBut").GetComponent<UiRect>()!.CanvasCenter;
        int runs = g.Code.RunsEnded;
        g.World.Ui.Tap(start);
        Assert.False(g.Sim.IsBuilding);
        Assert.False(g.Code.IsRunning);
        Assert.Equal(runs, g.Code.RunsEnded);
        Assert.False(text.ActiveInHierarchy);
    }

    [Fact]
    public void The_speed_chosen_stays_for_the_next_run_the_next_level_and_the_next_game()
    {
        var prefs = new InMemoryPreferenceStore();
        using (var g = Harness(prefs))
        {
            g.Open("Row");
            Assert.Equal(1, g.Code.Speed);
            Run(g, "L", "x3But");
            g.Host.WaitUntil(() => !g.Code.IsRunning, 600, "the run ends");
            g.Press("ReBut");
            Assert.Equal(3, g.Code.Speed);
            g.Code.MenuLvl();
            g.Open("Two");
            Assert.Equal(3, g.Code.Speed);
            Assert.Equal(ChangeColor.Chosen, g.Obj("x3But").GetComponent<ChangeColor>()!.Shown);
            Assert.Equal(ChangeColor.NotChosen, g.Obj("x1But").GetComponent<ChangeColor>()!.Shown);
            g.Press("x5But");
        }
        using (var again = Harness(prefs))
        {
            again.Open("Row");
            Assert.Equal(5, again.Code.Speed);
            Assert.Equal(ChangeColor.Chosen, again.Obj("x5But").GetComponent<ChangeColor>()!.Shown);
        }
        // a stored value that is no speed reads as 1×
        prefs.SetInt(RunPreferences.SpeedKey, 4);
        Assert.Equal(1, RunPreferences.Speed(prefs));
    }

    [Theory]
    [InlineData(false)] // the instant restart
    [InlineData(true)]  // the build shown, skipped with a click: the same finish at once
    public void Start_pressed_in_the_frame_of_a_restart_waits_for_the_rebuilt_floor_before_its_first_block(bool showBuild)
    {
        using var g = Harness();
        RunPreferences.SetShowBuildOnRestart(g.Prefs, showBuild);
        g.Open("Row");
        // turned away from the box: the front sensor sees nothing there
        Run(g, "L");
        g.Host.WaitUntil(() => g.Obj("ReBut").ActiveInHierarchy && !g.Code.IsRunning, 1200, "the run is over");
        g.Session.Program.Text = "+";
        g.Code.RefreshCode();

        // Restart and Start in one frame: the box is in front again, and the forward must see it.
        g.Press("ReBut");
        if (showBuild) g.Sim.FinishBuild();
        long built = g.Host.World.Time.PhysicsSteps;
        g.Press("StBut");
        Assert.Equal(0, g.Code.StepCount);
        g.Host.WaitUntil(() => !g.Code.IsRunning, 600, "the run ends");

        Assert.True(g.Host.World.Time.PhysicsSteps > built);
        Assert.Equal(Vector3.Zero, GameHarness.Round(g.Player.Transform.Position));
        Assert.Equal('+', g.Code.Interpreter.FirstRefused?.Symbol);
        Assert.Equal(new Vector3(1, 0, 0), GameHarness.Round(g.Children("Box").Single().Transform.Position));
    }
}
