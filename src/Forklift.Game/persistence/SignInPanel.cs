using Forklift.Game.Scenes;

namespace Forklift.Game.Persistence;

/// <summary>
/// The sign-in panel of the main scene: says where the cloud folder is and lets the player type or paste
/// another, then signs in through the sign-in button's <see cref="LogIn.Login"/>. It stands in for the
/// menu while open, so the menu reads the restored progress again when it shows.
/// </summary>
public sealed class SignInPanel : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public const string CannotUseTerm = "This folder cannot be used.";

    public GameObject? Menu;
    public UiTextField? Field;
    public UiText? Status;
    public LogIn? Button;

    public const string SignOutTerm = "Sign out";
    public const string ChangeFolderTerm = "Change folder";
    public const string SignInTerm = "Sign in";
    public const string OnTerm = "Cloud save: on";

    /// <summary>The sign-in button's caption: "Sign in", or "Change folder" while signed in.</summary>
    public UiText? ConfirmText;

    /// <summary>Shown while signed in.</summary>
    public GameObject? SignOutBut;

    public void Show()
    {
        Menu?.SetActive(false);
        GameObject.SetActive(true);
        if (Field != null) Field.Text = Session.Cloud.Service?.Location ?? "";
        bool on = Session.Cloud.IsAuthenticated;
        if (ConfirmText != null) ConfirmText.Term = on ? ChangeFolderTerm : SignInTerm;
        SignOutBut?.SetActive(on);
        // While signed in the panel says so, with the folder above it in the field.
        SetStatus(on ? OnTerm : null);
        if (Status != null) Status.Color = on ? Look.BluishGreen : Look.Vermillion;
    }

    /// <summary>The "Sign out" button: no more cloud writes, and none at the next start, until the player signs in again.</summary>
    public void SignOut()
    {
        Session.Cloud.SignOut();
        World.Services.Log.Info("signed out of the cloud folder");
        Hide();
    }

    public void Hide()
    {
        Field?.Unfocus();
        GameObject.SetActive(false);
        Menu?.SetActive(true);
    }

    /// <summary>The panel's sign-in button: the folder typed here from now on, then the sign-in.</summary>
    public void Confirm()
    {
        var service = Session.Cloud.Service;
        var typed = Field?.Text.Trim() ?? "";
        if (service is { CanChangeLocation: true } && typed != "" && typed != service.Location) service.ChangeLocation(typed);
        SetStatus(null);
        Button?.Login();
    }

    /// <summary>Wired to the sign-in button's report: a failure stays on the panel and says so.</summary>
    public void SignInEnded(bool success)
    {
        if (success) return;
        if (Status != null) Status.Color = Look.Vermillion;
        SetStatus(CannotUseTerm);
    }

    protected override void Step()
    {
        if (World.Input.WasPressed(Key.Escape) && Field is not { Focused: true }) Hide();
    }

    private void SetStatus(string? term)
    {
        if (Status == null) return;
        Status.Term = term;
        if (term == null) Status.Text = "";
    }
}
