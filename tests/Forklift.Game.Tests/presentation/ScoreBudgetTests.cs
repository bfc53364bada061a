using Forklift.Engine.Audio;
using Forklift.Engine.Services;
using Forklift.Game.Presentation;

namespace Forklift.Game.Tests;

/// <summary>
/// Scores that would eat the machine: each is refused while it is read, in one short line, before a note
/// list or a sample buffer of its size exists; as the game's music or its win sound it stays silent.
/// </summary>
public sealed class ScoreBudgetTests
{
    private static string Repeat(string s, int n, string between = " ") => string.Join(between, Enumerable.Repeat(s, n));

    /// <summary>The attack corpus: each score and the fault its one line names.</summary>
    public static TheoryData<string, string, string> Attacks() => new()
    {
        // Under 1 MB of text: 5 000 bars, and a drum line of 100 000 steps in each.
        { "five thousand bars of a huge drum line", "tempo 120\nchords " + Repeat("C", 5000, " | ") + "\ndrums kick=" + new string('X', 100_000), "lasts more than 600 s" },
        { "a drum bar of 100 000 steps", "tempo 120\nchords " + Repeat("C", 250, " | ") + "\ndrums kick=" + new string('X', 100_000), "100000 steps in a bar, more than 256" },
        // 200 KB: a one-bar section a hundred thousand times at the fastest tempo.
        { "a section repeated endlessly", "tempo 1200\nsection A\nchords C\ndrums hat=XXXXXXXXXXXXXXXX\nform " + Repeat("A", 100_000), "lasts more than 600 s" },
        { "more notes than any piece", "tempo 1200\nchords " + Repeat("C", 2500, " | ") + "\ndrums hat=" + new string('X', 256), "more than 50000 notes" },
        { "a wall of drums", "tempo 240\nchords C\ndrums kick=" + new string('X', 256) + " snare=" + new string('X', 256) + " hat=" + new string('X', 256), "notes sound at once" },
        { "a 900 KB unknown word", new string('w', 900_000) + " 1", "unknown word" },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public void A_score_beyond_its_budget_is_refused_in_one_short_line(string attack, string text, string fault)
    {
        var before = GC.GetTotalAllocatedBytes(precise: false);
        var e = Assert.Throws<ScoreFormatException>(() => Score.Parse(text, "attack"));
        Assert.Contains(fault, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.True(e.Message.Length < 400, $"{attack}: {e.Message.Length} characters");
        // Reading a refused score costs a few times its text, not its rendering.
        Assert.True(GC.GetTotalAllocatedBytes(precise: false) - before < 200L << 20, attack);
    }

    [Fact]
    public void A_short_sound_has_a_budget_of_seconds_far_below_a_pieces()
    {
        var sevenSeconds = "tempo 60\nchords C | C\nmelody C4:4 | C4:3 r:1\ntail 0";
        Assert.Equal(8, Score.Parse(sevenSeconds, "music").Seconds, 3);
        var e = Assert.Throws<ScoreFormatException>(() => Score.Parse(sevenSeconds, "win", Score.MaxSoundSeconds));
        Assert.Contains("lasts more than 5 s", e.Message);
    }

    [Fact]
    public void A_win_sound_beyond_its_budget_stays_silent_with_one_warning_and_the_music_plays_on()
    {
        var dir = Directory.CreateTempSubdirectory("forklift-sounds-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Sounds"));
            Directory.CreateDirectory(Path.Combine(dir, "Music"));
            File.WriteAllText(Path.Combine(dir, "Sounds", "win.txt"), "tempo 1200\nsection A\nchords C\nform " + Repeat("A", 100_000));
            File.WriteAllText(Path.Combine(dir, "Sounds", "click.txt"), "tempo 120\nchords C\ndrums hat=X...\ntail 0");
            File.WriteAllText(Path.Combine(dir, "Music", "tracks.txt"), "huge.txt\n");
            File.WriteAllText(Path.Combine(dir, "Music", "huge.txt"), "tempo 120\nchords " + Repeat("C", 5000, " | ") + "\ndrums kick=" + new string('X', 100_000));
            var log = new MemoryLog();
            var data = new DiskDataFolder(dir);

            var effects = GameSounds.LoadEffects(data, log);
            var music = GameSounds.LoadMusic(data, log);

            Assert.Equal(0, effects[GameSounds.Win].SampleCount);
            Assert.True(effects[GameSounds.Click].SampleCount > 0);
            Assert.Equal(0, music.Single().SampleCount);
            var warnings = log.Lines.Where(l => l.Message.Contains("win.txt") || l.Message.Contains("huge.txt")).ToList();
            Assert.Equal(2, warnings.Count);
            Assert.All(warnings, w => Assert.True(w.Message.Length < 400 && !w.Message.Contains('\n'), w.Message));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
