/*
 * Plays the class feature against a GameHarness whose class folder is held in memory. Each test
 * puts level or student files into that folder, goes to the class panel or the class screen, and
 * then checks what the scene shows; two of them also read back what the game wrote. Two tests go
 * through the settings by button names and typed text, the third opens the class screen directly.
 * Frames are run between steps so that the scene can take in one input before the next one depends
 * on it.
 */
using Forklift.Engine;
using Forklift.Engine.Objects;
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Classroom;
using Forklift.Game.Persistence;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests;

/// <summary>Joining a class from the settings, the teacher's levels in the menu, and the class screen, as a player would use them.</summary>
public sealed class ClassInTheMenuTests
{
    private const string Folder = "/school/5B";

    /// <summary>
    /// Reads a real level from the test's output folder. Put into the class folder under another
    /// name, the same bytes become a class level that can be built and won.
    /// </summary>
    private static byte[] Shipped(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "data", "Levels", name + ".json"));

    /// <summary>
    /// The field is pressed first so that the text goes to it, and the frame lets the game take the
    /// input before the next press.
    /// </summary>
    private static void Type(GameHarness g, string field, string text)
    {
        g.Press(field);
        g.World.Input.Type(text);
        g.Host.Frames(1);
    }

    /// <summary>
    /// A successful join builds the menu again, so the wait ends only when the main scene has a
    /// Menu object. Look objects up after this call, not before it.
    /// </summary>
    private static void JoinThroughTheSettings(GameHarness g, string name)
    {
        g.Press("SettingsBut");
        g.Host.Frames(1);
        g.Press(ClassPanel.SettingsEntryName);
        g.Host.Frames(1);
        Type(g, "ClassFolderField", Folder);
        Type(g, "ClassNameField", name);
        g.Press(ClassPanel.JoinName);
        g.Host.WaitUntil(() => GameSetup.InMainScene(g.World) && g.Scene.Find("Menu") != null, 120, "the menu is built again");
        g.Host.Frames(1);
    }

    [Fact]
    public void A_student_joins_from_the_settings_and_plays_the_class_levels_outside_the_stars_keys_and_gates()
    {
        var folder = new InMemoryClassFolder();
        folder.Put(Folder, "Levels/Crates.json", Shipped("Tutorial I"));
        folder.Put(Folder, "Levels/Aisles.json", Shipped("Tutorial II"));
        // Crates comes before Aisles here, the reverse of the alphabet, so the check on their
        // positions can tell the order file from a sort by name.
        folder.Put(Folder, "Levels/order.txt", "Crates\nAisles\n"u8.ToArray());
        using var g = new GameHarness(classFolder: folder);
        Assert.Null(g.Scene.FindIncludingInactive(ClassLevelsSection.TitleName));

        JoinThroughTheSettings(g, "Аня");
        Assert.Equal(("Аня", Folder), (g.Session.Class.Student, g.Session.Class.Folder));
        Assert.NotNull(folder.File(Folder, "Students/" + g.Session.Class.Id + ".json"));
        var crates = g.Obj(ClassLevelsSection.ButtonPrefix + "Crates");
        var aisles = g.Obj(ClassLevelsSection.ButtonPrefix + "Aisles");
        float Y(GameObject o) => o.GetComponent<UiRect>()!.CanvasCenter.Y;
        float X(GameObject o) => o.GetComponent<UiRect>()!.CanvasCenter.X;
        Assert.True(Y(crates) == Y(aisles) && X(crates) < X(aisles), "the order file's order, left to right");
        Assert.True(Y(crates) < Y(g.Obj(ClassLevelsSection.TitleName)));

        // Taken before the level is played, to show afterwards that the win gave no keys.
        int keys = g.Session.Progress.LoadInt(GlobalVariables.KeysKey);
        crates.GetComponent<UiButton>()!.Click();   // the map would have to be scrolled a long way down first
        g.Host.WaitUntil(() => g.Sim.BuildsCompleted > 0, 60 * 60, "the class level is built");
        Assert.Equal("Crates", g.Sim.NowLevel);
        // No program is typed in this test; this call supplies the one that the run below wins
        // with.
        g.Sim.CopyMyCode();
        g.Press("x5But");
        g.Press("StBut");
        g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf, 60 * 60, "the class level is won");

        // The win is worth three stars in the student's file, yet the game's own star total stays
        // at 0 and the keys stay as they were.
        Assert.Equal((0, keys), (g.Session.Progress.StarsTotal(), g.Session.Progress.LoadInt(GlobalVariables.KeysKey)));
        var record = StudentFile.Read(folder.File(Folder, "Students/" + g.Session.Class.Id + ".json")!);
        Assert.Equal((3, 1), (record.Levels["Crates"].Stars, record.Levels["Crates"].Runs));
        Assert.DoesNotContain("Crates", g.Session.Progress.BigSave());
    }

    [Fact]
    public void The_class_panel_refuses_a_name_it_cannot_show_and_the_class_screen_opens_from_it_in_russian()
    {
        var folder = new InMemoryClassFolder();
        // The values come back in the detail text checked below: 2 stars, 9 blocks, 3 runs,
        // "caught" twice, 1 hint, and 240 seconds shown as 4 minutes.
        folder.Put(Folder, "Students/aaaaaaaaaaaaaaaa.json", StudentFile.Write(new StudentRecord("aaaaaaaaaaaaaaaa", "Boris",
            new Dictionary<string, StudentLevel> { ["Tutorial I"] = new(2, 9, 3, new Dictionary<string, int> { ["caught"] = 2 }, 1, 240, "2026-01-01", "+^+++_") })));
        using var g = new GameHarness(classFolder: folder, systemCulture: "ru-RU");
        g.Press("SettingsBut");
        g.Host.Frames(1);
        g.Press(ClassPanel.SettingsEntryName);
        g.Host.Frames(1);
        Type(g, "ClassFolderField", Folder);
        // Only the folder has been typed, so the empty name is what gets refused.
        g.Press(ClassPanel.JoinName);
        g.Host.Frames(1);
        Assert.Equal("Напиши своё имя: от 1 до 40 букв", g.Obj("ClassStatus").GetComponent<UiText>()!.Text);
        Assert.False(g.Session.Class.Joined);

        // The class screen opens for the typed folder although nobody has joined: a teacher needs
        // no student name.
        g.Press(ClassPanel.ScreenName);
        g.Host.Frames(1);
        Assert.Equal("Учеников: 1", g.Obj("ClassScreenCounts").GetComponent<UiText>()!.Text);
        // Cells are named by student id and the level's own name, which stays "Tutorial I" even
        // when the screen shows it in Russian.
        var cell = g.Obj("ClassCell aaaaaaaaaaaaaaaa Tutorial I");
        Assert.Equal("2", cell.GetComponent<UiText>()!.Text);
        g.Press(cell.Name);
        Assert.Equal("Boris · Обучение I\nЗвёзд 2, меньше всего блоков 9, запусков 3, подсказок 1, 4 мин, последняя игра 2026-01-01\nНеудачные запуски: пойман роботом 2\nПрограмма: +^+++_",
            g.Obj("ClassScreenDetail").GetComponent<UiText>()!.Text);
        // the teacher's screen records the student it met
        Assert.Equal("Boris", ClassFile.Read(folder.ReadClassFile(Folder)!).Students["aaaaaaaaaaaaaaaa"]);

        // Escape goes back one step: the screen closes and the panel it was opened from shows
        // again.
        g.World.Input.Press(Engine.Key.Escape);
        g.Host.Frames(1);
        Assert.True(g.Obj(ClassPanel.PanelName).ActiveSelf);
        Assert.False(g.Obj(ClassScreen.PanelName).ActiveSelf);
    }

    [Fact]
    public void Only_the_cells_near_the_view_are_active_and_a_drag_brings_the_far_ones_in_to_be_pressed()
    {
        var folder = new InMemoryClassFolder();
        var levels = new Dictionary<string, StudentLevel>();
        using var g = new GameHarness(classFolder: folder);
        // The harness has to exist before the files are written, because the list of levels comes
        // from its session. With a result for every level, the grid is full.
        foreach (var level in g.Session.Facts.Order) levels[level] = new(1, 9, 1, new Dictionary<string, int>(), 0, 60, "2026-01-01");
        for (int i = 0; i < 30; i++)
        {
            // Sixteen hex digits: student 0 gets 0000000000000100 and student 29 gets
            // 000000000000011d.
            var id = (0x100 + i).ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
            folder.Put(Folder, $"Students/{id}.json", StudentFile.Write(new StudentRecord(id, $"Student {i + 1}", levels)));
        }
        Assert.True(ClassScreen.Open(g.World, Folder));
        g.Host.Frames(1);
        string last = g.Session.Facts.Order[^1], lastId = (0x100 + 29).ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
        GameObject Cell(string id, string level) => g.Obj($"ClassCell {id} {level}");
        var first = Cell("0000000000000100", "Tutorial I");
        var far = Cell(lastId, last);
        Assert.True(first.ActiveInHierarchy);
        Assert.False(far.ActiveInHierarchy);
        int active = g.Scene.All().Count(o => o.Name.StartsWith("ClassCell ", StringComparison.Ordinal) && o.ActiveInHierarchy);
        // The grid has 30 cells per level, and at most a third of them may be active at the start.
        Assert.InRange(active, 1, 30 * levels.Count / 3);

        // dragged up and left as far as it goes, as a finger would
        var map = g.Obj(ClassScreen.MapName).GetComponent<UiRect>()!.CanvasRect;
        // Y grows upwards, so the drag starts near the bottom right corner of the map and ends
        // near the top left, 10 units inside the edges.
        var from = new System.Numerics.Vector2(map.X + map.Width - 10, map.Y + 10);
        var to = new System.Numerics.Vector2(map.X + 10, map.Y + map.Height - 10);
        // One drag moves the map by no more than its own visible size, so it is repeated to reach
        // the far corner.
        for (int k = 0; k < 8; k++)
        {
            g.World.Input.Enqueue(InputEvent.Down(from));
            g.World.Input.Enqueue(InputEvent.Move(to));
            g.World.Input.Enqueue(InputEvent.Up(to));
            g.Host.Frames(1);
        }
        g.Host.Frames(1);
        Assert.True(far.ActiveInHierarchy);
        Assert.False(first.ActiveInHierarchy);
        // Being active is not enough: the far cell must also take a press and show its own
        // student, number 30 for index 29.
        g.Press(far.Name);
        Assert.StartsWith("Student 30 · ", g.Obj("ClassScreenDetail").GetComponent<UiText>()!.Text);
    }
}
