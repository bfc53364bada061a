namespace Forklift.Game.Persistence;

/// <summary>
/// The start-up scene's one behaviour: signs in and restores the cloud progress when the player once
/// asked for it, then loads the main scene. While it works the logo panel shows; a failed sign-in
/// shows the error panel, whose buttons try again or go on without the cloud for this run.
/// </summary>
public sealed class InitUser : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public const string MainSceneName = "MainScene";

    public GameObject? Logo;
    public GameObject? Error;

    protected override void Started()
    {
        if (!Session.Progress.HasGPlayLogin()) Session.Progress.SaveGPlayLogin("false");
        if (Session.Progress.LoadGPlayLogin() != "true")
        {
            World.LoadScene(MainSceneName);
            return;
        }
        SignIn();
    }

    private void SignIn()
    {
        Session.Cloud.Initialize(true);
        Session.Cloud.Auth(OnAuth);
    }

    private void OnAuth(bool success)
    {
        if (!success)
        {
            Logo?.SetActive(false);
            Error?.SetActive(true);
            return;
        }
        Session.Cloud.ReadAllVersions(GPGSManager.DEFAULT_SAVE_NAME, OnRead);
    }

    private void OnRead(SavedGameStatus status, IReadOnlyList<byte[]> versions)
    {
        LogRead(World.Services.Log, status, versions);
        if (status == SavedGameStatus.Success && versions.Count > 0) Session.Progress.BigLoad(versions);
        World.Services.Log.Info("loading the menu");
        World.LoadScene(MainSceneName);
    }

    /// <summary>The two lines every cloud read logs: the status, then the length in bytes.</summary>
    public static void LogRead(ILog log, SavedGameStatus status, byte[]? data)
    {
        log.Info("cloud read: " + status);
        log.Info("cloud read: " + (data?.Length ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes");
    }

    /// <summary>As <see cref="LogRead(ILog, SavedGameStatus, byte[])"/> for the versions of every computer: the length is theirs together.</summary>
    public static void LogRead(ILog log, SavedGameStatus status, IReadOnlyList<byte[]> versions)
    {
        LogRead(log, status, new byte[versions.Sum(v => v.Length)]);
        if (versions.Count > 1) log.Info($"cloud progress: {versions.Count} computers' versions merged");
    }

    /// <summary>The error panel's "Try again": the logo again while signing in once more.</summary>
    public void TryAgain()
    {
        Error?.SetActive(false);
        Logo?.SetActive(true);
        SignIn();
    }

    /// <summary>The error panel's "Play offline": the main scene without the cloud for this run; the wish to sign in stays.</summary>
    public void PlayOffline() => World.LoadScene(MainSceneName);
}
