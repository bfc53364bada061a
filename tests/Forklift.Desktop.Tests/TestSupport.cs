using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Objects;
using Forklift.Engine.Rendering;
using Forklift.Engine.Ui;
using Raylib_cs;

namespace Forklift.Desktop.Tests;

/// <summary>
/// Tests that open the game's window in this process take turns: the window library keeps one window per
/// process. Tests that start the game as a process of its own run beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneWindow
{
    public const string Name = "One window";
}

/// <summary>A test that opens a window; skipped with the reason when there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: window tests need a display (run under xvfb-run -a -s \"-screen 0 1280x1024x24\")";
    }
}

/// <summary>A theory that opens a window; skipped with the reason when there is no display to open it on.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: window tests need a display (run under xvfb-run -a -s \"-screen 0 1280x1024x24\")";
    }
}

internal static class TestScenes
{
    /// <summary>A world showing one scene built by <paramref name="build"/>.</summary>
    public static void Install(World world, Action<Scene> build)
    {
        world.RegisterScene("Test", build);
        world.LoadSceneNow("Test");
    }

    public static HeadlessHost Host(Action<Scene> build)
    {
        var host = new HeadlessHost();
        Install(host.World, build);
        return host;
    }

    public static GameObject Canvas(Scene s)
    {
        var c = s.Create("Canvas");
        c.AddComponent<UiCanvas>();
        return c;
    }

    public static GameObject Panel(Scene s, GameObject parent, string name, Vector2 center, Vector2 size, Color4 color)
    {
        var o = s.Create(name, parent.Transform);
        o.AddComponent(new UiRect { Position = center - UiCanvas.DesignSize / 2, Size = size });
        o.AddComponent(new UiImage { Color = color });
        return o;
    }
}

/// <summary>Reads pixels of a PNG file.</summary>
internal sealed class Picture : IDisposable
{
    private readonly Image image;

    public Picture(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        image = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(path));
        Assert.True(Raylib.IsImageValid(image), $"{path} is not a readable PNG");
    }

    public int Width => image.Width;
    public int Height => image.Height;

    public Color At(int x, int y) => Raylib.GetImageColor(image, x, y);

    /// <summary>True when the pixel is within <paramref name="tolerance"/> of the colour in every channel.</summary>
    public bool Near(int x, int y, Color4 expected, int tolerance = 24)
    {
        var c = At(x, y);
        return Math.Abs(c.R - expected.R * 255) <= tolerance && Math.Abs(c.G - expected.G * 255) <= tolerance && Math.Abs(c.B - expected.B * 255) <= tolerance;
    }

    public string Describe(int x, int y)
    {
        var c = At(x, y);
        return $"({x}, {y}) is rgb({c.R}, {c.G}, {c.B})";
    }

    public void Dispose() => Raylib.UnloadImage(image);
}

/// <summary>The real game in a process of its own, always ended, whatever happens.</summary>
internal static class GameProcess
{
    /// <summary>
    /// Runs the desktop executable with <paramref name="args"/>; <paramref name="environment"/> sets variables
    /// (a null value removes one). Fails the test when it runs past <paramref name="timeoutMs"/>.
    /// </summary>
    public static (int Exit, string Out, string Err) Run(IEnumerable<string> args,
        IReadOnlyDictionary<string, string?>? environment = null, int timeoutMs = 120_000)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        using var p = System.Diagnostics.Process.Start(psi)!;
        try
        {
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutMs)) Assert.Fail($"the game did not end within {timeoutMs / 1000} s: {string.Join(" ", args)}");
            return (p.ExitCode, stdout.Result, stderr.Result);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }
}
