using Forklift.Engine.Dialogue;
using Forklift.Game.Cameras;
using Forklift.Game.Levels.Building;
using Forklift.Game.Program;

namespace Forklift.Game.Scenes;

/// <summary>
/// Escape goes back one screen, as a desktop player expects: it ends the guide's conversation first; from the hint panel or the overview to the level view, from a
/// level (or its result panel) to the menu. On the menu it does nothing; quitting is the window's close button.
/// </summary>
public sealed class BackKey : Behaviour
{
    /// <summary>What the screen shows, which says where back leads.</summary>
    public required LevelScreenSwitch Screen { get; init; }
    public SimulateLevel? Loader;
    public GameObject? Hints;
    public ConversationManager? Talk;

    protected override void Step()
    {
        if (!World.Input.WasPressed(Key.Escape) || Loader == null || Loader.IsBuilding) return;
        if (Talk is { IsConversationActive: true })
            Talk.EndConversation();
        else if (Hints is { ActiveSelf: true })
            Hints.SetActive(false);
        else if (Screen.State == LevelScreenState.Overview)
            Loader.GetComponent<MovingCamera>()?.Remote();
        else if (Screen.State is LevelScreenState.Editing or LevelScreenState.Running or LevelScreenState.Won)
            Loader.GetComponent<CodeInter>()?.MenuLvl();
    }
}
