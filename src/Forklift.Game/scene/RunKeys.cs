using Forklift.Game.Program;

namespace Forklift.Game.Scenes;

/// <summary>
/// The run bar's keys: Space starts, pauses and resumes the run, S steps one block. Each presses the button
/// that the bar shows, so a key does exactly what a click would. Also keeps the bar in step with the run.
/// </summary>
public sealed class RunKeys : Behaviour
{
    public const Key StepKey = Key.S;

    public required LevelScreenSwitch Screen { get; init; }
    public GameObject? StBut, PauseBut, StepBut;

    /// <summary>Where a Space that skips a build is spent: it must not also start the run.</summary>
    public Levels.Building.BuildSkip? Skip;

    private static bool InLevel(LevelScreenState s) => s is LevelScreenState.Editing or LevelScreenState.Running;

    protected override void Step()
    {
        var input = World.Input;
        bool space = input.WasPressed(Key.Space), step = input.WasPressed(StepKey);
        if ((space || step) && Skip is not { KeySpent: true } && InLevel(Screen.State) && World.Ui.Focus == null && !Covered())
        {
            if (space) Press(PauseBut is { ActiveInHierarchy: true } ? PauseBut : StBut);
            if (step) Press(StepBut);
        }
        Screen.FollowRun();
    }

    /// <summary>True when something over the run bar takes the player's attention: the hints, the guide, a message.</summary>
    private bool Covered() => StBut != null && World.Ui.HitTest(StBut.GetComponent<UiRect>()!.CanvasCenter) is { } hit
        && hit != StBut && !hit.Transform.IsChildOf(StBut.Transform) && PauseBut != null && hit != PauseBut && !hit.Transform.IsChildOf(PauseBut.Transform);

    private static void Press(GameObject? button)
    {
        if (button is { ActiveInHierarchy: true } && button.GetComponent<UiButton>() is { } b) b.Click();
    }
}
