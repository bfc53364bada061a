using System.Numerics;
using Forklift.Engine.Maths;
using Forklift.Game.Persistence;
using Forklift.Game.Program;

namespace Forklift.Game.Tests.Scenes;

/// <summary>
/// One small yard, one program, and where the forklift and every box end up: each row is a rule of the
/// actions and the sensors that a player would notice at once if it changed.
/// </summary>
public sealed class ForkliftRuleTableTests
{
    /// <summary>A yard x -2..4, z -2..2; the forklift at the origin facing +x; cells as "x,z" separated by ';'.</summary>
    private static string Yard(string boxes = "", string shelves = "", string pallets = "", string enemies = "")
    {
        static IEnumerable<(int X, int Z)> Cells(string s) => s.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(c => c.Split(',')).Select(p => (int.Parse(p[0]), int.Parse(p[1])));
        static string Json(IEnumerable<(int X, int Z)> cells, string extra = "") =>
            string.Join(",", cells.Select(c => $"{{\"x\":{c.X},\"y\":0,\"z\":{c.Z}{extra}}}"));
        var tiles = from x in Enumerable.Range(-2, 7) from z in Enumerable.Range(-2, 5) select (x, z);
        // an unreachable pallet keeps the yard from being won before the program has run
        var allPallets = Cells(pallets).Append((4, -2));
        // enemies face -x: "x,z" only
        return $"{{\"Obstacles\":[{Json(Cells(shelves), ",\"rot\":0,\"type\":1")}],\"Boxes\":[{Json(Cells(boxes))}]," +
               $"\"player\":{{\"x\":0,\"y\":0,\"z\":0,\"status\":1}},\"Pallets\":[{Json(allPallets)}]," +
               $"\"Enemies\":[{Json(Cells(enemies), ",\"rot\":180")}],\"Plits\":[{Json(tiles)}]}}";
    }

    public static TheoryData<string, string, string, string, string, string, string, float, string> Rows => new()
    {
        // case, boxes, shelves, pallets, enemies, program, forklift "x,z", forklift yaw, boxes where they end ("fork" = on the fork)
        { "back into a free cell", "", "", "", "", "-", "-1,0", 0, "" },
        { "back into a shelf behind", "", "-1,0", "", "", "-", "0,0", 0, "" },
        { "a second grab while carrying", "1,0;2,0", "", "", "", "^^", "0,0", 0, "fork;2,0" },
        { "a grab facing an empty cell carries nothing", "", "0,1", "", "", "^L", "0,0", -90, "" },
        { "a turn while carrying, into a shelf", "1,0", "0,1", "", "", "^L", "0,0", 0, "fork" },
        { "a release on plain floor", "1,0", "", "", "", "^_L", "0,0", -90, "1,0" },
        { "a release onto a pallet", "1,0", "", "2,0", "", "^+_", "1,0", 0, "2,0" },
        { "a turn forgets the box ahead", "1,0", "", "", "", "L^", "0,0", -90, "1,0" },
        { "a box lifted off a pallet: the pallet is seen again", "1,0", "", "1,0", "", "^-{002+)", "0,0", 0, "fork" },
        { "a condition that is not three digits", "", "", "", "", "{0a0)+", "0,0", 0, "" },
        // digits outside the condition's choices (direction 0-3, flag 0-1, kind 0-2) test false
        { "a condition with a flag of 2", "", "", "", "", "{120+)", "0,0", 0, "" },
        { "a condition with a direction of 4", "", "", "", "", "{410+)", "0,0", 0, "" },
        // the enemy at (3, 0) faces the box at (2, 0): it turns left while the forklift carries its own box
        { "an enemy sees a box while the forklift carries one", "1,0;2,0", "", "", "3,0", "^-", "-1,0", 0, "fork;2,0" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_program_leaves_the_forklift_and_the_boxes_where_the_rules_say(string @case, string boxes, string shelves,
        string pallets, string enemies, string program, string forklift, float yaw, string ends)
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Yard"] = Yard(boxes, shelves, pallets, enemies) });
        g.Open("Yard");
        var boxObjects = g.Children("Box").OrderBy(b => b.Transform.Position.X).ThenBy(b => b.Transform.Position.Z).ToList();
        g.Session.Program.Text = program;
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
        g.Host.WaitUntil(() => !g.Code.IsRunning, 2400, $"the run of \"{program}\" ends ({@case})");
        g.Host.Frames(30);

        var f = forklift.Split(',').Select(float.Parse).ToArray();
        Assert.Equal(new Vector3(f[0], 0, f[1]), GameHarness.Round(g.Player.Transform.Position));
        Assert.Equal(Yaw360(yaw), Yaw360(Euler.FromQuaternion(g.Player.Transform.Rotation).Y), 1);
        var fork = g.Player.Transform.Find("ForkObj")!.GameObject;
        var expected = ends.Split(';', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected.Length, boxObjects.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            var box = boxObjects[i];
            if (expected[i] == "fork")
            {
                Assert.True(box.Transform.IsChildOf(fork.Transform), $"{@case}: box {i} is on the fork");
                Assert.Equal(GameHarness.Round(fork.Transform.Position), GameHarness.Round(box.Transform.Position));
            }
            else
            {
                var c = expected[i].Split(',').Select(float.Parse).ToArray();
                Assert.False(box.Transform.IsChildOf(fork.Transform), $"{@case}: box {i} is not on the fork");
                Assert.Equal(new Vector3(c[0], 0, c[1]), GameHarness.Round(box.Transform.Position));
            }
        }
        if (enemies != "")
        {
            // turned left at the box (yaw 180 → 90) and then walked one cell towards -z
            var enemy = g.Children("Enemies").Single();
            Assert.Equal(new Vector3(3, 0, -1), GameHarness.Round(enemy.Transform.Position));
            Assert.Equal(90f, Yaw360(Euler.FromQuaternion(enemy.Transform.Rotation).Y), 1);
        }
    }

    [Fact]
    public void At_five_times_the_speed_an_enemy_ends_its_walk_within_its_turn()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Yard"] = Yard(enemies: "3,2") });
        g.Open("Yard");
        var enemy = g.Children("Enemies").Single();
        g.Session.Program.Text = "LL";
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
        // 1.5 cells a second times five: half a cell four frames into the enemies' turn
        g.Host.WaitUntil(() => enemy.Transform.Position.X < 3, 200, "the enemy sets off");
        g.Host.Frames(3);
        Assert.Equal(2.5f, enemy.Transform.Position.X, 2);
        // the second action starts once the first action and the enemies' turn are over
        g.Host.WaitUntil(() => g.Code.StepCount == 2, 200, "the second action starts");
        Assert.Equal(new Vector3(2, 0, 2), GameHarness.Round(enemy.Transform.Position));
    }

    [Fact]
    public void An_enemy_reaching_the_forklift_during_the_flight_to_the_menu_does_not_bring_the_level_back()
    {
        // the enemy at (2, 0) walks into the forklift in the enemies' second turn
        using var g = new GameHarness(new Dictionary<string, string> { ["Yard"] = Yard(enemies: "2,0") });
        g.Open("Yard");
        int builds = g.Sim.BuildsCompleted;
        g.Session.Program.Text = "LRLR";
        g.Code.RefreshCode();
        g.Press("StBut");
        g.Host.WaitUntil(() => g.Code.StepCount == 2, 400, "the second action starts");
        g.Host.Frames(85);
        g.Press("MenuBut");
        g.Host.Frames(1);
        Assert.False(g.Obj("Li").ActiveSelf, "the level's controls hide for the flight");
        var enemy = g.Children("Enemies").Single();
        g.Host.WaitUntil(() => enemy.IsRemoved || enemy.Transform.Position.X < 0.5f, 300, "the enemy reaches the forklift's cell");
        g.Host.WaitUntil(() => g.Obj("Menu").ActiveSelf, 600, "the menu shows");
        g.Host.Frames(120);
        Assert.Equal(builds, g.Sim.BuildsCompleted);
        Assert.Equal(0, g.Session.Contacts);
        Assert.Empty(g.Children("Plits"));
        Assert.True(g.Obj("Menu").ActiveSelf);
    }

    [Fact]
    public void A_grabbed_box_rises_onto_the_fork_at_two_units_a_second()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Yard"] = Yard(boxes: "1,0") });
        g.Open("Yard");
        var box = g.Children("Box").Single();
        g.Session.Program.Text = "^";
        g.Code.RefreshCode();
        g.Press("StBut");
        g.Host.WaitUntil(() => box.Transform.Position.Y > 0, 60, "the box leaves the floor");
        // 0.3 units up at 2 units a second: still on its way four frames later, on the fork after ten
        g.Host.Frames(3);
        Assert.InRange(box.Transform.Position.Y, 0.1f, 0.2f);
        g.Host.Frames(6);
        var fork = g.Player.Transform.Find("ForkObj")!.GameObject;
        Assert.Equal(GameHarness.Round(fork.Transform.Position), GameHarness.Round(box.Transform.Position));
    }

    private static float Yaw360(float yaw) => ((yaw % 360) + 360) % 360;
}
