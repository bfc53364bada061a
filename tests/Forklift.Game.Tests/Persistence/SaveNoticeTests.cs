/*
 * Checks the notice panel for two kinds of save failure: a local store that cannot be flushed and
 * a cloud folder that has disappeared. Each test creates the failure, steps frames until the
 * notice appears, then removes the cause and checks what follows. The screen repeats its attempts
 * on a timer, so the tests turn its seconds into frames at 60 per second.
 */
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Persistence;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests.Persistence;

/// <summary>What the player is told when progress does not reach the disk or the cloud folder, and the retries.</summary>
public sealed class SaveNoticeTests
{
    private static readonly Dictionary<string, string> Fixture = new() { ["Tutorial I"] = Scenes.Levels.Row };

    /// <summary>A store whose file cannot be written: changes stay in memory until <see cref="Trouble"/> is cleared.</summary>
    private sealed class TroubledStore : IPreferenceStore
    {
        public readonly InMemoryPreferenceStore Memory = new();
        public StoreTrouble? Trouble { get; set; }
        public int Flushes;
        public bool HasKey(string key) => Memory.HasKey(key);
        public string GetString(string key) => Memory.GetString(key);
        public void SetString(string key, string value) => Memory.SetString(key, value);
        public int GetInt(string key) => Memory.GetInt(key);
        public void SetInt(string key, int value) => Memory.SetInt(key, value);
        public IReadOnlyList<PreferenceEntry> Entries() => Memory.Entries();
        /// <summary>
        /// Counts each attempt, including those that fail, so the test can measure retries. It
        /// reports failure for as long as Trouble is set.
        /// </summary>
        public bool Flush()
        {
            Flushes++;
            return Trouble == null;
        }
    }

    /// <summary>
    /// A missing panel and a hidden one both give an empty string, so callers can compare text
    /// without checking for the panel first.
    /// </summary>
    private static string Notice(GameHarness g) =>
        g.Obj(NoticeScreen.PanelName) is { ActiveSelf: true } ? g.Obj("SaveNoticeText").GetComponent<UiText>()!.Text : "";

    [Fact]
    public void A_store_that_cannot_be_written_is_said_once_with_its_folder_and_retried()
    {
        var store = new TroubledStore { Trouble = new StoreTrouble(StoreTroubleKind.ReadOnly, "/home/kid/.local/share/forklift") };
        using var g = new GameHarness(Fixture, store: store);
        g.Host.Frames(2);
        Assert.Equal("Progress cannot be saved: the save folder is read-only\n/home/kid/.local/share/forklift", Notice(g));
        Assert.True(g.Obj(NoticeScreen.PanelName).ActiveInHierarchy);

        // Runs past the display time by two frames, so the notice has had time to hide itself.
        g.Host.Frames((int)(SaveNotice.ShowSeconds * 60) + 2);
        Assert.Equal("", Notice(g));
        // The retries must have gone on while the notice was showing; one fewer than the exact
        // quotient is allowed for timing at the edges.
        Assert.True(store.Flushes >= (int)(SaveNotice.ShowSeconds / SaveNotice.RetrySeconds) - 1, $"{store.Flushes} retries");
        // shown once: the same trouble is not said again, in a level neither
        g.Open("Tutorial I");
        g.Host.Frames(60);
        Assert.Equal("", Notice(g));
        // once the store comes back and fails again, it is said again
        store.Trouble = null;
        // These frames let the recovery be noticed. Without them the second failure could look
        // like a continuation of the first.
        g.Host.Frames(2);
        store.Trouble = new StoreTrouble(StoreTroubleKind.DiskFull, "/full");
        g.Host.Frames(2);
        Assert.Equal("Progress cannot be saved: the disk is full\n/full", Notice(g));
    }

    [Fact]
    public void A_cloud_folder_that_went_away_pauses_the_cloud_save_and_it_is_written_when_the_folder_is_back()
    {
        var cloud = new InMemorySavedGames();
        cloud.ChangeLocation("/synced/forklift");
        var prefs = new InMemoryPreferenceStore();
        // The stored wish makes the game sign in at start-up, before the folder is taken away.
        prefs.SetString("GPlayLogin", "true");
        using var g = new GameHarness(Fixture, prefs, cloud: cloud);
        g.Host.Frames(2);
        Assert.True(g.Session.Cloud.IsAuthenticated);
        cloud.Unreachable = true;

        g.Open("Tutorial I");
        // Returning to the menu is a cloud save point, so this is the write that meets the missing
        // folder.
        g.Press("MenuBut");
        g.Host.Frames(3);
        Assert.Equal("Cloud save is paused: the folder /synced/forklift is not there", Notice(g));
        Assert.Equal("/synced/forklift", g.Session.Cloud.PausedFolder);
        // Taken after the failed attempt, so a higher count later can only come from a retry.
        int commits = cloud.Commits;

        cloud.Unreachable = false;
        // Waits one retry interval and a few frames more for the write to complete. The player
        // does nothing here.
        g.Host.Frames((int)(SaveNotice.RetrySeconds * 60) + 4);
        Assert.True(cloud.Commits > commits, "no retry once the folder was back");
        Assert.Null(g.Session.Cloud.PausedFolder);
        Assert.NotEmpty(cloud.ContentOf(GPGSManager.DEFAULT_SAVE_NAME));
    }
}
