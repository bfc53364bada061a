using System.Diagnostics;
using System.Numerics;
using Forklift.Desktop.Rendering;
using Forklift.Engine;
using Forklift.Engine.Services;
using Forklift.Game;
using Forklift.Game.Headless;
using Forklift.Game.Scenes;
using Raylib_cs;
using Key = Forklift.Engine.Key;

namespace Forklift.Desktop;

/// <summary>
/// The game in a Raylib window: real frame times (clamped), mouse as the finger, keyboard keys for the
/// game, focus loss and minimising as the application pause, closing as quit.
/// </summary>
public sealed class DesktopHost(Options options, GameServices services, Func<World, GameSession>? setup = null,
    StartupPhases? startup = null, Task<FontLoader.Prepared>? font = null)
{
    /// <summary>A frame longer than this (a stall, a debugger stop) counts as this long, so animations do not jump.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>The frame the host paces itself to; the window's input is polled about every millisecond in between.</summary>
    public const double TargetFrame = 1.0 / 60;

    private readonly ILog log = services.Log;
    private readonly Task<FontLoader.Prepared>? fontTask = font;
    private readonly FrameStats stats = new();
    private string? pendingShot;
    private bool fullScreenAsked;
    private bool shotFailed;

    /// <summary>The 3D path's programs; the shipped ones unless a test replaces one.</summary>
    internal ShaderSources? Shaders { get; init; }

    public int Run(IReadOnlyList<ScriptAction>? script)
    {
        var world = new World(services);
        var graphics = new GraphicsChoice(services.Preferences, options.GraphicsHigh);
        // Multisampling is asked for at the start only: a window started on "low" stays without it.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (graphics.AtStart ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(options.Width, options.Height, "Forklift");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("cannot open a window (is there a display?)");
            return 1;
        }
        startup?.Mark("window");
        Raylib.SetWindowMinSize(180, 320);
        // The host paces frames itself, polling input meanwhile (Raylib's own wait would poll only once a frame).
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);

        // Said before the font, whose line is the sign that the start-up's log is written.
        int samples = graphics.AtStart ? GlEntry.Samples() : 0;
        log.Info(samples > 1 ? $"{samples}x multisampling" : "no multisampling: edges are smoothed after drawing");
        // Read and rasterised on another thread while the store and the window opened, when the caller started it.
        var font = FontLoader.Finish(fontTask?.Result ?? FontLoader.Prepare(options.FontFile), log);
        startup?.Mark("font");
        var ui = new UiRenderer(font, log);
        var scene = new SceneRenderer(log, graphics.High, multisampled: samples > 1, Shaders);
        // A batch of our own: large enough for a busy floor, and its draws can be counted.
        DrawCalls.Install();

        int exit = 0;
        try
        {
            var session = (setup ?? GameSetup.Start)(world);
            startup?.Mark("scene");
            if (options.ClassDir != null) JoinClass(session);
            if (options.Author != null)
            {
                if (Forklift.Game.Levels.Format.LevelName.Problem(options.Author) is { } problem)
                {
                    Console.Error.WriteLine($"--author: {problem}");
                    return 2;
                }
                GameSetup.OpenAuthoring(world, session, new AuthorRequest(options.Author, services.Data, Own: false), now: true);
                log.Info($"level editor on \"{options.Author}\", writing into \"{services.Data.Root}\"");
            }
            // The level opens once the start-up scene has handed over to the main scene.
            var driver = options.Level is null ? null : new LevelDriver(options.Level, options.ProgramText, options.Run, options.Speed);
            var player = script is null ? null : new ScriptPlayer(script, file => pendingShot = file, () => fullScreenAsked = true);
            exit = options.BenchFrames is { } frames
                ? new BenchFrames(frames).Run(world, ui, scene, graphics, driver, Console.Out)
                : Loop(world, ui, scene, driver, player, options.SignIn ? new AutoSignIn() : null);
        }
        finally
        {
            world.Quit();
            if (options.FrameStats)
            {
                Console.WriteLine(stats.Summary());
                if (startup != null) Console.WriteLine(startup.Summary());
            }
            ui.Dispose();
            scene.Dispose();
            DrawCalls.Uninstall();
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
            Raylib.CloseWindow();
        }
        return exit;
    }

    /// <summary>--class-dir (and --student): joins as the settings' "Class" does, kept for later starts.</summary>
    private void JoinClass(GameSession session)
    {
        var name = options.Student?.Trim() ?? session.Class.Student;
        if (session.Class.Join(options.ClassDir!, name) is { } problem)
            services.Log.Warn($"--class-dir: the class \"{LogText.Escape(options.ClassDir!)}\" is not joined: {problem}");
        else services.Log.Info($"joined the class \"{LogText.Escape(options.ClassDir!)}\" as \"{LogText.Escape(name)}\"");
    }

    private bool classShown;

    private int Loop(World world, UiRenderer ui, SceneRenderer scene, LevelDriver? driver, ScriptPlayer? script, AutoSignIn? signIn)
    {
        bool paused = false, hadFocus = false, quitAfterDraw = false, closeAsked = false;
        var clock = Stopwatch.StartNew();
        var frameClock = Stopwatch.StartNew();
        using var buttons = X11RawButtons.TryOpen(log);
        var input = new InputSampler(new RaylibRawInput(buttons));
        var mapping = CanvasMapping.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), UiRenderer.CanvasSize(world));
        // Real input is queued between frames; while a script plays, it alone drives the game.
        void Sample()
        {
            // Every poll of the window's events replaces the close flag with what that poll saw: a close request
            // is read after each one, or a later poll would drop it.
            closeAsked |= Raylib.WindowShouldClose();
            input.RepeatEditingKeys = world.Ui.Focus != null;
            if (script is null || script.Done) input.Sample(world.Input, mapping);
        }

        while (true)
        {
            // A close of the window (or the game's own Quit) ends the game at once, from any screen; the caller's
            // World.Quit saves what a return to the menu saves.
            if (closeAsked || Raylib.WindowShouldClose() || world.ExitRequested) return 0;
            frameClock.Restart();

            bool focused = Raylib.IsWindowFocused();
            hadFocus |= focused;
            // Under a test display without a window manager the window may never get focus: only focus once had can be lost.
            bool away = Raylib.IsWindowMinimized() || (hadFocus && !focused);
            if (away != paused)
            {
                paused = away;
                world.Pause(paused);
            }
            if (input.FullScreenRequested || fullScreenAsked)
            {
                input.FullScreenRequested = fullScreenAsked = false;
                Raylib.ToggleBorderlessWindowed();
            }

            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            // The game lays its interface out for the window's shape.
            world.WindowSize = new Vector2(width, height);

            script?.Tick(world);
            if (script?.Failure != null) return 1;
            if (script?.QuitRequested == true) quitAfterDraw = true;
            signIn?.Tick(world);
            // --class: the teacher's screen opens over the menu once the main scene is up.
            if (options.ClassScreen != null && !classShown && GameSetup.InMainScene(world)) classShown = Game.Classroom.ClassScreen.Open(world, options.ClassScreen);
            // With --sign-in the level waits until the sign-in and its restore are over, as a player would.
            if (signIn == null || signIn.Settled(world)) driver?.Tick(world);
            if (driver?.State == LevelDriver.Phase.Failed)
            {
                Console.Error.WriteLine($"cannot open level \"{options.Level}\" (see the log)");
                return 2;
            }

            if (!Raylib.IsWindowMinimized())
                world.Step(Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime));
            startup?.Mark("frame: game step");

            if (options.After is { } after && world.Time.Time >= after - 1e-9 && !quitAfterDraw)
            {
                if (options.Screenshot != null) pendingShot = options.Screenshot;
                quitAfterDraw = true;
            }

            ui.Render(world);
            startup?.Mark("frame: interface");
            Raylib.BeginDrawing();
            scene.Draw(world, width, height);
            startup?.Mark("frame: floor");
            // Input is mapped onto the canvas as it is drawn, which a change of layout this frame may have resized.
            mapping = CanvasMapping.Fit(width, height, UiRenderer.CanvasSize(world));
            ui.Blit(mapping);
            if (pendingShot != null)
            {
                TakeScreenshot(pendingShot);
                pendingShot = null;
            }
            Raylib.EndDrawing(); // polls the window's events
            if (startup is { Done: false })
            {
                if (GameSetup.InMainScene(world)) startup.FirstMenuFrame();
                else startup.Mark("frame: hand-over");
            }
            Sample();

            stats.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            if (quitAfterDraw) return shotFailed ? 1 : 0;

            // Until the next frame is due, poll often: a press and a release between two polls are both kept.
            while (frameClock.Elapsed.TotalSeconds < TargetFrame - 0.001)
            {
                Raylib.WaitTime(0.001);
                Raylib.PollInputEvents();
                Sample();
            }
        }
    }

    private unsafe void TakeScreenshot(string path)
    {
        DrawCalls.Flush(); // what is still batched is not on the screen yet
        var image = Raylib.LoadImageFromScreen();
        try
        {
            byte* ext = stackalloc byte[] { (byte)'.', (byte)'p', (byte)'n', (byte)'g', 0 };
            int size = 0;
            byte* data = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (data == null || size <= 0) throw new IOException("the picture could not be encoded");
            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                // Written by .NET rather than Raylib, so paths with any characters work.
                File.WriteAllBytes(full, new ReadOnlySpan<byte>(data, size).ToArray());
                log.Info($"screenshot: {full}");
            }
            finally { Raylib.MemFree(data); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot save the screenshot \"{path}\": {e.Message}");
            shotFailed = true;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
