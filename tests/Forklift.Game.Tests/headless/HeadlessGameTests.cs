using System.Reflection;
using Forklift.Engine.Services;
using Forklift.Game.Headless;
using Forklift.Game.Persistence;

namespace Forklift.Game.Tests.Headless;

/// <summary>One game kept for many plays, put back between them, against a fresh game for each.</summary>
public sealed class HeadlessGameTests
{
    private static GameServices Services() => new() { Unseen = true };

    private static string Solution(string level)
    {
        var data = new GameServices().Data;
        return Levels.Format.LevelFile.Parse(data.ReadText(Levels.Format.LevelFile.PathOf(level))).Help.solution;
    }

    /// <summary>Everything a result says, as one comparable text.</summary>
    private static string Said(RunResult r) =>
        string.Join(" ", r.Level, r.Frames, r.Seconds, r.Steps, r.Ended, r.Won, r.Outcome, string.Join(",", r.Stars), r.Commands, r.Player,
            r.HaveBox, string.Join(";", r.Boxes), string.Join(";", r.Enemies), r.Restarts);

    private static PlayRequest Line(string level, string? program = null, int speed = 5, bool skip = true) =>
        new(level, program ?? Solution(level), speed, 600) { SkipBuild = skip };

    /// <summary>
    /// Lines in a row as a batch gives them: robots that catch and rebuild, shelves, a win then a loss on the same
    /// level, a program that leaves the floor, an animated build after a skipped one, each speed.
    /// </summary>
    public static TheoryData<PlayRequest[]> Rows => new()
    {
        new[] { Line("Chaos"), Line("Quillmark"), Line("Boss I", speed: 1), Line("Maze", speed: 3) },
        new[] { Line("Tutorial I"), Line("Tutorial I", "+"), Line("Tutorial I", "++++++"), Line("Tutorial II", skip: false), Line("Chaos", "+++") },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_game_put_back_plays_each_line_as_a_fresh_game_does(PlayRequest[] lines)
    {
        var kept = new HeadlessGame(Services());
        foreach (var line in lines)
        {
            Assert.True(kept.Reset(), $"put back before {line.Level}");
            var again = kept.Play(line).Result!;
            var fresh = HeadlessPlay.Play(Services(), line).Result!;
            Assert.Equal(Said(fresh), Said(again));
        }
    }

    [Fact]
    public void A_win_leaves_nothing_won_unlocked_or_starred_for_the_next_line()
    {
        var services = Services();
        var store = (InMemoryPreferenceStore)services.Preferences;
        var kept = new HeadlessGame(services);
        var freshStore = store.Entries();
        var freshProgress = kept.Session.Progress.Remember();

        string? tutorialTwo = Progression.LevelChain.StoredFlag(kept.Session, "Tutorial II");
        var won = kept.Play(Line("Tutorial I")).Result!;
        Assert.True(won.Won);
        Assert.Equal([true, true, true], won.Stars);
        Assert.True(Progression.LevelChain.HoldsFirstStar(kept.Session, "Tutorial I"));
        Assert.True(Progression.LevelChain.IsPlayable(kept.Session, "Tutorial II"));

        Assert.True(kept.Reset());
        Assert.Equal(freshStore, store.Entries());
        Assert.Equal(freshProgress, kept.Session.Progress.Remember());
        Assert.False(Progression.LevelChain.HoldsFirstStar(kept.Session, "Tutorial I"));
        Assert.Equal(tutorialTwo, Progression.LevelChain.StoredFlag(kept.Session, "Tutorial II"));
        Assert.False(Progression.LevelChain.IsPlayable(kept.Session, "Tutorial II"));
        Assert.Empty(kept.Session.Class.Stats.Levels);

        // The same level again, not won this time: no star of the line before shows.
        var lost = kept.Play(Line("Tutorial I", "+")).Result!;
        Assert.False(lost.Won);
        Assert.Equal([false, false, false], lost.Stars);
        Assert.Equal(0, kept.Session.Progress.StarsTotal());
    }

    [Fact]
    public void A_game_whose_line_did_not_end_is_not_put_back()
    {
        var kept = new HeadlessGame(Services());
        Assert.Equal(PlayFailure.NotOpened, kept.Play(Line("No such level", "+")).Failure);
        Assert.False(kept.Reset());

        var cut = new HeadlessGame(Services());
        Assert.False(cut.Play(new PlayRequest("Tutorial I", "+-+-+-+-+-", 1, 0.5) { SkipBuild = true }).Result!.Ended);
        Assert.False(cut.Reset());
        Assert.Throws<InvalidOperationException>(() => cut.Play(Line("Tutorial I")));
    }

    [Fact]
    public void Progress_put_back_is_every_value_it_keeps_in_memory()
    {
        // A value added to the progress but left out of its memo would leak from one line to the next.
        var fields = typeof(GlobalVariables).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType.IsValueType || f.FieldType == typeof(string)).ToList();
        var progress = new GlobalVariables(new InMemoryPreferenceStore());
        var memo = progress.Remember();
        foreach (var f in fields)
            f.SetValue(progress, f.FieldType == typeof(string) ? "changed" : f.FieldType == typeof(bool) ? true : Convert.ChangeType(7, f.FieldType));
        progress.Recall(memo);
        var fresh = new GlobalVariables(new InMemoryPreferenceStore());
        foreach (var f in fields) Assert.True(Equals(f.GetValue(fresh), f.GetValue(progress)), $"{f.Name} is not put back");
    }
}
