/*
 * Plays levels in a GameHarness that has joined a class and checks the student file this leaves in
 * the in-memory folder. Run sets a program, starts it and waits for its judgement; FileOf then
 * parses the bytes last written, so a result counts only once a save point has stored it. The
 * other tests cover refused joins, which must write nothing, and a folder that fails on writing.
 */
using Forklift.Engine.Services;
using Forklift.Game.Classroom;

namespace Forklift.Game.Tests;

/// <summary>What a student's game writes to the class folder as the student plays: runs, failures, the win, at the save points.</summary>
public sealed class StudentFileInTheSceneTests
{
    private const string Folder = "/class";

    /// <summary>
    /// Reads the folder, not the session, and throws when the student has no file yet.
    /// </summary>
    private static StudentRecord FileOf(GameHarness g) =>
        StudentFile.Read(g.ClassFolder!.File(Folder, "Students/" + g.Session.Class.Id + ".json") ?? throw new InvalidOperationException("no student file"));

    /// <summary>
    /// Can be called again and again: when a finished run has taken Start away, it first presses
    /// whichever button leads back to the level and waits for Start to return.
    /// </summary>
    private static void Run(GameHarness g, string program)
    {
        if (g.Scene.Find("StBut") == null)
        {
            g.Press(g.Scene.Find("AgainBut") != null ? "AgainBut" : "ReBut");
            g.Host.WaitUntil(() => g.Scene.Find("StBut") != null, 60 * 60, "Start is back");
        }
        g.Session.Program.Text = program;
        g.Code.RefreshCode();
        // Judgements only has to grow past this count, so the verdict on an earlier run cannot end
        // the wait.
        int judged = g.Obj("Canvas").GetComponent<Program.RunMessage>()!.Judgements;
        g.Press("x5But");
        g.Press("StBut");
        g.Host.WaitUntil(() => g.Obj("Canvas").GetComponent<Program.RunMessage>()!.Judgements > judged, 60 * 60, $"the run of \"{program}\" is judged");
    }

    [Fact]
    public void Failed_runs_a_win_and_the_time_reach_the_student_file_at_the_save_points_and_no_program_unless_collected()
    {
        using var g = new GameHarness(classFolder: new InMemoryClassFolder());
        // Join returns null when it succeeds and a term naming the reason when it refuses. The
        // folder starts empty, so the student file and the class file read below both come from
        // joining.
        Assert.Null(g.Session.Class.Join(Folder, "Anya"));
        var joined = FileOf(g);
        Assert.Equal("Anya", joined.Student);
        Assert.Empty(joined.Levels);
        Assert.Equal("class", ClassFile.Read(g.ClassFolder!.ReadClassFile(Folder)!).Name);

        g.Open("Tutorial I");
        Run(g, "+");          // the forklift stops short: pallets empty
        Run(g, "+");
        Run(g, "LL+");        // off the floor
        // Counted just before the restart, to show that the restart itself writes.
        int writes = g.ClassFolder!.Writes;
        g.Press("ReBut");     // a restart is a save point
        Assert.True(g.ClassFolder!.Writes > writes);
        g.Host.WaitUntil(() => g.Scene.Find("StBut") != null, 60 * 60, "Start is back");
        var failed = FileOf(g).Levels["Tutorial I"];
        // Two runs of "+" and one of "LL+". Without a win there are no stars and no block count.
        Assert.Equal(3, failed.Runs);
        Assert.Equal(new Dictionary<string, int> { ["left-floor"] = 1, ["pallets-empty"] = 2 }, failed.Failures);
        Assert.Equal(0, failed.Stars);
        Assert.Null(failed.Blocks);

        Run(g, "+^+++_");
        Assert.True(g.Obj("Win").ActiveSelf);
        var won = FileOf(g).Levels["Tutorial I"];   // the win's own save point wrote it
        // Three failures and this win make 4 runs, and "+^+++_" has 6 blocks. The earlier failures
        // are kept after the win.
        Assert.Equal((3, 6, 4), (won.Stars, won.Blocks, won.Runs));
        Assert.Equal(2, won.Failures["pallets-empty"]);
        Assert.Equal("2026-01-01", won.LastDay);
        Assert.InRange(won.Seconds, 2, 600);
        Assert.Null(won.Program);
        // The raw text is searched too, since a program could be in the file without reaching the
        // record's field.
        Assert.DoesNotContain("+^+++_", System.Text.Encoding.UTF8.GetString(g.ClassFolder!.File(Folder, "Students/" + g.Session.Class.Id + ".json")!));
    }

    [Fact]
    public void A_class_that_collects_programs_gets_the_fewest_blocks_win_and_a_bought_hint_counts()
    {
        using var g = new GameHarness(classFolder: new InMemoryClassFolder());
        // The class file is there before the join, with its second value true, which turns on the
        // collecting of programs.
        g.ClassFolder!.Put(Folder, "class.json", new ClassFile("5B", true, new Dictionary<string, string>()).Write());
        Assert.Null(g.Session.Class.Join(Folder, "Boris"));
        // Marks a hint as bought in the game's own progress, from where it must reach the student
        // file.
        g.Session.Progress.Save(Forklift.Game.Persistence.GlobalVariables.HintKey(1, "Tutorial I"), "1");
        g.Open("Tutorial I");
        Run(g, "+^+++_");
        Run(g, "+^+++_+");    // a win with more blocks does not replace the best program
        var l = FileOf(g).Levels["Tutorial I"];
        Assert.Equal(("+^+++_", 6, 2, 1), (l.Program, l.Blocks, l.Runs, l.Hints));
    }

    /// <summary>
    /// A name has 1 to 40 characters, none of them a control character. The long one here has 47,
    /// and the last case holds a tab.
    /// </summary>
    [Theory]
    [InlineData("", "Anya", ClassMembership.NoFolderTerm)]
    [InlineData(Folder, "", ClassMembership.BadNameTerm)]
    [InlineData(Folder, "A name far longer than forty characters, really", ClassMembership.BadNameTerm)]
    [InlineData(Folder, "Tab\there", ClassMembership.BadNameTerm)]
    public void Joining_is_refused_without_a_folder_or_with_a_name_that_cannot_be_shown(string folder, string name, string term)
    {
        using var g = new GameHarness(toMainScene: false, classFolder: new InMemoryClassFolder());
        Assert.Equal(term, g.Session.Class.Join(folder, name));
        Assert.False(g.Session.Class.Joined);
        Assert.Equal(0, g.ClassFolder!.Writes);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_one_log_line_however_many_save_points_follow()
    {
        using var g = new GameHarness(classFolder: new InMemoryClassFolder());
        Assert.Null(g.Session.Class.Join(Folder, "Anya"));
        string id = g.Session.Class.Id;
        // While this is set, every write fails with that text. Five save points follow, but only
        // one warning may name it.
        g.ClassFolder!.WriteFails = "the disk is full";
        for (int i = 0; i < 5; i++) g.Session.SavePoint();
        Assert.Single(g.Log.Messages(Forklift.Engine.Services.LogLevel.Warning), m => m.Contains("the disk is full", StringComparison.Ordinal));
        // A new class keeps the id: a student is one file however often they move.
        g.ClassFolder!.WriteFails = null;
        // Folder and name both change, the id does not.
        Assert.Null(g.Session.Class.Join("/other", "Anya K."));
        Assert.Equal(id, g.Session.Class.Id);
    }
}
