using Forklift.Engine.Services;
using Forklift.Game.Levels.Format;
using Forklift.Game.Persistence;
using Forklift.Game.Program;
using Forklift.Game.Solver;

namespace Forklift.Game.Tests;

/// <summary>
/// The solver's grid model against the real scene: on every shipped level, its solution and a fixed set of
/// generated programs end the same way in both (won or not, caught or not, steps, where the forklift, the
/// boxes and the enemies stand).
/// </summary>
public sealed class GridModelAgreementTests
{
    private static readonly IDataFolder Data = new DiskDataFolder(Path.Combine(AppContext.BaseDirectory, "data"));

    public static TheoryData<string> LevelNames() => ShippedDataTests.LevelNames();

    /// <summary>Programs the model runs to an end within a few dozen actions, on the floor: the cases it is meant for.</summary>
    internal static List<string> Generated(string level, GridModel model, int count)
    {
        uint seed = 2166136261;
        foreach (char c in level) seed = (seed ^ c) * 16777619;
        int Next(int n)
        {
            seed = seed * 1664525 + 1013904223;
            return (int)((seed >> 8) % (uint)n);
        }
        const string actions = "+-LR^_";
        string Action() => actions[Next(actions.Length)].ToString();
        string Cond() => $"{Next(4)}{Next(2)}{Next(3)}";
        string Item() => Next(8) switch
        {
            0 => "[" + Cond() + string.Concat(Enumerable.Range(0, 1 + Next(3)).Select(_ => Action())) + ")",
            1 => "{" + Cond() + string.Concat(Enumerable.Range(0, 1 + Next(2)).Select(_ => Action())) + ")",
            _ => Action(),
        };
        var found = new List<string>();
        for (int tries = 0; found.Count < count && tries < 4000; tries++)
        {
            var text = string.Concat(Enumerable.Range(0, 3 + Next(10)).Select(_ => Item()));
            var run = model.Run(text, maxSteps: 40);
            if (run.Ended && !run.LeftFloor && run.Steps > 0 && !found.Contains(text)) found.Add(text);
        }
        return found;
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void The_model_and_the_scene_end_every_run_alike(string name)
    {
        var lvl = LevelFile.Parse(Data.ReadText(LevelFile.PathOf(name)));
        var model = GridModel.From(lvl, out var refused);
        Assert.True(model != null, $"\"{name}\" cannot be modelled: {refused}");

        using var g = new GameHarness();
        g.Open(name);
        var programs = new List<string> { lvl.Help.solution };
        programs.AddRange(Generated(name, model!, 6));
        var faults = new List<string>();
        foreach (var text in programs)
        {
            var expected = model!.Run(text, maxSteps: 400);
            Assert.True(expected.Ended, $"\"{text}\" on \"{name}\" does not end in the model");
            var seen = PlayInScene(g, text, expected.Steps);
            var predicted = Describe(expected.Won, expected.Caught, expected.Steps, expected.Caught ? null : expected.Final);
            if (seen != predicted) faults.Add($"\"{text}\": model {predicted}, scene {seen}");
        }
        Assert.True(faults.Count == 0, $"on \"{name}\":\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// The robot levels' answers with the wait taken out (see the solver's table) are caught in the scene too,
    /// and the answer is not: the timing the levels teach is the scene's, not only the model's.
    /// </summary>
    [Theory]
    [InlineData("Round", "+[001^+_--R+)")]
    [InlineData("Round II", "+[001^+_--R+)")]
    public void A_pass_too_short_for_the_robots_round_is_caught_in_the_scene(string name, string unwaited)
    {
        using var g = new GameHarness();
        g.Open(name);
        var lvl = LevelFile.Parse(Data.ReadText(LevelFile.PathOf(name)));
        var model = GridModel.From(lvl, out _)!;
        Assert.Equal(Describe(false, true, 0, null), PlayInScene(g, unwaited, model.Run(unwaited).Steps));
        var won = model.Run(lvl.Help.solution);
        Assert.True(won.Won && !won.Caught);
        Assert.Equal(Describe(true, false, won.Steps, won.Final), PlayInScene(g, lvl.Help.solution, won.Steps));
    }

    private static string PlayInScene(GameHarness g, string text, int steps)
    {
        // Every run starts from a freshly built level, as after the restart control.
        int builds = g.Sim.BuildsCompleted;
        g.Sim.Simulation(null, 2, 3);
        g.Host.WaitUntil(() => g.Sim.BuildsCompleted > builds, 60 * 60, "the level is rebuilt");
        g.Session.Program.Text = text;
        g.Code.RefreshCode();
        g.Code.Speed5x();
        int contacts = g.Session.Contacts;
        bool won = false;
        g.Code.StartCode();
        // Half a second of game time per action covers the action and the enemies' turn at speed 5.
        g.Host.WaitUntil(() =>
        {
            won |= g.Obj("Win").ActiveSelf;
            return !g.Code.IsRunning;
        }, 60 * (5 + steps), $"\"{text}\" ends");
        g.Host.Frames(30);
        won |= g.Obj("Win").ActiveSelf;
        bool caught = g.Session.Contacts > contacts;
        if (caught) return Describe(won, true, 0, null);

        var p = g.Player.Transform.Position;
        var boxes = g.Scene.FindAllWithTag("Box").Concat(g.Scene.FindAllWithTag("MyBox"))
            .Where(b => !b.IsRemovePending && !b.IsRemoved)
            .Select(b => (X: (int)MathF.Round(b.Transform.Position.X), Z: (int)MathF.Round(b.Transform.Position.Z)));
        var enemies = g.Children("Enemies").Select(e => (X: (int)MathF.Round(e.Transform.Position.X), Z: (int)MathF.Round(e.Transform.Position.Z),
            H: (((int)MathF.Round(Engine.Maths.Euler.Wrap360(e.Transform.EulerAngles.Y) / 90f)) % 4) + 1));
        return Describe(won, false, g.Code.StepCount, ((int)MathF.Round(p.X), (int)MathF.Round(p.Z), g.Session.Progress.PlayerStatus, g.Code.HaveBox), boxes, enemies);
    }

    private static string Describe(bool won, bool caught, int steps, GridState? s) =>
        s is null
            ? Describe(won, caught, steps, null, [], [])
            : Describe(won, caught, steps, (s.X, s.Z, s.Heading, s.Carried >= 0),
                s.BoxX.Select((x, i) => (x, s.BoxZ[i])),
                s.EnemyX.Select((x, i) => (x, s.EnemyZ[i], s.EnemyHeading[i])));

    /// <summary>A caught run is compared only on the win before it: the scene rebuilds the level at once.</summary>
    private static string Describe(bool won, bool caught, int steps, (int X, int Z, int H, bool Carrying)? forklift,
        IEnumerable<(int X, int Z)> boxes, IEnumerable<(int X, int Z, int H)> enemies) =>
        caught
            ? $"won {won}, caught"
            : $"won {won}, {steps} steps, forklift {forklift}, boxes [{string.Join(" ", boxes.Order())}], enemies [{string.Join(" ", enemies.Order())}]";
}
