namespace Forklift.Game.Program;

/// <summary>
/// How a run ended. The interpreter sets the raw ending (<see cref="Finished"/> when the text ran out);
/// <see cref="RunVerdict.Judge"/> turns it into what the player and the headless report are told, so the
/// scene and the headless run always agree.
/// </summary>
public enum RunOutcome
{
    None,
    /// <summary>The program reached its end; judged by the pallets.</summary>
    Finished,
    Won,
    PalletsEmpty,
    LeftFloor,
    Caught,
    EndlessLoop,
    EmptyProgram,
    BlockLimit,
    /// <summary>Only a headless run: the game time it was given ran out first.</summary>
    TimeLimit,
}

/// <summary>The one judgement of a run's ending, and its name in the headless report.</summary>
public static class RunVerdict
{
    /// <summary>A win counts whatever came after it: the run is not stopped by the win.</summary>
    public static RunOutcome Judge(RunOutcome ended, bool won) => won ? RunOutcome.Won : ended switch
    {
        RunOutcome.Finished => RunOutcome.PalletsEmpty,
        _ => ended,
    };

    public static string Name(RunOutcome outcome) => outcome switch
    {
        RunOutcome.Won => "won",
        RunOutcome.PalletsEmpty or RunOutcome.Finished => "pallets-empty",
        RunOutcome.LeftFloor => "left-floor",
        RunOutcome.Caught => "caught",
        RunOutcome.EndlessLoop => "endless-loop",
        RunOutcome.EmptyProgram => "empty-program",
        RunOutcome.BlockLimit => "block-limit",
        RunOutcome.TimeLimit => "time-limit",
        _ => "none",
    };
}
