using Forklift.Game.Levels.Building;
using Forklift.Game.Persistence;
using Forklift.Game.Presentation;

namespace Forklift.Game.Progression;

/// <summary>
/// A level button of the menu: shows the level's three stars, dims and ignores presses while the level is
/// locked, and opens the level when pressed. The first level's button object is named "Tutorial1".
/// </summary>
public sealed class MenuLevels : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public const string FirstButtonName = "Tutorial1";
    public static readonly Color4 OpenCaption = new(1, 1, 1, 1);
    public static readonly Color4 LockedCaption = new(1, 1, 1, 130 / 255f);

    public string Level = "";
    public GameObject? Star1;
    public GameObject? Star2;
    public GameObject? Star3;
    public GameObject? _text;
    public UiText? WinLesson;

    /// <summary>The level loader that builds the level when the button is pressed.</summary>
    public SimulateLevel? Loader;

    /// <summary>True after the last refresh found the level locked.</summary>
    public bool IsLocked { get; private set; } = true;

    /// <summary>Runs after every refresh, so the button's look (face, lock, badges) follows its state.</summary>
    public event Action<MenuLevels>? Refreshed;

    protected override void Created() => Session.Progress.LoadStars();

    protected override void OnEnabled() => Refresh();

    /// <summary>The wake step, also run by a star gate that has just opened this level.</summary>
    public void Wake() => Session.Progress.LoadStars();

    public bool IsFirst => GameObject.Name == FirstButtonName;

    /// <summary>Decides the lock by the unlock rule and stores it, then colours the caption and the stars. Never locks an open level again.</summary>
    public void Refresh()
    {
        bool beforeHolds = !IsFirst && LevelChain.Previous(Session, Level) is { } before && LevelChain.HoldsFirstStar(Session, before);
        var flag = LevelChain.StoredFlag(Session, Level);
        IsLocked = !LevelChain.IsOpen(IsFirst, beforeHolds, flag);
        // What the chain opens stays open for good; a level met for the first time is stored locked.
        if (IsFirst || beforeHolds) LevelChain.StoreOpen(Session, Level);
        else if (flag == null) Session.Progress.Save(GlobalVariables.LockKey(Level), LevelChain.Locked);

        if (GetComponent<UiButton>() is { } button) button.Interactable = !IsLocked;
        if (_text?.GetComponent<UiText>() is { } caption) caption.Color = IsLocked ? LockedCaption : OpenCaption;

        Paint(Star1, 1);
        Paint(Star2, 2);
        Paint(Star3, 3);
        Refreshed?.Invoke(this);
    }

    /// <summary>True when the level holds star <paramref name="which"/> (1 to 3), as the last refresh found.</summary>
    public bool Holds(int which) => which switch { 1 => held1, 2 => held2, 3 => held3, _ => false };

    private bool held1, held2, held3;

    private void Paint(GameObject? star, int which)
    {
        bool held = Session.Progress.LoadBool(GlobalVariables.StarKey(Level, which));
        switch (which)
        {
            case 1: held1 = held; break;
            case 2: held2 = held; break;
            default: held3 = held; break;
        }
        if (star?.GetComponent<UiImage>() is { } image) image.Color = held ? Win.Held : Win.Missing;
    }

    /// <summary>The press action: hides the banner, stores the past level and builds the level.</summary>
    public void GenerateLevel()
    {
        Session.Progress.Banad?.Hide();
        Session.Progress.SavePastLevel();
        Loader?.Simulation(Level, 1, SimulateLevel.BuildOnArrival);
        int index = Session.Language.lng.levels.IndexOf(Level);
        var lessons = Session.Language.lng.lessons;
        if (WinLesson != null && index >= 0 && index < lessons.Count) WinLesson.Text = lessons[index];
    }
}
