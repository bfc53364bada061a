using Forklift.Game.Program;
using Forklift.Game.Scenes;

namespace Forklift.Game.Classroom;

/// <summary>
/// Counts for the class what the player does in a level: the time while a level is on the screen (its
/// build, editor, floor and result), and every run judged as a failure by the run message. Wins are
/// counted by the award itself, before its save point writes them.
/// </summary>
public sealed class ClassWatch : Behaviour
{
    public required GameSession Session { get; init; }
    public required LevelScreenSwitch Screen { get; init; }
    public required RunMessage Message { get; init; }

    private int seenJudgements;

    protected override void Started() => seenJudgements = Message.Judgements;

    protected override void Step()
    {
        var level = Session.Progress.CurrentLevel();
        if (Screen.State is not (LevelScreenState.Menu or LevelScreenState.Leaving))
            Session.Class.AddSeconds(level, World.Time.DeltaTime);
        if (Message.Judgements == seenJudgements) return;
        seenJudgements = Message.Judgements;
        Session.Class.NoteFailure(level, Message.Outcome);
    }
}
