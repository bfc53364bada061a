/*
 * Drives the level editor in the headless host through taps, clicks on floor cells and keys, then
 * checks the status line, the objects in the scene and the JSON in the level folder. The small
 * helpers turn a tool, button, field or cell into input and step the frames in which the editor
 * acts on it, so state may be read only after they return. A tool has to be chosen before the
 * floor is clicked. Many cases start from the winnable line that BuildLine makes and then spoil,
 * play, save or undo it. Each case has its own harness and temporary folder, so no level carries
 * over between them.
 */
using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Objects;
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Levels.Authoring;
using Forklift.Game.Levels.Format;
using Forklift.Game.Persistence;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests;

/// <summary>The level editor driven as a designer would: palette buttons, clicks on the floor, typing.</summary>
public sealed class LevelAuthorTests
{
    private static LevelAuthor Author(AuthorHarness a) => a.Scene.FindIncludingInactive("Main Camera")!.GetComponent<LevelAuthor>()!;

    /// <summary>
    /// The tool stays chosen until another is tapped, so one call serves any number of floor clicks
    /// after it.
    /// </summary>
    private static void Choose(AuthorHarness a, string tool)
    {
        a.Host.Tap(tool);
        a.Host.Frames(1);
    }

    /// <summary>
    /// Clicks the floor at a cell, by way of the editor's own mapping from cell to canvas, so the
    /// same call works in portrait and landscape. The right button removes, whichever tool is
    /// chosen.
    /// </summary>
    private static void Click(AuthorHarness a, int x, int z, bool right = false)
    {
        var at = Author(a).CanvasOf(x, z);
        // If a panel or note covered the cell, the tap would land on that instead; failing here
        // shows the cause, rather than a missing object much later.
        Assert.Equal("AuthorFloor", a.Host.World.Ui.HitTest(at)?.Name);
        if (right) a.Host.World.Ui.SecondaryClick(at);
        else a.Host.Tap(at);
        a.Host.Frames(1);
    }

    /// <summary>
    /// Steps one frame more than Choose does, so what is asserted next is the state after the
    /// second frame.
    /// </summary>
    private static void Press(AuthorHarness a, string button)
    {
        a.Host.Tap(button);
        a.Host.Frames(2);
    }

    /// <summary>
    /// Tapping gives the field the keyboard, and the text goes in after what is already there;
    /// nothing is replaced. A caller that wants a fresh value must erase the old one first.
    /// </summary>
    private static void Type(AuthorHarness a, string field, string text)
    {
        a.Host.Tap(field);
        a.Host.World.Input.Type(text);
        a.Host.Frames(1);
    }

    /// <summary>Replaces the default name "Test level" in the name field by <paramref name="name"/>, key by key.</summary>
    private static void Rename(AuthorHarness a, string name)
    {
        Type(a, "LevelNameField", "x");          // "Test levelx"
        // Eleven presses are the ten characters of "Test level" and the added x. In a harness
        // opened on a level with another name, this count would leave letters behind or run past
        // the start.
        for (int i = 0; i < 11; i++) { a.Host.World.Input.Press(Key.Backspace); a.Host.Frames(1); }
        Type(a, "LevelNameField", name);
    }

    /// <summary>Floor x −1..2 at z 0, box at 0, pallet at 2, forklift at −1 facing +x: won by "^++_".</summary>
    private static void BuildLine(AuthorHarness a)
    {
        // The solution "^++_" lifts the box at 0, drives from −1 to 1 and sets the box down on the
        // pallet at 2. The forklift comes last, so its tool is still chosen on return; callers
        // rely on that when they click straight away to turn or move it.
        Choose(a, "ToolTile");
        for (int x = -1; x <= 2; x++) Click(a, x, 0);
        Choose(a, "ToolBox");
        Click(a, 0, 0);
        Choose(a, "ToolPallet");
        Click(a, 2, 0);
        Choose(a, "ToolForklift");
        Click(a, -1, 0);
    }

    [Fact]
    public void Clicks_place_things_at_resting_height_a_second_click_turns_them_and_a_right_click_removes_the_topmost()
    {
        using var a = new AuthorHarness();
        BuildLine(a);
        Click(a, -1, 0);                     // the forklift again: a quarter turn
        Choose(a, "ToolEnemy");
        // The first click places the robot and the next two turn it by 90 degrees each, which
        // gives the rot of 180 in the saved text.
        Click(a, 3, -2);
        Click(a, 3, -2);
        Click(a, 3, -2);
        Choose(a, "ToolLongShelf");
        Click(a, -3, 2);                     // along x: the clicked cell is its second, so cells −4..−1
        Choose(a, "ToolShortShelf");
        Click(a, 1, -3);
        Click(a, 2, -3);                     // a cell of that shelf: it turns about its middle and sticks out of the floor
        Assert.Contains("does not fit", Author(a).Status);
        Choose(a, "ToolPallet");
        // This pallet goes on a tile laid by BuildLine, so that cell holds tile, pallet and box in
        // turn, and the right click has a pile to take from.
        Click(a, 1, 0);
        Choose(a, "ToolBox");
        Click(a, 1, 0);                      // a box on the pallet
        Click(a, 1, 0, right: true);         // the box goes, the pallet stays
        Click(a, 2, 0, right: true);         // the pallet goes, the tile stays
        Click(a, 2, 0, right: true);         // the tile goes

        // Sets the writer's flag directly rather than pressing the Save button. The robot at (3,
        // −2) has no tile under it, and the button would refuse such a level.
        a.Save();

        // The long shelf's x of −2.5 is the middle of cells −4 to −1. The short shelf keeps rot 0
        // because its turn was refused. The player's status is 2 after one quarter turn, where an
        // unturned forklift is written as 1. The tile and the pallet at x 2 are gone, and the tile
        // at 1 has outlived the box above it.
        Assert.Equal(
            "{\"Obstacles\":[{\"x\":-2.5,\"y\":0,\"z\":2,\"rot\":0,\"type\":2},{\"x\":1,\"y\":0,\"z\":-3,\"rot\":0,\"type\":1}],"
            + "\"Boxes\":[{\"x\":0,\"y\":0,\"z\":0}],\"player\":{\"x\":-1,\"y\":0,\"z\":0,\"status\":2},"
            + "\"Pallets\":[{\"x\":1,\"y\":0,\"z\":0}],"
            + "\"Plits\":[{\"x\":-1,\"y\":0,\"z\":0},{\"x\":0,\"y\":0,\"z\":0},{\"x\":1,\"y\":0,\"z\":0}],"
            + "\"Enemies\":[{\"x\":3,\"y\":0,\"z\":-2,\"rot\":180}],"
            + "\"Help\":{\"hintru1\":\"\",\"hintru2\":\"\",\"hinten1\":\"\",\"hinten2\":\"\",\"solution\":\"\"}}",
            a.File());
    }

    [Fact]
    public void In_landscape_the_floor_lies_left_of_the_column_and_clicks_still_land_on_their_cells()
    {
        using var a = new AuthorHarness();
        a.Host.World.WindowSize = new Vector2(1280, 720);
        a.Host.Frames(2);
        var author = Author(a);
        // 1280 − 720 = 560 is where the floor's side ends and the column begins: opposite corners
        // of the floor are checked against 0 and 560, and a palette button must lie beyond 560.
        Assert.True(author.CanvasOf(LevelAuthor.HalfX, LevelAuthor.HalfZ).X > 0 && author.CanvasOf(-LevelAuthor.HalfX, -LevelAuthor.HalfZ).X < 1280 - 720);
        Assert.True(a.Scene.Find("ToolTile")!.GetComponent<UiRect>()!.CanvasCenter.X > 1280 - 720);

        // Every click in here also checks that its cell still hits the floor, so the mapping is
        // tested in the new layout along with the placing.
        BuildLine(a);
        a.Save();

        Assert.Contains("\"player\":{\"x\":-1,\"y\":0,\"z\":0,\"status\":1},\"Pallets\":[{\"x\":2,\"y\":0,\"z\":0}]", a.File());
    }

    [Fact]
    public void A_long_shelf_turns_about_its_cell_and_takes_the_place_of_what_stood_in_its_way()
    {
        using var a = new AuthorHarness();
        // Two boxes, one in the way of the shelf as first placed and the other only once it has
        // turned.
        Choose(a, "ToolBox");
        Click(a, 0, 2);
        Click(a, 2, 0);
        Choose(a, "ToolLongShelf");
        Click(a, 0, 0);                      // cells x −1..2 at z 0: the box at (2, 0) goes
        Click(a, 1, 0);                      // turned: cells z −1..2 at x 0: the box at (0, 2) goes

        var shelf = Assert.Single(a.Children("Stelages"));
        // The cell first clicked, (0, 0), stays the pivot although the second click was on (1, 0).
        // The shelf's middle therefore moves from x 0.5 to z 0.5, halfway along cells −1 to 2.
        Assert.Equal(new Vector3(0, 0, 0.5f), shelf.Transform.Position);
        Assert.Equal(90, MathF.Round(shelf.Transform.EulerAngles.Y));
        Assert.Empty(a.Children("Box"));
    }

    [Fact]
    public void Undo_and_redo_walk_through_the_placements_and_leave_the_texts_alone()
    {
        using var a = new AuthorHarness();
        Choose(a, "ToolTile");
        Click(a, 0, 0);
        Click(a, 1, 0);
        Choose(a, "ToolEnemy");
        Click(a, 1, 0);
        Click(a, 1, 0);
        Type(a, "HintEn1Field", "stays");
        // Puts the floor in one line: the x of each tile, a bar, then the yaw of each robot. "0 1
        // | 90" is two tiles and one robot after a quarter turn.
        string Now() => string.Join(" ", a.Children("Plits").Select(t => t.Transform.Position.X))
            + " | " + string.Join(" ", a.Children("Enemies").Select(e => MathF.Round(e.Transform.EulerAngles.Y)));
        Assert.Equal("0 1 | 90", Now());

        // Four steps can be undone: two tiles, the robot and its turn. The typed hint is not one
        // of them, or this first undo would take the text and leave the yaw at 90.
        Press(a, "UndoBut");
        Assert.Equal("0 1 | 0", Now());
        // Control is held until the frames have run, because the editor reads it together with the
        // key; it is released afterwards so that later input is plain.
        a.Host.World.Input.Control = true;
        a.Host.World.Input.Press(Key.Z);
        a.Host.Frames(2);
        a.Host.World.Input.Control = false;
        Assert.Equal("0 1 | ", Now());
        Press(a, "UndoBut");
        Press(a, "UndoBut");
        Assert.Equal(" | ", Now());
        Assert.False(a.Host.World.Ui.HitTest(a.Scene.Find("UndoBut")!.GetComponent<UiRect>()!.CanvasCenter)!.GetComponent<UiButton>()!.Interactable);
        // Only two of the four steps are redone. The robot and its turn are still waiting, so the
        // new box below has something to discard.
        Press(a, "RedoBut");
        Press(a, "RedoBut");
        Assert.Equal("0 1 | ", Now());
        Choose(a, "ToolBox");
        Click(a, -2, 0);                     // a new placement: nothing left to redo
        Assert.False(Author(a).CanRedo);
        Assert.Equal("stays", a.Writer.HintEn1);
    }

    /// <summary>
    /// The cell is "x,z" where the fault has a place on the floor, and empty where something is
    /// missing or miscounted and there is nowhere to point.
    /// </summary>
    [Theory]
    [InlineData("no pallet", "There is no pallet.", "")]
    [InlineData("two pallets", "There are more pallets (2) than boxes (1).", "")]
    [InlineData("no forklift", "There is no forklift.", "")]
    [InlineData("off the floor", "The forklift is off the floor", "-2,0")]
    [InlineData("robot off the floor", "A robot is off the floor", "3,1")]
    [InlineData("box in a shelf", "A box stands inside a shelf", "1,2")]
    public void Save_and_try_it_refuse_a_level_that_cannot_be_played_and_say_why_at_the_cell(string fault, string message, string cell)
    {
        using var a = new AuthorHarness();
        BuildLine(a);
        switch (fault)
        {
            case "no pallet": Click(a, 2, 0, right: true); break;
            // Pallets now stand at 1 and 2 for the one box at 0, hence the counts 2 and 1 in the
            // message.
            case "two pallets": Choose(a, "ToolPallet"); Click(a, 1, 0); break;
            case "no forklift": Click(a, -1, 0, right: true); break;
            case "off the floor": Click(a, -2, 0); break; // the forklift tool is still chosen: it moves there
            case "robot off the floor": Choose(a, "ToolEnemy"); Click(a, 3, 1); break;
            case "box in a shelf":
                // Read from a file or placed by hand: the palette itself takes a shelf's cells from what stood there.
                Choose(a, "ToolShortShelf");
                Click(a, 1, 2);
                a.Place(TemplatePaths.BoxOf(false), SceneNames.Boxes, 1, 0, 2);
                a.Host.Frames(1);
                break;
        }

        // Both buttons must refuse in the same way; the second pass also shows that the mark and
        // the reason survive another press.
        foreach (var button in new[] { "SaveBut", "TryBut" })
        {
            Press(a, button);
            Assert.Contains(message, Author(a).Status);
            var mark = a.Scene.FindIncludingInactive("AuthorProblemMark")!;
            var note = a.Scene.FindIncludingInactive("AuthorProblemNote")!;
            Assert.Equal(cell != "", mark.ActiveSelf);
            Assert.Equal(cell != "", note.ActiveSelf);
            if (cell == "") continue;
            var xz = cell.Split(',').Select(int.Parse).ToArray();
            Assert.Equal(Author(a).CanvasOf(xz[0], xz[1]), mark.GetComponent<UiRect>()!.CanvasCenter);
            Assert.Contains(message, note.GetComponentInChildren<UiText>()!.Text);
            // the note stands beside its cell, not over it, so the cell stays to be clicked and mended
            Assert.False(note.GetComponent<UiRect>()!.CanvasRect.Contains(Author(a).CanvasOf(xz[0], xz[1])));
        }
        // A refusal comes before any work: no file has been written and no trial has been run.
        Assert.False(a.Folder.Exists(LevelFile.PathOf("Test level")));
        Assert.Null(Author(a).LastTrial);

        // The next change takes the mark away.
        Choose(a, "ToolTile");
        // The tile at (−3, 3) mends none of the faults. The mark goes because the level changed,
        // not because it became playable.
        Click(a, -3, 3);
        Assert.False(a.Scene.FindIncludingInactive("AuthorProblemMark")!.ActiveSelf);
    }

    [Fact]
    public void The_reasons_said_for_a_refusal_follow_the_mends_and_go_when_none_is_left()
    {
        using var a = new AuthorHarness();
        BuildLine(a);
        Click(a, 2, 0, right: true);        // the pallet
        Click(a, -1, 0, right: true);       // the forklift
        Choose(a, "ToolEnemy");
        Click(a, 3, 1);                     // a robot beside the floor
        Press(a, "SaveBut");
        Assert.Equal("There is no pallet. There is no forklift. A robot is off the floor: put a floor tile under it.", Author(a).Status);

        // From here on Save is not pressed again until the end: after a refusal, each edit, undo
        // or redo brings the list of reasons up to date by itself.
        Choose(a, "ToolPallet");
        Click(a, 2, 0);
        Assert.Equal("There is no forklift. A robot is off the floor: put a floor tile under it.", Author(a).Status);
        Choose(a, "ToolForklift");
        Click(a, -1, 0);
        Assert.Equal("A robot is off the floor: put a floor tile under it.", Author(a).Status);
        Press(a, "UndoBut");                // the forklift taken away again
        Assert.Equal("There is no forklift. A robot is off the floor: put a floor tile under it.", Author(a).Status);
        Press(a, "RedoBut");
        // With the last reason gone, the status returns to its usual guidance instead of staying
        // empty.
        Click(a, 3, 1, right: true);
        Assert.Equal("Choose a thing below, then click the floor to place it; click it again to turn it.", Author(a).Status);
        Press(a, "SaveBut");
        Assert.True(a.Folder.Exists(LevelFile.PathOf("Test level")));
    }

    [Fact]
    public void Try_it_plays_the_solution_in_the_real_scene_and_the_editor_carries_on_as_it_was()
    {
        using var a = new AuthorHarness();
        BuildLine(a);
        // The store and the program text are noted before the trial and compared at the end, to
        // show that trying a level leaves the player's own game alone.
        var store = a.Session.Progress.Store;
        a.Session.Program.Text = "kept";

        Type(a, "SolutionField", "^++_");
        var start = a.Player.Transform.Position;
        Press(a, "TryBut");
        var won = Author(a).LastTrial!;
        Assert.True(won.Won);
        Assert.Equal((4, 4), (won.Steps, won.Blocks));
        Assert.Equal("Wins in 4 steps with 4 blocks: 3 stars", Author(a).Status);

        // The run is shown on the editor's own floor: the forklift drives to the pallet with the box, then all goes back.
        var replay = a.Scene.FindIncludingInactive("Main Camera")!.GetComponent<TrialReplay>()!;
        Assert.True(replay.Playing);
        var box = a.Children(SceneNames.Boxes).Single();
        // The replay puts everything back when it ends, so the final positions would show no
        // movement; the farthest x of the forklift and of the box is gathered on every frame
        // instead.
        float farthest = 0, boxFarthest = 0;
        a.Host.RunUntil(() =>
        {
            farthest = MathF.Max(farthest, a.Player.Transform.Position.X - start.X);
            boxFarthest = MathF.Max(boxFarthest, box.Transform.Position.X);
            return !replay.Playing;
        }, 60 * 60);
        Assert.Equal(2, farthest, 1);          // from x −1 to the cell before the pallet at 2,
        Assert.Equal(2, boxFarthest, 1);       // and the box it carried set down on the pallet
        Assert.False(replay.Playing);
        Assert.Equal(start, a.Player.Transform.Position);
        Assert.Equal(new Vector3(0, 0, 0), GameHarness.Round(box.Transform.Position));

        // Four presses clear the four symbols of "^++_"; without them "+++" would be added to the
        // old solution.
        a.Host.Tap("SolutionField");
        for (int i = 0; i < 4; i++)
        {
            a.Host.World.Input.Press(Key.Backspace);
            a.Host.Frames(1);
        }
        Type(a, "SolutionField", "+++");
        Assert.Equal("+++", a.Writer.Solution);
        Press(a, "TryBut");
        // "+++" drives but never lifts the box, so the program runs out with the pallet empty.
        Assert.False(Author(a).LastTrial!.Won);
        Assert.Equal("Does not win: the program stops while a pallet is still empty.", Author(a).Status);

        Assert.Same(store, a.Session.Progress.Store);
        Assert.Equal("kept", a.Session.Program.Text);
        Assert.Equal(AuthorSceneBuilder.SceneName, a.Scene.Name);
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(0.1f)]   // a slow window: ten frames a second
    public void The_replay_sets_off_at_once_and_keeps_the_runs_pace_whatever_the_frame_rate(float frameTime)
    {
        using var a = new AuthorHarness();
        BuildLine(a);
        Type(a, "SolutionField", "^++_");
        var start = a.Player.Transform.Position;
        Press(a, "TryBut");
        var replay = a.Scene.FindIncludingInactive("Main Camera")!.GetComponent<TrialReplay>()!;
        Assert.True(replay.Playing);
        // Set only once the replay is playing, so the frame rate under test governs the replay and
        // not the building of the level.
        a.Host.FrameTime = frameTime;
        // The grab's lift shows nothing that moves: the drive starts with the replay's first step.
        a.Host.Frames(1);
        Assert.True(a.Player.Transform.Position.X > start.X, $"after one frame the forklift is still at {a.Player.Transform.Position}");
        // Half a second of game time at 5×: a cell and more, at any frame rate.
        a.Host.Frames((int)MathF.Round(0.5f / frameTime) - 1);
        Assert.True(a.Player.Transform.Position.X - start.X >= 1, $"after half a second the forklift is at {a.Player.Transform.Position}");
        a.Host.RunUntil(() => !replay.Playing, (int)(10 / frameTime));
        Assert.Equal(start, a.Player.Transform.Position);
    }

    [Fact]
    public void A_level_in_the_star_table_is_judged_by_its_own_limits()
    {
        // The shipped text is copied into the temporary folder under its own name. The editor
        // opens it from there, and the name is what finds its row in the star table.
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Levels", "Tutorial I.json"));
        using var a = new AuthorHarness(level: "Tutorial I", files: new Dictionary<string, string> { ["Levels/Tutorial I.json"] = shipped });
        a.Host.Frames(1);
        Assert.Equal("+^+++_", a.Writer.Solution);
        Assert.Equal("+^+++_", a.Scene.Find("SolutionField Text")!.GetComponent<UiText>()!.Text);

        Press(a, "TryBut");

        Assert.True(Author(a).LastTrial!.Won, Author(a).Status);
        var own = ShippedDataTests.Facts.Limits("Tutorial I")!.Value;
        // Checks where the limits came from as well as their values, since default limits that
        // happened to be equal would otherwise pass.
        Assert.Equal((own, true), (Author(a).LastTrial!.Limits, Author(a).LastTrial!.LimitsFromTable));
        Assert.Equal("Wins in 6 steps with 6 blocks: 3 stars", Author(a).Status);
    }

    [Fact]
    public void A_level_whose_limits_differ_from_the_defaults_is_judged_by_its_own()
    {
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Levels", "Launch.json"));
        using var a = new AuthorHarness(level: "Launch", files: new Dictionary<string, string> { ["Levels/Launch.json"] = shipped });
        a.Host.Frames(1);
        Press(a, "TryBut");
        var own = ShippedDataTests.Facts.Limits("Launch")!.Value;
        // Guards the next line: if this level's limits equalled the defaults, the last check would
        // pass even with the table ignored.
        Assert.NotEqual(Progression.StarLimits.OutsideTable, own);
        Assert.Equal(own, Author(a).LastTrial!.Limits);
    }

    [Fact]
    public void Reading_another_level_leaves_nothing_of_the_last_one_to_undo()
    {
        // The text is stored under the name "Other", which is not the level the harness opens, so
        // it comes in only through the Read button.
        var launch = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Levels", "Launch.json"));
        using var a = new AuthorHarness(files: new Dictionary<string, string> { ["Levels/Other.json"] = launch });
        BuildLine(a);
        Rename(a, "Other");
        Press(a, "ReadBut");
        int tiles = a.Children("Plits").Count();
        // BuildLine laid 4 tiles; 40 shows that the level read has replaced them and was not added
        // to them.
        Assert.Equal(40, tiles);

        Assert.False(Author(a).CanUndo);
        Press(a, "UndoBut");
        Assert.Equal(tiles, a.Children("Plits").Count());
        // The height is set to 0 on both sides, so only the cell is compared.
        Assert.Equal(new Vector3(-3, 0, 0), a.Player.Transform.Position with { Y = 0 });
    }

    [Fact]
    public void Typed_and_pasted_text_reaches_the_writer_Cyrillic_included()
    {
        using var a = new AuthorHarness();
        Type(a, "HintRu1Field", "Возьми ящик");
        // Takes off the last letter, which the paste below puts back, so the word ends up whole
        // only if both the key and the paste work on Cyrillic.
        a.Host.World.Input.Press(Key.Backspace);
        a.Host.Frames(1);
        a.Host.World.Input.Type("к\r\nи вези 🚚");   // a paste with a line break
        a.Host.Frames(1);
        a.Host.World.Input.Press(Key.Backspace);     // the lorry is one character of two halves
        // Both keys fall in one frame and must act in order: Backspace still belongs to the first
        // hint, then Tab moves on to the second.
        a.Host.World.Input.Press(Key.Tab);
        a.Host.Frames(1);
        a.Host.World.Input.Type("second");
        a.Host.Frames(1);

        // The line break, two characters long, has become a single space, and the space before the
        // lorry remains.
        Assert.Equal("Возьми ящик и вези ", a.Writer.HintRu1);
        Assert.Equal("second", a.Writer.HintRu2);
        // The bar is the caret, drawn in the field that has the keyboard; it is part of the text
        // shown and not of the writer's value.
        Assert.Equal("second|", a.Scene.Find("HintRu2Field Text")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void Leaving_with_unsaved_changes_asks_once_and_a_saved_level_leaves_at_once()
    {
        using var a = new AuthorHarness();
        BuildLine(a);
        // The first press only warns and stays in the editor. After the save below, a single press
        // is enough to leave.
        Press(a, "AuthorBack");
        Assert.Equal(AuthorSceneBuilder.SceneName, a.Scene.Name);
        Assert.StartsWith("The level has changes that are not saved", Author(a).Status);

        Press(a, "SaveBut");
        Assert.False(Author(a).HasUnsavedChanges, Author(a).Status);
        Press(a, "AuthorBack");
        Assert.Equal(GameSetup.MainScene, a.Scene.Name);
    }

    [Fact]
    public void A_device_name_of_windows_typed_as_the_level_name_is_said_at_once_and_never_saved()
    {
        using var a = new AuthorHarness();
        BuildLine(a);
        Rename(a, "nul");
        Assert.Equal("\"nul\" is a name that Windows keeps for a device; choose another name.", Author(a).Status);

        Press(a, "SaveBut");
        Assert.Contains("cannot be used", Author(a).Status);
        // Lists folders as well as files, so not even an empty level folder may have been made.
        Assert.Empty(Directory.GetFileSystemEntries(a.Folder.Root, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Saving_under_the_name_of_another_level_replaces_it_only_when_asked_twice()
    {
        using var a = new AuthorHarness(files: new Dictionary<string, string> { ["Levels/Other.json"] = "{}" });
        BuildLine(a);
        Rename(a, "Other");
        Assert.Equal("Other", a.Writer.Level);

        Press(a, "SaveBut");
        Assert.StartsWith("There is already a level \"Other\"", Author(a).Status);
        // The first press has only asked; the other level's file must still hold exactly what it
        // held before.
        Assert.Equal("{}", a.File("Other"));
        Press(a, "SaveBut");
        Assert.Contains("\"Pallets\":[{\"x\":2", a.File("Other"));
        Press(a, "SaveBut");                       // its own file now: saved at once
        Assert.StartsWith("Saved", Author(a).Status);
    }

    [Fact]
    public void A_players_own_level_may_not_take_the_name_of_a_shipped_one()
    {
        // The temporary folder is empty, so the refusal can't come from an existing file there: it
        // rests on the shipped name and on the level being opened as the player's own.
        using var a = new AuthorHarness(level: "Maze", own: true);
        BuildLine(a);
        Press(a, "SaveBut");
        Assert.StartsWith("\"Maze\" is the name of one of the game's levels", Author(a).Status);
        Assert.False(a.Folder.Exists(LevelFile.PathOf("Maze")));
    }
}
