using Forklift.Engine.Dialogue;
using Forklift.Game.Levels.Building;
using Forklift.Game.Presentation;

namespace Forklift.Game.Scenes;

/// <summary>
/// The guide's panel: who speaks, what she says, and either a Next button or the answers to choose from,
/// with a skip control; and the button on the level screen that starts the level's conversation again.
/// Built over the editor in both shapes, so the floor stays in view while she talks.
/// </summary>
public sealed class GuideScreen
{
    public const float PanelX = 360, PanelY = 330, PanelW = 660, PanelH = 420;

    public GameObject Panel = null!, Speaker = null!, Text = null!, NextBut = null!, SkipBut = null!, Choice1 = null!, Choice2 = null!, GuideBut = null!;

    /// <summary>Builds the panel on <paramref name="canvas"/> (after the shade, so it is drawn over it) and the replay button in <paramref name="levelGroup"/>.</summary>
    public static GuideScreen Build(Scene scene, GameObject canvas, GameObject levelGroup, GameObject dial)
    {
        var ui = new GuideScreen();
        var manager = dial.GetComponent<ConversationManager>()!;
        GuidePanel? panel = null;
        // Each answer shows at once, in the frame of the click.
        Action Then(Action act) => () => { act(); panel?.Refresh(); };
        ui.Panel = UiBuild.Panel(scene, "GuidePanel", canvas, PanelX, PanelY, PanelW, PanelH, Look.SlateLight, 32);
        ui.Panel.GetComponent<UiImage>()!.Outline = Look.SkyBlue;
        ScreenLayout.PlaceLandscape(ui.Panel, Placement.InColumn(PanelX, PanelY, PanelW, PanelH));
        float top = PanelY + PanelH / 2;
        ui.Speaker = UiBuild.Label(scene, "GuideSpeaker", ui.Panel, PanelX - 110, top - 42, 400, 44, "", 30, Look.Yellow, TextAlign.Left).GameObject;
        ui.Text = UiBuild.Label(scene, "GuideText", ui.Panel, PanelX, PanelY + 40, PanelW - 60, 220, "", 28, Look.Paper, TextAlign.Left).GameObject;
        ui.SkipBut = UiBuild.Button(scene, "GuideSkipBut", ui.Panel, PanelX + PanelW / 2 - 60, top - 46, 80, 64, "", Look.Steel, Then(manager.EndConversation), icon: "close");
        ui.NextBut = UiBuild.Button(scene, "GuideNextBut", ui.Panel, PanelX + PanelW / 2 - 120, PanelY - PanelH / 2 + 56, 200, 72, "Next", Look.BluishGreen, Then(manager.Advance), icon: "arrow-right", fontSize: 26);
        ui.Choice1 = UiBuild.Button(scene, "GuideChoice1", ui.Panel, PanelX - 160, PanelY - PanelH / 2 + 56, 300, 72, " ", Look.Yellow, Then(() => manager.Choose(0)), fontSize: 24);
        ui.Choice2 = UiBuild.Button(scene, "GuideChoice2", ui.Panel, PanelX + 160, PanelY - PanelH / 2 + 56, 300, 72, " ", Look.SkyBlue, Then(() => manager.Choose(1)), fontSize: 24);
        foreach (var c in new[] { ui.Choice1, ui.Choice2 })
            c.GetComponentInChildren<UiText>()!.Term = null; // the answers come from the conversation, in its language
        panel = ui.Panel.AddComponent(new GuidePanel { Manager = manager, Ui = ui });
        ui.Panel.SetActive(false);

        // Bottom right of the program area, clear of the blocks, which start at the left.
        ui.GuideBut = UiBuild.Button(scene, "GuideBut", levelGroup, 652, 60, 96, 72, "", Look.Yellow, () => { }, icon: "chat");
        return ui;
    }
}

/// <summary>Shows the conversation that the manager runs, every frame, and nothing when none runs.</summary>
[ShownOnly]
public sealed class GuidePanel : Behaviour
{
    public ConversationManager? Manager;
    public GuideScreen? Ui;

    private string? shownConversation;
    private int shownLine = -1;

    protected override void Step() => Refresh();

    /// <summary>Follows the manager: called by the panel's own step and by whoever just started or ended a conversation.</summary>
    public void Refresh()
    {
        if (Manager == null || Ui == null) return;
        if (!Manager.IsConversationActive)
        {
            shownConversation = null;
            if (GameObject.ActiveSelf) GameObject.SetActive(false);
            return;
        }
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        if (shownConversation == Manager.ActiveConversation && shownLine == Manager.Line) return;
        shownConversation = Manager.ActiveConversation;
        shownLine = Manager.Line;
        Ui.Speaker.GetComponent<UiText>()!.Text = Manager.Speaker;
        Ui.Text.GetComponent<UiText>()!.Text = Manager.CurrentLine ?? "";
        var choices = Manager.Choices;
        Ui.NextBut.SetActive(choices.Count == 0);
        Show(Ui.Choice1, choices, 0);
        Show(Ui.Choice2, choices, 1);
    }

    private static void Show(GameObject button, IReadOnlyList<string> choices, int i)
    {
        button.SetActive(i < choices.Count);
        if (i < choices.Count) button.GetComponentInChildren<UiText>()!.Text = choices[i];
    }
}

/// <summary>
/// The guide of the levels that introduce something: each has a conversation in both languages,
/// "Dialogues/" + level + ".en" / ".ru". It starts by itself the first time the level's screen shows, and
/// again from the guide button; it ends with its last line, the skip control or Escape.
/// </summary>
public sealed class Guide : Behaviour
{
    /// <summary>
    /// The levels with a conversation: the first level, the first loop, the first if, the first robots, the boss,
    /// and the first level of each idea of the second chapter.
    /// </summary>
    public static readonly IReadOnlyList<string> Levels = ["Tutorial I", "Simple", "What if", "Chaos", "Boss I", "Aside", "Rows", "Signs", "Round", "Boss II"];

    /// <summary>Plain preference set once a level's conversation has started by itself.</summary>
    public const string SeenKey = "Guide";

    public SimulateLevel? Loader;
    public DialogueOn? Talk;
    public GameObject? GuideBut;
    public GuidePanel? Panel;

    public static string English(string level) => level + ".en";
    public static string Russian(string level) => level + ".ru";

    private int shownBuild = -1;

    private string? askedLevel;
    private bool askedAnswer;

    /// <summary>Whether the level has a conversation; the answer for the level in play is kept, so a frame asks the data folder nothing.</summary>
    public bool HasConversation(string level)
    {
        if (level == askedLevel) return askedAnswer;
        askedLevel = level;
        askedAnswer = Levels.Contains(level) && World.Services.Data.Exists("Dialogues/" + English(level) + ".json");
        return askedAnswer;
    }

    protected override void Step()
    {
        if (Loader == null) return;
        string level = Loader.NowLevel;
        bool has = level != "" && HasConversation(level);
        var manager = Talk?.DialogueManager?.GetComponent<ConversationManager>();
        if (GuideBut != null)
        {
            bool show = has && manager is { IsConversationActive: false };
            if (GuideBut.ActiveSelf != show) GuideBut.SetActive(show);
        }
        // Once per build, when the level's screen is up: the first visit starts the conversation.
        if (!has || Loader.IsBuilding || Loader.BuildsCompleted == shownBuild) return;
        shownBuild = Loader.BuildsCompleted;
        var prefs = World.Services.Preferences;
        if (prefs.HasKey(SeenKey + level)) return;
        prefs.SetString(SeenKey + level, "1");
        Start(level);
    }

    /// <summary>Starts the conversation of the level being played, in the player's language.</summary>
    public void Replay()
    {
        if (Loader != null && HasConversation(Loader.NowLevel)) Start(Loader.NowLevel);
    }

    private void Start(string level)
    {
        if (Talk == null) return;
        Talk.ENDialogue = English(level);
        Talk.RUDialogue = Russian(level);
        Talk.ActivateDialogue();
        Panel?.Refresh();
    }
}
