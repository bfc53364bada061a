using System.Text.Json;

namespace Forklift.Desktop.Tests;

/// <summary>
/// The busiest floor is drawn in a handful of draw calls, however many objects stand on it; the draws are
/// those the GL receives (the former baseline's implicit flushes, one or more per box, are all seen) and the
/// CPU figures come from the thread's own clock.
/// </summary>
[Collection(OneWindow.Name)]
public class BenchFramesTests
{
    [WindowFact]
    public void The_busiest_level_draws_in_few_calls_and_allocates_nothing_at_rest()
    {
        var save = Path.Combine(Path.GetTempPath(), $"forklift-bench-{Guid.NewGuid():N}");
        var output = new StringWriter();
        var stdout = Console.Out;
        Console.SetOut(output);
        int exit;
        try { exit = Program.Main(["--save-dir", save, "--size", "1280x720", "--level", "Quillmark", "--bench-frames", "30"]); }
        finally { Console.SetOut(stdout); }
        Assert.Equal(0, exit);
        var line = output.ToString().Trim().Split('\n')[^1];
        var j = JsonDocument.Parse(line).RootElement;
        Assert.Equal(30, j.GetProperty("frames").GetInt32());
        Assert.True(j.GetProperty("boxes").GetInt32() > 500, line);
        Assert.InRange(j.GetProperty("draw_calls").GetInt32(), 1, 60);
        Assert.Equal(0, j.GetProperty("bytes_per_frame").GetInt64());
        var bare = j.GetProperty("baseline");
        Assert.Equal(j.GetProperty("boxes").GetInt32(), bare.GetProperty("boxes").GetInt32());
        Assert.Equal(j.GetProperty("texts").GetInt32(), bare.GetProperty("texts").GetInt32());
        Assert.Equal("thread", j.GetProperty("cpu_clock").GetString());
        // The honest baseline: every box a DrawCube in the library's batch, which issues a few draws in all.
        Assert.InRange(bare.GetProperty("draw_calls").GetInt32(), 1, 6);
        // The former baseline's wire cube per box makes the batch flush on its own, hundreds of times a frame.
        var former = j.GetProperty("former_baseline");
        Assert.True(former.GetProperty("draw_calls").GetInt32() > j.GetProperty("boxes").GetInt32(), line);
        Assert.True(j.GetProperty("cpu_before_end_ms").GetDouble() <= j.GetProperty("cpu_frame_ms").GetDouble(), line);
    }
}
