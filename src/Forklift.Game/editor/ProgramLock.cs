using Forklift.Game.Program;

namespace Forklift.Game.Editor;

/// <summary>
/// Shows that the program is read-only while it runs: the palette and the program view are dimmed (not while
/// the run is paused, when the player studies them), and
/// an edit that was refused brings up a one-line hint that Restart ends the run. A block refused because
/// the program is at its length limit brings up a hint of its own.
/// </summary>
public sealed class ProgramLock : Behaviour
{
    public const string HintTerm = "Program is running";
    public const float HintSeconds = 3f;

    public CodeInter? CI;

    /// <summary>The veil over the palette and the program area; it lets every pointer event through.</summary>
    public GameObject? Dim;

    /// <summary>The hint line, with its backing.</summary>
    public GameObject? Hint;

    public bool HintShown => Hint is { ActiveSelf: true };

    public const string FullTerm = "Program is full";

    /// <summary>The hint line shown after a block was refused because the program is at its length limit.</summary>
    public GameObject? FullHint;

    protected override void OnEnabled() => Step();

    protected override void Step()
    {
        if (CI == null) return;
        bool running = CI.IsRunning;
        // a paused run lifts the veil, so the player can read the program and its highlighted block clearly
        bool dim = running && !CI.IsPaused;
        if (Dim != null && Dim.ActiveSelf != dim) Dim.SetActive(dim);
        bool hint = running && World.Time.Time - CI.EditRefusedAt < HintSeconds;
        if (Hint != null && Hint.ActiveSelf != hint) Hint.SetActive(hint);
        bool full = !hint && World.Time.Time - CI.ProgramFullAt < HintSeconds;
        if (FullHint != null && FullHint.ActiveSelf != full) FullHint.SetActive(full);
    }
}
