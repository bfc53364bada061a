/*
 * Covers the path from the start scene to the menu and the cloud panel reached from there. A
 * stored GPlayLogin of exactly true makes the start sign in, read the cloud versions, restore them
 * and then load the menu; with other values it goes straight to the menu. A failed sign-in stops
 * at an error panel, while a failed read does not hold the game back. Most tests let the harness
 * run on to the main scene, and those that watch the start itself pass toMainScene: false and step
 * the frames themselves.
 */
using System.Text;
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Persistence;
using Forklift.Game.Progression;
using Forklift.Game.Scenes;
using static Forklift.Game.Persistence.GlobalVariables;

namespace Forklift.Game.Tests.Persistence;

/// <summary>The start-up scene and the menu's sign-in, in the headless host with the in-memory cloud.</summary>
public sealed class StartUpTests
{
    private static readonly Dictionary<string, string> Fixture = new() { ["Tutorial I"] = Scenes.Levels.Row };

    /// <summary>
    /// Null leaves the entry out altogether, which is different from storing false.
    /// </summary>
    private static InMemoryPreferenceStore Prefs(string? gplayLogin)
    {
        var prefs = new InMemoryPreferenceStore();
        if (gplayLogin != null) prefs.SetString("GPlayLogin", gplayLogin);
        return prefs;
    }

    /// <summary>A payload as another computer would have written it: Tutorial I with two stars and a program.</summary>
    private static byte[] OtherComputersProgress() =>
        Encoding.UTF8.GetBytes("Tutorial I1star#1$Tutorial I2star#1$Tutorial I3star#0$Tutorial Ichallenge#0$Tutorial Icode#^+_$hint1Tutorial I#1$hint2Tutorial I#0$hint3Tutorial I#0$starscount#2$gkeys#3");

    /// <summary>
    /// A star counts as shown when its image has the colour used for a held star; the image object
    /// exists either way.
    /// </summary>
    private static bool StarShown(GameHarness g, int k) => g.Obj($"Tutorial1 Star{k}").GetComponent<UiImage>()!.Color == Win.Held;

    /// <summary>
    /// Keeps only the lines about the cloud read and the menu load, in logged order, so tests can
    /// compare the whole sequence.
    /// </summary>
    private static string[] LoadLines(GameHarness g) =>
        g.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("cloud read: ", StringComparison.Ordinal) || m == "loading the menu").ToArray();

    /// <summary>
    /// The comparison is case-sensitive, so True and TRUE do not ask for a sign-in.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("false")]
    [InlineData("True")]
    [InlineData("TRUE")]
    public void WithoutTheWishToSignInTheMenuComesAtOnceWithoutTouchingTheCloud(string? stored)
    {
        using var g = new GameHarness(Fixture, Prefs(stored));
        // A missing entry is filled in as false, while an existing value is left as it was.
        Assert.Equal(stored ?? "false", g.Prefs.GetString("GPlayLogin"));
        Assert.Equal(GameSetup.MainScene, g.Scene.Name);
        Assert.Equal((0, 0), (g.Cloud.SignIns, g.Cloud.Opens));
        g.Host.Frames(2);
        Assert.True(g.Obj(SignInScreen.ButtonName).ActiveInHierarchy);
    }

    /// <summary>
    /// Neither version holds both wins, so restoring only the longest-played one would lose
    /// Tutorial I. The totals combine the two: one star from A and two from B make 3. The key count
    /// of 3 is also more than either version's own 1 or 2.
    /// </summary>
    [Fact]
    public void The_start_restores_the_wins_of_every_computers_version_not_only_the_longest_played()
    {
        var cloud = new InMemorySavedGames();
        // A played a little less and won Tutorial I; B played longest and won Tutorial II
        cloud.PutVersion(GPGSManager.DEFAULT_SAVE_NAME, Encoding.UTF8.GetBytes("Tutorial I1star#1$gkeys#1"), TimeSpan.FromMilliseconds(59_928), "A");
        cloud.PutVersion(GPGSManager.DEFAULT_SAVE_NAME, Encoding.UTF8.GetBytes("Tutorial II1star#1$Tutorial II2star#1$gkeys#2"), TimeSpan.FromMilliseconds(59_935), "B");
        using var g = new GameHarness(Fixture, Prefs("true"), cloud: cloud);
        g.Host.Frames(2);
        Assert.True(StarShown(g, 1));
        Assert.Equal((true, true), (g.Session.Progress.LoadBool(StarKey("Tutorial I", 1)), g.Session.Progress.LoadBool(StarKey("Tutorial II", 2))));
        Assert.Equal((3, 3, "3"), (g.Session.Progress.stars, g.Session.Progress.gkeys, g.Obj("StarsCount").GetComponent<UiText>()!.Text));
    }

    [Fact]
    public void AFailedSignInShowsTheErrorPanelUntilThePlayerGoesOnOffline()
    {
        var cloud = new InMemorySavedGames { NoAccount = true };
        using var g = new GameHarness(Fixture, Prefs("true"), cloud: cloud, toMainScene: false);
        // Two seconds' worth of frames show that the error panel waits for the player and does not
        // move on by itself.
        g.Host.Frames(120);
        Assert.Equal(StartSceneBuilder.SceneName, g.Scene.Name);
        Assert.True(g.Obj("Error").ActiveSelf);
        Assert.False(g.Obj("Logo").ActiveSelf);

        g.Press("TryAgainBut");
        Assert.True(g.Obj("Logo").ActiveSelf);
        g.Host.Frames(3);
        // The account is still missing, so the retry makes a second sign-in attempt and ends at
        // the same panel.
        Assert.Equal((2, true), (cloud.SignIns, g.Obj("Error").ActiveSelf));

        g.Press("OfflineBut");
        g.Host.WaitUntil(() => GameSetup.InMainScene(g.World), 10, "the main scene");
        g.Host.Frames(2);
        Assert.True(g.Obj("Menu").ActiveSelf);
        // Going on offline applies to this run only: the stored wish stays true, so the next start
        // will try to sign in again.
        Assert.Equal("true", g.Prefs.GetString("GPlayLogin"));
        // Neither a cloud read nor the menu load that follows one is logged, because the offline
        // path skips both.
        Assert.Empty(LoadLines(g));
    }

    [Fact]
    public void TryAgainGoesOnOnceTheCloudIsBack()
    {
        var cloud = new InMemorySavedGames { NoAccount = true };
        using var g = new GameHarness(Fixture, Prefs("true"), cloud: cloud, toMainScene: false);
        g.Host.Frames(3);
        // The panel is already up when the account returns, so it takes the button press to start
        // another attempt.
        cloud.NoAccount = false;
        g.Press("TryAgainBut");
        g.Host.WaitUntil(() => GameSetup.InMainScene(g.World), 10, "the main scene");
    }

    [Fact]
    public void AnEmptySavedGameRestoresNothingAndTheMenuLoadsAfterTheRead()
    {
        var prefs = Prefs("true");
        using var g = new GameHarness(Fixture, prefs, toMainScene: false);
        // Captured while the start scene is still showing, before the read and the menu can write
        // anything. The comparison below leaves out Language as well as the lock flags.
        var before = prefs.Entries();
        g.Host.WaitUntil(() => GameSetup.InMainScene(g.World), 10, "the main scene");
        // A save without content counts as a successful read of 0 bytes, and the menu loads only
        // after that result is logged.
        Assert.Equal(["cloud read: Success", "cloud read: 0 bytes", "loading the menu"], LoadLines(g));
        // The menu stores its lock flags when it shows; nothing else may change.
        var locks = LevelChain.Levels(g.Session).Select(n => CalcXor(LockKey(n))).ToHashSet();
        Assert.Equal(before, prefs.Entries().Where(e => e.Key != "Language" && !locks.Contains(e.Key)));
    }

    [Fact]
    public void AFailingOpenIsLoggedWithLengthZeroAndTheMenuStillLoads()
    {
        var cloud = new InMemorySavedGames { OpenFails = SavedGameStatus.TimeoutError };
        using var g = new GameHarness(Fixture, Prefs("true"), cloud: cloud, toMainScene: false);
        g.Host.WaitUntil(() => GameSetup.InMainScene(g.World), 10, "the main scene");
        // The failure status is logged with 0 bytes and the start carries on, so a cloud outage
        // does not keep the player from the menu.
        Assert.Equal(["cloud read: TimeoutError", "cloud read: 0 bytes", "loading the menu"], LoadLines(g));
    }

    [Fact]
    public void AStartSignedInShowsTheCloudProgressInTheMenu()
    {
        var cloud = new InMemorySavedGames();
        cloud.Put("Save", OtherComputersProgress(), TimeSpan.FromMinutes(5));
        using var g = new GameHarness(Fixture, Prefs("true"), cloud: cloud);
        g.Host.Frames(1);
        Assert.Equal((true, true, false), (StarShown(g, 1), StarShown(g, 2), StarShown(g, 3)));
        // The 169 bytes are the full length of the payload built by OtherComputersProgress;
        // changing that text means changing this number.
        Assert.Equal(["cloud read: Success", "cloud read: 169 bytes", "loading the menu"], LoadLines(g));
        Assert.Equal("Cloud save: on", CloudCaption(g));
        g.Open("Tutorial I");
        // Opening the level loads the restored program. The total is 2 because the payload sets
        // stars 1 and 2 but not 3.
        Assert.Equal(("^+_", 2), (g.Session.Program.Text, g.Session.Progress.stars));
    }

    [Fact]
    public void TheMenuButtonSignsInRestoresAndSaysTheCloudIsOn()
    {
        var cloud = new InMemorySavedGames();
        cloud.Put("Save", OtherComputersProgress(), TimeSpan.FromMinutes(5));
        // No login wish is stored, so the game starts signed out and the cloud's progress stays
        // unseen until the button is used.
        using var g = new GameHarness(Fixture, cloud: cloud);
        Assert.False(StarShown(g, 1));
        g.Press(SignInScreen.ButtonName);
        Assert.False(g.Obj("Menu").ActiveSelf);
        g.Press(SignInScreen.ConfirmName);
        // The sign-in, the open and the read each complete through frame callbacks, so the panel
        // needs a few frames before it can close.
        g.Host.Frames(3);
        Assert.Equal("true", g.Prefs.GetString("GPlayLogin"));
        Assert.True(g.Obj("Menu").ActiveSelf, "the panel closes once the progress is read");
        g.Host.Frames(1);
        Assert.Equal("Cloud save: on", CloudCaption(g));
        // the counts on the menu follow the restore at once: stars and the keys (3 granted by the other computer)
        Assert.Equal((true, true, 2), (StarShown(g, 1), StarShown(g, 2), g.Session.Progress.stars));
        Assert.Equal(("2", 3), (g.Obj("StarsCount").GetComponent<UiText>()!.Text, g.Session.Progress.gkeys));
    }

    private static string CloudCaption(GameHarness g) => g.Obj(SignInScreen.ButtonName + " Text").GetComponent<UiText>()!.Text;

    /// <summary>
    /// Follows one signed-in player through the panel: it shows the current folder and offers to
    /// change it, then signing out returns the caption and the buttons to their signed-out form.
    /// </summary>
    [Fact]
    public void Signed_in_the_panel_names_the_folder_changes_it_and_signs_out()
    {
        var cloud = new InMemorySavedGames();
        cloud.ChangeLocation("/synced/forklift");
        using var g = new GameHarness(Fixture, Prefs("true"), cloud: cloud);
        g.Host.Frames(1);
        g.Press(SignInScreen.ButtonName);
        Assert.Equal(("/synced/forklift", "Cloud save: on", "Change folder"),
            (g.Obj("CloudFolderText").GetComponent<UiText>()!.Text, g.Obj("SignInStatus").GetComponent<UiText>()!.Text,
             g.Obj(SignInScreen.ConfirmName + " Text").GetComponent<UiText>()!.Text));

        g.Press(SignInScreen.SignOutName);
        g.Host.Frames(1);
        Assert.Equal(("false", false, "Cloud save"), (g.Prefs.GetString("GPlayLogin"), g.Session.Cloud.IsAuthenticated, CloudCaption(g)));
        // Taken after signing out. Opening a level and returning to the menu would normally write
        // to the cloud, so an unchanged count proves that signing out stopped it.
        int commits = cloud.Commits;
        g.Open("Tutorial I");
        g.Press("MenuBut");
        g.Host.Frames(60);
        Assert.Equal(commits, cloud.Commits);
        g.Press(SignInScreen.ButtonName);
        Assert.Equal("Sign in", g.Obj(SignInScreen.ConfirmName + " Text").GetComponent<UiText>()!.Text);
        Assert.False(g.Obj(SignInScreen.SignOutName).ActiveSelf);
    }

    [Fact]
    public void AFailedButtonSignInStaysOnThePanelAndChangesNothing()
    {
        var cloud = new InMemorySavedGames { NoAccount = true };
        using var g = new GameHarness(Fixture, cloud: cloud);
        g.Press(SignInScreen.ButtonName);
        g.Press(SignInScreen.ConfirmName);
        g.Host.Frames(3);
        // The wish is recorded only after a successful sign-in; storing it earlier would send the
        // next start into the error panel.
        Assert.Equal("false", g.Prefs.GetString("GPlayLogin"));
        Assert.True(g.Obj(SignInScreen.PanelName).ActiveSelf);
        Assert.Equal("This folder cannot be used.", g.Obj("SignInStatus").GetComponent<UiText>()!.Text);
        // Cancelling is the way back to the menu after a failure, and it brings back the menu's
        // own button as well.
        g.Press("SignInCancel");
        Assert.True(g.Obj("Menu").ActiveSelf && g.Obj(SignInScreen.ButtonName).ActiveSelf);
    }

    [Fact]
    public void TheFolderTypedInThePanelIsWhereTheCloudSaveGoes()
    {
        var cloud = new InMemorySavedGames();
        using var g = new GameHarness(Fixture, cloud: cloud);
        cloud.ChangeLocation("/old/place");
        g.Press(SignInScreen.ButtonName);
        var field = g.Obj("CloudFolderField").GetComponent<UiTextField>()!;
        // The field starts out with the current folder, and the text typed below replaces it
        // instead of being added to the end.
        Assert.Equal("/old/place", field.Text);
        g.Press("CloudFolderField");
        // The tab is dropped as it is typed. Backspace then removes the last e and typing it again
        // restores it, which leaves /new/place.
        g.World.Input.Type("/new/\tplace");
        g.Host.Frames(1);
        g.World.Input.Press(Engine.Key.Backspace);
        g.Host.Frames(1);
        g.World.Input.Type("e");
        // Enter confirms the panel: the cloud moves to the typed folder and signs in there.
        g.World.Input.Press(Engine.Key.Enter);
        g.Host.Frames(3);
        Assert.Equal(("/new/place", true), (cloud.Location, cloud.IsSignedIn));
    }

    /// <summary>
    /// Winning, returning to the menu, pausing and quitting must each cause exactly one commit. The
    /// count is recorded after each step, so a missing or doubled write shows up at the step that
    /// caused it.
    /// </summary>
    [Fact]
    public void EveryCloudSavePointWritesTheProgressOnceSignedIn()
    {
        using var g = new GameHarness(Fixture, Prefs("true"));
        g.Open("Tutorial I");
        g.Session.Program.Text = "^+_LRLRLRL";
        g.Code.RefreshCode();
        g.Press("StBut");
        g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf, 1200, "the level is won");
        // The win starts the write, and these frames let it finish before the cloud content is
        // read.
        g.Host.Frames(2);
        Assert.Contains("Tutorial I3star#1", Encoding.UTF8.GetString(g.Cloud.ContentOf("Save")));

        var commits = new List<int> { g.Cloud.Commits };
        g.Press("WinMenuBut");
        g.Host.Frames(2);
        commits.Add(g.Cloud.Commits);
        g.World.Pause(true);
        g.Host.Frames(2);
        commits.Add(g.Cloud.Commits);
        g.World.Quit();
        g.Host.Frames(2);
        commits.Add(g.Cloud.Commits);
        Assert.Equal([1, 2, 3, 4], commits);
        Assert.Equal(1, g.Cloud.Opens); // the read at start-up opened it; every write reuses the handle
    }
}
