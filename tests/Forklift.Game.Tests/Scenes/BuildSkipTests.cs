using System.Globalization;
using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Maths;
using Forklift.Engine.Ui;
using Forklift.Game.Persistence;
using Forklift.Game.Program;

namespace Forklift.Game.Tests.Scenes;

/// <summary>A build or a clear skipped with a click, Space or Enter ends in the state of the natural end.</summary>
public sealed class BuildSkipTests
{
    public static TheoryData<string> LevelNames() => ShippedDataTests.LevelNames();

    private static string F(float v) => MathF.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
    private static string P(Vector3 v) => $"({F(v.X)} {F(v.Y)} {F(v.Z)})";
    private static string Yaw(Quaternion q) => F(Euler.FromQuaternion(q).Y % 360);

    /// <summary>What the player (and the rules) can tell of a built level.</summary>
    private static List<string> Snapshot(GameHarness g)
    {
        var lines = new List<string> { "level " + g.Sim.NowLevel, "heading " + g.Session.Progress.PlayerStatus, "code " + g.Session.Program.Text };
        foreach (var container in new[] { "Plits", "Stelages", "Box", "Enemies", "Palettes" })
            foreach (var o in g.Children(container))
                lines.Add($"{container}: {o.Name} {o.Tag} {P(o.Transform.Position)} yaw {Yaw(o.Transform.Rotation)}");
        lines.Add($"forklift {P(g.Player.Transform.Position)} yaw {Yaw(g.Player.Transform.Rotation)} carrying {g.Code.HaveBox}");
        foreach (var s in g.Scene.All().Where(o => !o.IsRemoved && !o.IsRemovePending).Select(o => o.GetComponent<DirectionPoint>()).Where(s => s != null))
            lines.Add($"sensor {s!.GameObject.Name} at {P(s.GameObject.Transform.Position)}: {s.Status}");
        lines.Add($"goal check {g.Check.Enabled}, pallets {g.Check.Palettes.Count}");
        lines.Add($"camera under {g.Camera.Transform.Parent?.GameObject.Name} at {P(g.Camera.Transform.LocalPosition)} yaw {Yaw(g.Camera.Transform.LocalRotation)}");
        foreach (var group in new[] { "CamSel", "ComIn", "Li", "Dial", "SkipSurface", "StBut" })
            lines.Add($"{group} shown {g.Obj(group).ActiveSelf}");
        return lines;
    }

    private static List<string> Settled(GameHarness g)
    {
        g.Host.Frames(3); // physics steps bring the sensors up to date
        return Snapshot(g);
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void Skipping_the_build_with_a_click_on_the_floor_gives_the_state_of_the_full_build(string name)
    {
        using var full = new GameHarness();
        full.Open(name);
        var expected = Settled(full);

        using var g = new GameHarness();
        int before = g.Sim.BuildsCompleted;
        Game.Scenes.GameSetup.OpenLevel(g.World, name);
        g.Host.Frames(40); // in the middle of the flight down or of the build
        Assert.True(g.Sim.IsBuilding);
        var p = new Vector2(200, 900);
        g.World.Input.Enqueue(InputEvent.Down(p));
        g.World.Input.Enqueue(InputEvent.Up(p));
        g.Host.Frames(1);
        Assert.False(g.Sim.IsBuilding);
        Assert.Equal(before + 1, g.Sim.BuildsCompleted);
        Assert.Equal(expected, Settled(g));
    }

    [Theory]
    [InlineData(Key.Space, 10)]    // in the flight before the clear
    [InlineData(Key.Enter, 68)]    // in the clear
    [InlineData(Key.Space, 90)]    // in the build after the clear
    [InlineData(Key.Enter, 125)]   // in the flight to the level view
    public void A_restart_skipped_with_a_key_in_the_clear_or_the_build_gives_the_state_of_the_full_rebuild(Key key, int frames)
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Row"] = Levels.Row, ["Enemy"] = Levels.Enemy });
        // the player who wants to see the build on restart can still skip it
        RunPreferences.SetShowBuildOnRestart(g.Prefs, true);
        g.Open("Row");
        var expected = Settled(g);
        // carry the box away before the restart: the rebuild must take it from the forks
        g.Session.Program.Text = "^";
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
        g.Host.WaitUntil(() => !g.Code.IsRunning, 300, "the grab ends");
        Assert.True(g.Code.HaveBox);
        expected[2] = "code ^"; // the program stored at the start of the run comes back

        g.Press("ReBut");
        g.Host.Frames(frames);
        Assert.True(g.Sim.IsBuilding);
        g.World.Input.Enqueue(InputEvent.KeyDown(key, Vector2.Zero));
        g.Host.Frames(1);
        Assert.False(g.Sim.IsBuilding);
        Assert.Equal(expected, Settled(g));
    }
}
