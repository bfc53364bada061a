namespace Forklift.Game.Persistence;

/// <summary>
/// The cloud button of the main scene: says whether the cloud is on and opens the sign-in panel; <see cref="Login"/>
/// signs in, restores the cloud progress and remembers that the player wants the cloud from now on.
/// </summary>
public sealed class LogIn : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    /// <summary>Told how a sign-in started by <see cref="Login"/> ended, for the panel that asked for it.</summary>
    public Action<bool>? SignInEnded;

    /// <summary>Told when the cloud read after a sign-in has ended, restored or not.</summary>
    public Action? ReadEnded;

    /// <summary>The button's caption: "Cloud save", or "Cloud save: on" while signed in.</summary>
    public UiText? Caption;

    protected override void Step()
    {
        var term = Session.Cloud.IsAuthenticated ? SignInPanel.OnTerm : "Cloud save";
        if (Caption != null && Caption.Term != term) Caption.Term = term;
    }

    public void Login()
    {
        Session.Cloud.Initialize(true);
        Session.Cloud.Auth(OnAuth);
        Session.Progress.LoadStars();
    }

    private void OnAuth(bool success)
    {
        if (success)
        {
            Session.Cloud.ReadAllVersions(GPGSManager.DEFAULT_SAVE_NAME, OnRead);
            Session.Progress.SaveGPlayLogin("true");
        }
        SignInEnded?.Invoke(success);
    }

    private void OnRead(SavedGameStatus status, IReadOnlyList<byte[]> versions)
    {
        InitUser.LogRead(World.Services.Log, status, versions);
        if (status == SavedGameStatus.Success && versions.Count > 0)
        {
            Session.Progress.BigLoad(versions);
            // The stars total and the key count on the menu show the restored progress at once.
            Session.Progress.LoadStars();
            Session.Progress.LoadKeys();
        }
        ReadEnded?.Invoke();
    }
}
