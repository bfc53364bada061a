using System.Numerics;
using Forklift.Engine.Objects;
using Forklift.Engine.Services;

namespace Forklift.Engine;

/// <summary>
/// The frame loop without a window: a fixed frame time, stepped by hand, never sleeping.
/// Test harness: step N frames, run until a condition (failing when a frame limit is reached),
/// post input between frames.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(GameServices? services = null, float frameTime = 1f / 60f)
    {
        World = new World(services);
        FrameTime = frameTime;
    }

    public World World { get; }
    public float FrameTime { get; set; }
    public Scene Scene => World.Scene;
    public long Frame => World.Time.FrameCount;
    public double Seconds => World.Time.Time;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(FrameTime);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds (tested before each frame); false when the limit is reached.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Step(FrameTime);
        }
        return condition();
    }

    /// <summary>Like <see cref="RunUntil"/>, but throws with <paramref name="what"/> when the limit is reached.</summary>
    public int WaitUntil(Func<bool> condition, int maxFrames, string what)
    {
        long start = Frame;
        if (!RunUntil(condition, maxFrames))
            throw new TimeoutException($"not reached within {maxFrames} frames: {what}");
        return (int)(Frame - start);
    }

    /// <summary>Steps frames for at least <paramref name="seconds"/> of game time.</summary>
    public void Run(double seconds)
    {
        double end = Seconds + seconds - 1e-9;
        while (Seconds < end) World.Step(FrameTime);
    }

    public void Tap(Vector2 canvasPoint) => World.Ui.Tap(canvasPoint);

    /// <summary>Taps the centre of a named interface element.</summary>
    public void Tap(string elementName)
    {
        var o = Scene.Find(elementName) ?? throw new InvalidOperationException($"no active element \"{elementName}\"");
        var rect = o.GetComponent<Ui.UiRect>() ?? throw new InvalidOperationException($"\"{elementName}\" is not an interface element");
        World.Ui.Tap(rect.CanvasCenter);
    }
}
