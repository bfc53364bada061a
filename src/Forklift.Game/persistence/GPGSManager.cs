using System.Globalization;

namespace Forklift.Game.Persistence;

/// <summary>
/// The game's only contact with the saved-games service: sign-in and the one cloud saved game "Save".
/// It keeps the handle of the opened saved game between writes, and adds the time since the last
/// write to the played time of each write. Every failure is quiet; the next write opens again.
/// </summary>
public static class GPGSManager
{
    public const string DEFAULT_SAVE_NAME = "Save";

    private static ISavedGames? sdk;
    private static ISavedGames? service;
    private static IClock clock = new FixedClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
    private static ILog log = new MemoryLog();

    private static ISavedGames? savedGameClient;
    private static SavedGameMetadata? currentMetadata;
    private static DateTime startDateTime;

    /// <summary>Installs the host's saved-games service, clock and log; called when a game host starts.</summary>
    public static void Use(ISavedGames savedGames, IClock localClock, ILog debugLog)
    {
        service = savedGames;
        clock = localClock;
        log = debugLog;
        Reset();
    }

    /// <summary>Back to a fresh start: nothing initialised, nobody signed in, no handle.</summary>
    public static void Reset()
    {
        sdk = null;
        savedGameClient = null;
        currentMetadata = null;
        startDateTime = default;
    }

    /// <summary>The saved-games service of the host, for the screens that show or change where it keeps its games.</summary>
    public static ISavedGames? Service => service;

    public static bool IsAuthenticated => sdk != null && sdk.IsSignedIn;

    /// <summary>The handle of the opened saved game; null before the first open and after a failed commit.</summary>
    public static SavedGameMetadata? CurrentMetadata => currentMetadata;

    public static void Initialize(bool debug)
    {
        sdk = service;
        if (sdk != null) sdk.DebugLog = debug;
        startDateTime = clock.LocalNow;
    }

    public static void Auth(Action<bool> onAuth)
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

    public static void OpenSaveData(string fileName, Action<SavedGameStatus, SavedGameMetadata?> onDataOpen)
    {
        if (!IsAuthenticated || savedGameClient == null)
        {
            onDataOpen(SavedGameStatus.AuthenticationError, null);
            return;
        }
        savedGameClient.Open(fileName, onDataOpen);
    }

    public static void ReadSaveData(string fileName, Action<SavedGameStatus, byte[]?> onDataRead)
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

    public static void WriteSaveData(byte[]? data)
    {
        if (!IsAuthenticated) return;
        if (data == null || data.Length == 0) return;
        var span = clock.LocalNow - startDateTime;

        void WriteStep()
        {
            if (currentMetadata == null || savedGameClient == null) return;
            var played = currentMetadata.TotalPlayedTime + span;
            var description = "Saved game at " + clock.LocalNow.ToString(CultureInfo.CurrentCulture);
            savedGameClient.Commit(currentMetadata, new SavedGameUpdate(description, played), data, (_, metadata) => currentMetadata = metadata);
            startDateTime = clock.LocalNow;
        }

        if (currentMetadata != null)
        {
            WriteStep();
            return;
        }
        OpenSaveData(DEFAULT_SAVE_NAME, (status, metadata) =>
        {
            log.Info("Cloud data write status: " + status);
            if (status != SavedGameStatus.Success) return;
            currentMetadata = metadata;
            WriteStep();
        });
    }

    public static void GetSavedList(Action<SavedGameStatus, IReadOnlyList<SavedGameMetadata>?> onReceiveList)
    {
        if (!IsAuthenticated || savedGameClient == null)
        {
            onReceiveList(SavedGameStatus.AuthenticationError, null);
            return;
        }
        savedGameClient.FetchAll((s, list) => onReceiveList(s, list));
    }

    /// <summary>Writes the whole progress to the cloud saved game, as every cloud save point does (nothing when not signed in).</summary>
    public static void WriteProgress()
    {
        if (!IsAuthenticated) return; // not worth reading the level list for a write that is ignored
        WriteSaveData(System.Text.Encoding.UTF8.GetBytes(GlobalVariables.BigSave()));
    }
}
