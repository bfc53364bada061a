/*
 * Renders the shipped music and sound scores to samples and measures them, and feeds broken scores
 * to the parser to check its messages. Score.Parse turns text into a score, ToClip makes a clip of
 * it, and RenderAll or a stream from Open yields the samples that the tests examine. The expected
 * length of a track is worked out from the raw text by Word and Section, apart from the parser, so
 * that a counting error in the parser cannot hide itself. Loading through GameSounds is lazy:
 * reading a clip's Length is what makes a faulty file show up in the log.
 */
using Forklift.Engine.Audio;
using Forklift.Engine.Services;
using Forklift.Game.Presentation;

namespace Forklift.Game.Tests;

/// <summary>Listening without ears: every shipped track and sound rendered and measured.</summary>
public sealed class GameAudioTests
{
    private static readonly DiskDataFolder Data = new(Path.Combine(AppContext.BaseDirectory, "data"));

    private static Score ShippedScore(string path) => Score.Parse(Data.ReadText(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>
    /// Supplies one test case per entry of the track list; blank lines and lines starting with #
    /// are skipped, and paths are relative to the data folder.
    /// </summary>
    public static TheoryData<string> Tracks()
    {
        var data = new TheoryData<string>();
        foreach (var line in Data.ReadText(GameSounds.TrackList).Split('\n'))
            if (line.Trim() is { Length: > 0 } t && !t.StartsWith('#')) data.Add("Music/" + t);
        return data;
    }

    [Fact]
    public void The_game_ships_at_least_three_tracks_and_every_sound_and_all_of_them_read()
    {
        var log = new MemoryLog();
        var music = GameSounds.LoadMusic(Data, log);
        var sounds = GameSounds.LoadEffects(Data, log);
        // This must come before the check for an empty log: asking for Length forces the files to
        // be read, and until then a broken one would have logged nothing.
        Assert.All(music.Concat(sounds.Values), c => Assert.True(c.Length > 0, c.Name));
        Assert.Empty(log.Lines);
        Assert.True(music.Count >= 3, $"{music.Count} tracks");
        // Both sides are sorted, so the order of loading does not matter, but a missing or an
        // extra sound fails.
        Assert.Equal(GameSounds.Effects.Order(), sounds.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_lasts_what_its_bars_say_never_clips_never_falls_silent_and_never_clicks(string path)
    {
        var text = Data.ReadText(path);
        var score = ShippedScore(path);
        var clip = score.ToClip();
        var samples = clip.RenderAll();

        // The length the data says: its bars at its tempo, counted here from the text itself.
        double tempo = double.Parse(Word(text, "tempo"), System.Globalization.CultureInfo.InvariantCulture);
        int meter = int.Parse(Word(text, "meter"));
        var form = Word(text, "form").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // A section named twice in the form counts twice: "A B A" with 4 bars in each section
        // gives 12 bars.
        int bars = form.Sum(section => Section(text, section).Split('|').Length);
        // Bars times beats per bar gives beats, and 60 / tempo is the seconds of one beat: 40 bars
        // of 4 beats at tempo 120 last 40 * 4 * 60 / 120 = 80 seconds.
        double seconds = bars * meter * 60 / tempo;
        Assert.Equal(seconds, score.Seconds, 9);
        Assert.InRange(seconds, 60, 120);
        Assert.Equal(Score.SampleCountOf(seconds, clip.SampleRate), samples.LongLength);
        Assert.Equal(clip.SampleCount, samples.LongLength);

        float peak = samples.Max(MathF.Abs);
        Assert.True(peak < 0.9f, $"peak {peak:0.000} leaves no headroom");

        // No half second is silent, except the fade at the end.
        int window = clip.SampleRate / 2;
        // Leaves out the fade and half a second before it: with a fade of 4 seconds, the last 4.5
        // seconds are not tested for silence.
        int fadeStart = samples.Length - (int)((score.Fade + 0.5) * clip.SampleRate);
        for (int start = 0; start + window <= fadeStart; start += window)
        {
            // The root mean square measures the loudness of the whole window, so single samples
            // crossing zero do not count as silence.
            double rms = Math.Sqrt(samples.AsSpan(start, window).ToArray().Average(s => (double)s * s));
            Assert.True(rms > 0.01, $"near silence ({rms:0.0000}) at {start / (double)clip.SampleRate:0.0} s");
        }

        // A click is a jump between neighbouring samples far beyond what the voices make.
        int worst = 0;
        // Keeps the index of the largest step from one sample to the next. Math.Max(0, worst - 1)
        // compares sample 0 with itself at the start, giving a step of 0 that any real step beats.
        for (int i = 1; i < samples.Length; i++)
            if (Math.Abs(samples[i] - samples[i - 1]) > Math.Abs(samples[worst] - samples[Math.Max(0, worst - 1)])) worst = i;
        float jump = Math.Abs(samples[worst] - samples[Math.Max(0, worst - 1)]);
        Assert.True(jump < 0.2f, $"a jump of {jump:0.000} at {worst / (double)clip.SampleRate:0.000} s");
        Assert.True(Math.Abs(samples[^1]) < 1e-3, "the track ends on silence");
    }

    [Fact]
    public void The_short_sounds_are_short_audible_and_below_full_scale()
    {
        foreach (var name in GameSounds.Effects)
        {
            var clip = ShippedScore("Sounds/" + name + ".txt").ToClip();
            var samples = clip.RenderAll();
            Assert.InRange(clip.Length, 0.05f, 1.5f);
            // The lower bound on the peak makes a sound audible, and the upper one leaves headroom
            // below full scale.
            Assert.InRange(samples.Max(MathF.Abs), 0.2f, 0.9f);
            Assert.True(Math.Abs(samples[^1]) < 1e-3, $"{name} ends on silence");
        }
    }

    [Fact]
    public void A_stream_read_in_slices_gives_the_same_samples_as_one_read()
    {
        var clip = ShippedScore("Sounds/win.txt").ToClip();
        var whole = clip.RenderAll();
        var stream = clip.Open();
        var sliced = new List<float>();
        var buffer = new float[777];
        int n;
        while ((n = stream.Read(buffer)) > 0) sliced.AddRange(buffer.Take(n));
        Assert.Equal(whole, sliced);
    }

    [Theory]
    [InlineData("tempo 90\nmelody C4:1 D4:1 E4:1", "line 2: melody: bar 1 has 3 beats, not 4")]
    [InlineData("tempo 90\nchords C | Hm", "line 2: \"Hm\" does not start with a note letter")]
    [InlineData("tempo 90\nchords C | Cdim", "line 2: unknown chord \"Cdim\"")]
    [InlineData("form A B\nsection A\nchords C", "line 1: the form names a section \"B\" that is not defined")]
    [InlineData("section A\nchords C\nmelody C4:4 | D4:4", "line 3: the melody has 2 bars but the chords 1")]
    [InlineData("tempo fast", "line 1: \"fast\" is not a number")]
    [InlineData("chords C\ndrums kick=x..?", "line 2: drums: \"?\" is not a step")]
    [InlineData("lead trumpet", "line 1: unknown lead instrument \"trumpet\"")]
    [InlineData("melody C9:4", "line 1: \"C9\" needs an octave 0 to 8")]
    [InlineData("# nothing but a comment", "a section needs chords or a melody")]
    public void A_broken_score_names_its_line_and_fault(string text, string message)
    {
        // Line numbers count from 1. An undefined section is reported at the form line that names
        // it, and a score with no music at all has no line to blame. Contains lets the message
        // carry more than the expected words.
        var e = Assert.Throws<ScoreFormatException>(() => Score.Parse(text, "t"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_broken_or_missing_track_is_logged_when_its_turn_comes_and_has_no_length()
    {
        // A fresh Guid in the name keeps runs that overlap from sharing a folder.
        var dir = Path.Combine(Path.GetTempPath(), "forklift-music-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Music"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "Music", "tracks.txt"), "good.txt\nbad.txt\nmissing.txt\n");
            File.WriteAllText(Path.Combine(dir, "Music", "good.txt"), "tempo 120\nchords C | G\npad on\n");
            File.WriteAllText(Path.Combine(dir, "Music", "bad.txt"), "tempo 120\nchords C | X\n");
            var log = new MemoryLog();
            var music = GameSounds.LoadMusic(new DiskDataFolder(dir), log);
            Assert.Empty(log.Lines); // nothing is read before it is needed
            // Reading the lengths loads the three files in turn. The good one has 2 bars of 4
            // beats at tempo 120, so 2 * 4 * 60 / 120 = 4 seconds; the broken and the missing one
            // give 0 instead of throwing. The log checks below depend on this step.
            Assert.Equal([4f, 0f, 0f], music.Select(c => c.Length));
            Assert.Contains(log.Lines, l => l.Message.Contains("bad.txt") && l.Message.Contains("line 2"));
            Assert.Contains(log.Lines, l => l.Message.Contains("missing.txt"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Finds the first line that starts with the key and a space, then cuts off the key and any
    /// trailing comment: "tempo 120 # brisk" gives "120". A key that is absent makes First throw.
    /// </summary>
    private static string Word(string text, string key) =>
        text.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith(key + " ", StringComparison.Ordinal))[(key.Length + 1)..].Split(" #")[0].Trim();

    /// <summary>The chords line of a section, where its bars are counted.</summary>
    private static string Section(string text, string name)
    {
        var lines = text.Split('\n').Select(l => l.Trim()).ToList();
        // The heading must match exactly after trimming. The first chords line after it is taken,
        // so a section counted this way needs a chords line of its own.
        int at = lines.IndexOf("section " + name);
        return lines.Skip(at + 1).First(l => l.StartsWith("chords ", StringComparison.Ordinal))["chords ".Length..];
    }
}
