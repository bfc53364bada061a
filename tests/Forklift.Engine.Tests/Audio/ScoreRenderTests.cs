using Forklift.Engine.Audio;

namespace Forklift.Engine.Tests.Audio;

/// <summary>The synthesizer heard through its samples: short scores rendered and measured.</summary>
public sealed class ScoreRenderTests
{
    private const int Rate = 8000;

    private static float[] Render(string text, int rate = Rate) => Score.Parse(text, "test").ToClip(rate).RenderAll();

    private static int FirstSound(float[] s, int from = 0)
    {
        for (int i = from; i < s.Length; i++)
            if (s[i] != 0) return i;
        return -1;
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (var v in s) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    private static int SignChanges(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 != s[i] < 0) n++;
        return n;
    }

    [Fact]
    public void A_score_lasts_its_beats_and_tail_to_the_sample_and_a_stream_read_in_slices_gives_the_same_samples()
    {
        const string text = "tempo 120\nmeter 4\ntail 0.5\nlead flute\nchords C | G\nmelody C5:1 E5:1 G5:2 | r:1 D5:3\nbass R:2 5:2\narp R:1 3:1 5:1 8:1\npad on\ndrums kick=X...X... hat=..x...o.\n";
        var score = Score.Parse(text, "test");
        // Two bars of four beats at half a second, and the tail.
        Assert.Equal(4.5, score.Seconds, 12);
        var clip = score.ToClip(Rate);
        Assert.Equal(36000, clip.SampleCount);
        Assert.Equal(4.5f, clip.Length);
        var whole = clip.RenderAll();
        Assert.Equal(36000, whole.Length);

        var sliced = new List<float>();
        var stream = clip.Open();
        var buffer = new float[333];
        int n;
        while ((n = stream.Read(buffer)) > 0) sliced.AddRange(buffer.AsSpan(0, n).ToArray());
        Assert.Equal(whole, sliced);
        Assert.Equal(0, stream.Read(buffer));
        // Every voice together stays below full scale and is clearly heard.
        Assert.InRange(Peak(whole), 0.1f, 1f);
    }

    [Fact]
    public void A_note_starts_on_its_sample_sounds_at_its_pitch_and_leaves_silence_after_its_release()
    {
        // One beat a second: a rest, a held A4 of 0.9 s, then two beats of rest.
        var s = Render("tempo 60\nmeter 4\nlead flute\nmelody r:1 A4:1 r:2\n");
        Assert.Equal(4 * Rate, s.Length);
        Assert.Equal(Rate + 1, FirstSound(s));
        Assert.All(s.AsSpan(0, Rate + 1).ToArray(), v => Assert.Equal(0f, v));

        // The flute is held 0.9 s and released over 0.15 s: silence from 2.05 s on.
        int end = Rate + (int)Math.Ceiling(1.05 * Rate);
        Assert.NotEqual(0f, Peak(s.AsSpan(end - Rate / 20, Rate / 20 - 2)));
        Assert.All(s.AsSpan(end + 1).ToArray(), v => Assert.Equal(0f, v));

        // Half a second of the held note crosses zero twice a period: 440 Hz.
        int crossings = SignChanges(s.AsSpan(Rate + Rate / 4, Rate / 2));
        Assert.InRange(crossings, 436, 444);
        Assert.InRange(Peak(s), 0.12f, 0.25f);
    }

    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("A5", 880.0)]
    [InlineData("C4", 261.63)]
    [InlineData("F#4", 369.99)]
    [InlineData("Bb3", 233.08)]
    [InlineData("B#3", 261.63)]
    [InlineData("Cb4", 246.94)]
    public void A_melody_note_names_its_frequency(string note, double hertz)
    {
        var score = Score.Parse($"tempo 60\nmeter 2\nmelody {note}:2\n", "test");
        var n = Assert.Single(score.Notes);
        Assert.Equal(hertz, n.Frequency, 0.01);
        Assert.Equal(Instrument.Bell, n.Instrument);
        Assert.Equal(1.8, n.Gate, 9);
    }

    [Fact]
    public void Chords_become_the_pads_bass_and_arpeggio_notes_they_name()
    {
        var score = Score.Parse("tempo 60\nmeter 4\nchords C/E:2 G7:2\nbass R:2 5:1 8:1\narp 3:2 7:2\npad on\n", "test");
        string Of(Instrument i) => string.Join(" ", score.Notes.Where(n => n.Instrument == i)
            .OrderBy(n => n.Start).ThenBy(n => n.Frequency).Select(n => $"{n.Start:0.##}@{n.Frequency:0.#}"));

        // The bass plays the slash chord's own bass note (E2) on R; over G7, the chord's fifth (D3) and its root an octave up (G3).
        Assert.Equal("0@82.4 2@146.8 3@196", Of(Instrument.Bass));
        // The arpeggio from A3 up: the third of C/E (E4), then the seventh of G7 above its root G4 (F5).
        Assert.Equal("0@329.6 2@698.5", Of(Instrument.Pluck));
        // The pad holds each chord's tones from E3 up: C4 E4 G4, then G3 B3 D4 F4.
        Assert.Equal("0@261.6 0@329.6 0@392 2@196 2@246.9 2@293.7 2@349.2", Of(Instrument.Pad));
        Assert.All(score.Notes.Where(n => n.Instrument == Instrument.Bass), n => Assert.Equal(1f, n.Velocity));
        Assert.Equal([1.7, 0.85, 0.85], score.Notes.Where(n => n.Instrument == Instrument.Bass).Select(n => Math.Round(n.Gate, 9)));
    }

    [Fact]
    public void Bars_follow_one_another_at_the_tempo_and_each_part_plays_over_the_chord_of_its_beat()
    {
        // 90 beats a minute, three to the bar: a beat is 2/3 s and a bar 2 s.
        var score = Score.Parse("tempo 90\nmeter 3\nlead bell\nchords C | F:2 G:1 | G7\nmelody E4:1 r:1 G4:1 | A4:3 | B4:1.5 r:1.5\n"
            + "bass R:2 5:1\narp 10:1 12:1 r:1\n", "test");
        Assert.Equal(6, score.Seconds, 12);
        string Of(Instrument i) => string.Join(" ", score.Notes.Where(n => n.Instrument == i)
            .OrderBy(n => n.Start).Select(n => $"{n.Start:0.###}@{n.Frequency:0.#}/{n.Gate:0.###}"));
        Assert.Equal("0@329.6/0.6 1.333@392/0.6 2@440/1.8 4@493.9/0.9", Of(Instrument.Bell));
        // The bass's fifth on the third beat of the middle bar is G's (D3), not F's: the chord of that beat.
        Assert.Equal("0@65.4/1.133 1.333@98/0.567 2@87.3/1.133 3.333@146.8/0.567 4@98/1.133 5.333@146.8/0.567", Of(Instrument.Bass));
    }

    [Fact]
    public void A_part_follows_the_chord_of_its_beat_in_a_bar_of_three_and_its_octave_over_a_slash_chord_is_the_bass_notes()
    {
        // Tempo 120: a bar of three chords of a beat each; the arpeggio's third beat is over G, the second over F.
        var score = Score.Parse("tempo 120\nmeter 3\npad on\nchords C:1 F:1 G:1 | C/E\narp 7:1 R:1 R:1\nbass 8:3\n", "test");
        string Of(Instrument i) => string.Join(" ", score.Notes.Where(n => n.Instrument == i)
            .OrderBy(n => n.Start).ThenBy(n => n.Frequency).Select(n => $"{n.Start:0.##}@{n.Frequency:0.#}/{n.Gate:0.##}"));
        // Over a triad the seventh is the octave.
        Assert.Equal("0@523.3/0.4 0.5@349.2/0.4 1@392/0.4 1.5@523.3/0.4 2@261.6/0.4 2.5@261.6/0.4", Of(Instrument.Pluck));
        // The octave over C/E is E's, the bass note's.
        Assert.Equal("0@130.8/1.28 1.5@164.8/1.28", Of(Instrument.Bass));
        // The pad holds each chord for its own beats.
        Assert.Equal("0@261.6/0.5 0@329.6/0.5 0@392/0.5 0.5@174.6/0.5 0.5@220/0.5 0.5@261.6/0.5 1@196/0.5 1@246.9/0.5 1@293.7/0.5 "
            + "1.5@261.6/1.5 1.5@329.6/1.5 1.5@392/1.5", Of(Instrument.Pad));
    }

    [Fact]
    public void Exactly_the_most_voices_at_once_may_sound_and_one_more_is_refused()
    {
        string Sevenths(int bars) => "tempo 1200\nmeter 1\npad on\nchords " + string.Join(" | ", Enumerable.Repeat("C7", bars)) + "\n";
        Assert.Equal(32, Score.Parse(Sevenths(8), "s").Notes.Count);
        Assert.Contains("more than 32 notes sound at once at 0.4 s", Assert.Throws<ScoreFormatException>(() => Score.Parse(Sevenths(9), "s")).Message);
    }

    [Fact]
    public void Triplets_high_degrees_and_the_largest_allowed_values_are_read()
    {
        var score = Score.Parse("tempo 120\nmeter 2\nlead bass\nchords Am\nmelody C8:1/3 D4:1/3 E4:1/3 F4:1\narp 10:1 12:1\n", "test");
        // The arpeggio's tenth and twelfth of A minor: its third and fifth an octave up, from A3.
        Assert.Equal("0@523.3 0.5@659.3", string.Join(" ", score.Notes.Where(n => n.Instrument == Instrument.Pluck)
            .Select(n => $"{n.Start:0.###}@{n.Frequency:0.#}")));
        Assert.Equal("0@4186 0.167@293.7 0.333@329.6 0.5@349.2", string.Join(" ", score.Notes.Where(n => n.Instrument == Instrument.Bass)
            .OrderBy(n => n.Start).Select(n => $"{n.Start:0.###}@{n.Frequency:0.#}")));
        Assert.Equal(256, Score.Parse("chords C\ndrums hat=" + new string('x', 256) + "\n", "test").Notes.Count(n => n.Instrument == Instrument.Hat));
    }

    [Fact]
    public void A_rendered_note_is_its_voice_sampled_from_its_start_sample_at_its_velocity()
    {
        // Notes in the order they start; a drum's noise is seeded by its place in that order.
        var score = Score.Parse("tempo 90\nmeter 3\nlead blip\nchords N | N\ndrums snare=X.x\nmelody r:1 A4:2 | r:1 C5:2\n", "test");
        var samples = score.ToClip(Rate).RenderAll();
        var expected = new double[samples.Length];
        int seed = 17;
        foreach (var n in score.Notes)
        {
            long start = Score.SampleCountOf(n.Start, Rate), length = (long)Math.Ceiling(Voices.Duration(n.Instrument, n.Gate) * Rate);
            for (long k = 0; k < length && start + k < samples.Length; k++)
                expected[start + k] += n.Velocity * Voices.Sample(n.Instrument, k, Rate, n.Gate, n.Frequency, seed);
            seed += 7919;
        }
        Assert.Equal(6, score.Notes.Count);
        int ramp = (int)(ScoreStream.EndRamp * Rate);
        for (int i = 0; i < samples.Length - ramp; i++) Assert.Equal(expected[i], samples[i], 1e-5);
        Assert.True(samples.Max() > 0.1f);
    }

    [Fact]
    public void A_score_of_more_notes_than_the_cap_is_refused_while_it_is_read()
    {
        var bars = string.Join(" | ", Enumerable.Repeat("N", 50));
        var steps = new string('x', 256);
        var e = Assert.Throws<ScoreFormatException>(() => Score.Parse($"tempo 1200\nmeter 12\nchords {bars}\ndrums kick={steps} snare={steps} hat={steps} shaker={steps}\n", "s"));
        Assert.EndsWith("the score has more than 50000 notes", e.Message);
    }

    [Fact]
    public void Drum_steps_share_the_bar_evenly_with_their_loudness_and_sound_the_same_on_every_render()
    {
        const string text = "tempo 120\nmeter 2\nchords N\ndrums kick=X.x. snare=...o hat=xxxx shaker=X\n";
        var score = Score.Parse(text, "test");
        string Steps(Instrument i) => string.Join(" ", score.Notes.Where(n => n.Instrument == i).Select(n => $"{n.Start:0.##}:{n.Velocity:0.#}"));
        Assert.Equal("0:1 0.5:0.7", Steps(Instrument.Kick));
        Assert.Equal("0.75:0.4", Steps(Instrument.Snare));
        Assert.Equal("0:0.7 0.25:0.7 0.5:0.7 0.75:0.7", Steps(Instrument.Hat));
        Assert.Equal("0:1", Steps(Instrument.Shaker));
        // The notes come out sorted by start.
        Assert.Equal(score.Notes.OrderBy(n => n.Start).Select(n => n.Start), score.Notes.Select(n => n.Start));

        var first = Render(text);
        Assert.Equal(first, Render(text));
        Assert.InRange(Peak(first), 0.05f, 1f);
    }

    [Fact]
    public void Volume_scales_every_sample_and_the_fade_follows_the_square_of_the_time_left()
    {
        const string body = "tempo 60\nmeter 4\nlead flute\nmelody A4:4\n";
        var plain = Render(body);
        var half = Render("volume 0.5\n" + body);
        var faded = Render("fade 2\n" + body);
        Assert.Equal(plain.Length, faded.Length);
        for (int i = 0; i < plain.Length; i += 97) Assert.Equal(plain[i] * 0.5f, half[i], 6);
        Assert.True(plain.Max() > 0.1f);

        // The first half is untouched; from two seconds before the end the gain falls as (time left / 2 s)².
        for (int i = 0; i < 2 * Rate; i += 97) Assert.Equal(plain[i], faded[i]);
        // Samples a few steps off a whole number of periods, where the note is loud.
        foreach (int left in new[] { 15003, 12003, 8003, 4003 })
        {
            int i = plain.Length - left;
            Assert.True(Math.Abs(plain[i]) > 0.01f, $"{plain[i]} at {i}");
            double x = left / (2.0 * Rate);
            Assert.Equal(plain[i] * x * x, faded[i], 1e-5);
        }
        Assert.Equal(0f, faded[^1], 3);
    }

    [Fact]
    public void Even_without_a_fade_a_clip_ramps_to_silence_over_its_last_milliseconds()
    {
        // The pad rings on past the end of its bar, so the clip would stop on a loud sample without the ramp.
        var s = Render("tempo 60\nmeter 1\nvolume 2\nchords A\npad on\n");
        int ramp = (int)(ScoreStream.EndRamp * Rate);
        Assert.True(Peak(s.AsSpan(s.Length - 3 * ramp, ramp)) > 0.02f);
        Assert.True(Math.Abs(s[^1]) < 0.002f, $"last sample {s[^1]}");
        Assert.True(Peak(s.AsSpan(s.Length - ramp / 4)) < Peak(s.AsSpan(s.Length - ramp, ramp / 4)));
    }

    [Fact]
    public void Sections_play_in_the_forms_order_and_defaults_reach_every_section_unless_switched_off()
    {
        const string text = "tempo 60\nmeter 1\nlead pluck\nchords N\ndrums kick=X\nform B A B\nsection A\nmelody C4:1\nsection B\nmelody D4:1\ndrums -\n";
        var score = Score.Parse(text, "test");
        Assert.Equal(3, score.Seconds, 12);
        Assert.Equal("0:Pluck:293.7 1:Pluck:261.6 1:Kick:0 2:Pluck:293.7",
            string.Join(" ", score.Notes.OrderBy(n => n.Start).ThenBy(n => n.Instrument)
                .Select(n => $"{n.Start:0.##}:{n.Instrument}:{n.Frequency:0.#}")));
        // Without a form, the sections play as written.
        Assert.Equal(2, Score.Parse(text.Replace("form B A B\n", ""), "test").Seconds, 12);
    }

    public static TheoryData<string, string> Faults() => new()
    {
        { "tempo 60\nmeter 4\nmelody C4:4\nbogus 1\n", "line 4: unknown word \"bogus\"" },
        { "tempo 10\nmelody C4:4\n", "line 1: \"10\" is not a number from 20 to 1200" },
        { "meter 13\nmelody C4:13\n", "line 1: \"13\" is not a number from 1 to 12" },
        { "volume x\nmelody C4:4\n", "line 1: \"x\" is not a number from 0 to 2" },
        { "lead kick\nmelody C4:4\n", "line 1: unknown lead instrument \"kick\"" },
        { "lead pad\nmelody C4:4\n", "line 1: unknown lead instrument \"pad\"" },
        { "melody C4:4\nmelody D4:4\n", "line 2: \"melody\" is given twice in one section" },
        { "section A\nmelody C4:4\nsection A\n", "line 3: section \"A\" is defined twice" },
        { "section two words\n", "line 1: a section needs a one-word name" },
        { "form A Z\nsection A\nmelody C4:4\n", "line 1: the form names a section \"Z\" that is not defined" },
        { "section A\nbass R:4\n", "a section needs chords or a melody" },
        { "chords C | G\nmelody C4:4\n", "line 2: the melody has 1 bars but the chords 2" },
        { "melody C4:3\n", "line 1: melody: bar 1 has 3 beats, not 4" },
        { "melody C4\n", "line 1: melody: \"C4\" needs a length in beats, as in C4:1" },
        { "melody C4:0\n", "line 1: melody: a length of 0 beats is out of range" },
        { "melody C4:65\n", "line 1: melody: a length of 65 beats is out of range" },
        { "melody C4:64\n", "line 1: melody: bar 1 has 64 beats, not 4" },
        { "chords C G\n", "line 1: chord: \"C\" needs a length in beats, as in C4:1" },
        { "chords /E\n", "line 1: \"\" does not start with a note letter A to G" },
        { "chords C\ndrums =X\n", "line 2: drums: unknown drum \"\" (kick, snare, hat, shaker)" },
        { "melody :4\n", "line 1: \"\" does not start with a note letter A to G" },
        { "melody C4:1/0 D4:3\n", "line 1: melody: \"1/0\" is not a number of beats" },
        { "melody C4:/2 D4:3\n", "line 1: melody: \"/2\" is not a number of beats" },
        { "melody C4:-1 D4:5\n", "line 1: melody: a length of -1 beats is out of range" },
        { "melody C4:x\n", "line 1: melody: \"x\" is not a number of beats" },
        { "melody C9:4\n", "line 1: \"C9\" needs an octave 0 to 8, as in C4" },
        { "melody H4:4\n", "line 1: \"H4\" does not start with a note letter A to G" },
        { "chords Cdim\n", "line 1: unknown chord \"Cdim\" (quality \"dim\")" },
        { "chords C/Ex\n", "line 1: unknown bass note \"Ex\"" },
        { "chords C |\n", "line 1: an empty bar in the chords" },
        { "chords C\nbass Q:4\n", "line 2: bass: \"Q\" is not a chord degree (R 3 5 7 8 9 10 12, r for a rest)" },
        { "chords C\npad maybe\n", "line 2: pad is on or off, not \"maybe\"" },
        { "chords C\ndrums kick\n", "line 2: drums: \"kick\" should read kind=x..." },
        { "chords C\ndrums bell=X\n", "line 2: drums: unknown drum \"bell\" (kick, snare, hat, shaker)" },
        { "chords C\ndrums kick=Xz\n", "line 2: drums: \"z\" is not a step (X x o .)" },
        { "chords C\ndrums kick=\n", "line 2: drums: empty pattern" },
        { "chords C\ndrums kick=" + new string('.', 257) + "\n", "line 2: drums: 257 steps in a bar, more than 256" },
        { "# only a comment\n\n", "line 3: a section needs chords or a melody" },
        { "form\nsection A\nmelody C4:4\n", "test: the score has no beats" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_score_is_refused_naming_its_line(string text, string message)
    {
        var e = Assert.Throws<ScoreFormatException>(() => Score.Parse(text, "test"));
        Assert.EndsWith(message, e.Message);
        Assert.StartsWith("test", e.Message);
    }

    [Fact]
    public void A_score_beyond_the_caps_of_length_and_voices_is_refused_before_it_is_rendered()
    {
        var longOne = Assert.Throws<ScoreFormatException>(() => Score.Parse("tempo 60\nmeter 4\nmelody C4:4\ntail 2\n", "s", 5));
        Assert.Equal("s: the score lasts more than 5 s (6 s at least)", longOne.Message);
        // A form that repeats a section stops at the cap, whatever it asks.
        var endless = Assert.Throws<ScoreFormatException>(() => Score.Parse("form " + string.Concat(Enumerable.Repeat("A ", 500)) + "\nsection A\nmelody C4:4\n", "s", 60));
        Assert.Contains("lasts more than 60 s", endless.Message);
        Assert.Equal(62.4, Score.Parse("tempo 60\nmeter 4\ntail 2.4\nform " + string.Concat(Enumerable.Repeat("A ", 15)) + "\nsection A\nmelody C4:4\n", "s", 62.4).Seconds, 9);

        // Thirty-three pad tones at once: eleven chords of three stacked by the pad across short bars.
        var many = "tempo 1200\nmeter 1\npad on\nchords " + string.Join(" | ", Enumerable.Repeat("C", 12)) + "\n";
        var voices = Assert.Throws<ScoreFormatException>(() => Score.Parse(many, "s"));
        Assert.Contains("more than 32 notes sound at once", voices.Message);
        Assert.Equal(3, Score.Parse(many.Replace(string.Join(" | ", Enumerable.Repeat("C", 12)), "C"), "s").Notes.Count);
    }

    [Fact]
    public void Comments_start_at_the_line_start_or_after_a_space_and_a_sharp_note_is_not_one()
    {
        var score = Score.Parse("# a piece\ntempo 60 # slow\nmeter 1\nmelody F#4:1 # the sharp stays\n", "test");
        Assert.Equal(369.99, Assert.Single(score.Notes).Frequency, 0.01);
        Assert.Equal(1, score.Seconds, 12);
    }
}
