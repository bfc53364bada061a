using System.Globalization;
using Forklift.Engine.Services;
using Forklift.Platform.Preferences;
using Forklift.Platform.SavedGames;

namespace Forklift.StoreStress;

/// <summary>
/// Child process of the kill tests: opens the store in the given folder (or, with --cloud, the saved
/// games of a cloud folder) and saves an increasing counter forever, printing each value once its
/// write has committed. The parent kills it with SIGKILL.
/// </summary>
public static class Program
{
    public const string CounterKey = "counter\0stress";

    /// <summary>However the parent ends, a child never outlives it by long.</summary>
    private const int MaxLifeMilliseconds = 120_000;

    public static int Main(string[] args)
    {
        WatchParent();
        if (args.Length == 2 && args[0] == "--cloud") return CloudWriter(args[1]);
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Forklift.StoreStress SAVE_FOLDER | --cloud CLOUD_FOLDER");
            return 2;
        }
        var log = new TextLog(Console.Error);
        using var store = SqlitePreferenceStore.Open(args[0], log, new FixedClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Local)));
        if (store.FilePath == null) return 1;

        long next = StressValue.Parse(store.GetString(CounterKey)) + 1;
        var stdout = Console.Out;
        for (; ; next++)
        {
            store.SetString(CounterKey, StressValue.Format(next));
            stdout.WriteLine(next.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
    }

    /// <summary>
    /// The parent holds our standard input open; when it ends, killed or timed out by a test runner that
    /// never reached its own clean-up, the input closes and we leave too.
    /// </summary>
    private static void WatchParent()
    {
        new Thread(() =>
        {
            try { while (Console.In.Read() >= 0) { } }
            catch (IOException) { }
            Environment.Exit(3);
        }) { IsBackground = true }.Start();
        new Thread(() =>
        {
            Thread.Sleep(MaxLifeMilliseconds);
            Environment.Exit(4);
        }) { IsBackground = true }.Start();
    }

    public const string CloudDevice = "stress";

    /// <summary>Commits the counter as the content of the saved game "Save", with as many seconds of played time.</summary>
    private static int CloudWriter(string folder)
    {
        var games = new CloudFolderSavedGames(folder, CloudDevice, new TextLog(Console.Error), new FixedClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Local)));
        bool signedIn = false;
        games.SignIn(ok => signedIn = ok);
        games.RunCompletions();
        if (!signedIn) return 1;
        SavedGameMetadata? game = null;
        games.Open("Save", (_, g) => game = g);
        games.RunCompletions();
        if (game == null) return 1;
        byte[] content = [];
        games.Read(game, (_, b) => content = b);
        games.RunCompletions();

        long next = StressValue.Parse(System.Text.Encoding.UTF8.GetString(content)) + 1;
        var stdout = Console.Out;
        for (; ; next++)
        {
            SavedGameStatus status = SavedGameStatus.InternalError;
            games.Commit(game, new SavedGameUpdate("stress", TimeSpan.FromSeconds(next)), System.Text.Encoding.UTF8.GetBytes(StressValue.Format(next)), (s, g) => (status, game) = (s, g));
            games.RunCompletions();
            if (status != SavedGameStatus.Success || game == null) return 1;
            stdout.WriteLine(next.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
    }
}
