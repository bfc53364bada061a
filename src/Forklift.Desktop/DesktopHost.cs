using System.Diagnostics;
using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Services;
using Forklift.Game.Scenes;
using Raylib_cs;
using Key = Forklift.Engine.Key;

namespace Forklift.Desktop;

/// <summary>
/// The game in a Raylib window: real frame times (clamped), mouse as the finger, keyboard keys for the
/// game, focus loss and minimising as the application pause, closing as quit.
/// </summary>
public sealed class DesktopHost(Options options, GameServices services, Action<World>? setup = null)
{
    /// <summary>A frame longer than this (a stall, a debugger stop) counts as this long, so animations do not jump.</summary>
    public const float MaxFrameTime = 0.1f;

    private static readonly (KeyboardKey Raylib, Key Game)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Z, Key.Z), (KeyboardKey.Y, Key.Y), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
    ];

    private readonly ILog log = services.Log;
    private readonly FrameStats stats = new();
    private string? pendingShot;
    private bool shotFailed;

    public int Run(IReadOnlyList<ScriptAction>? script)
    {
        var world = new World(services);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Forklift");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("cannot open a window (is there a display?)");
            return 1;
        }
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetTargetFPS(60);
        Raylib.SetExitKey(KeyboardKey.Null);

        var font = FontLoader.Load(options.FontFile, log);
        var ui = new UiRenderer(font, log);
        var scene = new SceneRenderer();

        int exit = 0;
        try
        {
            (setup ?? GameSetup.Start)(world);
            if (options.Author != null)
            {
                if (Forklift.Game.Levels.LevelName.Problem(options.Author) is { } problem)
                {
                    Console.Error.WriteLine($"--author: {problem}");
                    return 2;
                }
                GameSetup.OpenAuthoring(world, new AuthorRequest(options.Author, services.Data, Own: false), now: true);
                log.Info($"level editor on \"{options.Author}\", writing into \"{services.Data.Root}\"");
            }
            LevelDriver? driver = null;
            if (options.Level != null)
            {
                driver = new LevelDriver(options.Level, options.ProgramText, options.Run, options.Speed);
                if (!driver.Open(world))
                {
                    Console.Error.WriteLine($"cannot open level \"{options.Level}\" (see the log)");
                    return 2;
                }
            }
            var player = script is null ? null : new ScriptPlayer(script, file => pendingShot = file);
            exit = Loop(world, ui, scene, driver, player);
        }
        finally
        {
            world.Quit();
            if (options.FrameStats) Console.WriteLine(stats.Summary());
            ui.Dispose();
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
            Raylib.CloseWindow();
        }
        return exit;
    }

    private int Loop(World world, UiRenderer ui, SceneRenderer scene, LevelDriver? driver, ScriptPlayer? script)
    {
        bool paused = false, hadFocus = false, pointerDown = false, quitAfterDraw = false;
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (Raylib.WindowShouldClose()) return 0;

            bool focused = Raylib.IsWindowFocused();
            hadFocus |= focused;
            // Under a test display without a window manager the window may never get focus: only focus once had can be lost.
            bool away = Raylib.IsWindowMinimized() || (hadFocus && !focused);
            if (away != paused)
            {
                paused = away;
                world.Pause(paused);
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();

            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            var mapping = CanvasMapping.Fit(width, height);
            if (script is null || script.Done) ReadInput(world, mapping, ref pointerDown);

            script?.Tick(world);
            if (script?.Failure != null) return 1;
            if (script?.QuitRequested == true) quitAfterDraw = true;
            driver?.Tick(world);

            if (!Raylib.IsWindowMinimized())
                world.Step(Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime));

            if (options.After is { } after && world.Time.Time >= after - 1e-9 && !quitAfterDraw)
            {
                if (options.Screenshot != null) pendingShot = options.Screenshot;
                quitAfterDraw = true;
            }

            ui.Render(world);
            Raylib.BeginDrawing();
            scene.Draw(world, width, height);
            ui.Blit(mapping);
            if (pendingShot != null)
            {
                TakeScreenshot(pendingShot);
                pendingShot = null;
            }
            Raylib.EndDrawing();

            stats.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            if (quitAfterDraw) return shotFailed ? 1 : 0;
        }
    }

    private static void ReadInput(World world, CanvasMapping mapping, ref bool pointerDown)
    {
        var mouse = Raylib.GetMousePosition();
        var p = mapping.ToCanvas(mouse);
        var input = world.Input;
        input.Pointer = Raylib.IsCursorOnScreen() ? p : null;
        input.Control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        input.Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        foreach (var (rk, gk) in KeyMap)
            // Held editing keys repeat only in a text field, so that holding Delete over the program removes one block.
            if (Raylib.IsKeyPressed(rk) || (world.Ui.Focus != null && gk is Key.Backspace or Key.Delete or Key.Left or Key.Right && Raylib.IsKeyPressedRepeat(rk))) input.Press(gk);
        ReadText(input);
        if (Raylib.IsMouseButtonPressed(MouseButton.Right)) world.Ui.SecondaryClick(p);

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            world.Ui.PointerDown(p);
            pointerDown = true;
        }
        else if (pointerDown && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            world.Ui.PointerUp(p);
            pointerDown = false;
        }
        else if (pointerDown && Raylib.GetMouseDelta() != Vector2.Zero)
        {
            world.Ui.PointerMove(p);
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            input.Wheel += wheel;
            world.Ui.Scroll(p, wheel);
        }
    }

    /// <summary>Typed characters in any script, and Ctrl+V (Shift+Insert) as typing the clipboard's text.</summary>
    private static void ReadText(InputState input)
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) input.Type(char.ConvertFromUtf32(c));
        bool paste = (input.Control && Raylib.IsKeyPressed(KeyboardKey.V)) || (input.Shift && Raylib.IsKeyPressed(KeyboardKey.Insert));
        if (paste && Raylib.GetClipboardText_() is { Length: > 0 } clip) input.Type(clip);
    }

    private unsafe void TakeScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive(); // what is still batched is not on the screen yet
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
