/*
 * Plants hostile files in a cloud folder, then runs sign-in, open, commit and fetch over it. Each
 * corpus file is one theory case whose lines are commands for Plant, apart from an expect line
 * that names part of a warning. Planting ends before the outside folder is snapshotted, so a later
 * difference comes from the four calls. Deliver asks for one operation and runs its completions
 * before the next is asked for, and the log is judged only after all four have finished.
 */
using System.Runtime.InteropServices;
using System.Text;
using Forklift.Platform.SavedGames;

namespace Forklift.Platform.Tests.SavedGames;

/// <summary>
/// What a peer of a synced folder can leave in it, read from the corpus in CloudAttacks/: one file per
/// attack, with what it plants and the one line it is expected to give (a new attack is a new file). In
/// every case a sign-in, an open and a save end at once, nothing outside the cloud folder changes, and the
/// log holds at most a few lines, each one line.
/// </summary>
public sealed class CloudFolderAttackTests : IDisposable
{
    /// <summary>
    /// Serves both as the device id of the instance under test and as the text for {id} in the
    /// corpus, so an attack can aim at the very file names this device uses.
    /// </summary>
    private const string Id = "0123456789abcdef";
    private readonly TempDir root = new();
    private readonly MemoryLog log = new();

    public void Dispose() => root.Dispose();

    private string Cloud => root.File("cloud");
    private string Outside => root.File("outside");
    private string Victim => Path.Combine(Outside, "victim.txt");

    public static TheoryData<string> Corpus()
    {
        var data = new TheoryData<string>();
        // Sorted because GetFiles promises no order; the names alone are passed on, so each case
        // shows up under the name of its attack.
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "SavedGames", "CloudAttacks"), "*.txt").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Theory]
    [MemberData(nameof(Corpus))]
    public async Task A_planted_file_changes_nothing_outside_the_folder_and_gives_at_most_one_line_of_its_kind(string attack)
    {
        if (OperatingSystem.IsWindows()) return; // links and FIFOs need rights or do not exist there
        Directory.CreateDirectory(Cloud);
        Directory.CreateDirectory(Outside);
        File.WriteAllText(Victim, "keep me");
        string? expected = null;
        foreach (var raw in File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "SavedGames", "CloudAttacks", attack + ".txt")))
        {
            // The placeholders are filled in before the line is split. {n} is left alone here, as
            // Plant replaces it once for each junk file.
            var line = raw.Replace("{id}", Id).Replace("{victim}", Victim).Replace("{outside}", Outside);
            if (line.StartsWith('#') || line.Trim().Length == 0) continue;
            // Splits at the first space: "file Save/a.save hello" gives the verb "file" and the
            // rest "Save/a.save hello". A command line therefore needs at least one space.
            var (verb, rest) = (line[..line.IndexOf(' ')], line[(line.IndexOf(' ') + 1)..]);
            // Both "expect nothing" and a missing expect line leave null, which below demands a
            // log without warnings or errors.
            if (verb == "expect") expected = rest == "nothing" ? null : rest;
            else Plant(verb, rest);
        }
        var outsideBefore = Snapshot(Outside);

        var games = new CloudFolderSavedGames(Cloud, Id, log, new FixedClock(new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Local)));
        var run = Task.Run(() =>
        {
            Deliver<bool>(games, k => games.SignIn(k));
            Deliver<(SavedGameStatus, SavedGameMetadata?)>(games, k => games.Open("Save", (s, g) => k((s, g))));
            // Uses metadata built here and not the result of the open, so the commit is tried even
            // when the attack made the open fail.
            Deliver<(SavedGameStatus, SavedGameMetadata?)>(games, k => games.Commit(new SavedGameMetadata { Name = "Save" },
                new SavedGameUpdate("Saved game", TimeSpan.FromSeconds(5)), Encoding.UTF8.GetBytes("progress"), (s, m) => k((s, m))));
            Deliver<(SavedGameStatus, IReadOnlyList<SavedGameMetadata>)>(games, k => games.FetchAll((s, l) => k((s, l))));
        });
        // A guard against a hang only: a FIFO opened the old way never returns.
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, $"{attack}: the cloud folder hung");
        // Brings out an exception thrown by any of the four calls; WhenAny alone would hide it.
        await run;

        Assert.Equal(outsideBefore, Snapshot(Outside));
        var lines = log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message).ToList();
        // The limit follows SkipsNamed: if that were 3, up to 8 lines would pass. The failure
        // message shows only the first five.
        Assert.True(lines.Count <= 2 * (CloudFolderSavedGames.SkipsNamed + 1), $"{attack}: {lines.Count} lines: {string.Join(" / ", lines.Take(5))}");
        // A control character here would mean that text from a planted file reached the log raw;
        // the odd junk files carry an escape and a line break for this.
        Assert.All(lines, l => Assert.True(!l.Any(char.IsControl) && l.Length < 1000, $"{attack}: {l}"));
        if (expected == null) Assert.Empty(lines);
        else Assert.Contains(lines, l => l.Contains(expected, StringComparison.Ordinal));
        // Nothing but the versions and their folder is left: no temporary file stays behind.
        Assert.DoesNotContain(Directory.GetFiles(Cloud, "*.tmp", SearchOption.AllDirectories), f => new FileInfo(f).LinkTarget == null);
    }

    private void Plant(string verb, string rest)
    {
        string Full(string relative) => Path.Combine(Cloud, relative);
        var words = rest.Split(' ');
        switch (verb)
        {
            case "link":
                var path = Full(words[0]);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // The 4 is the length of " -> ". The target is taken from the whole rest and may
                // hold spaces, while the link's own path is a single word.
                var target = rest[(rest.IndexOf(" -> ", StringComparison.Ordinal) + 4)..];
                // A target that does not exist gets a file link, so dangling links can be planted
                // as well.
                if (Directory.Exists(target)) Directory.CreateSymbolicLink(path, target);
                else File.CreateSymbolicLink(path, target);
                break;
            case "fifo":
                Directory.CreateDirectory(Path.GetDirectoryName(Full(words[0]))!);
                Assert.Equal(0, mkfifo(Full(words[0]), 0x1B6));
                break;
            case "file":
                Directory.CreateDirectory(Path.GetDirectoryName(Full(words[0]))!);
                // Writes what follows the path and one space, so the space must be there even for
                // empty content.
                File.WriteAllText(Full(words[0]), rest[(words[0].Length + 1)..]);
                break;
            case "large":
                Directory.CreateDirectory(Path.GetDirectoryName(Full(words[0]))!);
                // One byte above the largest accepted size, the smallest file that is too large.
                File.WriteAllBytes(Full(words[0]), new byte[CloudFolderSavedGames.MaxVersionBytes + 1]);
                break;
            case "junk":
                int count = int.Parse(words[0], System.Globalization.CultureInfo.InvariantCulture);
                // A fixed seed gives the same sizes and bytes on every run, so a failing case can
                // be repeated.
                var random = new Random(26);
                for (int n = 0; n < count; n++)
                {
                    var file = Full(words[1].Replace("{n}", n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                    var bytes = new byte[random.Next(1, 200)];
                    random.NextBytes(bytes);
                    // Even numbers get 1 to 199 random bytes, odd ones a text that looks like a
                    // version but has raw control characters inside its name.
                    File.WriteAllBytes(file, n % 2 == 0 ? bytes : Encoding.UTF8.GetBytes("{\"format\":1,\"name\":\"\u001b[31mred\nline\"}"));
                }
                break;
            default:
                throw new InvalidOperationException($"unknown plant \"{verb}\"");
        }
    }

    /// <summary>
    /// Maps each file's full path to its text, so an added, removed, renamed or rewritten file
    /// makes the two snapshots differ.
    /// </summary>
    private static SortedDictionary<string, string> Snapshot(string dir) =>
        new(Directory.GetFiles(dir, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllText), StringComparer.Ordinal);

    /// <summary>
    /// Drops the result on purpose: statuses differ from attack to attack, and the test judges only
    /// that the calls end, what they touch and what they log.
    /// </summary>
    private static void Deliver<T>(CloudFolderSavedGames games, Action<Action<T>> ask)
    {
        ask(_ => { });
        games.RunCompletions();
    }
}
