using Forklift.Game.Scenes;

namespace Forklift.Game.Classroom;

/// <summary>
/// The settings' "Class" panel: the class folder (typed or pasted, like the cloud folder) and the name the
/// student wants to be shown by; Join, Leave the class, and for the teacher New class and the class screen.
/// It lives on a canvas of its own above the main one, as the sign-in panel does.
/// </summary>
public sealed class ClassPanel : Behaviour
{
    public required GameSession Session { get; init; }

    public const string PanelName = "ClassPanel";
    public const string JoinName = "ClassJoinBut";
    public const string LeaveName = "ClassLeaveBut";
    public const string NewClassName = "NewClassBut";
    public const string ScreenName = "ClassScreenBut";
    public const string SettingsEntryName = "ClassEntry";

    public const string JoinedTerm = "You are in the class: your progress goes to its folder";
    public const string NotJoinedTerm = "Not in a class";
    public const string NewClassMadeTerm = "The class is made: students join it with this folder";
    public const string ClassThereTerm = "This folder already holds a class";

    public GameObject? Menu;
    public UiTextField? FolderField;
    public UiTextField? NameField;
    public UiText? Status;
    public GameObject? LeaveBut;
    public ClassScreenPanel? Screen;

    public void Show()
    {
        Menu?.SetActive(false);
        GameObject.SetActive(true);
        var c = Session.Class;
        if (FolderField != null) FolderField.Text = c.Folder;
        if (NameField != null) NameField.Text = c.Student;
        SetStatus(c.Joined ? JoinedTerm : NotJoinedTerm, c.Joined ? Look.BluishGreen : Look.SkyBlue);
        LeaveBut?.SetActive(c.Joined);
    }

    public void Hide()
    {
        FolderField?.Unfocus();
        NameField?.Unfocus();
        GameObject.SetActive(false);
        Menu?.SetActive(true);
    }

    public void Join()
    {
        var problem = Session.Class.Join(FolderField?.Text ?? "", NameField?.Text ?? "");
        if (problem != null)
        {
            SetStatus(problem, Look.Vermillion);
            return;
        }
        World.Services.Log.Info($"joined the class \"{LogText.Escape(Session.Class.Folder)}\"");
        // The menu is built again, with the class's levels.
        World.LoadScene(GameSetup.MainScene);
    }

    public void Leave()
    {
        Session.Class.Leave();
        World.LoadScene(GameSetup.MainScene);
    }

    /// <summary>The teacher's "New class": "class.json" and "Students/" in the folder typed, named after the folder.</summary>
    public void NewClass()
    {
        var folder = FolderField?.Text.Trim() ?? "";
        var files = Session.Class.Files;
        if (folder == "" || files == null)
        {
            SetStatus(ClassMembership.NoFolderTerm, Look.Vermillion);
            return;
        }
        try
        {
            var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
            bool made = files.CreateClassFile(folder, ClassFile.New(name == "" ? folder : name).Write());
            SetStatus(made ? NewClassMadeTerm : ClassThereTerm, made ? Look.BluishGreen : Look.SkyBlue);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            World.Services.Log.Warn($"class: \"{LogText.Escape(folder)}\" cannot be made a class: {LogText.Escape(StudentFile.Fold(e.Message))}");
            SetStatus(ClassMembership.UnusableTerm, Look.Vermillion);
        }
    }

    /// <summary>The class screen of the folder typed (or of the class joined).</summary>
    public void OpenScreen()
    {
        var folder = FolderField?.Text.Trim() ?? "";
        if (folder == "")
        {
            SetStatus(ClassMembership.NoFolderTerm, Look.Vermillion);
            return;
        }
        FolderField?.Unfocus();
        NameField?.Unfocus();
        GameObject.SetActive(false);
        Screen?.Show(folder, back: Show);
    }

    protected override void Step()
    {
        if (World.Input.WasPressed(Key.Escape) && FolderField is not { Focused: true } && NameField is not { Focused: true }) Hide();
    }

    private void SetStatus(string term, Color4 colour)
    {
        if (Status == null) return;
        Status.Term = term;
        Status.Color = colour;
    }
}
