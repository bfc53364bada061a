using System.Text.Json;
using Forklift.Engine.Services;
using Forklift.Game.Headless;

namespace Forklift.Game.Tests.Headless;

/// <summary>Any floor the level file allows is verified headless: the build gets the time its size needs.</summary>
public sealed class BigFloorTests
{
    /// <summary>A square floor of <paramref name="side"/> cells, boxes in rows behind the forklift's row, robots in the far row.</summary>
    internal static string Floor(int side, int boxes, int robots)
    {
        int lo = -side / 2;
        var tiles = new List<object>();
        for (int z = 0; z < side; z++)
            for (int x = 0; x < side; x++) tiles.Add(new { x = lo + x, y = 0, z = lo + z });
        // Boxes from the second row on, robots in the last row; the first row is the forklift's and the pallet's.
        var boxList = Enumerable.Range(0, boxes).Select(i => new { x = lo + i % side, y = 0, z = lo + 1 + i / side }).ToList();
        var robotList = Enumerable.Range(0, robots).Select(i => new { x = lo + i % side, y = 0, z = lo + side - 1, rot = 0 }).ToList();
        return JsonSerializer.Serialize(new
        {
            Obstacles = Array.Empty<object>(),
            Boxes = boxList,
            player = new { x = lo, y = 0, z = lo, status = 1 },
            Pallets = new[] { new { x = lo + side - 1, y = 0, z = lo } },
            Plits = tiles,
            Enemies = robotList,
        });
    }

    private static PlayOutcome Play(string level, string json, bool skipBuild) =>
        HeadlessPlay.Play(new GameServices { Data = new OverlayDataFolder(new GameServices().Data).With($"Levels/{level}.json", json), Unseen = true },
            new PlayRequest(level, "+", 5, 60) { SkipBuild = skipBuild });

    [Theory]
    [InlineData(14, 20, 2, true)]
    [InlineData(50, 500, 20, true)]
    [InlineData(50, 500, 20, false)] // its animated build alone takes two minutes of game time
    public void A_big_floor_builds_and_its_program_runs(int side, int boxes, int robots, bool skipBuild)
    {
        var outcome = Play("Big floor", Floor(side, boxes, robots), skipBuild);
        Assert.Equal(PlayFailure.None, outcome.Failure);
        var result = outcome.Result!;
        Assert.True(result.Ended);
        Assert.Equal(1, result.Steps);
        Assert.Equal(boxes, result.Boxes.Count);
        Assert.Equal(robots, result.Enemies.Count);
        Assert.Equal((-side / 2 + 1, -side / 2), (result.Player.X, result.Player.Z));
    }

    [Fact]
    public void A_skipped_build_takes_a_few_frames_whatever_the_floor()
    {
        // The whole build of a 50 × 50 floor, flight included, in the game time of a small one's.
        var small = Play("Small floor", Floor(5, 2, 1), skipBuild: true);
        var big = Play("Big floor", Floor(50, 500, 20), skipBuild: true);
        Assert.Equal(small.GameSeconds - small.Result!.Seconds, big.GameSeconds - big.Result!.Seconds, 3);
    }
}
