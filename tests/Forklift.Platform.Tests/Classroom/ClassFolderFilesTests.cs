/*
 * Runs ClassFolderFiles against real folders under a temporary directory and checks both what it
 * returns and what is then on disk. xUnit builds a new instance for each test, so the temporary
 * directory is new each time and goes away in Dispose. The tests first lay out the class folder,
 * partly through CreateClassFile and partly by planting entries directly, then read or write
 * through the class. The refusal test also looks at targets outside the class folder, since an
 * exception alone would not prove that they stayed untouched.
 */
using System.Runtime.InteropServices;
using Forklift.Platform.Classroom;

namespace Forklift.Platform.Tests.Classroom;

/// <summary>A class folder that others fill: what the student's game writes there, and what it refuses to read or write through.</summary>
public sealed class ClassFolderFilesTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly ClassFolderFiles files = new();
    /// <summary>
    /// Only a path: nothing exists there until a test calls CreateClassFile or makes the folder
    /// itself.
    /// </summary>
    private string Class => dir.File("class");

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// .NET has no call of its own that makes a FIFO, so the test asks libc; zero means success.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public void The_first_class_file_stays_and_a_student_writes_only_its_own_file_with_no_temporary_left()
    {
        Assert.True(files.CreateClassFile(Class, "{\"name\":\"5B\"}"u8.ToArray()));
        // The second call reports false and leaves the first bytes, which the next line reads
        // back.
        Assert.False(files.CreateClassFile(Class, "{\"name\":\"other\"}"u8.ToArray()));
        Assert.Equal("{\"name\":\"5B\"}", System.Text.Encoding.UTF8.GetString(files.ReadClassFile(Class)!));

        files.WriteStudent(Class, "0123456789abcdef", "one"u8.ToArray());
        files.WriteStudent(Class, "0123456789abcdef", "two"u8.ToArray());
        Assert.Equal(["0123456789abcdef.json"], Directory.GetFiles(Path.Combine(Class, "Students")).Select(Path.GetFileName));
        // Ordinal order puts "Students" before "class.json" because capital S (0x53) sorts below
        // small c (0x63).
        Assert.Equal(["Students", "class.json"], Directory.EnumerateFileSystemEntries(Class).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var read = Assert.Single(files.ReadStudents(Class));
        Assert.Equal(("0123456789abcdef", "two"), (read.Name, System.Text.Encoding.UTF8.GetString(read.Bytes!)));
        // an id is never a path
        Assert.Throws<IOException>(() => files.WriteStudent(Class, "../../escape", "x"u8.ToArray()));
        // a folder that went away is not made again by a write
        Assert.Throws<DirectoryNotFoundException>(() => files.WriteStudent(dir.File("gone"), "0123456789abcdef", "x"u8.ToArray()));
        Assert.False(Directory.Exists(dir.File("gone")));
    }

    [Fact]
    public void Links_special_files_and_oversized_files_in_the_folder_are_refused_one_line_each_and_nothing_outside_changes()
    {
        if (!OperatingSystem.IsLinux()) return; // links and FIFOs as Linux makes them
        files.CreateClassFile(Class, "{\"name\":\"5B\"}"u8.ToArray());
        var students = Path.Combine(Class, "Students");
        var outside = dir.File("outside.json");
        File.WriteAllText(outside, "secret");
        File.CreateSymbolicLink(Path.Combine(students, "aaaaaaaaaaaaaaaa.json"), outside);
        // 0x1B6 is octal 666, read and write for all before the umask. Opening a FIFO for reading
        // normally blocks until a writer comes, so a reader that did not check the file type first
        // would hang here.
        Assert.Equal(0, mkfifo(Path.Combine(students, "bbbbbbbbbbbbbbbb.json"), 0x1B6));
        // One byte over the limit, the smallest size that must be refused.
        File.WriteAllBytes(Path.Combine(students, "cccccccccccccccc.json"), new byte[ClassFolderFiles.MaxFileBytes + 1]);
        // A half-written temporary file of another save must not show up as a student; the list of
        // three names below proves that it is skipped.
        File.WriteAllText(Path.Combine(students, ".dddddddddddddddd.json.1f2e.tmp"), "half");

        var read = files.ReadStudents(Class);
        // The names come back sorted, which the indexes into read below rely on.
        Assert.Equal(["aaaaaaaaaaaaaaaa", "bbbbbbbbbbbbbbbb", "cccccccccccccccc"], read.Select(f => f.Name));
        Assert.All(read, f => Assert.Null(f.Bytes));
        Assert.Contains("is a link", read[0].Problem);
        Assert.Contains("not a regular file", read[1].Problem);
        Assert.Contains("larger than", read[2].Problem);
        Assert.All(read, f => Assert.DoesNotContain('\n', f.Problem!));

        // writing under a planted link replaces nothing behind it
        Assert.Throws<Engine.Services.UnsafeFileException>(() => files.WriteStudent(Class, "aaaaaaaaaaaaaaaa", "mine"u8.ToArray()));
        Assert.Equal("secret", File.ReadAllText(outside));

        // a Students/ that is a link is neither read nor written through
        var elsewhere = dir.File("elsewhere");
        Directory.CreateDirectory(elsewhere);
        var other = dir.File("other");
        files.CreateClassFile(other, "{\"name\":\"x\"}"u8.ToArray());
        // CreateClassFile has made an empty Students folder, which must go before a link can take
        // its name; this Delete overload fails on a folder that is not empty.
        Directory.Delete(Path.Combine(other, "Students"));
        Directory.CreateSymbolicLink(Path.Combine(other, "Students"), elsewhere);
        Assert.Throws<Engine.Services.UnsafeFileException>(() => files.WriteStudent(other, "0123456789abcdef", "x"u8.ToArray()));
        Assert.Throws<Engine.Services.UnsafeFileException>(() => files.ReadStudents(other));
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
    }

    [Fact]
    public void Level_files_and_their_order_file_are_read_from_levels()
    {
        var levels = Path.Combine(Class, "Levels");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "B.json"), "{}");
        File.WriteAllText(Path.Combine(levels, "A.json"), "{}");
        File.WriteAllText(Path.Combine(levels, "notes.txt"), "not a level");
        // Levels exists but has no order.txt yet, which gives null and not an exception.
        Assert.Null(files.ReadLevelOrder(Class));
        File.WriteAllText(Path.Combine(levels, "order.txt"), "B\nA\n");
        // The files come back by name, A before B, although order.txt says B first: ReadLevels
        // does not apply the order, and neither text file counts as a level.
        Assert.Equal(["A", "B"], files.ReadLevels(Class).Select(f => f.Name));
        Assert.Equal("B\nA\n", files.ReadLevelOrder(Class));
        Assert.Empty(files.ReadLevels(dir.File("none")));
    }
}
