/*
 * Checks how a class folder is read and what is made of the result. Most tests fill an
 * InMemoryClassFolder, often with the two students of TwoStudents, and pass it to ClassReader.Read
 * through the local Read helper, which also returns the log. The resulting ClassView then feeds
 * the JSON lines, the CSV table and the heat map, or is checked for students, conflicts and
 * skipped files. Two tests need no such view: one checks the quoting of a CSV cell, the other the
 * order of class levels. Decode turns the PNG back into pixels so that colours can be compared.
 */
using System.IO.Compression;
using System.Text;
using Forklift.Engine.Services;
using Forklift.Game.Classroom;

namespace Forklift.Game.Tests;

/// <summary>The teacher's reading of a class folder: what verifies, what is a conflict, and the report, table and picture made of it.</summary>
public sealed class ClassReportTests
{
    private const string Folder = "/class";
    /// <summary>
    /// No student file in TwoStudents has Tutorial III, so it shows how a level nobody tried comes
    /// out.
    /// </summary>
    private static readonly string[] Shipped = ["Tutorial I", "Tutorial II", "Tutorial III"];

    /// <summary>
    /// Blocks and seconds follow from the other values: a level with stars has 6 blocks, one
    /// without has none, and each run counts 30 seconds. L(3, 4) thus has 6 blocks and 120 seconds.
    /// </summary>
    private static StudentLevel L(int stars, int runs, params (string Kind, int N)[] failures) =>
        new(stars, stars > 0 ? 6 : null, runs, failures.ToDictionary(f => f.Kind, f => f.N), 0, 30L * runs, "2026-01-01");

    /// <summary>
    /// Goes through the game's own writer, so a file is well formed unless a test changes its bytes
    /// or gives it a bad value. Inside this class the name File means this method, not
    /// System.IO.File.
    /// </summary>
    private static byte[] File(string id, string name, params (string Level, StudentLevel L)[] levels) =>
        StudentFile.Write(new StudentRecord(id, name, levels.ToDictionary(l => l.Level, l => l.L)));

    /// <summary>
    /// Each call has a log of its own, so the lines checked belong to that reading alone.
    /// </summary>
    private static (ClassView View, MemoryLog Log) Read(InMemoryClassFolder f, params string[] classLevels)
    {
        var log = new MemoryLog();
        return (ClassReader.Read(f, Folder, Shipped, classLevels, log), log);
    }

    /// <summary>
    /// The class file knows Anya but not Boris, who is therefore a new student, not a conflict.
    /// Anya's level "Mine" is not a shipped one and gets a column only when the test names it as a
    /// class level.
    /// </summary>
    private static InMemoryClassFolder TwoStudents()
    {
        var f = new InMemoryClassFolder();
        f.Put(Folder, "class.json", new ClassFile("5B", false, new Dictionary<string, string> { ["aaaaaaaaaaaaaaaa"] = "Anya" }).Write());
        f.Put(Folder, "Students/aaaaaaaaaaaaaaaa.json", File("aaaaaaaaaaaaaaaa", "Anya", ("Tutorial I", L(3, 4, ("caught", 2), ("left-floor", 1))), ("Mine", L(1, 1))));
        f.Put(Folder, "Students/bbbbbbbbbbbbbbbb.json", File("bbbbbbbbbbbbbbbb", "Boris", ("Tutorial I", L(2, 2, ("caught", 1))), ("Tutorial II", L(0, 3, ("pallets-empty", 3)))));
        return f;
    }

    [Fact]
    public void Each_student_is_one_report_line_of_the_agreed_shape_with_class_levels_outside_the_stars_total()
    {
        var (view, log) = Read(TwoStudents(), "Mine");
        var output = new StringWriter();
        ClassReport.JsonLines(view, output);
        Assert.Equal(
            "{\"student\":\"Anya\",\"id\":\"aaaaaaaaaaaaaaaa\",\"stars\":3,\"levels\":{"
            + "\"Tutorial I\":{\"stars\":3,\"blocks\":6,\"runs\":4,\"failures\":{\"caught\":2,\"left-floor\":1},\"hints\":0,\"seconds\":120},"
            + "\"Mine\":{\"stars\":1,\"blocks\":6,\"runs\":1,\"failures\":{},\"hints\":0,\"seconds\":30}}}\n"
            + "{\"student\":\"Boris\",\"id\":\"bbbbbbbbbbbbbbbb\",\"stars\":2,\"levels\":{"
            + "\"Tutorial I\":{\"stars\":2,\"blocks\":6,\"runs\":2,\"failures\":{\"caught\":1},\"hints\":0,\"seconds\":60},"
            + "\"Tutorial II\":{\"stars\":0,\"blocks\":null,\"runs\":3,\"failures\":{\"pallets-empty\":3},\"hints\":0,\"seconds\":90}}}\n",
            output.ToString().ReplaceLineEndings("\n"));
        Assert.Empty(log.Lines);
        Assert.Equal(["Tutorial I", "Tutorial II", "Tutorial III", "Mine"], view.Levels);
        // a level that is neither shipped nor the class's (taken away, or a forged file's) gets no column
        Assert.DoesNotContain("Mine", Read(TwoStudents()).View.Levels);
        // Both students finished Tutorial I, their 4 and 2 runs give 3, and "caught" leads with 2
        // + 1 against one "left-floor". Nobody finished Tutorial II, so its run figure is null
        // while its commonest failure is still told.
        Assert.Equal(new LevelColumn("Tutorial I", 2, 3, "caught"), view.Column("Tutorial I"));
        Assert.Equal(new LevelColumn("Tutorial II", 0, null, "pallets-empty"), view.Column("Tutorial II"));
        Assert.Equal(["Anya", "Boris"], view.Sorted(ClassOrder.Progress).Select(s => s.Student));
    }

    [Fact]
    public void Files_that_do_not_verify_are_skipped_with_a_line_and_files_that_do_not_match_the_record_are_conflicts()
    {
        var f = TwoStudents();
        f.Put(Folder, "Students/cccccccccccccccc.json", "{\"format\":1,\"id\":\"cccc"u8.ToArray());                   // cut off
        // The replacement relies on the writer putting a space after the colon. Without a match
        // the file would stay valid and Dana would be read as a student.
        f.Put(Folder, "Students/dddddddddddddddd.json", Encoding.UTF8.GetBytes(
            Encoding.UTF8.GetString(File("dddddddddddddddd", "Dana", ("Tutorial I", L(3, 1)))).Replace("\"stars\": 3", "\"stars\": 4", StringComparison.Ordinal)));
        f.Put(Folder, "Students/eeeeeeeeeeeeeeee.json", File("eeeeeeeeeeeeeeee", "Evil\nname"));                       // a name nobody could choose
        // another computer's game writing under Anya's id, and a sync tool's copy filed under another name
        f.Put(Folder, "Students/aaaaaaaaaaaaaaaa.sync-conflict-20260101.json", File("aaaaaaaaaaaaaaaa", "Anya", ("Tutorial III", L(3, 1))));
        f.Put(Folder, "Students/ffffffffffffffff.json", File("ffffffffffffffff", "Fedya"));
        // Replaces the class file of TwoStudents. Fedya's file carries a name other than the one
        // recorded for that id, which makes it a conflict, while Anya's own file still matches.
        f.Put(Folder, "class.json", new ClassFile("5B", false, new Dictionary<string, string> { ["aaaaaaaaaaaaaaaa"] = "Anya", ["ffffffffffffffff"] = "Fyodor" }).Write());

        var (view, log) = Read(f);
        Assert.Equal(["Anya", "Boris"], view.Students.Select(s => s.Student));
        // Conflicts are told by file name, since the copy and the real file carry the same id.
        Assert.Equal(["aaaaaaaaaaaaaaaa.sync-conflict-20260101", "ffffffffffffffff"], view.Conflicts.Select(c => c.File));
        // The cut-off, the altered and the badly named file. The two conflicts are not counted
        // here.
        Assert.Equal(3, view.Skipped);
        var lines = log.Messages(LogLevel.Warning).ToList();
        Assert.Equal(3, lines.Count);
        // The lines are expected in the order of the file names: c, d, e.
        Assert.Contains("cccccccccccccccc", lines[0]);
        Assert.Contains("\"stars\" 4 is out of range", lines[1]);
        Assert.Contains("control character", lines[2]);
        Assert.DoesNotContain(view.Students, s => s.Levels.ContainsKey("Tutorial III"));   // never merged
    }

    [Fact]
    public void Only_the_teachers_screen_records_new_students_so_a_later_change_of_name_is_a_conflict()
    {
        var f = TwoStudents();
        var (view, _) = Read(f);
        // The first call adds Boris to the class file and returns true. The second gets the same
        // view but finds him already there, so it returns false.
        Assert.True(ClassReader.Record(f, Folder, view, new MemoryLog()));
        Assert.False(ClassReader.Record(f, Folder, view, new MemoryLog()));
        Assert.Equal("Boris", ClassFile.Read(f.ReadClassFile(Folder)!).Students["bbbbbbbbbbbbbbbb"]);
        // Same id, new name: the file no longer agrees with the recorded "Boris".
        f.Put(Folder, "Students/bbbbbbbbbbbbbbbb.json", File("bbbbbbbbbbbbbbbb", "Anya"));
        Assert.Single(Read(f).View.Conflicts);
    }

    [Fact]
    public void Names_sort_as_a_person_sorts_them_and_time_reads_as_hours_and_minutes()
    {
        var f = new InMemoryClassFolder();
        // The ids run against the expected order, so the order of the files cannot pass for a
        // sort. Numbers compare by value (2 before 10), case is ignored, and Ё follows Б although
        // its character code is lower.
        foreach (var (id, name) in new[] { ("aaaaaaaaaaaaaaa1", "Student 10"), ("aaaaaaaaaaaaaaa2", "student 2"), ("aaaaaaaaaaaaaaa3", "Ёлка"), ("aaaaaaaaaaaaaaa4", "Борис") })
            f.Put(Folder, $"Students/{id}.json", File(id, name));
        Assert.Equal(["student 2", "Student 10", "Борис", "Ёлка"], Read(f).View.Sorted(ClassOrder.Name).Select(s => s.Student));
        // Seconds round to the nearest minute: 29 gives 0, 30 gives 1, and 3599 goes up to a full
        // hour. Hours run on past 24, so 6100 minutes read 101:40.
        Assert.Equal(["0:00", "0:01", "1:00", "2:05", "101:40"], new long[] { 29, 30, 3599, 7500, 6100 * 60 }.Select(ClassScreenPanel.HoursMinutes));
    }

    /// <summary>
    /// A leading =, +, - or @ gets an apostrophe so that a spreadsheet takes the cell as text.
    /// Quoting comes after that: the apostrophe stands inside the quotes, and inner quotes are
    /// doubled.
    /// </summary>
    [Theory]
    [InlineData("Anya", "Anya")]
    [InlineData("=HYPERLINK(\"x\")", "\"'=HYPERLINK(\"\"x\"\")\"")]
    [InlineData("+1", "'+1")]
    [InlineData("-1", "'-1")]
    [InlineData("@sum", "'@sum")]
    [InlineData("Smith, J.", "\"Smith, J.\"")]
    public void A_csv_cell_is_quoted_where_needed_and_never_a_formula(string text, string cell) => Assert.Equal(cell, ClassReport.Cell(text));

    [Fact]
    public void The_table_has_a_row_per_student_and_the_picture_a_cell_per_student_and_level_coloured_by_stars()
    {
        var (view, _) = Read(TwoStudents(), "Mine");
        // An empty cell is a level never tried, a 0 one tried without a star. Anya's "finished" is
        // 2 because it counts "Mine", though her stars do not; her 150 seconds are 120 + 30.
        Assert.Equal(
            "student,id,stars,finished,seconds,Tutorial I,Tutorial II,Tutorial III,Mine\r\n"
            + "Anya,aaaaaaaaaaaaaaaa,3,2,150,3,,,1\r\n"
            + "Boris,bbbbbbbbbbbbbbbb,2,1,150,2,0,,\r\n", ClassReport.Csv(view));

        var png = HeatMapPicture.Png(view);
        var (w, h, rgb) = Decode(png);
        // The step from one cell to the next. The last cell in a row or column has no gap after
        // it, so one gap is taken off each side of the picture.
        int cell = HeatMapPicture.Cell + HeatMapPicture.Gap;
        Assert.Equal((2 * HeatMapPicture.Margin + 4 * cell - HeatMapPicture.Gap, 2 * HeatMapPicture.Margin + 2 * cell - HeatMapPicture.Gap), (w, h));
        (byte, byte, byte) At(int row, int col)
        {
            // Samples one pixel inside the cell's top left corner; a pixel takes three bytes.
            int x = HeatMapPicture.Margin + col * cell + 1, y = HeatMapPicture.Margin + row * cell + 1, i = (y * w + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
        // The run counts here differ from those in the files (1 against 4 and 2), so the colours
        // must depend on the stars. A level never tried has the colour of null.
        Assert.Equal(HeatMapPicture.Colour(L(3, 1)), At(0, 0));
        Assert.Equal(HeatMapPicture.Colour(L(2, 1)), At(1, 0));
        Assert.Equal(HeatMapPicture.Colour(L(0, 1)), At(1, 1));
        Assert.Equal(HeatMapPicture.Colour(null), At(0, 2));
    }

    [Fact]
    public void Class_levels_follow_the_order_file_then_their_names_and_a_shipped_name_stays_the_shipped_level()
    {
        var f = new InMemoryClassFolder();
        foreach (var n in new[] { "Zeta", "Alpha", "Mid", "Tutorial I" }) f.Put(Folder, "Levels/" + n + ".json", "{}"u8.ToArray());
        // The comment, the name without a file, the empty line and the second "Mid" add nothing.
        // "Alpha" is not listed and comes last; "Tutorial I" is left out because the real data
        // folder already has a level of that name.
        f.Put(Folder, "Levels/order.txt", "# week 1\nMid\nNot here\n\nZeta\nMid\n"u8.ToArray());
        var data = new DiskDataFolder(Path.Combine(AppContext.BaseDirectory, "data"));
        Assert.Equal(["Mid", "Zeta", "Alpha"], ClassLevels.Names(f, Folder, data, new MemoryLog()));
    }

    /// <summary>
    /// Reads just enough PNG for these pictures: three bytes per pixel, rows stored unfiltered and
    /// not interlaced. Checksums are not compared.
    /// </summary>
    private static (int W, int H, byte[] Rgb) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int at = 8, w = 0, h = 0;
        var idat = new MemoryStream();
        while (at < png.Length)
        {
            // A chunk is a big-endian length, a four-letter type, the data and a four-byte
            // checksum, hence the data at +8 and the step of 12 + len.
            int len = png[at] << 24 | png[at + 1] << 16 | png[at + 2] << 8 | png[at + 3];
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IHDR")
            {
                w = png[at + 8] << 24 | png[at + 9] << 16 | png[at + 10] << 8 | png[at + 11];
                h = png[at + 12] << 24 | png[at + 13] << 16 | png[at + 14] << 8 | png[at + 15];
            }
            // The IDAT chunks together form one compressed stream, so they are joined before it is
            // unpacked.
            if (type == "IDAT") idat.Write(png, at + 8, len);
            at += 12 + len;
        }
        using var z = new ZLibStream(new MemoryStream(idat.ToArray()), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var rgb = new byte[w * h * 3];
        // Each stored row starts with a filter byte, which makes it w * 3 + 1 bytes long; that
        // byte is skipped.
        for (int y = 0; y < h; y++) Array.Copy(rows, y * (w * 3 + 1) + 1, rgb, y * w * 3, w * 3);
        return (w, h, rgb);
    }
}
