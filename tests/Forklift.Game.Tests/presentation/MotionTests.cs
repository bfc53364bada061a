using System.Numerics;
using Forklift.Engine.Maths;
using Forklift.Game.Presentation;
using Forklift.Game.Program;
using Forklift.Game.Scenes;
using Forklift.Game.Tests.Scenes;

namespace Forklift.Game.Tests;

/// <summary>
/// What the player sees the machines do, frame by frame, beside what the rules do: eased moves and turns,
/// the forks' lift, the wheels, a robot's eyes and the bump of a refused action.
/// </summary>
public sealed class MotionTests
{
    /// <summary>A robot facing a shelf right ahead of it: its next step is a turn.</summary>
    private const string RobotAtShelf = """
        {"Obstacles":[{"x":2,"y":0,"z":2,"rot":0,"type":1}],
         "player":{"x":0,"y":0,"z":0,"status":1},
         "Enemies":[{"x":0,"y":0,"z":2,"rot":0}],
         "Pallets":[{"x":2,"y":0,"z":0}],
         "Plits":[{"x":0,"y":0,"z":0},{"x":1,"y":0,"z":0},{"x":2,"y":0,"z":0},{"x":0,"y":0,"z":1},{"x":0,"y":0,"z":2}]}
        """;

    private static GameHarness Harness() => new(new Dictionary<string, string>
    {
        ["Row"] = Scenes.Levels.Row,
        ["Robot"] = RobotAtShelf,
        ["Row facing away"] = Scenes.Levels.Row.Replace("\"status\":1", "\"status\":3"),
        ["Wall left"] = Scenes.Levels.Row.Replace("\"z\":3,", "\"z\":1,"),
        ["Wall right"] = Scenes.Levels.Row.Replace("\"z\":3,", "\"z\":-1,"),
        ["Settled"] = Scenes.Levels.Settled,
        ["Open"] = Scenes.Levels.TwoPallets.Replace("\"Boxes\":[{\"x\":1,\"y\":0,\"z\":0},{\"x\":3,\"y\":0,\"z\":0}]", "\"Boxes\":[{\"x\":3,\"y\":0,\"z\":0}]"),
    });

    private static void Run(GameHarness g, string program, string speed = "x1But")
    {
        g.Session.Program.Text = program;
        g.Code.RefreshCode();
        g.Press(speed);
        g.Press("StBut");
    }

    [Fact]
    public void A_move_is_shown_eased_from_cell_to_cell_while_the_rules_move_evenly()
    {
        using var g = Harness();
        g.Open("Open");
        var eased = g.Player.GetComponent<EasedPose>()!;
        var start = g.Player.Transform.Position;
        Run(g, "+");
        var shown = new List<float>();
        var rules = new List<float>();
        g.Host.RunUntil(() =>
        {
            shown.Add(eased.Position.X - start.X);
            rules.Add(g.Player.Transform.Position.X - start.X);
            return !g.Code.IsRunning;
        }, 200);
        Assert.Equal(1f, rules[^1], 4);
        Assert.Equal(rules[^1], shown[^1], 5);
        var moving = Enumerable.Range(0, rules.Count).Where(i => rules[i] > 1e-4f && rules[i] < 1 - 1e-4f).ToList();
        Assert.True(moving.Count > 20, "the move takes many frames at 1x");
        // Slow out of the start cell, slow into the next: behind the rules in the first half, ahead in the second.
        foreach (int i in moving)
        {
            if (rules[i] < 0.45f) Assert.True(shown[i] < rules[i], $"frame {i}: shown {shown[i]} vs rules {rules[i]}");
            if (rules[i] > 0.55f) Assert.True(shown[i] > rules[i], $"frame {i}: shown {shown[i]} vs rules {rules[i]}");
            Assert.InRange(shown[i], 0f, 1f);
        }
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i] >= shown[i - 1] - 1e-5f, $"frame {i} goes backwards");
        Assert.Equal(1f, g.Player.GetComponent<WheelTravel>()!.Distance, 3);
    }

    [Fact]
    public void A_turn_is_shown_eased_and_ends_at_the_rules_heading_and_back_undoes_the_wheels()
    {
        using var g = Harness();
        g.Open("Open");
        var eased = g.Player.GetComponent<EasedPose>()!;
        var from = g.Player.Transform.Rotation;
        Run(g, "+-L", "x3But");
        bool lagged = false;
        g.Host.RunUntil(() =>
        {
            float rules = Motion.Angle(from, g.Player.Transform.Rotation), shown = Motion.Angle(from, eased.Rotation);
            if (rules > 5 && rules < 40 && shown < rules - 1) lagged = true;
            return !g.Code.IsRunning;
        }, 600);
        g.Host.Frames(60);
        Assert.True(lagged, "the turn starts slowly");
        Assert.True(Motion.Angle(g.Player.Transform.Rotation, eased.Rotation) < 0.01f);
        Assert.Equal(g.Player.Transform.Position, eased.Position);
        // forward then back: the wheels roll one way and back, and the turn rolled them not at all
        Assert.Equal(0f, g.Player.GetComponent<WheelTravel>()!.Distance, 3);
    }

    [Fact]
    public void The_forks_rise_under_the_box_they_grab_and_sink_as_they_set_it_down()
    {
        using var g = Harness();
        g.Open("Row");
        var lift = g.Player.GetComponent<ForkLift>()!;
        var fork = g.Player.Transform.Find(SceneNames.Fork)!.GameObject;
        var box = g.Children(SceneNames.Boxes).Single();
        Assert.Equal(0f, lift.Height);
        Assert.Equal(0f, box.GetComponent<PalletSeat>()!.Lift);
        Run(g, "^+_");
        float top = 0;
        int underBox = 0;
        g.Host.RunUntil(() =>
        {
            top = MathF.Max(top, lift.Height);
            // While the box is over the forks, the tines are right under its bottom.
            var b = box.Transform.Position;
            var f = fork.Transform.Position;
            float gap = b.Y - (f.Y - ForkLift.Travel + lift.Height);
            if (new Vector2(b.X - f.X, b.Z - f.Z).Length() < 0.3f && b.Y > 0.01f && b.Y < ForkLift.Travel - 0.01f)
            {
                underBox++;
                Assert.InRange(gap, -0.01f, 0.06f);
            }
            return !g.Code.IsRunning;
        }, 2000);
        Assert.Equal(ForkLift.Travel, top, 3);
        Assert.True(underBox > 10, $"the lift and the set-down were seen ({underBox} frames)");
        g.Host.Frames(30);
        Assert.Equal(0f, lift.Height);
        // Set down on the pallet, the box is shown on its top rather than sunk into it; on the floor it was not lifted.
        var seat = box.GetComponent<PalletSeat>()!;
        Assert.Equal(0f, box.Transform.Position.Y, 3);
        Assert.Equal(Prefabs.PalletHeight, seat.Lift, 3);
    }

    /// <summary>A refused action's bump, by action: which way it goes.</summary>
    [Theory]
    [InlineData("Row", "+", "ahead")]           // into the box ahead: nudged forward
    [InlineData("Row facing away", "-", "back")] // backing into the box: nudged back
    [InlineData("Row", "_", "up")]              // nothing to release: a hop
    [InlineData("Row", "^^", "up")]             // the forks are full: a hop
    [InlineData("Wall left", "^L", "left")]     // carrying, the box would swing into a shelf: a twitch that way
    [InlineData("Wall right", "^R", "right")]
    public void A_refused_action_gives_a_short_bump_beside_the_mark_that_ends_where_it_began(string level, string program, string way)
    {
        using var g = Harness();
        g.Open(level);
        var bump = g.Player.GetComponent<RefusedBump>()!;
        var mark = g.Obj("RefusedMark").GetComponent<RefusedMark>()!;
        Run(g, program, "x5But");
        g.Host.WaitUntil(() => g.Code.Refusals > 0, 600, "the action is refused");
        int frames = 0;
        var most = Vector3.Zero;
        float yaw = 0;
        for (; frames < 60; frames++)
        {
            g.Host.Frames(1);
            if (bump.Offset == Vector3.Zero && bump.Yaw == 0) break;
            if (bump.Offset.Length() > most.Length()) most = bump.Offset;
            if (MathF.Abs(bump.Yaw) > MathF.Abs(yaw)) yaw = bump.Yaw;
            Assert.True(mark.Shown, "the bump comes with the refusal mark");
        }
        // Its length in frames of the 60 a second the host steps.
        Assert.InRange(frames, (int)(RefusedBump.Seconds * 60) - 2, (int)(RefusedBump.Seconds * 60) + 1);
        var (x, y, turn) = way switch
        {
            "ahead" => (1, 0, 0),
            "back" => (-1, 0, 0),
            "up" => (0, 1, 0),
            "left" => (0, 0, 1),
            _ => (0, 0, -1),
        };
        Assert.Equal((x, y, turn), (MathF.Sign(most.X), MathF.Sign(most.Y), MathF.Sign(yaw)));
        Assert.True(most.Length() > 0.03f || MathF.Abs(yaw) > 3, "big enough to see");
        // The rules never moved: the forklift stands where it stood.
        Assert.Equal(g.Player.Transform.Position, g.Player.GetComponent<EasedPose>()!.Position);
    }

    [Fact]
    public void A_robot_looks_left_when_a_shelf_stands_ahead_of_it()
    {
        using var g = Harness();
        g.Open("Robot");
        var robot = g.Children(SceneNames.Enemies).Single();
        var gaze = robot.GetComponent<RobotGaze>()!;
        g.Host.Frames(60);
        Assert.True(gaze.Gaze.Y > 0.95f && gaze.Gaze.X < 0.05f, $"gaze {gaze.Gaze}");
    }

    [Fact]
    public void A_box_set_down_on_a_pallet_puffs_sparkles_that_are_gone_within_their_time()
    {
        using var g = Harness();
        g.Open("Row");
        var pallet = g.Children(SceneNames.Pallets).Single();
        var sparkles = pallet.GetComponent<DeliverySparkles>()!;
        var on = pallet.GetComponent<Progression.OnPalette>()!;
        Run(g, "^+_", "x3But");
        g.Host.WaitUntil(() => on.Status == Progression.OnPalette.Occupied, 1200, "the box is set down on the pallet");
        g.Host.Frames(1);
        Assert.Equal(DeliverySparkles.Count, sparkles.Shown);
        float startY = pallet.Transform.Children.Select(c => c.GameObject).First(o => o.Name == "Sparkle").Transform.Position.Y;
        g.Host.Frames(10);
        Assert.True(pallet.Transform.Children.Select(c => c.GameObject).Where(o => o.Name == "Sparkle").All(o => o.Transform.Position.Y > startY), "they burst upwards");
        int frames = 11 + g.Host.WaitUntil(() => sparkles.Shown == 0, 120, "the sparkles fade away");
        Assert.InRange(frames, (int)(DeliverySparkles.Seconds * 60) - 2, (int)(DeliverySparkles.Seconds * 60) + 2);
    }

    [Fact]
    public void A_level_built_with_a_box_already_on_its_pallet_does_not_sparkle()
    {
        using var g = Harness();
        g.Open("Settled");
        g.Host.Frames(30);
        Assert.All(g.Children(SceneNames.Pallets), p => Assert.False(p.GetComponent<DeliverySparkles>()!.Puffing));
    }
}
