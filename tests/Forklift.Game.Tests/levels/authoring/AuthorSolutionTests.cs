using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Objects;
using Forklift.Engine.Ui;
using Forklift.Game.Editor;
using Forklift.Game.Levels.Authoring;
using Forklift.Game.Persistence;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests;

/// <summary>The level editor's solution built as a player builds a program: dragged blocks, conditions, delete, undo, the last program played.</summary>
public sealed class AuthorSolutionTests
{
    private static LevelAuthor Author(AuthorHarness a) => a.Scene.FindIncludingInactive("Main Camera")!.GetComponent<LevelAuthor>()!;

    private static AuthorSolution Solution(AuthorHarness a) => Author(a).Solution!;

    private static Vector2 Centre(GameObject o) => o.GetComponent<UiRect>()!.CanvasCenter;

    private static Vector2 Centre(AuthorHarness a, string name) => Centre(a.Scene.Find(name)!);

    /// <summary>The live blocks and condition boxes of the solution's program view.</summary>
    private static List<GameObject> Rows(AuthorHarness a) =>
        Solution(a).Code!.Content!.Transform.Children.Skip(ProgramView.FixedContentChildren).Select(c => c.GameObject).Where(o => !o.IsRemovePending).ToList();

    private static void Press(AuthorHarness a, string button)
    {
        a.Host.Tap(button);
        a.Host.Frames(2);
    }

    /// <summary>Drags a palette block to the bottom of the program area, below every row: it is appended.</summary>
    private static void Append(AuthorHarness a, char symbol)
    {
        a.Host.World.Ui.Drag(Centre(a, "Palette " + symbol), new Vector2(360, 40));
        a.Host.Frames(1);
    }

    private static void Keys(AuthorHarness a, Key key, bool control = false)
    {
        var input = a.Host.World.Input;
        input.Control = control;
        input.Press(key);
        a.Host.Frames(1);
        input.Control = false;
    }

    /// <summary>Floor x −1..2 at z 0, box at 0, pallet at 2, forklift at −1 facing +x: won by "^++_".</summary>
    private static void BuildLine(AuthorHarness a)
    {
        var author = Author(a);
        author.Tool = AuthorTool.Tile;
        for (int x = -1; x <= 2; x++) author.Click(x, 0);
        author.Tool = AuthorTool.Box;
        author.Click(0, 0);
        author.Tool = AuthorTool.Pallet;
        author.Click(2, 0);
        author.Tool = AuthorTool.Forklift;
        author.Click(-1, 0);
        a.Host.Frames(1);
    }

    [Fact]
    public void Blocks_dragged_chosen_deleted_and_undone_make_the_solution_that_Try_it_plays_and_Save_writes()
    {
        using var a = new AuthorHarness();
        BuildLine(a);
        a.Session.Program.Text = "kept";
        Press(a, "SolutionBut");
        Assert.True(a.Scene.FindIncludingInactive("AuthorSolutionPage")!.ActiveInHierarchy);
        Assert.False(a.Scene.FindIncludingInactive("AuthorLevelPage")!.ActiveInHierarchy);

        foreach (var s in "^+++_") Append(a, s);
        Assert.Equal("^+++_", a.Writer.Solution);

        // An "if" arrives with its condition boxes; a choice in them is part of the solution.
        Append(a, '{');
        Assert.Equal("^+++_{000)", a.Writer.Solution);
        var kind = Rows(a).Single(o => o.GetComponent<Condition>() is { Number: 8 }).GetComponent<UiChoiceBox>()!;
        a.Host.Tap(Centre(kind.GameObject));
        a.Host.Tap(Centre(kind.List!.Transform.Find("Item 2")!.GameObject));
        a.Host.Frames(2); // the box writes its digit in the next frame, the solution follows in the one after
        Assert.Equal("^+++_{002)", a.Writer.Solution);

        // The if goes with its ×, a forward with the Delete key under the pointer; undo and redo walk the edits.
        DeleteBlock(a, 5);
        var forward = Rows(a).First(o => o.GetComponent<ComandHandler>() is { Number: 3 });
        a.Host.World.Input.Pointer = Centre(forward);
        Keys(a, Key.Delete);
        Assert.Equal("^++_", a.Writer.Solution);
        Keys(a, Key.Z, control: true);
        Assert.Equal("^+++_", a.Writer.Solution);
        Press(a, "RedoBut");
        Assert.Equal("^++_", a.Writer.Solution);
        // the floor's own undo is not touched by the program's
        Assert.Equal(4, a.Children(SceneNames.Tiles).Count());
        Assert.Equal("^++_", FieldText(a));

        Press(a, "SolutionTryBut");
        Assert.True(Author(a).LastTrial!.Won);
        Assert.Equal("Wins in 4 steps with 4 blocks: 3 stars", a.Scene.Find("SolutionStatus")!.GetComponent<UiText>()!.Text);
        Assert.True(a.Scene.FindIncludingInactive("Main Camera")!.GetComponent<TrialReplay>()!.Playing);

        // Escape goes back to the level's page (not to the menu), where Save writes the solution built.
        Keys(a, Key.Escape);
        Assert.True(a.Scene.FindIncludingInactive("AuthorLevelPage")!.ActiveInHierarchy);
        Assert.Equal(AuthorSceneBuilder.SceneName, a.Scene.Name);
        Assert.Equal("^++_", FieldText(a));
        Press(a, "SaveBut");
        Assert.Contains("\"solution\":\"^++_\"", a.File());
        // the game's own program is not the editor's
        Assert.Equal("kept", a.Session.Program.Text);
    }

    private static string FieldText(AuthorHarness a) => a.Scene.FindIncludingInactive("SolutionField Text")!.GetComponent<UiText>()!.Text;

    private static void DeleteBlock(AuthorHarness a, int number)
    {
        var block = Rows(a).Single(o => o.GetComponent<ComandHandler>() is { } h && h.Number == number);
        var del = block.Transform.Children.Select(c => c.GameObject).Single(o => o.Name.EndsWith(" Delete", StringComparison.Ordinal));
        a.Host.Tap(Centre(del));
        a.Host.Frames(1);
    }

    [Fact]
    public void The_last_program_played_becomes_the_solution_and_typed_symbols_and_a_level_read_show_as_blocks()
    {
        using var a = new AuthorHarness();
        BuildLine(a);
        Press(a, "SolutionBut");

        // Not played yet: the editor says how to get a last program, and the solution stays empty.
        Press(a, "LastProgramBut");
        Assert.Contains("has not been played yet", Author(a).Status);
        Assert.Equal("", a.Writer.Solution);

        // The run of a level stores its program under the level's name; that one is taken, as an edit undo takes back.
        a.Session.Progress.Save(GlobalVariables.CodeKey("Test level"), "^++_");
        Press(a, "LastProgramBut");
        Assert.Equal("^++_", a.Writer.Solution);
        Assert.Equal(4, Rows(a).Count(o => o.GetComponent<ComandHandler>() != null));
        Press(a, "UndoBut");
        Assert.Equal("", a.Writer.Solution);
        Press(a, "RedoBut");

        // The expert's symbols on the level's page come out as blocks on the solution's.
        Press(a, "SolutionBackBut");
        a.Host.Tap("SolutionField");
        a.Host.World.Input.Type("+");
        a.Host.Frames(2);
        Assert.Equal("^++_+", Solution(a).Code!.Document.Text);
        Press(a, "SaveBut");

        // A level read brings its solution in afresh: nothing to undo across it.
        Press(a, "SolutionBut");
        Append(a, 'L');
        Press(a, "SolutionBackBut");
        Press(a, "ReadBut");
        Press(a, "SolutionBut");
        Assert.Equal("^++_+", a.Writer.Solution);
        Assert.Equal(5, Rows(a).Count(o => o.GetComponent<ComandHandler>() != null));
        Assert.False(Author(a).CanUndo);
    }
}
