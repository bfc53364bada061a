/*
 * Drives level builds through a headless game one frame at a time and checks what appears, in
 * which order and after how many frames. The first tests load the small row level, follow a build
 * and then a rebuild object by object, and compare the result with the numbers in the level file.
 * The others feed in files that cannot be opened, and level names that decide between ordinary and
 * boss objects. Each test makes its own harness, so no build state passes from one to the next.
 */
using System.Numerics;
using Forklift.Engine.Maths;
using Forklift.Engine.Services;
using Forklift.Game.Persistence;

namespace Forklift.Game.Tests.Scenes;

public sealed class LevelBuildTests
{
    /// <summary>
    /// "Broken" stops in the middle of a value, so it exists as a file but cannot be parsed; a name
    /// that is absent altogether covers the other way to fail.
    /// </summary>
    private static GameHarness Harness() => new(new Dictionary<string, string> { ["Tutorial II"] = Levels.Row, ["Broken"] = "{\"Boxes\":[{\"x\":" });

    [Fact]
    public void Opening_builds_every_object_in_file_order_with_the_waits_in_frames()
    {
        using var g = Harness();
        var seen = new List<(long Frame, string Name)>();
        // Add returns true only at the first sighting, so an object is recorded once, with the
        // frame in which it appeared. The player goes into the same set.
        var known = new HashSet<object>();
        string[] containers = ["Plits", "Stelages", "Box", "Enemies", "Palettes"];
        g.Sim.Simulation("Tutorial II", 1, 1);
        // The player exists before the build, so its arrival shows only as a move away from this
        // waiting position. If the scene parked it elsewhere, the player would be recorded in the
        // first frame and the order below would fail.
        var playerStart = new Vector3(100, 100, 100);
        while (g.Sim.IsBuilding)
        {
            g.Host.Frames(1);
            foreach (var c in containers)
                foreach (var o in g.Children(c))
                    if (known.Add(o)) seen.Add((g.Host.Frame, o.Name));
            if (g.Player.Transform.Position != playerStart && known.Add(g.Player)) seen.Add((g.Host.Frame, "Player"));
            // 3600 frames are one minute at 60 a second; the limit turns a build that hangs into a
            // failure.
            Assert.True(g.Host.Frame < 3600, "the build never ended");
        }

        Assert.Equal(["neontile", "neontile", "neontile", "Stelage3Square", "XBox", "Palett", "Player"], seen.Select(s => s.Name));
        // 0.02 s waits take 2 frames of 1/60 s, 0.05 s waits 3 frames.
        var gaps = seen.Zip(seen.Skip(1), (a, b) => b.Frame - a.Frame);
        // Seven objects give six gaps: tile to tile twice and tile to shelf take 2 frames (0.02 ×
        // 60 = 1.2, rounded up), then shelf to box, box to pallet and pallet to player take 3
        // (0.05 × 60).
        Assert.Equal([2L, 2, 2, 3, 3, 3], gaps);

        Assert.Equal("Tutorial II", g.Sim.NowLevel);
        Assert.All(g.Children("Plits"), t => Assert.Equal(0f, t.Transform.Position.Y));
        Assert.Equal(new Vector3(1, 0, 3), g.Children("Stelages").Single().Transform.Position);
        var box = g.Children("Box").Single();
        Assert.Equal(("XBox", "Box", new Vector3(1, 0, 0)), (box.Name, box.Tag, box.Transform.Position));
        Assert.Equal(Vector3.Zero, g.Player.Transform.Position);
        Assert.Equal(1, g.Session.Progress.PlayerStatus);
        Assert.Single(g.Check.Palettes);
        Assert.True(g.Check.Enabled);

        Assert.Equal("CamPoint", g.Camera.Transform.Parent!.GameObject.Name);
        Assert.Equal(Vector3.Zero, g.Camera.Transform.LocalPosition);
        Assert.Equal(90f, Euler.FromQuaternion(g.Camera.Transform.LocalRotation).Y, 3);
        foreach (var group in new[] { "CamSel", "ComIn", "Li", "Dial" })
            Assert.True(g.Obj(group).ActiveSelf, group);
        Assert.False(g.Obj("Menu").ActiveSelf);
    }

    [Fact]
    public void Heading_sets_the_start_yaw_and_hints_follow_the_language()
    {
        // Only the player's status changes from 1 to 2, so the yaw of 90° checked below comes from
        // that number.
        using var g = new GameHarness(new Dictionary<string, string> { ["Row"] = Levels.Row.Replace("\"status\":1", "\"status\":2") });
        // The language has to be stored before the level opens, since the hint text is expected in
        // Russian straight after opening.
        g.Prefs.SetString("Language", "ru_RU");
        g.Open("Row");
        Assert.Equal(90f, Euler.FromQuaternion(g.Player.Transform.Rotation).Y, 2);
        Assert.Equal(2, g.Session.Progress.PlayerStatus);
        Assert.Equal("Возьми ящик", g.Obj("Hint1Text").GetComponent<Engine.Ui.UiText>()!.Text);
    }

    [Fact]
    public void Rebuild_clears_object_by_object_then_builds_again_at_speed_three()
    {
        using var g = Harness();
        g.Open("Tutorial II");
        var oldBox = g.Children("Box").Single();
        // Moves the box from x 1 to x 2, so that finding it at x 1 afterwards proves the position
        // came from the level again and not from the old object.
        oldBox.Transform.Position = new Vector3(2, 0, 0);

        var removed = new List<(long Frame, string Name)>();
        var gone = new HashSet<object>();
        // ToList takes the snapshot before anything is removed; a lazy query would read the
        // containers while they are being emptied.
        var old = new[] { "Stelages", "Box", "Palettes", "Plits" }.SelectMany(g.Children).ToList();
        int before = g.Sim.BuildsCompleted;
        // A null name rebuilds the level that is already loaded, which is why NowLevel must still
        // read "Tutorial II" at the end.
        g.Sim.Simulation(null, 2, 3);
        // The counter changes only when the new build is done, so this loop watches the clearing
        // and the building that follows it.
        while (g.Sim.BuildsCompleted == before)
        {
            g.Host.Frames(1);
            foreach (var o in old)
                if ((o.IsRemoved || o.IsRemovePending) && gone.Add(o))
                    removed.Add((g.Host.Frame, o.Name));
            Assert.True(g.Host.Frame < 3600, "the rebuild never ended");
        }
        // shelf, box, pallet, then the three tiles last first; 0.025 s = 2 frames, 0.01 s = 1 frame
        Assert.Equal(["Stelage3Square", "XBox", "Palett", "neontile", "neontile", "neontile"], removed.Select(r => r.Name));
        Assert.Equal([2L, 2, 2, 1, 1], removed.Zip(removed.Skip(1), (a, b) => b.Frame - a.Frame));
        Assert.Equal("Tutorial II", g.Sim.NowLevel);
        Assert.Equal(new Vector3(1, 0, 0), g.Children("Box").Single().Transform.Position);
        Assert.Equal(3, g.Children("Plits").Count());
    }

    [Fact]
    public void A_missing_or_broken_level_file_logs_one_line_and_returns_to_the_menu()
    {
        using var g = Harness();
        // Both failures run in the same game, so the second also shows that the first left it
        // usable. Warnings are counted from a mark taken before each attempt.
        foreach (var name in new[] { "No such level", "Broken" })
        {
            int warnings = g.Log.Messages(LogLevel.Warning).Count();
            Assert.False(Game.Scenes.GameSetup.OpenLevel(g.World, name));
            // Two seconds of frames give a build that started by mistake, or a second warning,
            // time to show up.
            g.Host.Frames(120);
            var lines = g.Log.Messages(LogLevel.Warning).Skip(warnings).ToList();
            Assert.Single(lines);
            Assert.Contains(name, lines[0]);
            Assert.True(g.Obj("Menu").ActiveInHierarchy);
            Assert.Empty(g.Children("Plits"));
        }
    }

    [Theory]
    [InlineData("Boss I", true)]    // 30th of the level list
    [InlineData("Wall", false)]     // 29th
    [InlineData("Tutorial II", false)]
    [InlineData("Round II", false)]  // 38th
    [InlineData("Boss II", true)]    // 39th and 40th: the second boss
    [InlineData("Finale", true)]
    [InlineData("Not in the list", true)]
    public void The_thirtieth_level_builds_boss_shelves_boxes_and_pallets(string level, bool boss)
    {
        // The same row is stored under each name, so the name alone can cause a difference in what
        // is built.
        using var g = new GameHarness(new Dictionary<string, string> { [level] = Levels.Row });
        // Pins the list positions the cases rely on: index 29 is the 30th level. If the list
        // shifts, the test stops here and not at a puzzling object name.
        Assert.Equal("Boss I", g.Session.Language.lng.levels[29]);
        Assert.Equal("Wall", g.Session.Language.lng.levels[28]);
        g.Open(level);
        string suffix = boss ? Game.Scenes.Prefabs.BossSuffix : "";
        Assert.Equal("Stelage3Square" + suffix, g.Children("Stelages").Single().Name);
        Assert.Equal("Palett" + suffix, g.Children("Palettes").Single().Name);
        var box = g.Children("Box").Single();
        // A boss box keeps the ordinary name and differs by colour, whereas shelves and pallets
        // carry the suffix.
        Assert.Equal("XBox", box.Name);
        Assert.Equal(boss ? Game.Scenes.Look.ReddishPurple : Game.Scenes.Look.Orange, box.GetComponent<Engine.Rendering.Model>()!.Parts[0].Color);
        Assert.Equal("neontile", g.Children("Plits").First().Name);
    }
}
