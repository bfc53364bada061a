namespace Forklift.Game.Levels.Building;

/// <summary>
/// The clear surface shown while a level is built or cleared: a click on it (anywhere on the floor), Space
/// or Enter finishes the build at once, so the player need not wait for the animations.
/// </summary>
public sealed class BuildSkip : Behaviour, IPointerDownHandler
{
    public SimulateLevel? Loader;

    /// <summary>The frame in which Space or Enter skipped a build; -1 before any.</summary>
    public long KeySkipFrame { get; private set; } = -1;

    /// <summary>True when this frame's Space or Enter was spent on skipping a build.</summary>
    public bool KeySpent => KeySkipFrame == World.Time.FrameCount;

    public void OnPointerDown(PointerEvent e) => Loader?.FinishBuild();

    protected override void Step()
    {
        var input = World.Input;
        if ((input.WasPressed(Key.Space) || input.WasPressed(Key.Enter)) && Loader is { IsBuilding: true } loader)
        {
            loader.FinishBuild();
            // the key is spent on the skip: the level's own keys leave it alone in this frame
            KeySkipFrame = World.Time.FrameCount;
        }
    }
}
