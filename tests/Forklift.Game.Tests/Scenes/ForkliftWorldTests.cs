/*
 * Plays short programs on a headless game and checks where the forklift, the box and the enemies
 * end up. Yard writes a level as JSON, Open loads it into a GameHarness, and Start puts in the
 * program and presses the start button. Each test then steps frames until the run ends or a state
 * shows, and reads positions, step counts, contacts or log lines. Durations are in frames at 60 a
 * second, so an action of 1.5 s takes 90, with a frame or two of tolerance.
 */
using System.Numerics;
using Forklift.Engine.Maths;
using Forklift.Engine.Ui;
using Forklift.Game.Persistence;
using Forklift.Game.Program;

namespace Forklift.Game.Tests.Scenes;

/// <summary>The interpreter, the forklift's actions and the enemies, on a 5 × 5 yard; sensors see real volumes.</summary>
public sealed class ForkliftWorldTests
{
    /// <summary>A level on the yard x 0..4, z -2..2 with the given entries (JSON fragments).</summary>
    private static string Yard(string player, string boxes = "", string pallets = "", string shelves = "", string enemies = "")
    {
        // The second argument of Range is a count, so z runs -2, -1, 0, 1, 2 and the yard has 25
        // tiles. Doubled braces stand for literal ones in an interpolated string.
        var tiles = string.Join(",", from x in Enumerable.Range(0, 5) from z in Enumerable.Range(-2, 5) select $"{{\"x\":{x},\"y\":0,\"z\":{z}}}");
        // Each list argument lands inside its own brackets: an empty string gives an empty array,
        // and several entries need commas between them. The player is not bracketed, so it must be
        // one whole object.
        return $"{{\"Obstacles\":[{shelves}],\"Boxes\":[{boxes}],\"player\":{player},\"Pallets\":[{pallets}],\"Plits\":[{tiles}],\"Enemies\":[{enemies}]}}";
    }

    /// <summary>
    /// Status 1 faces +x: a "+" from here leads to (1, 0, 0).
    /// </summary>
    private const string FacingEast = """{"x":0,"y":0,"z":0,"status":1}""";
    // an unreachable pallet keeps a level from being won at once
    private const string FarPallet = """{"x":4,"y":0,"z":-2}""";

    /// <summary>
    /// The caller owns the harness and has to dispose it, hence the using in each test.
    /// </summary>
    private static GameHarness Open(string level)
    {
        var g = new GameHarness(new Dictionary<string, string> { ["Yard"] = level });
        g.Open("Yard");
        return g;
    }

    /// <summary>
    /// The text has to be in place and refreshed before the press, because the press starts the
    /// run.
    /// </summary>
    private static void Start(GameHarness g, string program)
    {
        g.Session.Program.Text = program;
        g.Code.RefreshCode();
        g.Press("StBut");
    }

    /// <summary>
    /// Reads the number on the screen, which is checked apart from Code.StepCount because it may
    /// change at another moment.
    /// </summary>
    private static string Steps(GameHarness g) => g.Obj("TCount").GetComponent<UiText>()!.Text;

    /// <summary>
    /// From x = 0 the loop drives once to x = 1; the pallet at x = 2 is then straight ahead, so the
    /// block is skipped and "_" runs. That makes two steps, as testing the condition counts none.
    /// </summary>
    [Fact]
    public void While_loop_trace_moves_until_the_pallet_then_skips_and_releases()
    {
        using var g = Open(Yard(FacingEast, pallets: """{"x":2,"y":0,"z":0}"""));
        Start(g, "[012+)_");
        g.Host.WaitUntil(() => !g.Code.IsRunning, 1200, "the run ends");
        var run = g.Code.Run!;
        Assert.Equal(2, g.Code.StepCount);
        Assert.Equal("2", Steps(g));
        // The program has seven symbols, so pointer 7 is just past its end; nesting 0, jump -1 and
        // no nesting points mean that no block is left open.
        Assert.Equal((7, 0, -1), (run.Pointer, run.Nesting, run.NestingJump));
        Assert.Empty(run.NestingPoints);
        Assert.Null(run.Fault);
        Assert.Equal(new Vector3(1, 0, 0), GameHarness.Round(g.Player.Transform.Position));
    }

    /// <summary>
    /// The action alone takes 90 frames; an enemy adds a turn of another 90 before the display
    /// changes. The enemy starts in the far corner, so it cannot touch the forklift and end the
    /// run.
    /// </summary>
    [Theory]
    [InlineData(false, 90)]
    [InlineData(true, 180)]
    public void A_step_shows_after_the_action_and_the_enemies_turn(bool withEnemy, int frames)
    {
        var enemy = withEnemy ? """{"x":4,"y":0,"z":2,"rot":90}""" : "";
        using var g = Open(Yard(FacingEast, pallets: FarPallet, enemies: enemy));
        Start(g, "+");
        int taken = g.Host.WaitUntil(() => Steps(g) == "1", 400, "the step display shows 1");
        Assert.InRange(taken, frames, frames + 2);
    }

    /// <summary>
    /// The shelf at x = 1 is straight ahead. Each refused move still takes its full 90 frames and
    /// one more, so two of them end after 182 to 184 frames, with two steps counted and the
    /// forklift at the origin.
    /// </summary>
    [Fact]
    public void A_blocked_move_counts_and_waits()
    {
        using var g = Open(Yard(FacingEast, pallets: FarPallet, shelves: """{"x":1,"y":0,"z":0,"rot":90,"type":1}"""));
        Start(g, "++");
        int taken = g.Host.WaitUntil(() => !g.Code.IsRunning, 400, "the run ends");
        Assert.InRange(taken, 2 * 91, 2 * 91 + 2);
        Assert.Equal("2", Steps(g));
        Assert.Equal(Vector3.Zero, GameHarness.Round(g.Player.Transform.Position));
    }

    [Fact]
    public void A_left_turn_while_carrying_is_refused_with_a_wall_to_the_left()
    {
        using var g = Open(Yard(FacingEast, boxes: """{"x":1,"y":0,"z":0}""", pallets: FarPallet,
            shelves: """{"x":0,"y":0,"z":1,"rot":0,"type":1}"""));
        // "^" takes the box at x = 1, then "L" would turn towards the shelf at z = 1. The refusal
        // shows in status 1 and a yaw of 0, both as at the start, with the box still held.
        Start(g, "^L");
        g.Host.WaitUntil(() => !g.Code.IsRunning, 400, "the run ends");
        Assert.True(g.Code.HaveBox);
        Assert.Equal(1, g.Session.Progress.PlayerStatus);
        Assert.Equal(0f, Euler.FromQuaternionSigned(g.Player.Transform.Rotation).Y, 2);
        Assert.Equal("MyBox", g.Scene.FindWithTag("MyBox")!.Tag);
    }

    [Fact]
    public void A_carry_past_a_pallet_leaves_it_empty_and_a_release_fills_it()
    {
        // box at 1, pallet at 2: grab, drive on with the box over the pallet and beyond, come back, release
        using var g = Open(Yard(FacingEast, boxes: """{"x":1,"y":0,"z":0}""", pallets: """{"x":2,"y":0,"z":0}"""));
        var pallet = g.Check.Palettes[0]!.GetComponent<Progression.OnPalette>()!;
        // Forklift and box by step: grab at 0 with the box at 1, then 1 and 2, 2 and 3, back to 1
        // and 2, and the release at 2. The box is over the pallet twice before it is let go, and
        // only the release may count.
        Start(g, "^++-_");
        g.Host.WaitUntil(() => g.Code.StepCount == 2, 400, "the carry over the pallet");
        // One more second passes before the check, so that a late change of the pallet's status
        // would be caught too.
        g.Host.Frames(60);
        Assert.Equal(0, pallet.Status);
        g.Host.WaitUntil(() => g.Code.StepCount == 4, 400, "beyond it and back");
        Assert.Equal(0, pallet.Status);
        Assert.False(g.Obj("Win").ActiveSelf);
        g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf, 400, "the release wins");
        Assert.Equal(5, g.Code.StepCount);
        Assert.Equal(1, pallet.Status);
    }

    [Fact]
    public void A_speed_change_takes_effect_at_the_next_symbol()
    {
        using var g = Open(Yard(FacingEast, pallets: FarPallet));
        Start(g, "LL");
        g.Host.Frames(10);
        g.Press("x5But");
        // The wait starts after the ten frames already run, so they are added back. At x5 the
        // second turn takes 1.5 / 5 = 0.3 s, which is 18 frames and one more: 91 + 19 = 110 in
        // all.
        int taken = g.Host.WaitUntil(() => !g.Code.IsRunning, 400, "the run ends");
        // the first action keeps its 1.5 s, the second waits 0.3 s
        Assert.InRange(taken + 10, 91 + 19, 91 + 19 + 2);
        Assert.Equal(3, g.Session.Progress.PlayerStatus);
    }

    [Fact]
    public void Enemies_turn_left_at_a_shelf_walk_onto_an_empty_pallet_and_through_the_carried_box()
    {
        using var g = Open(Yard("""{"x":0,"y":0,"z":-2,"status":1}""",
            boxes: """{"x":1,"y":0,"z":-2}""",
            pallets: """{"x":3,"y":0,"z":2},{"x":4,"y":0,"z":1}""",
            shelves: """{"x":4,"y":0,"z":-1,"rot":90,"type":1}""",
            enemies: """{"x":3,"y":0,"z":-1,"rot":0},{"x":4,"y":0,"z":2,"rot":90},{"x":1,"y":0,"z":0,"rot":90}"""));
        // The indexes below rely on the children standing in the order of the level's entries. The
        // program has one action, so each enemy gets one turn.
        var enemies = g.Children("Enemies").ToList();
        Start(g, "^");
        g.Host.WaitUntil(() => !g.Code.IsRunning, 400, "the run ends");

        // facing a shelf: turned left, stayed
        Assert.Equal(new Vector3(3, 0, -1), GameHarness.Round(enemies[0].Transform.Position));
        Assert.Equal(270f, Euler.FromQuaternion(enemies[0].Transform.Rotation).Y, 1);
        // facing an empty pallet: walked onto it
        Assert.Equal(new Vector3(4, 0, 1), GameHarness.Round(enemies[1].Transform.Position));
        // facing the cell of the box just grabbed: walked on into it
        Assert.Equal(new Vector3(1, 0, -1), GameHarness.Round(enemies[2].Transform.Position));
        Assert.Equal(0, g.Session.Contacts);
    }

    /// <summary>
    /// In the first case the enemy heads for -x, from 2 to 1 and then onto the forklift turning at
    /// 0. In the second the shelf at z = -1 keeps the enemy in its cell at x = 1, where the
    /// forklift arrives. The program is repeated three times so that the run is still going when
    /// they meet.
    /// </summary>
    [Theory]
    [InlineData("""{"x":2,"y":0,"z":0,"rot":180}""", "L")]   // the enemy walks into the forklift
    [InlineData("""{"x":1,"y":0,"z":0,"rot":90}""", "+")]    // the forklift drives into the enemy, which turns at the shelf
    public void Contact_either_way_stops_the_run_and_rebuilds_the_level(string enemy, string program)
    {
        using var g = Open(Yard("""{"x":0,"y":0,"z":0,"status":1}""", pallets: FarPallet, enemies: enemy,
            shelves: """{"x":1,"y":0,"z":-1,"rot":0,"type":1}"""));
        // Opening the level has already counted a build, so the rebuild is recognised by a count
        // above this one.
        int builds = g.Sim.BuildsCompleted;
        g.Press("x3But");
        Start(g, program + program + program);
        g.Host.WaitUntil(() => g.Session.Contacts == 1, 600, "the contact");
        Assert.False(g.Code.IsRunning);
        g.Host.WaitUntil(() => g.Sim.BuildsCompleted > builds, 3600, "the rebuild");
        Assert.True(g.Obj("StBut").ActiveSelf);
        Assert.False(g.Obj("ReBut").ActiveSelf);
        // the speed chosen stays for the next run
        Assert.Equal(Presentation.ChangeColor.NotChosen, g.Obj("x1But").GetComponent<Presentation.ChangeColor>()!.Shown);
        Assert.Equal(Presentation.ChangeColor.Chosen, g.Obj("x3But").GetComponent<Presentation.ChangeColor>()!.Shown);
        Assert.Equal(Vector3.Zero, GameHarness.Round(g.Player.Transform.Position));
        // Still one after the rebuild: the same meeting must not be counted twice.
        Assert.Equal(1, g.Session.Contacts);
    }

    [Fact]
    public void An_enemy_on_the_start_cell_is_no_catch_while_the_level_builds()
    {
        // The enemy faces an empty cell, so its first turn walks it off the forklift's cell.
        using var g = Open(Yard(FacingEast, pallets: FarPallet, enemies: """{"x":0,"y":0,"z":0,"rot":90}"""));
        g.Host.Frames(300);
        Assert.False(g.Sim.IsBuilding);
        Assert.Equal(1, g.Sim.BuildsCompleted);
        Assert.Equal(0, g.Session.Contacts);

        // A turn on the spot keeps the forklift in its cell, so the enemy's step to z = -1 is what
        // parts them. A build count still at 1 shows that no contact restarted the level.
        Start(g, "R");
        g.Host.WaitUntil(() => !g.Code.IsRunning, 600, "the run ends");
        Assert.Equal(new Vector3(0, 0, -1), GameHarness.Round(g.Children("Enemies").Single().Transform.Position));
        Assert.Equal(0, g.Session.Contacts);
        Assert.Equal(1, g.Sim.BuildsCompleted);
    }

    /// <summary>
    /// In each case the first symbol is a good action and counts as the one step. The run then
    /// stops at the broken part, so the last "+" of "+)+" is never played.
    /// </summary>
    [Theory]
    [InlineData("+)+", 1)]        // a closer that closes no block
    [InlineData("L{01", 1)]       // an opener without its three digits
    [InlineData("+{0a0+)", 1)]    // a condition that is not three digits
    public void A_malformed_program_stops_where_it_breaks_with_one_log_line(string program, int steps)
    {
        using var g = Open(Yard(FacingEast, pallets: FarPallet));
        // Warnings logged while the level opened are counted here and skipped below, leaving those
        // of the run.
        int warnings = g.Log.Messages(Engine.Services.LogLevel.Warning).Count();
        Start(g, program);
        g.Host.WaitUntil(() => !g.Code.IsRunning, 600, "the run ends");
        Assert.Equal(steps, g.Code.StepCount);
        Assert.NotNull(g.Code.Run!.Fault);
        var lines = g.Log.Messages(Engine.Services.LogLevel.Warning).Skip(warnings).ToList();
        Assert.Single(lines);
        Assert.Contains(program, lines[0]);
        Assert.Equal(program, g.Session.Program.Text);
    }
}
