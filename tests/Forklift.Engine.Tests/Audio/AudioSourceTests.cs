/*
 * Checks when a clip's factory runs and how playback state moves, using SilentAudio in place of
 * real output. The clip tests count factory calls for a lazy, a shared and a failing clip. The
 * playback tests advance time by hand, through HeadlessHost frames or audio.Update, then read
 * position, volume and the Players and Played lists. Counting supplies the samples wherever a
 * stream is needed.
 */
using Forklift.Engine.Audio;

namespace Forklift.Engine.Tests.Audio;

/// <summary>Clips made on demand, and a scene object's player as the frames see it.</summary>
public sealed class AudioSourceTests
{
    /// <summary>
    /// Yields length samples of 0.5, at most 7 a read, so a reader has to loop until it gets 0. A
    /// length of 40 takes five reads of 7 and one of 5.
    /// </summary>
    private sealed class Counting(int length) : ISampleStream
    {
        private int left = length;

        public int Read(Span<float> buffer)
        {
            int n = Math.Min(buffer.Length, Math.Min(left, 7));
            buffer[..n].Fill(0.5f);
            left -= n;
            return n;
        }
    }

    [Fact]
    public void A_lazy_clip_is_made_once_at_the_first_question_and_a_short_stream_leaves_the_rest_silent()
    {
        int made = 0;
        var clip = new AudioClip("late", 100, () =>
        {
            made++;
            // Promises 150 samples, 1.5 s at a rate of 100, while the stream holds only 40; the
            // other 110 must come out as zeros.
            return (150, () => new Counting(40));
        });
        Assert.Equal(0, made);
        Assert.Equal("late", clip.Name);
        Assert.Equal(1.5f, clip.Length);
        Assert.Equal("late (1.5 s)", clip.ToString());
        var samples = clip.RenderAll();
        // Length, the text and the rendering have all used the clip by now, and share one run of
        // the factory.
        Assert.Equal(1, made);
        Assert.Equal(150, samples.Length);
        Assert.All(samples[..40], v => Assert.Equal(0.5f, v));
        Assert.All(samples[40..], v => Assert.Equal(0f, v));

        // A count given up front is checked in the constructor: a negative count or a zero rate
        // throws, while a count of zero is accepted, as the empty clip further down shows.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", 100, -1, () => new Counting(0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", 0, 10, () => new Counting(0)));
        // A clip given its count at once knows it before anything is read.
        Assert.Equal(10, new AudioClip("now", 100, 10, () => throw new InvalidOperationException()).SampleCount);
    }

    [Fact]
    public async Task A_clip_asked_on_two_threads_at_once_is_made_once_and_neither_reads_a_length_not_made_yet()
    {
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int made = 0;
        var clip = new AudioClip("shared", 100, () =>
        {
            // Interlocked, because a clip that failed to lock would run this on both threads at
            // once.
            Interlocked.Increment(ref made);
            entered.Set();
            // Holds the first thread inside the factory until the test has seen the second one
            // wait. The timeout keeps a failed assertion from blocking this thread forever.
            release.Wait(TimeSpan.FromSeconds(10));
            return (250, () => new Counting(250));
        });
        var first = Task.Run(() => clip.SampleCount);
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
        // the second question comes while the first is still making the clip
        var second = Task.Run(() => clip.SampleCount);
        // The delay must finish first; if the second question wins, it was answered before the
        // count existed.
        var early = await Task.WhenAny(second, Task.Delay(100));
        Assert.False(early == second, "the second question did not wait for the clip");
        release.Set();
        long[] counts = await Task.WhenAll(first, second);
        Assert.Equal(new long[] { 250, 250 }, counts);
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_clip_that_fails_to_be_made_fails_once_and_then_stays_silent()
    {
        int made = 0;
        var clip = new AudioClip("broken", 100, () =>
        {
            made++;
            throw new InvalidDataException("no score");
        });
        // Only the first question gets the exception; later ones see an empty clip, and the
        // factory is not run again.
        Assert.Throws<InvalidDataException>(() => clip.SampleCount);
        Assert.Equal(0, clip.SampleCount);
        Assert.Empty(clip.RenderAll());
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_source_plays_its_clip_at_its_volume_follows_the_frames_and_is_silenced_with_its_object()
    {
        var audio = new SilentAudio();
        // Each frame is 0.1 s, so three frames move a playing clip by 0.3 s.
        var host = new HeadlessHost(new GameServices { Audio = audio }, frameTime: 0.1f);
        AudioSource source = null!;
        GameObject holder = null!;
        host.World.RegisterScene("Test", s =>
        {
            holder = s.Create("Speaker");
            source = holder.AddComponent<AudioSource>();
        });
        host.World.LoadSceneNow("Test");

        // Without a clip nothing sounds and no player is made, but the calls are counted.
        source.Play();
        source.PlayOneShot();
        Assert.Equal(2, source.PlayCount);
        Assert.Empty(audio.Players);
        Assert.Empty(audio.Played);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        // Volume is clamped to 0 to 1: 1.5 reads back as 1, and the -1 set further down becomes 0.
        source.Volume = 1.5f;
        Assert.Equal(1f, source.Volume);
        source.Volume = 0.25f;
        // Five samples at a rate of 10 last 0.5 s.
        source.Clip = new AudioClip("tune", 10, 5, () => new Counting(5));
        source.Play();
        Assert.Equal([("tune", 0.25f)], audio.Played);
        // The player appears with the first Play that has a clip, and takes the volume set before
        // it existed.
        var player = Assert.Single(audio.Players);
        Assert.Equal(0.25f, player.Volume);
        Assert.True(source.IsPlaying);

        host.Frames(3);
        Assert.Equal(0.3f, source.Time, 4);
        // A change of volume reaches the player already sounding, without another Play.
        source.Volume = -1;
        Assert.Equal(0f, player.Volume);
        // Six frames make 0.6 s, past the clip's 0.5 s, so the time rests at the exact end.
        host.Frames(3);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, source.Time);

        // A new clip stops the player and puts it back to the start.
        source.Clip = new AudioClip("other", 10, 20, () => new Counting(20));
        Assert.Same(source.Clip, player.Clip);
        Assert.Equal(0f, source.Time);
        // The new clip lasts 20 / 10 = 2 s, so 1.2 is within its range.
        source.Time = 1.2f;
        Assert.Equal(1.2f, source.Time, 4);
        source.PlayOneShot();
        // The volume is 0 because the source still holds the clamped -1 from before the clip was
        // changed.
        Assert.Equal(("other", 0f), audio.Played[^1]);
        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);

        host.Scene.Remove(holder);
        // The player is checked after one more frame, once the removal has been carried through.
        host.Frames(1);
        Assert.Empty(audio.Players);
    }

    [Fact]
    public void A_silent_player_keeps_time_stops_at_the_exact_end_and_starts_again_from_the_beginning()
    {
        var audio = new SilentAudio();
        var player = audio.CreatePlayer();
        // Without a clip, Play does nothing and the time stays at 0 whatever is set.
        player.Play();
        Assert.False(player.IsPlaying);
        Assert.Empty(audio.Played);
        player.Time = 3;
        Assert.Equal(0f, player.Time);

        player.Clip = new AudioClip("one second", 10, 10, () => new Counting(10));
        // A position is clamped to the clip's length, here 0 to 1 s.
        player.Time = 5;
        Assert.Equal(1f, player.Time);
        player.Time = -2;
        Assert.Equal(0f, player.Time);
        player.Time = 0.5f;
        player.Play();
        Assert.True(player.IsPlaying);
        // Thirty frames of 1/60 s are half a second, to the microsecond: the end, not one frame before it.
        for (int i = 0; i < 29; i++) audio.Update(1f / 60);
        Assert.True(player.IsPlaying);
        audio.Update(1f / 60);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, player.Time);
        // A player that has ended ignores further updates.
        audio.Update(1f);
        Assert.Equal(1f, player.Time);

        // Played at the end, it starts from the beginning.
        player.Play();
        Assert.Equal(0f, player.Time);
        audio.Update(0.25f);
        Assert.Equal(0.25f, player.Time, 5);
        // Stop keeps the position, so the next update leaves it at 0.25 s.
        player.Stop();
        audio.Update(0.25f);
        Assert.Equal(0.25f, player.Time, 5);

        var empty = audio.CreatePlayer();
        empty.Clip = new AudioClip("empty", 10, 0, () => new Counting(0));
        // A clip of no samples has nothing to play, so the player does not start.
        empty.Play();
        Assert.False(empty.IsPlaying);
        Assert.Equal(2, audio.Players.Count);
        // Disposing stops the player and takes it off the list, leaving only the empty one.
        player.Dispose();
        Assert.False(player.IsPlaying);
        Assert.Same(empty, Assert.Single(audio.Players));
        // PlayOnce clamps its volume too, 3 to 1, and records even an empty clip.
        audio.PlayOnce(empty.Clip, 3);
        Assert.Equal(("empty", 1f), audio.Played[^1]);

        // With recording off, the call is accepted but leaves no entry in Played.
        var quiet = new SilentAudio(record: false);
        quiet.PlayOnce(empty.Clip, 1);
        Assert.Empty(quiet.Played);
    }
}
