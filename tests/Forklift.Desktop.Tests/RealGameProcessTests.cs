/*
 * Runs the built game as child processes on one temporary save folder and judges them from
 * outside, by exit status, error stream and log file. Start launches a child and records it for
 * clean-up; WaitForLog then polls the log to learn how far that child has come. The kill test
 * opens the preference store in the test process once the game is dead, and compares what it finds
 * with the wins the log reported. Dispose ends the remaining children before it deletes their
 * folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Forklift.Engine.Services;
using Forklift.Game.Levels.Format;
using static Forklift.Game.Persistence.GlobalVariables;
using Forklift.Platform.Preferences;

namespace Forklift.Desktop.Tests;

/// <summary>
/// The real game as separate processes on one save folder: a second game is turned away, and a game
/// killed at any moment of a level with a running program and a win leaves a store that opens cleanly
/// with every bit of progress it had stored. Set FORKLIFT_KILL_ROUNDS for a longer kill run (e.g. 100).
/// </summary>
public sealed class RealGameProcessTests : IDisposable
{
    private const string Level = "Tutorial I";
    /// <summary>
    /// xUnit makes a new instance for each test, so tests get separate folders while the processes
    /// within one test share theirs.
    /// </summary>
    private readonly string saveDir = Path.Combine(Path.GetTempPath(), "forklift-procs-" + Guid.NewGuid().ToString("N"));
    private readonly List<Process> children = new();

    /// <summary>
    /// Dispose does not run when the test host exits in the middle of a test; this handler ends the
    /// children then.
    /// </summary>
    public RealGameProcessTests() => AppDomain.CurrentDomain.ProcessExit += KillAll;

    public void Dispose()
    {
        KillAll(null, EventArgs.Empty);
        AppDomain.CurrentDomain.ProcessExit -= KillAll;
        // A folder that was never created or is still in use raises an IOException, which must not
        // fail a test that has passed.
        try { Directory.Delete(saveDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Whatever happened in the test, no game is left running.</summary>
    private void KillAll(object? sender, EventArgs e)
    {
        foreach (var p in children)
        {
            try
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.WaitForExit(10_000);
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        // The processes are disposed by now, so a second call must find an empty list.
        children.Clear();
    }

    private sealed record Child(Process Process, StringBuilder Errors);

    private Child Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList hands over each entry as one argument, so "Tutorial I" needs no quoting.
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Forklift.Desktop.dll"));
        psi.ArgumentList.Add("--save-dir");
        psi.ArgumentList.Add(saveDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        children.Add(p);
        var errors = new StringBuilder();
        // The lines arrive on other threads, hence the lock; a null Data marks the end of the
        // stream.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        // The output is not kept but must be read, because a child blocks once its redirected pipe
        // is full.
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return new Child(p, errors);
    }

    private string LogPath => Path.Combine(saveDir, "forklift.log");

    /// <summary>
    /// Gives "" while the folder or the log does not exist yet, so polling can begin as soon as the
    /// game is started.
    /// </summary>
    private string ReadLog()
    {
        try
        {
            // The game may have the log open for writing, so the reader has to share both writing
            // and deleting.
            using var s = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(s).ReadToEnd();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return ""; }
    }

    /// <summary>Waits for a log line of the running game (written only once it holds the save folder).</summary>
    private void WaitForLog(Child game, string fragment, double seconds)
    {
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        while (!ReadLog().Contains(fragment, StringComparison.Ordinal))
        {
            // The message is built even when the assertion holds, and ExitCode throws on a running
            // process, so HasExited is asked again inside it.
            Assert.False(game.Process.HasExited, $"the game ended (exit {(game.Process.HasExited ? game.Process.ExitCode : 0)}) before \"{fragment}\": {game.Errors}");
            Assert.True(Stopwatch.GetTimestamp() < until, $"no \"{fragment}\" in the log within {seconds} s");
            Thread.Sleep(50);
        }
    }

    [WindowFact]
    public void A_second_game_on_the_same_save_folder_says_so_and_exits_with_its_own_status()
    {
        // The first game has to outlive the second one's whole run, hence 120 against 0.3.
        var first = Start("--after", "120");
        WaitForLog(first, "font:", 60);
        var logBefore = ReadLog();

        var second = Start("--after", "0.3");
        Assert.True(second.Process.WaitForExit(60_000), "the second game did not exit");
        second.Process.WaitForExit(); // the error stream is drained

        Assert.Equal(SaveFolderLock.AlreadyRunningExit, second.Process.ExitCode);
        Assert.Contains(SaveFolderLock.AlreadyRunningMessage(saveDir), second.Errors.ToString());
        Assert.False(first.Process.HasExited);
        Assert.Equal(logBefore, ReadLog()); // the first game's log is not cut or garbled
    }

    [WindowFact]
    public void A_broken_font_is_reported_in_one_line_and_the_next_font_is_used()
    {
        var good = FontLoader.Candidates(null).FirstOrDefault(File.Exists);
        if (good == null) return; // no system font to fall back on here
        Directory.CreateDirectory(saveDir);
        var bad = Path.Combine(saveDir, "broken.ttf");
        // Only the first 4000 bytes are kept: the file exists and starts like a font, but breaks
        // off.
        File.WriteAllBytes(bad, File.ReadAllBytes(good)[..4000]);

        var game = Start("--font", bad, "--after", "0.3");
        Assert.True(game.Process.WaitForExit(60_000), "the game did not exit");
        // The timed wait can return before the redirected streams are read to their end; this one
        // waits for them too, so the errors in the message below are complete.
        game.Process.WaitForExit();

        Assert.True(game.Process.ExitCode == 0, $"the game ended with {game.Process.ExitCode}: {game.Errors}");
        var log = ReadLog();
        Assert.Single(log.Split('\n'), l => l.StartsWith($"[Warning] font \"{bad}\" is not used: ", StringComparison.Ordinal));
        Assert.Contains("[Info] font: ", log);
    }

    [WindowFact]
    public void A_game_killed_at_any_moment_of_a_winning_run_keeps_every_stored_bit_of_progress()
    {
        // Only plain digits above zero count: "100" gives 100 rounds, while "-5", "0" or an unset
        // variable gives 2, which is one round of each kind of kill.
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("FORKLIFT_KILL_ROUNDS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 2;
        var solution = LevelFile.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Levels", Level + ".json"))).Help.solution;
        // The fixed seed repeats the same delays in each run, though the moment they hit in the
        // game still varies.
        var random = new Random(20261224);
        // Stays true after the first win, since the rounds share one save folder and later kills
        // must not lose that progress either.
        bool wonBefore = false;
        int killsAfterWin = 0;

        for (int round = 0; round < rounds; round++)
        {
            var game = Start("--level", Level, "--program", solution, "--run", "--speed", "5", "--after", "120");
            WaitForLog(game, "font:", 60);
            // Half the rounds are killed at a random moment of the build and the run, half just after the win.
            if (round % 2 == 0) Thread.Sleep(random.Next(0, 6000));
            else
            {
                WaitForLog(game, "won;", 120);
                Thread.Sleep(random.Next(0, 400));
            }
            game.Process.Kill(entireProcessTree: true); // SIGKILL: no handler, no flush, no clean close
            game.Process.WaitForExit();

            // Read after the game's death, so a win logged just before a random kill counts as
            // well. From that line on, the progress has to be in the store.
            bool won = ReadLog().Contains($"level \"{Level}\" won;", StringComparison.Ordinal);
            if (won && round % 2 == 1) killsAfterWin++;
            wonBefore |= won;

            var log = new MemoryLog();
            using (var store = SqlitePreferenceStore.Open(saveDir, log, new FixedClock(DateTime.MinValue)))
            {
                Assert.Equal(Path.Combine(saveDir, SqlitePreferenceStore.DefaultFileName), store.FilePath);
                // Keys are looked up in their CalcXor form and values come back through CheckHash,
                // so a plain key would not find the entry.
                string Load(string key) => CheckHash(store.GetString(CalcXor(key)));
                if (wonBefore)
                {
                    Assert.True(Load(StarKey(Level, 1)) == "1", $"round {round}: the first star of a stored win is gone");
                    // A missing total is read as 0 and so fails with the round's message instead
                    // of a format error.
                    Assert.True(int.Parse(Load("starscount") is "" ? "0" : Load("starscount"), CultureInfo.InvariantCulture) >= 1, $"round {round}: the stars total is gone");
                    Assert.Equal(solution, Load(Level + "code"));
                }
            }
            // Holds without a win too: a single line logged while opening or reading the store
            // fails the round.
            Assert.Empty(log.Lines);
        }
        // A single round is round 0, a random kill, so a kill after a win is only demanded from
        // two rounds up.
        Assert.True(rounds < 2 || killsAfterWin > 0, "no round was killed after its win");
    }
}
