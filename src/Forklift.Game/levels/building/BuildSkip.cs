namespace Forklift.Game.Levels.Building;

/// <summary>
/// The clear surface shown while a level is built or cleared: a click on it (anywhere on the floor), Space
/// or Enter finishes the build at once, so the player need not wait for the animations.
/// </summary>
public sealed class BuildSkip : Behaviour, IPointerDownHandler
{
    public SimulateLevel? Loader;

    public void OnPointerDown(PointerEvent e) => Loader?.FinishBuild();

    protected override void Step()
    {
        var input = World.Input;
        if (input.WasPressed(Key.Space) || input.WasPressed(Key.Enter)) Loader?.FinishBuild();
    }
}
