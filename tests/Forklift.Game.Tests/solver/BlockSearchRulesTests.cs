using Forklift.Engine.Services;
using Forklift.Game.Levels.Format;
using Forklift.Game.Solver;

namespace Forklift.Game.Tests;

/// <summary>The block search keeps its own compact copy of the rules; on every shipped level it must play as the grid model does.</summary>
public sealed class BlockSearchRulesTests
{
    private static readonly IDataFolder Data = new DiskDataFolder(Path.Combine(AppContext.BaseDirectory, "data"));

    public static TheoryData<string> LevelNames() => ShippedDataTests.LevelNames();

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void The_search_plays_every_action_as_the_model_does(string name)
    {
        var model = GridModel.From(LevelFile.Parse(Data.ReadText(LevelFile.PathOf(name))), out _)!;
        // Refused actions and a box over the void are kept, so that every rule is compared, not only the answers'.
        var search = new BlockSearch(model, everyActionActs: false, boxOverFloor: false, null, long.MaxValue, 1);
        const string actions = "+-LR^_";
        uint seed = 2463534242;
        for (int run = 0; run < 40; run++)
        {
            var g = model.Start;
            var s = search.StartState();
            bool won = model.IsWon(g);
            for (int step = 0; step < 60; step++)
            {
                seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
                // Grab and release less often than moves, so that boxes travel.
                char a = actions[(int)(seed % 9) switch { < 3 => 0, 3 => 1, 4 => 2, 5 => 3, 6 or 7 => 4, _ => 5 }];
                g = model.Act(g, a);
                won |= g.Won;
                var n = search.Step(s, a);
                bool over = g.Caught || !model.IsFloor(g.X, g.Z);
                Assert.True(over == (n is null), $"\"{name}\", run {run}, step {step} '{a}': the model {(over ? "ends" : "goes on")}, the search does not");
                if (over) break;
                s = n!;
                var r = BlockSearch.Read(s);
                Assert.Equal((g.X, g.Z, g.Heading, g.Carried), (r.X, r.Z, r.Heading, r.Carried));
                Assert.Equal(g.BoxX.Zip(g.BoxZ, (x, z) => new[] { x, z }).SelectMany(c => c), r.Boxes.Take(2 * g.BoxX.Length));
                Assert.Equal(model.IsWon(g), r.Won);
            }
        }
    }
}
