using Forklift.Engine.Dialogue;
using Forklift.Game.Cameras;
using Forklift.Game.Levels.Building;
using Forklift.Game.Program;

namespace Forklift.Game.Scenes;

/// <summary>
/// Escape goes back one screen, as a desktop player expects: it ends the guide's conversation first; from the hint panel or the overview to the level view, from a
/// level (or its result panel) to the menu. On the bare menu it asks whether to quit the game.
/// </summary>
public sealed class BackKey : Behaviour
{
    /// <summary>What the screen shows, which says where back leads.</summary>
    public required LevelScreenSwitch Screen { get; init; }
    public SimulateLevel? Loader;
    public GameObject? Hints;
    public ConversationManager? Talk;
    public GameObject? Menu;
    public SettingsPanel? Settings;
    public QuitDialog? Quit;

    /// <summary>
    /// Whether the menu showed nothing over it when the last frame ended. Read before this frame's steps close
    /// a panel on the same Escape (the settings close themselves), so that one Escape does one thing.
    /// </summary>
    private bool bareMenu;

    protected override void Step()
    {
        bool wasBare = bareMenu;
        bareMenu = Screen.State == LevelScreenState.Menu && Menu is { ActiveInHierarchy: true } && Settings is not { IsOpen: true }
            && Quit is not { IsOpen: true } && Talk is not { IsConversationActive: true } && World.Ui.Focus == null;
        if (!World.Input.WasPressed(Key.Escape) || Loader == null || Loader.IsBuilding) return;
        if (wasBare && Screen.State == LevelScreenState.Menu)
        {
            Quit?.Open();
            bareMenu = false;
        }
        else if (Talk is { IsConversationActive: true })
            Talk.EndConversation();
        else if (Hints is { ActiveSelf: true })
            Hints.SetActive(false);
        else if (Screen.State == LevelScreenState.Overview)
            Loader.GetComponent<MovingCamera>()?.Remote();
        else if (Screen.State is LevelScreenState.Editing or LevelScreenState.Running or LevelScreenState.Won)
            Loader.GetComponent<CodeInter>()?.MenuLvl();
    }
}
