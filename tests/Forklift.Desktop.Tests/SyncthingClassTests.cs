/*
 * Runs the class folder end to end: two game runs each write one student into a folder of their
 * own, two local Syncthing processes carry the files across, and a third game run reports on one
 * side. The attribute decides whether the test can run at all. SyncthingInstances owns the
 * daemons, and Start has to come before Share, because Share needs the device ids, keys and ports
 * that Start returns. Everything lives under one temporary root, and the daemons are stopped at
 * the end of the test method, before the class's Dispose deletes that root.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Forklift.Desktop.Tests;

/// <summary>A test that needs Syncthing on the PATH; skipped with the reason where it is not installed (it is never installed for the test).</summary>
public sealed class SyncthingFactAttribute : FactAttribute
{
    public SyncthingFactAttribute()
    {
        // The pattern `null or ""` is matched first and && applied to its result, so a missing or
        // empty DISPLAY skips on Linux only. A machine that lacks both the display and Syncthing
        // reports the display.
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "" && OperatingSystem.IsLinux())
            Skip = "no DISPLAY: the game's window needs a display (run under xvfb-run)";
        else if (SyncthingInstances.Executable() == null)
            Skip = "Syncthing is not installed: the class folder through a real sync engine is not tried (install syncthing to run it)";
    }
}

/// <summary>Two Syncthing instances on loopback sharing one folder, each with a home of its own; stopped and removed on dispose.</summary>
internal sealed class SyncthingInstances : IDisposable
{
    /// <summary>
    /// Start adds a process as soon as it exists, so Dispose ends it even when a later step of
    /// Start throws.
    /// </summary>
    private readonly List<Process> running = new();
    private readonly string root;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// Takes the first match in PATH order, or null when there is none. Start applies ! to the
    /// result and so relies on the attribute having skipped the test in that case.
    /// </summary>
    public static string? Executable() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, OperatingSystem.IsWindows() ? "syncthing.exe" : "syncthing")).FirstOrDefault(File.Exists);

    public SyncthingInstances(string root) => this.root = root;

    public sealed record Instance(string Home, string Gui, string ApiKey, string DeviceId, int SyncPort);

    /// <summary>
    /// Generates a home, starts the daemon on it, waits until its REST interface answers and then
    /// narrows its options. It returns only after that, so the instance can be passed to Share at
    /// once.
    /// </summary>
    public Instance Start(string name, int guiPort, int syncPort)
    {
        var home = Path.Combine(root, "st-" + name);
        Directory.CreateDirectory(home);
        // This has to finish before the next lines, which read the API key out of the config.xml
        // it writes.
        Run(home, Executable()!, "generate", "--home", home);
        var config = File.ReadAllText(Path.Combine(home, "config.xml"));
        var key = Regex.Match(config, "<apikey>([^<]+)</apikey>").Groups[1].Value;
        var psi = new ProcessStartInfo(Executable()!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "serve", "--home", home, "--no-browser", "--gui-address", $"127.0.0.1:{guiPort}" }) psi.ArgumentList.Add(a);
        Quiet(psi, home);
        var p = Process.Start(psi)!;
        // The empty handlers and the two Begin calls drain the redirected pipes; unread, a full
        // pipe would block the daemon in the middle of a write.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        running.Add(p);
        var gui = $"http://127.0.0.1:{guiPort}";
        string id = "";
        // The daemon needs a while before it listens. A refused connection or an error status
        // arrives as HttpRequestException and a timed-out request as TaskCanceledException, and
        // both mean "try again"; any other exception fails the test at once. The successful try
        // also leaves the device id in `id`.
        Until(() =>
        {
            try { id = JsonDocument.Parse(Get(gui, key, "/rest/system/status")).RootElement.GetProperty("myID").GetString()!; return true; }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return false; }
        }, 60, "Syncthing answers");
        // Loopback only: no discovery, no relays, no outside address.
        Send(HttpMethod.Patch, gui, key, "/rest/config/options", new
        {
            listenAddresses = new[] { $"tcp://127.0.0.1:{syncPort}" }, globalAnnounceEnabled = false, localAnnounceEnabled = false,
            relaysEnabled = false, natEnabled = false, urAccepted = -1, crashReportingEnabled = false, autoUpgradeIntervalH = 0,
        });
        return new Instance(home, gui, key, id, syncPort);
    }

    /// <summary>Each knows the other at its loopback port, and both share <paramref name="folderId"/> at their own paths.</summary>
    public void Share(Instance a, string pathA, Instance b, string pathB, string folderId)
    {
        // Two passes with the roles swapped: first a learns of b and shares pathA, then b learns
        // of a and shares pathB. Syncthing connects two devices only when each one lists the
        // other.
        foreach (var (self, other, path) in new[] { (a, b, pathA), (b, a, pathB) })
        {
            // The device is added before the folder, because the folder's device list refers to it
            // by id.
            Send(HttpMethod.Post, self.Gui, self.ApiKey, "/rest/config/devices", new { deviceID = other.DeviceId, name = other.Home, addresses = new[] { $"tcp://127.0.0.1:{other.SyncPort}" }, autoAcceptFolders = false });
            // One-second rescans and watcher delay let a new file be noticed quickly, well inside
            // the test's 120 s wait.
            Send(HttpMethod.Post, self.Gui, self.ApiKey, "/rest/config/folders", new
            {
                id = folderId, label = folderId, path, type = "sendreceive", rescanIntervalS = 1, fsWatcherEnabled = true, fsWatcherDelayS = 1,
                devices = new[] { new { deviceID = self.DeviceId }, new { deviceID = other.DeviceId } },
            });
        }
    }

    /// <summary>
    /// Tries the condition at once, then every 250 ms. The limit is checked only between tries, so
    /// a slow condition can overrun it: with the client's 10 s timeout, Start's 60 s wait may last
    /// about 70 s.
    /// </summary>
    public static void Until(Func<bool> done, int seconds, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) Assert.Fail($"{what}: not within {seconds} s");
            Thread.Sleep(250);
        }
    }

    /// <summary>
    /// Throws HttpRequestException on an error status, which is what lets the polling in Start
    /// treat it as not ready yet.
    /// </summary>
    private string Get(string gui, string key, string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, gui + path);
        request.Headers.Add("X-API-Key", key);
        using var response = http.Send(request);
        response.EnsureSuccessStatusCode();
        return response.Content.ReadAsStringAsync().Result;
    }

    /// <summary>
    /// Unlike Get, an error status fails the test immediately, with the response body in the
    /// message, so call it only once the daemon has answered.
    /// </summary>
    private void Send(HttpMethod method, string gui, string key, string path, object body)
    {
        using var request = new HttpRequestMessage(method, gui + path) { Content = JsonContent.Create(body) };
        request.Headers.Add("X-API-Key", key);
        using var response = http.Send(request);
        Assert.True(response.IsSuccessStatusCode, $"{method} {path}: {(int)response.StatusCode} {response.Content.ReadAsStringAsync().Result}");
    }

    /// <summary>No default folder, no restarts, no upgrades, and a home of its own, so nothing lands outside the test's folder.</summary>
    private static void Quiet(ProcessStartInfo psi, string home)
    {
        psi.Environment["HOME"] = home;
        psi.Environment["STNODEFAULTFOLDER"] = "1";
        psi.Environment["STNORESTART"] = "1";
        psi.Environment["STNOUPGRADE"] = "1";
    }

    private static void Run(string home, string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        Quiet(psi, home);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        // The && keeps ExitCode from being read while the process still runs, which would throw.
        Assert.True(p.WaitForExit(60_000) && p.ExitCode == 0, $"syncthing {string.Join(" ", args)} failed");
    }

    public void Dispose()
    {
        // Kills child processes too, and swallows InvalidOperationException so that one process
        // cannot keep the loop from reaching the others.
        foreach (var p in running)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        http.Dispose();
    }
}

/// <summary>The class folder through a real sync engine: each student's game writes into its own copy, Syncthing carries the files across, and the teacher's report on one side shows both.</summary>
public sealed class SyncthingClassTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), $"forklift-st-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public SyncthingClassTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        // Cleaning up is best effort: a file still held open must not fail a test that has passed.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string P(string name) => Path.Combine(root, name);

    [SyncthingFact]
    public void Two_students_on_two_copies_of_the_folder_kept_in_sync_by_syncthing_reach_one_report()
    {
        using var st = new SyncthingInstances(root);
        // The base lies between 20000 and 39999 and four ports in a row are used, so that test
        // processes running side by side are unlikely to collide. Process id 45123 gives 25123 and
        // 25124 to a, 25125 and 25126 to b.
        int port = 20000 + Environment.ProcessId % 20000;
        var a = st.Start("a", port, port + 1);
        var b = st.Start("b", port + 2, port + 3);
        Directory.CreateDirectory(P("class-a"));
        Directory.CreateDirectory(P("class-b"));
        st.Share(a, P("class-a"), b, P("class-b"), "forklift-class");

        var win = P("win.txt");
        File.WriteAllLines(win, ["wait-for Win within 60", "wait 0.2", "quit"]);
        // Each student has a save folder and a class folder of their own, so only Syncthing can
        // bring the two files together.
        void Student(string save, string folder, string name, string level, string program)
        {
            var (exit, _, err) = GameProcess.Run(["--size", "540x960", "--save-dir", P(save), "--class-dir", P(folder), "--student", name,
                "--level", level, "--program", program, "--run", "--speed", "5", "--script", win]);
            Assert.True(exit == 0, err);
        }
        Student("a", "class-a", "Anya", "Tutorial I", "+^+++_");
        Student("b", "class-b", "Boris", "Tutorial II", "L+^R++_");

        // Syncthing carries Boris's file to Anya's side (and hers to his), hidden temporary files never.
        SyncthingInstances.Until(() => Directory.Exists(P("class-a/Students")) && Directory.GetFiles(P("class-a/Students"), "*.json").Length == 2, 120, "both student files on side A");
        // Only side A is read. Anya's game wrote there itself, so the second file counted above
        // must be the one that crossed.
        var (code, report, _) = GameProcess.Run(["--class-report", P("class-a")]);
        Assert.Equal(0, code);
        var lines = report.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line for each student, with Anya's before Boris's: the order is part of what is
        // checked.
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"student\":\"Anya\"", lines[0]);
        Assert.Contains("\"Tutorial I\":{\"stars\":3", lines[0]);
        Assert.Contains("\"student\":\"Boris\"", lines[1]);
        Assert.Contains("\"Tutorial II\":{\"stars\":3", lines[1]);
    }
}
