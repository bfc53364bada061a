using System.Diagnostics;
using Forklift.Engine.Services;
using Forklift.Platform.Preferences;
using static Forklift.Game.Persistence.GlobalVariables;

namespace Forklift.Desktop.Tests;

/// <summary>
/// The window manager's close message ends the real game, as its own process, at once from every screen,
/// and the way out saves what a return to the menu saves. The game's Quit button does the same.
/// </summary>
public sealed class CloseWindowTests : IDisposable
{
    private const string Level = "Tutorial I";
    private readonly string dir = Path.Combine(Path.GetTempPath(), "forklift-close-" + Guid.NewGuid().ToString("N"));
    private Process? game;

    public void Dispose()
    {
        if (game is { HasExited: false }) game.Kill(entireProcessTree: true);
        game?.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string Save => Path.Combine(dir, "save");

    /// <summary>Stands for a copy of the data folder made for the test, which the level editor may write into.</summary>
    private const string DataCopy = "{data copy}";

    private string CopyOfData()
    {
        var from = Path.Combine(AppContext.BaseDirectory, "data");
        var to = Path.Combine(dir, "data");
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        return to;
    }

    /// <summary>Starts the game with <paramref name="args"/> and a script that plays <paramref name="steps"/>, then marks that it is ready and idles.</summary>
    private string StartAndWait(string[] args, params string[] steps)
    {
        Directory.CreateDirectory(dir);
        var ready = Path.Combine(dir, "ready.png");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllLines(script, [.. steps, $"screenshot {ready}", "wait 600"]);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["exec", Path.Combine(AppContext.BaseDirectory, "Forklift.Desktop.dll"), "--save-dir", Save, "--language", "en_US", "--script", script, .. args])
            psi.ArgumentList.Add(a == DataCopy ? CopyOfData() : a);
        game = Process.Start(psi)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var until = Stopwatch.GetTimestamp() + 90 * Stopwatch.Frequency;
        while (!File.Exists(ready))
        {
            Assert.False(game.HasExited, $"the game ended (exit {(game.HasExited ? game.ExitCode : 0)}) before it was ready");
            Assert.True(Stopwatch.GetTimestamp() < until, "the game was not ready within 90 s");
            Thread.Sleep(50);
        }
        return ready;
    }

    [WindowTheory]
    [InlineData("tap-name QuitBut")]
    [InlineData("tap-name SettingsBut", "wait-for SettingsQuitBut within 5", "wait 0.2", "tap-name SettingsQuitBut")]
    [InlineData("key Escape", "wait-for QuitYesBut within 5", "wait 0.2", "tap-name QuitYesBut")]
    public void The_games_own_ways_out_end_it(params string[] steps)
    {
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "quit.txt");
        // Without a way out that works the script idles until the test's time limit fails it.
        File.WriteAllLines(script, ["wait-for QuitBut within 30", "wait 0.3", .. steps, "wait 600"]);
        var run = GameProcess.Run(["--save-dir", Save, "--language", "en_US", "--script", script], timeoutMs: 90_000);
        Assert.True(run.Exit == 0, $"exit {run.Exit}: {run.Err}");
    }

    /// <summary>Seconds from the close message to the end of the process; the message is sent once.</summary>
    private double CloseOnce()
    {
        var sent = Stopwatch.StartNew();
        Assert.True(WindowManagerClose.Send(game!.Id), "the game has no window to close");
        bool ended = game.WaitForExit(10_000);
        double seconds = sent.Elapsed.TotalSeconds;
        Assert.True(ended, "one close message did not end the game within 10 s");
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        return seconds;
    }

    private string Stored(string key)
    {
        using var store = SqlitePreferenceStore.Open(Save, new MemoryLog(), new FixedClock(DateTime.MinValue));
        return CheckHash(store.GetString(CalcXor(key)));
    }

    public static TheoryData<string, string[], string[]> Screens => new()
    {
        { "menu", [], ["wait-for SettingsBut within 30", "wait 0.3"] },
        { "menu, settings open", [], ["wait-for SettingsBut within 30", "wait 0.3", "tap-name SettingsBut", "wait-for MusBut within 5"] },
        { "level", ["--level", Level, "--program", "+^"], ["wait-for StBut within 60", "wait 0.5"] },
        { "run", ["--level", Level, "--program", "+^", "--run"], ["wait-for ReBut within 60", "wait 0.3"] },
        { "overview", ["--level", Level, "--program", "+^"], ["wait-for OverviewBut within 60", "wait 0.5", "tap-name OverviewBut", "wait 1"] },
        { "level editor", ["--author", "Close test", "--data", DataCopy], ["wait-for AuthorBack within 60", "wait 0.3"] },
    };

    [WindowTheory]
    [MemberData(nameof(Screens))]
    public void One_close_message_ends_the_game_within_two_seconds_and_keeps_the_program(string screen, string[] args, string[] steps)
    {
        StartAndWait(args, steps);
        double seconds = CloseOnce();
        Assert.True(seconds < 2, $"{screen}: the game took {seconds:0.00} s to end after the close message");
        // The open level's program is kept as the way back to the menu keeps it.
        if (args.Contains("--program")) Assert.Equal("+^", Stored(Level + "code"));
    }
}
