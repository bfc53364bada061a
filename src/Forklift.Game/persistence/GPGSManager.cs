using System.Globalization;

namespace Forklift.Game.Persistence;

/// <summary>
/// The game's only contact with the saved-games service: sign-in and the one cloud saved game "Save".
/// It keeps the handle of the opened saved game between writes, and adds the time since the last
/// write to the played time of each write. Every failure is quiet; the next write opens again. One per
/// game session: it starts with nothing initialised, nobody signed in and no handle.
/// </summary>
public sealed class GPGSManager
{
    public const string DEFAULT_SAVE_NAME = "Save";

    private readonly ISavedGames? service;
    private readonly IClock clock;
    private readonly ILog log;
    private readonly GlobalVariables progress;

    private ISavedGames? sdk;
    private ISavedGames? savedGameClient;
    private SavedGameMetadata? currentMetadata;
    private TimeSpan startElapsed;

    /// <param name="savedGames">The host's saved-games service; none: every sign-in fails.</param>
    /// <param name="localClock">The clock whose running time measures the played time.</param>
    /// <param name="debugLog">Where the write status is said.</param>
    /// <param name="progress">The progress whose payload <see cref="WriteProgress"/> writes.</param>
    public GPGSManager(ISavedGames? savedGames, IClock localClock, ILog debugLog, GlobalVariables progress)
    {
        service = savedGames;
        clock = localClock ?? throw new ArgumentNullException(nameof(localClock));
        log = debugLog ?? throw new ArgumentNullException(nameof(debugLog));
        this.progress = progress ?? throw new ArgumentNullException(nameof(progress));
    }

    /// <summary>The saved-games service of the host, for the screens that show or change where it keeps its games.</summary>
    public ISavedGames? Service => service;

    public bool IsAuthenticated => sdk != null && sdk.IsSignedIn;

    /// <summary>The cloud folder while writes to it wait because it is not there; null while they go through.</summary>
    public string? PausedFolder { get; private set; }

    /// <summary>Signs out for good: no more writes, and no sign-in at the next start, until the player signs in again.</summary>
    public void SignOut()
    {
        sdk = null;
        savedGameClient = null;
        currentMetadata = null;
        PausedFolder = null;
        progress.SaveGPlayLogin("false");
    }

    /// <summary>Writes the progress again once a paused cloud folder is back; the progress waits in the store meanwhile.</summary>
    public void Retry()
    {
        if (PausedFolder != null && service?.IsReachable == true) WriteProgress();
    }

    private void Written(bool ok)
    {
        if (ok) PausedFolder = null;
        else if (service is { IsReachable: false }) PausedFolder = service.Location;
    }

    /// <summary>The handle of the opened saved game; null before the first open and after a failed commit.</summary>
    public SavedGameMetadata? CurrentMetadata => currentMetadata;

    public void Initialize(bool debug)
    {
        sdk = service;
        if (sdk != null) sdk.DebugLog = debug;
        startElapsed = clock.Elapsed;
    }

    public void Auth(Action<bool> onAuth)
    {
        if (sdk == null)
        {
            onAuth(false);
            return;
        }
        var asked = sdk;
        asked.SignIn(ok =>
        {
            if (ok) savedGameClient = asked;
            onAuth(ok);
        });
    }

    public void OpenSaveData(string fileName, Action<SavedGameStatus, SavedGameMetadata?> onDataOpen)
    {
        if (!IsAuthenticated || savedGameClient == null)
        {
            onDataOpen(SavedGameStatus.AuthenticationError, null);
            return;
        }
        savedGameClient.Open(fileName, onDataOpen);
    }

    public void ReadSaveData(string fileName, Action<SavedGameStatus, byte[]?> onDataRead)
    {
        if (!IsAuthenticated)
        {
            onDataRead(SavedGameStatus.AuthenticationError, null);
            return;
        }
        OpenSaveData(fileName, (status, metadata) =>
        {
            if (status == SavedGameStatus.Success && metadata != null && savedGameClient != null)
            {
                savedGameClient.Read(metadata, (s, bytes) => onDataRead(s, bytes));
                currentMetadata = metadata;
            }
            else onDataRead(status, null);
        });
    }

    /// <summary>
    /// Opens the saved game and reads every version of it that verifies, one per computer, best first (longest
    /// played, then latest written), so that a restore can merge them all; a service that keeps one version gives one.
    /// The list is empty, with the failing status, when nothing could be read.
    /// </summary>
    public void ReadAllVersions(string fileName, Action<SavedGameStatus, IReadOnlyList<byte[]>> onRead)
    {
        OpenSaveData(fileName, (status, metadata) =>
        {
            if (status != SavedGameStatus.Success || metadata == null || savedGameClient == null)
            {
                onRead(status, []);
                return;
            }
            currentMetadata = metadata;
            var versions = metadata.Versions.Count > 0 ? metadata.Versions : [metadata];
            var ordered = versions.OrderByDescending(v => v.TotalPlayedTime).ThenByDescending(v => v.WrittenUtc).ToList();
            var contents = new byte[]?[ordered.Count];
            int left = ordered.Count;
            var last = SavedGameStatus.Success;
            for (int i = 0; i < ordered.Count; i++)
            {
                int at = i;
                savedGameClient.Read(ordered[i], (s, bytes) =>
                {
                    if (s == SavedGameStatus.Success) contents[at] = bytes;
                    else last = s;
                    if (--left > 0) return;
                    var read = contents.Where(c => c is { Length: > 0 }).Select(c => c!).ToList();
                    onRead(read.Count > 0 || last == SavedGameStatus.Success ? SavedGameStatus.Success : last, read);
                });
            }
        });
    }

    public void WriteSaveData(byte[]? data)
    {
        if (!IsAuthenticated) return;
        if (data == null || data.Length == 0) return;
        // The span is measured on the monotonic clock: a wall-clock change must never make played time shrink.
        var span = clock.Elapsed - startElapsed;
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;

        void WriteStep()
        {
            if (currentMetadata == null || savedGameClient == null) return;
            var played = currentMetadata.TotalPlayedTime + span;
            var description = "Saved game at " + clock.LocalNow.ToString(CultureInfo.CurrentCulture);
            savedGameClient.Commit(currentMetadata, new SavedGameUpdate(description, played), data, (_, metadata) =>
            {
                currentMetadata = metadata;
                Written(metadata != null);
            });
            startElapsed = clock.Elapsed;
        }

        if (currentMetadata != null)
        {
            WriteStep();
            return;
        }
        OpenSaveData(DEFAULT_SAVE_NAME, (status, metadata) =>
        {
            log.Info("Cloud data write status: " + status);
            if (status != SavedGameStatus.Success)
            {
                Written(false);
                return;
            }
            currentMetadata = metadata;
            WriteStep();
        });
    }

    public void GetSavedList(Action<SavedGameStatus, IReadOnlyList<SavedGameMetadata>?> onReceiveList)
    {
        if (!IsAuthenticated || savedGameClient == null)
        {
            onReceiveList(SavedGameStatus.AuthenticationError, null);
            return;
        }
        savedGameClient.FetchAll((s, list) => onReceiveList(s, list));
    }

    /// <summary>Writes the whole progress to the cloud saved game, as every cloud save point does (nothing when not signed in).</summary>
    public void WriteProgress()
    {
        if (!IsAuthenticated) return; // not worth reading the level list for a write that is ignored
        WriteSaveData(System.Text.Encoding.UTF8.GetBytes(progress.BigSave()));
    }
}
