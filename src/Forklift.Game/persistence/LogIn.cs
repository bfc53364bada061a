namespace Forklift.Game.Persistence;

/// <summary>
/// The sign-in button of the main scene: hides itself once "GPlayLogin" is "true"; <see cref="Login"/>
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

    protected override void Step()
    {
        if (Session.Progress.LoadGPlayLogin() == "true") GameObject.SetActive(false);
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
