namespace Forklift.Desktop.Tests;

/// <summary>The menu's numbers in the real window follow the level list's order, at start and after a visit to the level editor.</summary>
[Collection(OneWindow.Name)]
public class MenuOrderWindowTests
{
    private static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"forklift-{Environment.ProcessId}-{Guid.NewGuid():N}-{name}");

    [WindowFact]
    public void Every_level_keeps_its_number_after_the_level_editor()
    {
        // The shipped list as its file has it: a list the game reordered would match itself.
        var list = Forklift.Game.Presentation.Lang.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Languages", "en_US.json"))).levels;
        var numbers = list.Select((level, i) => $"expect-text {(i == 0 ? "Tutorial1" : level)} Number = {i + 1}").ToList();
        var script = Temp("order.txt");
        File.WriteAllLines(script,
        [
            "wait-for Tutorial1 within 30", "wait 0.3", .. numbers,
            "tap-name SettingsBut", "wait 0.3", "tap-name LevelEditorEntry", "wait-for AuthorBack within 30", "wait 0.3",
            "tap-name TryBut", "wait 0.5", "tap-name AuthorBack",
            "wait-for Tutorial1 within 30", "wait 0.3", .. numbers, "quit",
        ]);
        var run = GameProcess.Run(["--size", "1280x720", "--save-dir", Temp("save"), "--language", "en_US", "--script", script], timeoutMs: 90_000);
        Assert.True(run.Exit == 0, $"exit {run.Exit}: {run.Err}");
    }
}
