using Forklift.Engine;
using Forklift.Engine.Services;
using Forklift.Game;
using Forklift.Platform.Preferences;
using Forklift.Platform.SavedGames;

namespace Forklift.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args);

    /// <summary>The game as its command line asks; <paramref name="setup"/> stands in for the game's own set-up (a test keeps the session it makes).</summary>
    internal static int Run(string[] args, Func<World, GameSession>? setup = null)
    {
        Options options;
        IReadOnlyList<ScriptAction>? script = null;
        try
        {
            options = Options.Parse(args);
            if (options.ScriptFile != null) script = Script.Load(options.ScriptFile);
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitStatus.BadOption;
        }
        var startup = options.FrameStats ? new StartupPhases(StartupPhases.ProcessStart()) : null;
        if (options.Help)
        {
            Console.Write(Options.Usage());
            return 0;
        }
        if (options.Solve != null) return SolveRunner.Run(options, Console.Out, Console.Error);
        if (options.ClassReport != null) return ClassReportRunner.Run(options, Console.Out, Console.Error);
        if (options.Headless)
            return options.BatchFile != null
                ? HeadlessRunner.RunBatch(options, Console.In, Console.Out, Console.Error)
                : HeadlessRunner.RunFromOptions(options, Console.Out, Console.Error);

        string saveDir = options.SaveDir ?? SaveFolder.Default();
        bool authoring = options.Author != null || options.RewriteLevel != null;
        // A designer's levels belong in the repository's data folder, not in the build's copy of it.
        string dataDir = options.DataDir ?? (authoring ? DataFolders.Checkout(AppContext.BaseDirectory) : null) ?? Path.Combine(AppContext.BaseDirectory, "data");
        if (options.RewriteLevel != null) return Tools.RewriteLevel.Run(options.RewriteLevel, dataDir, Console.Out);
        // The level list that names the stored entries comes from the data folder in use.
        if (options.StoreDump) return Tools.StoreDump.Run(saveDir, Console.Out, new DiskDataFolder(dataDir));

        if (!Directory.Exists(dataDir))
        {
            Console.Error.WriteLine($"data folder \"{dataDir}\" not found");
            return 2;
        }

        // Taken before the log or the store is touched: a second game must not truncate the first one's log.
        SaveFolderLock? folderLock = null;
        var folder = SaveFolderLock.TryTake(saveDir, out folderLock, out var lockProblem);
        if (folder == SaveFolderLock.Result.HeldByAnother)
        {
            var message = SaveFolderLock.AlreadyRunningMessage(saveDir);
            Console.Error.WriteLine(message);
            AlreadyRunningNotice.Show(message, options.After, options.Screenshot, options.FontFile);
            return SaveFolderLock.AlreadyRunningExit;
        }
        if (folder == SaveFolderLock.Result.FolderUnusable)
        {
            Console.Error.WriteLine(SaveFolderLock.UnusableMessage(saveDir, lockProblem));
            return ExitStatus.SaveFolderUnusable;
        }

        // Without a display the window library would print a screen of errors and crash: say it in one line.
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            folderLock?.Dispose();
            Console.Error.WriteLine(noDisplay);
            return DisplayCheck.NoDisplayExit;
        }
        using var heldFolder = folderLock;
        // A window will open: the code of the game's start is compiled meanwhile on another thread, by a start of
        // its own that keeps nothing.
        StartupWarmUp.Start(dataDir);
        // Its font is read and rasterised meanwhile too (the window library quiet, as for the rest).
        Raylib_cs.Raylib.SetTraceLogLevel(options.Verbose ? Raylib_cs.TraceLogLevel.Warning : Raylib_cs.TraceLogLevel.Error);
        var font = FontLoader.PrepareInBackground(options.FontFile);

        using var log = new FileLog(Path.Combine(saveDir, "forklift.log"), Console.Error);
        if (folder == SaveFolderLock.Result.Unavailable)
            log.Warn($"cannot lock the save folder \"{LogText.Escape(saveDir)}\" ({LogText.Escape(lockProblem)}); another game started on it would not be turned away");
        var clock = new LocalClock();
        startup?.Mark("options and save folder");
        using var store = SqlitePreferenceStore.Open(saveDir, log, clock);
        startup?.Mark("store");
        // A chosen language is a stored setting, which the localization package prefers to the system's.
        if (options.Language != null) store.SetString(LocalizationPackage.LanguageKey, options.Language);
        // The sound library's complaints (no sound card, …) belong in the log, not on the player's terminal.
        var audio = options.Verbose ? RaylibAudio.Open(log) : NativeStderr.IntoLog(log, "sound library", () => RaylibAudio.Open(log));
        startup?.Mark("audio");
        try
        {
            var data = new DiskDataFolder(dataDir);
            var services = new GameServices
            {
                Data = data,
                Localization = new LocalizationPackage(System.Globalization.CultureInfo.CurrentUICulture.Name, store, data, log),
                Preferences = store,
                Log = log,
                Clock = clock,
                Audio = audio,
                // The desktop banner is the game's own: tips from the data folder, in the player's language.
                Advertising = new Forklift.Game.Presentation.HouseAdvertising(data, log,
                    () => store.GetString(LocalizationPackage.LanguageKey), new SeededRandom((uint)clock.LocalNow.Ticks)),
                SavedGames = CloudFolderSavedGames.ForSaveFolder(saveDir, options.CloudDir, SaveFolder.DefaultCloud(saveDir), log, clock),
                OwnLevels = new DiskDataFolder(DataFolders.OwnLevels(saveDir)),
                ClassFolder = new Platform.Classroom.ClassFolderFiles(),
            };
            startup?.Mark("data");
            return new DesktopHost(options, services, setup, startup, font).Run(script);
        }
        finally
        {
            (audio as IDisposable)?.Dispose();
        }
    }
}
