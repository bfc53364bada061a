/*
 * Checks how sequences started on a behaviour advance, end and clean up, using a headless host
 * whose frames the tests step by hand. Most tests build a one-object scene with Setup, start an
 * iterator, run some frames and compare the lines it logged. Marks is the main probe: it writes
 * its step number and the frame it ran in, so 1@2 shows order and timing together. The first step
 * runs inside StartSequence, so the log must exist before the start and already holds an entry
 * before a frame has run.
 */
namespace Forklift.Engine.Tests;

public class SequenceTests
{
    private sealed class Owner : Behaviour;

    private static (HeadlessHost Host, Owner Owner) Setup()
    {
        // The scene callback assigns this, so Host must have run it by the time the tuple below is
        // built; null! only quiets the compiler until then.
        Owner owner = null!;
        var host = TestScenes.Host(s => owner = s.Create("O").AddComponent<Owner>());
        return (host, owner);
    }

    /// <summary>
    /// Logs 0 before the first wait and i + 1 after wait i, so n waits give n + 1 entries when run
    /// to the end. The frame comes as a function because the body runs over many frames and must
    /// read the number afresh at each step. With no waits it completes during its start.
    /// </summary>
    private static IEnumerator<Wait> Marks(List<string> log, Func<long> frame, params Wait[] waits)
    {
        log.Add($"0@{frame()}");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"{i + 1}@{frame()}");
        }
    }

    [Fact]
    public void Start_runs_to_the_first_wait_at_once_and_frame_waits_take_one_frame_each()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        var seq = owner.StartSequence(Marks(log, () => host.Frame, Wait.NextFrame, Wait.NextFrame));
        Assert.Equal(["0@0"], log);
        // One frame more than the two waits need, which shows that nothing is logged after the
        // end.
        host.Frames(3);
        Assert.Equal(["0@0", "1@1", "2@2"], log);
        Assert.True(seq.IsCompleted);
    }

    /// <summary>
    /// Each row pairs a wait with the frame it must resume on. On paper 18/60 is exactly 0.3, so
    /// that row also catches a running sum that falls short through rounding and resumes on frame
    /// 19. A wait of zero still costs one frame.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 90)]   // 1.5 s at 60 frames per second
    [InlineData(0.5f, 30)]
    [InlineData(0.3f, 18)]
    [InlineData(0.02f, 2)]   // 1/60 + 1/60 is the first sum that reaches 0.02
    [InlineData(0f, 1)]
    public void Seconds_wait_resumes_on_the_first_frame_whose_summed_time_reaches_it(float seconds, int frames)
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        owner.StartSequence(Marks(log, () => host.Frame, Wait.Seconds(seconds)));
        // Stops one frame short, where only the 0 entry may exist; together with the check after
        // the next frame this pins the exact frame.
        host.Frames(frames - 1);
        Assert.Single(log);
        host.Frames(1);
        Assert.Equal($"1@{frames}", log[^1]);
    }

    [Fact]
    public void Leftover_time_is_dropped_between_waits()
    {
        var (host, owner) = Setup();
        // A step this coarse overshoots the wait. If the extra time were carried over, the second
        // wait would start at 0.3 s and end on frame 3 (0.3 + 0.4 = 0.7) instead of frame 4.
        host.FrameTime = 0.4f;
        var log = new List<string>();
        owner.StartSequence(Marks(log, () => host.Frame, Wait.Seconds(0.5f), Wait.Seconds(0.5f)));
        host.Frames(4);
        Assert.Equal(["0@0", "1@2", "2@4"], log); // 0.8 s reach the first; the extra 0.3 s do not count for the second
    }

    [Fact]
    public void Waiting_for_a_sequence_resumes_in_the_frame_it_ends_and_stops_count_as_an_end()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        // At 60 frames per second 0.1 s takes six frames, so the outer sequence must still be
        // waiting after five.
        var inner = owner.StartSequence(Marks(new List<string>(), () => host.Frame, Wait.Seconds(0.1f)));
        var outer = owner.StartSequence(Marks(log, () => host.Frame, Wait.For(inner)));
        host.Frames(5);
        Assert.Single(log);
        host.Frames(1);
        Assert.Equal("1@6", log[^1]);
        Assert.True(outer.IsCompleted);

        var log2 = new List<string>();
        var forever = owner.StartSequence(Forever());
        owner.StartSequence(Marks(log2, () => host.Frame, Wait.For(forever)));
        // No frame runs between this stop and the check, so the waiting sequence has to resume
        // inside the StopSequence call.
        owner.StopSequence(forever);
        Assert.Equal(2, log2.Count);

        // Without waits this sequence is over when StartSequence returns, so the one that waits
        // for it below logs both entries during its own start.
        var done = owner.StartSequence(Marks(new List<string>(), () => host.Frame));
        var log3 = new List<string>();
        owner.StartSequence(Marks(log3, () => host.Frame, Wait.For(done)));
        Assert.Equal(2, log3.Count); // a finished sequence is not waited for
    }

    /// <summary>
    /// Cannot finish by itself, so when a test sees it done, something stopped it.
    /// </summary>
    private static IEnumerator<Wait> Forever()
    {
        while (true) yield return Wait.NextFrame;
    }

    [Fact]
    public void Stopping_all_ends_only_the_owners_sequences_and_deactivation_or_removal_ends_them_too()
    {
        Owner a = null!, b = null!;
        var host = TestScenes.Host(s =>
        {
            a = s.Create("A").AddComponent<Owner>();
            b = s.Create("B").AddComponent<Owner>();
        });
        var a1 = a.StartSequence(Forever());
        var a2 = a.StartSequence(Forever());
        var b1 = b.StartSequence(Forever());
        a.StopAllSequences();
        Assert.True(a1.IsStopped && a2.IsStopped);
        Assert.False(b1.IsDone);

        b.GameObject.SetActive(false);
        Assert.True(b1.IsStopped);
        Assert.True(b.StartSequence(Forever()).IsStopped); // cannot start on an inactive object

        b.GameObject.SetActive(true);
        var b2 = b.StartSequence(Forever());
        // The check comes a frame after the removal, so this test does not promise that the stop
        // happens inside Remove.
        host.Scene.Remove(b.GameObject);
        host.Frames(1);
        Assert.True(b2.IsStopped);
    }

    [Fact]
    public void Sequence_started_during_a_frame_is_not_advanced_again_in_that_frame()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        owner.StartSequence(Starter(owner, log, () => host.Frame));
        host.Frames(1);
        // The inner sequence took its first step inside Starter's second one, in frame 1. Had the
        // runner advanced it again in that frame, 1@1 would follow here.
        Assert.Equal(["0@1"], log);
        host.Frames(1);
        Assert.Equal(["0@1", "1@2"], log);
    }

    /// <summary>
    /// Waits a frame first, so that the inner start happens while the runner is advancing sequences
    /// and not from the test's own code.
    /// </summary>
    private static IEnumerator<Wait> Starter(Behaviour owner, List<string> log, Func<long> frame)
    {
        yield return Wait.NextFrame;
        owner.StartSequence(Marks(log, frame, Wait.NextFrame));
    }

    [Fact]
    public void Failing_sequence_ends_with_a_log_line()
    {
        var (host, owner) = Setup();
        var s = owner.StartSequence(Failing());
        host.Frames(1);
        // The exception must not come out of Frames; the sequence counts as completed, not as
        // stopped.
        Assert.True(s.IsCompleted);
        Assert.Contains(((MemoryLog)host.World.Services.Log).Messages(LogLevel.Error), m => m.Contains("sequence"));
    }

    /// <summary>
    /// Throws on its second step, so the failure arises during a frame and not inside
    /// StartSequence.
    /// </summary>
    private static IEnumerator<Wait> Failing()
    {
        yield return Wait.NextFrame;
        throw new InvalidOperationException("broken");
    }

    [Fact]
    public void A_stopped_sequence_runs_its_finally_blocks_whether_stopped_from_outside_or_from_its_own_step()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        var outside = owner.StartSequence(Guarded(log, "outside", null));
        // Declared apart from its assignment because the lambda captures it before StartSequence
        // has returned. The lambda first runs in frame 1, when the variable is set.
        Sequence? self = null;
        self = owner.StartSequence(Guarded(log, "self", () => owner.StopSequence(self!)));
        host.Frames(1);
        owner.StopSequence(outside);
        host.Frames(1);
        // The self-stop happens during frame 1 and the outside stop after it, hence this order.
        Assert.Equal(["self finally", "outside finally"], log);
        Assert.True(outside.IsStopped && self.IsStopped);
    }

    /// <summary>
    /// The first wait moves inStep into a later frame. The 100 s wait keeps the iterator inside the
    /// try, so in these short runs the finally block can only be reached through a stop.
    /// </summary>
    private static IEnumerator<Wait> Guarded(List<string> log, string name, Action? inStep)
    {
        try
        {
            yield return Wait.NextFrame;
            inStep?.Invoke();
            yield return Wait.Seconds(100);
        }
        finally
        {
            log.Add(name + " finally");
        }
    }

    /// <summary>
    /// Its first step leaves it suspended inside the try, so stopping it runs the finally block and
    /// the exception surfaces in whoever does the stopping.
    /// </summary>
    private static IEnumerator<Wait> ThrowsWhenStopped()
    {
        try { yield return Wait.Seconds(100); }
        finally { throw new InvalidOperationException("finally broke"); }
    }

    [Fact]
    public void Until_waits_for_its_condition_the_runner_counts_what_runs_and_an_inactive_owner_starts_nothing()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        // The condition captures this variable itself, so setting it later changes what the next
        // check sees.
        bool open = false;
        var waiting = owner.StartSequence(Marks(log, () => host.Frame, Wait.Until(() => open)));
        var other = owner.StartSequence(Marks(log, () => host.Frame, Wait.Seconds(10)));
        Assert.Equal(2, host.World.Sequences.Count);
        Assert.Equal([waiting, other], host.World.Sequences.OwnedBy(owner));
        host.Frames(3);
        // Both sequences write to one log: each gave one 0@0, and neither resumed in three frames.
        Assert.Equal(["0@0", "0@0"], log);
        open = true;
        host.Frames(1);
        Assert.Equal("1@4", log[^1]);
        Assert.True(waiting.IsDone);
        Assert.Equal(1, host.World.Sequences.Count);
        Assert.Equal([other], host.World.Sequences.OwnedBy(owner));

        var broken = owner.StartSequence(ThrowsWhenStopped());
        // Stops both remaining sequences. The exception from the broken one must neither leave
        // SetActive nor keep a sequence in the count.
        owner.GameObject.SetActive(false);
        Assert.True(broken.IsDone && other.IsDone);
        Assert.Equal(0, host.World.Sequences.Count);
        Assert.Contains(((MemoryLog)host.World.Services.Log).Messages(LogLevel.Error),
            m => m.StartsWith("sequence of Owner on \"O\" failed when stopped") && m.Contains("finally broke"));

        // Started on an inactive object, a sequence is stopped before its first step.
        var never = owner.StartSequence(Marks(log, () => host.Frame));
        Assert.True(never.IsDone);
        // The last entry is still the one from frame 4, so the new sequence did not log its step
        // 0.
        Assert.Equal("1@4", log[^1]);
    }
}
