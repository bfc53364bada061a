/*
 * Plays shipped levels through HeadlessPlay.Play and checks what comes back: where a run stops,
 * when no run takes place, and whether hiding the scene changes the result. Each play gets its own
 * GameServices, so no test depends on the order of the others. A request that cannot be opened
 * yields a failure and a null Result, while a run cut off by its time limit still yields one.
 */
using Forklift.Engine.Services;
using Forklift.Game.Headless;

namespace Forklift.Game.Tests.Headless;

/// <summary>The one headless play behind the command line's runner and the level editor's "Try it".</summary>
public sealed class HeadlessPlayTests
{
    private static PlayOutcome Play(PlayRequest request, MemoryLog? log = null) =>
        HeadlessPlay.Play(new GameServices { Log = log ?? new MemoryLog() }, request);

    [Fact]
    public void ARunGoesOnAfterTheWinUnlessItIsToEndThere()
    {
        // Tutorial I is won by "+^+++_"; the two steps back after it still run when the run goes to its end.
        var toEnd = Play(new PlayRequest("Tutorial I", "+^+++_--", 5, 60)).Result!;
        var atWin = Play(new PlayRequest("Tutorial I", "+^+++_--", 5, 60) { EndAtWin = true }).Result!;
        Assert.True(toEnd.Won && toEnd.Ended);
        Assert.True(atWin.Won && atWin.Ended);
        Assert.Equal(8, toEnd.Steps);
        Assert.True(atWin.Steps < toEnd.Steps, $"ended at the win after {atWin.Steps} steps");
        // Commands counts the blocks of the whole program, so it stays 8 although the run stopped
        // before the last ones.
        Assert.Equal(8, atWin.Commands);
    }

    [Theory]
    [InlineData("No such level", "+", "no such file")]
    [InlineData("Tutorial I", null, "refused")]
    public void ALevelThatCannotBeOpenedIsNoPlayAndTheLogSaysWhy(string level, string? program, string logged)
    {
        var log = new MemoryLog();
        // Attribute arguments must be constants, so null in the data stands for a text one
        // character over MaxLength, built here.
        var outcome = Play(new PlayRequest(level, program ?? new string('+', Program.ProgramText.MaxLength + 1), 1, 5), log);
        Assert.Null(outcome.Result);
        Assert.Equal(PlayFailure.NotOpened, outcome.Failure);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void AProgramOfTheLongestLengthIsPlayed()
    {
        var log = new MemoryLog();
        var outcome = Play(new PlayRequest("Tutorial I", new string('-', Program.ProgramText.MaxLength), 1, 5), log);
        // Five seconds may cut this run short, so only the existence of a result is checked, not
        // its end.
        Assert.NotNull(outcome.Result);
    }

    /// <summary>The levels with the most that only the eye sees: shelves in the way, robots, long runs.</summary>
    [Theory]
    [InlineData("Quillmark")]
    [InlineData("Chaos")]
    [InlineData("Maze")]
    [InlineData("Boss I")]
    public void A_run_that_nobody_sees_ends_exactly_as_a_shown_one(string level)
    {
        var data = new GameServices().Data;
        var solution = Levels.Format.LevelFile.Parse(data.ReadText(Levels.Format.LevelFile.PathOf(level))).Help.solution;
        RunResult Run(bool unseen) => HeadlessPlay.Play(new GameServices { Unseen = unseen },
            new PlayRequest(level, solution, 5, 600) { SkipBuild = true }).Result!;
        var shown = Run(unseen: false);
        var unseen = Run(unseen: true);
        // Without a win, two runs failing alike would pass the comparisons below.
        Assert.True(shown.Won);
        Assert.Equal((shown.Frames, shown.Steps, shown.Won, shown.Commands, shown.Player, shown.HaveBox),
            (unseen.Frames, unseen.Steps, unseen.Won, unseen.Commands, unseen.Player, unseen.HaveBox));
        // Collections are compared apart from the tuple, whose equality would test lists or arrays
        // by reference instead of by element.
        Assert.Equal(shown.Stars, unseen.Stars);
        Assert.Equal(shown.Boxes, unseen.Boxes);
        Assert.Equal(shown.Enemies, unseen.Enemies);
    }
}
