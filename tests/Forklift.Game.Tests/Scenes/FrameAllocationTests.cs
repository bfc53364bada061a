namespace Forklift.Game.Tests.Scenes;

/// <summary>
/// A frame of the menu or of a level at rest allocates nothing, so that the collector never interrupts
/// play. Budgets in bytes over 600 frames of the headless game, after a settling second.
/// </summary>
public sealed class FrameAllocationTests
{
    [Theory]
    [InlineData(null, false)]          // the menu, with its flying cubes
    [InlineData(null, true)]
    [InlineData("Quillmark", false)]   // the busiest floor
    [InlineData("Quillmark", true)]
    [InlineData("Chaos", true)]        // robots standing by
    public void A_frame_at_rest_allocates_nothing(string? level, bool landscape)
    {
        using var g = new GameHarness();
        if (landscape) g.World.WindowSize = new System.Numerics.Vector2(1920, 1080);
        if (level != null) g.Open(level);
        g.Host.Frames(60);
        long allocated = g.AllocatedOver(600);
        Assert.True(allocated == 0, $"600 frames at rest in {level ?? "the menu"} allocated {allocated} bytes");
    }

    [Fact]
    public void A_running_program_allocates_under_a_kilobyte_a_frame()
    {
        using var g = new GameHarness();
        g.Open("Quillmark");
        g.Sim.CopyMyCode();
        g.Press("StBut");
        g.Host.Frames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Host.Frames(1200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(g.Code.IsRunning, "the run should still be going");
        Assert.True(allocated <= 1200 * 1024, $"1200 frames of a run allocated {allocated} bytes, {allocated / 1200} a frame");
    }
}
