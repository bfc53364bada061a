using System.Globalization;

namespace Forklift.Game.Persistence;

/// <summary>
/// Tells the player, over every screen, when progress does not reach the disk or the cloud folder: once for
/// each trouble (again only after it went away and came back), for <see cref="ShowSeconds"/>. While a
/// trouble lasts it retries every <see cref="RetrySeconds"/>: the store writes the changes it keeps in memory,
/// and the cloud is written once its folder is back.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public const float ShowSeconds = 10, RetrySeconds = 2;

    public const string ReadOnlyTerm = "Progress cannot be saved: the save folder is read-only\n{0}";
    public const string DiskFullTerm = "Progress cannot be saved: the disk is full\n{0}";
    public const string LockedTerm = "Progress cannot be saved: another program holds the save file\n{0}";
    public const string CannotUseTerm = "Progress cannot be saved: the save folder cannot be used\n{0}";
    public const string SavedAgainTerm = "Progress is saved again\n{0}";
    public const string CloudPausedTerm = "Cloud save is paused: the folder {0} is not there";

    public GameObject? Panel;
    public UiText? Text;

    private StoreTroubleKind? storeShown;
    private string storeFolder = "";
    private string? cloudShown;
    private float showLeft, retryIn = RetrySeconds;
    private int languageRevision = -1;
    private (string Term, string Folder)? current;

    /// <summary>The term shown last with its folder, or null while nothing is shown.</summary>
    public string? Shown => Panel is { ActiveSelf: true } ? current?.Term : null;

    public static string TermOf(StoreTroubleKind kind) => kind switch
    {
        StoreTroubleKind.ReadOnly => ReadOnlyTerm,
        StoreTroubleKind.DiskFull => DiskFullTerm,
        StoreTroubleKind.Locked => LockedTerm,
        _ => CannotUseTerm,
    };

    protected override void Step()
    {
        var store = Session.Progress.Store.Trouble;
        if (store == null)
        {
            // What was said goes away: the kept progress reached the disk.
            if (storeShown != null) Show(SavedAgainTerm, storeFolder);
            storeShown = null;
        }
        else if (storeShown != store.Kind)
        {
            storeShown = store.Kind;
            storeFolder = store.Folder;
            Show(TermOf(store.Kind), store.Folder);
        }

        var cloud = Session.Cloud.PausedFolder;
        if (cloud == null) cloudShown = null;
        else if (cloudShown != cloud)
        {
            cloudShown = cloud;
            Show(CloudPausedTerm, cloud);
        }

        if ((retryIn -= DeltaTime) <= 0)
        {
            retryIn = RetrySeconds;
            if (store != null) Session.Progress.Store.Flush();
            Session.Cloud.Retry();
        }

        if (current != null && languageRevision != Session.Language.Revision) Write(current.Value.Term, current.Value.Folder);
        if (Panel is { ActiveSelf: true } && (showLeft -= DeltaTime) <= 0) Panel.SetActive(false);
    }

    private void Show(string term, string folder)
    {
        current = (term, folder);
        showLeft = ShowSeconds;
        Write(term, folder);
        Panel?.SetActive(true);
        World.Services.Log.Warn("told the player: " + string.Format(CultureInfo.InvariantCulture, term, folder).Replace('\n', ' '));
    }

    private void Write(string term, string folder)
    {
        languageRevision = Session.Language.Revision;
        if (Text != null) Text.Text = string.Format(CultureInfo.InvariantCulture, World.Services.Localization.Translate(term), folder);
    }
}
