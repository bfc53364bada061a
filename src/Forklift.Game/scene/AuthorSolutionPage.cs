using Forklift.Game.Editor;
using Forklift.Game.Levels.Authoring;
using Forklift.Game.Program;

namespace Forklift.Game.Scenes;

/// <summary>
/// The level editor's page for the solution, in the place of the level's page under the floor: a bar with the way
/// back, the last program played and Try it, what the editor says, and below them the level screen's own palette
/// and program area (built by <see cref="EditorBuilder"/>), a little lower so that the bar fits above them.
/// </summary>
public static class AuthorSolutionPage
{
    public const float BarY = 648, StatusY = 578, PaletteY = 498, AreaTop = 448;

    public static AuthorSolution Build(Scene scene, GameObject column, GameObject levelPage, LevelAuthor author, GameSession session, UiTextField symbols)
    {
        var page = UiBuild.Element(scene, "AuthorSolutionPage", column, 360, 640, 720, 1280);
        UiBuild.Panel(scene, "SolutionBar", page, 360, 613, 704, 146, Look.SlatePanel, 22);
        var solution = column.AddComponent(new AuthorSolution { Author = author, Page = page, LevelPage = levelPage, SymbolField = symbols });
        UiBuild.Button(scene, "SolutionBackBut", page, 112, BarY, 196, 60, "Level", Look.SkyBlue, () => solution.Show(false), icon: "arrow-left", fontSize: 24);
        UiBuild.Button(scene, "LastProgramBut", page, 348, BarY, 260, 60, "My last program", Look.SlateLight, solution.UseLastProgram, textColor: Look.Paper, fontSize: 22);
        UiBuild.Button(scene, "SolutionTryBut", page, 592, BarY, 208, 60, "Try it", Look.Yellow, author.TryIt, icon: "play", fontSize: 24);
        UiBuild.Label(scene, "SolutionStatus", page, 360, StatusY, 690, 60, "", 20, Look.Paper);

        // The program is only edited here: the run and the stored programs belong to the level screen.
        var code = page.AddComponent(new CodeInter { Session = session, Screen = new LevelScreenSwitch(), Document = new ProgramDocument(), EditsOnly = true });
        EditorBuilder.Build(scene, page, code, AreaTop, PaletteY);
        solution.Code = code;
        code.View.Rebuilt += solution.Sync;
        author.Solution = solution;
        page.SetActive(false);
        return solution;
    }
}
