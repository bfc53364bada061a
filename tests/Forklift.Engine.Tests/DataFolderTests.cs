/*
 * Exercises DiskDataFolder against a real disk: which paths and files it refuses, and how it
 * decodes the texts it accepts. Each test works in a temporary directory of its own, deleted in a
 * finally block so that a failed assertion leaves nothing behind. Where escape is tested, the data
 * folder is a subfolder of that directory, which leaves room beside it for a file that must stay
 * out of reach. Refusals are expected as IOException from reads and writes, but as a plain false
 * from Exists.
 */
using System.Runtime.InteropServices;

namespace Forklift.Engine.Tests;

public class DataFolderTests
{
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("Levels/../../secret.txt")]
    [InlineData("/etc/passwd")]
    public void Paths_that_leave_the_folder_are_refused(string path)
    {
        var root = Directory.CreateTempSubdirectory("forklift-data-");
        try
        {
            var data = new DiskDataFolder(Path.Combine(root.FullName, "data"));
            Directory.CreateDirectory(data.Root);
            // The secret has to exist, or Exists would return false merely because nothing is
            // there.
            File.WriteAllText(Path.Combine(root.FullName, "secret.txt"), "x");
            Assert.False(data.Exists(path));
            // Assert.Throws wants exactly IOException, so a FileNotFoundException, though derived
            // from it, would fail here: the path must be refused, not looked up and missed.
            Assert.Throws<IOException>(() => data.ReadText(path));
        }
        finally { root.Delete(true); }
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("Levels/../../secret.txt")]
    [InlineData("../made/level.json")] // not even the folder on the way is made outside
    public void Writes_that_would_leave_the_folder_are_refused_and_touch_nothing(string path)
    {
        var root = Directory.CreateTempSubdirectory("forklift-data-");
        try
        {
            var data = new DiskDataFolder(Path.Combine(root.FullName, "data"));
            Directory.CreateDirectory(data.Root);
            var secret = Path.Combine(root.FullName, "secret.txt");
            File.WriteAllText(secret, "x");
            Assert.Contains("leaves the data folder", Assert.Throws<IOException>(() => data.WriteText(path, "overwritten")).Message);
            Assert.Equal("x", File.ReadAllText(secret));
            // The listing must hold just the data folder and the secret. A folder "made" created
            // on the way to the refused file would show up as a third entry. Sorting is needed
            // because the file system promises no order.
            Assert.Equal([data.Root, secret], Directory.GetFileSystemEntries(root.FullName).Order(StringComparer.Ordinal));
        }
        finally { root.Delete(true); }
    }

    [Fact]
    public void Reads_utf8_with_or_without_a_byte_order_mark_and_names_with_spaces()
    {
        var root = Directory.CreateTempSubdirectory("forklift-data-");
        try
        {
            var data = new DiskDataFolder(root.FullName);
            // The directory starts empty, so WriteText has to create the Levels folder itself.
            data.WriteText("Levels/Tutorial I.json", "Привет");
            Assert.Equal("Привет", data.ReadText("Levels/Tutorial I.json"));
            // Four bytes on disk come back as one character, because the three-byte mark is
            // dropped.
            File.WriteAllBytes(Path.Combine(root.FullName, "bom.txt"), [0xEF, 0xBB, 0xBF, (byte)'a']);
            Assert.Equal("a", data.ReadText("bom.txt"));
        }
        finally { root.Delete(true); }
    }

    [Fact]
    public void A_text_of_exactly_the_limit_is_read_and_the_smallest_texts_and_odd_names_are_handled()
    {
        var root = Directory.CreateTempSubdirectory("forklift-data-");
        try
        {
            var data = new DiskDataFolder(root.FullName);
            // Each 'a' is one byte in UTF-8, so the character count below equals the byte count.
            File.WriteAllBytes(Path.Combine(root.FullName, "full.txt"), Enumerable.Repeat((byte)'a', (int)DiskDataFolder.MaxTextBytes).ToArray());
            Assert.Equal(DiskDataFolder.MaxTextBytes, data.ReadText("full.txt").Length);
            // One byte over the limit is enough for ReadText to refuse the file; ReadBytes still
            // returns it whole, as the limit applies to text.
            File.AppendAllText(Path.Combine(root.FullName, "full.txt"), "a");
            Assert.Contains("is larger than 1 MB", Assert.Throws<IOException>(() => data.ReadText("full.txt")).Message);
            Assert.Equal(DiskDataFolder.MaxTextBytes + 1, data.ReadBytes("full.txt").Length);

            // Two bytes are not a byte order mark; three that are one leave nothing.
            File.WriteAllBytes(Path.Combine(root.FullName, "two.txt"), [0xC3, 0xA9]);
            Assert.Equal("é", data.ReadText("two.txt"));
            File.WriteAllBytes(Path.Combine(root.FullName, "bom only.txt"), [0xEF, 0xBB, 0xBF]);
            // The file has three bytes, so it does not count as empty, and its text is the empty
            // string.
            Assert.Equal("", data.ReadText("bom only.txt"));
            // Only the first two bytes match a mark, so nothing may be stripped. They form a
            // broken UTF-8 sequence, which decodes to the replacement character instead of failing
            // the read.
            File.WriteAllBytes(Path.Combine(root.FullName, "near.txt"), [0xEF, 0xBB, (byte)'a']);
            Assert.Equal(3, data.ReadBytes("near.txt").Length);
            Assert.EndsWith("a", data.ReadText("near.txt"));
            Assert.StartsWith("\uFFFD", data.ReadText("near.txt"));

            foreach (var bad in new[] { "\0start.txt", "mid\0dle.txt" })
            {
                // .NET's own path methods throw ArgumentException on a null character. Resolve has
                // to turn that into the IOException that callers handle for other bad paths.
                Assert.StartsWith("invalid path", Assert.Throws<IOException>(() => data.Resolve(bad)).Message);
                Assert.False(data.Exists(bad));
            }
            Assert.Contains("there is no file \"none.txt\"", Assert.Throws<FileNotFoundException>(() => data.ReadText("none.txt")).Message);
        }
        finally { root.Delete(true); }
    }

    [Fact]
    public void Links_that_loop_are_refused_instead_of_followed_for_ever()
    {
        var root = Directory.CreateTempSubdirectory("forklift-data-");
        try
        {
            // A relative link target is taken from the folder that holds the link, so a leads to b
            // and b back to a. The loop sits in the middle of the path, which means folders on the
            // way are resolved too, not just the last name.
            File.CreateSymbolicLink(Path.Combine(root.FullName, "a"), "b");
            File.CreateSymbolicLink(Path.Combine(root.FullName, "b"), "a");
            var data = new DiskDataFolder(root.FullName);
            Assert.False(data.Exists("a/x.txt"));
            Assert.Contains("too many links in a row", Assert.Throws<IOException>(() => data.ReadText("a/x.txt")).Message);
        }
        finally { root.Delete(true); }
    }

    /// <summary>
    /// Bound to libc at the first call, not at load, so the declaration does no harm on Windows,
    /// where the test returns before reaching it.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// Public because it is a parameter type of a public test method; C# rejects a less accessible
    /// one.
    /// </summary>
    public enum Planted { LinkToOutsideFile, LinkedFolderOutside, LinkToDevZero, Fifo, TooLarge, Empty, Folder }

    /// <summary>What a player's machine may hold in place of a data file: each is refused with an IOException, fast.</summary>
    [Theory]
    [InlineData(Planted.LinkToOutsideFile, "leads out of the data folder")]
    [InlineData(Planted.LinkedFolderOutside, "leads out of the data folder")]
    [InlineData(Planted.LinkToDevZero, "leads out of the data folder")]
    [InlineData(Planted.Fifo, "is empty or not a regular file")]
    [InlineData(Planted.TooLarge, "is larger than 1 MB")]
    [InlineData(Planted.Empty, "is empty or not a regular file")]
    [InlineData(Planted.Folder, "is a folder, not a file")]
    public void Reads_refuse_links_out_of_the_folder_special_files_and_oversized_files(Planted planted, string reason)
    {
        if (OperatingSystem.IsWindows()) return; // links and FIFOs need rights or do not exist there
        var root = Directory.CreateTempSubdirectory("forklift-data-");
        try
        {
            var outside = Path.Combine(root.FullName, "outside");
            Directory.CreateDirectory(outside);
            File.WriteAllText(Path.Combine(outside, "a.json"), "secret");
            var data = new DiskDataFolder(Path.Combine(root.FullName, "data"));
            Directory.CreateDirectory(Path.Combine(data.Root, "Levels"));
            var target = Path.Combine(data.Root, "Levels", "a.json");
            switch (planted)
            {
                case Planted.LinkToOutsideFile: File.CreateSymbolicLink(target, Path.Combine(outside, "a.json")); break;
                // Delete without the recursive flag works because Levels is still empty. The link
                // target is relative to the data folder, so "../outside" is the folder made above,
                // and Levels/a.json then names an existing file outside.
                case Planted.LinkedFolderOutside:
                    Directory.Delete(Path.Combine(data.Root, "Levels"));
                    Directory.CreateSymbolicLink(Path.Combine(data.Root, "Levels"), "../outside");
                    break;
                // This device never runs out of bytes, so reading it to the end would not finish.
                case Planted.LinkToDevZero: File.CreateSymbolicLink(target, "/dev/zero"); break;
                // Mode 0x1B6 is octal 666, read and write for all before the umask. Nobody writes
                // to this pipe, so an ordinary open for reading would block and hang the test. The
                // zero check stops a failed setup from passing as a missing file.
                case Planted.Fifo: Assert.Equal(0, mkfifo(target, 0x1B6)); break;
                // The two quotes bring the file to MaxTextBytes + 2 bytes.
                case Planted.TooLarge: File.WriteAllText(target, "\"" + new string('x', (int)DiskDataFolder.MaxTextBytes) + "\""); break;
                case Planted.Empty: File.WriteAllBytes(target, []); break;
                case Planted.Folder: Directory.CreateDirectory(target); break;
            }

            var e = Assert.ThrowsAny<IOException>(() => data.ReadText("Levels/a.json"));
            Assert.Contains(reason, e.Message);
            // ThrowsAny accepts derived types, so this line rules out the one that would report
            // the planted entry as simply absent.
            Assert.IsNotType<FileNotFoundException>(e);
            if (planted is Planted.LinkToOutsideFile or Planted.LinkedFolderOutside) Assert.False(data.Exists("Levels/a.json"));
        }
        finally { root.Delete(true); }
    }

    [Fact]
    public void Links_that_stay_inside_the_folder_are_followed_and_a_linked_root_is_fine()
    {
        if (OperatingSystem.IsWindows()) return;
        var root = Directory.CreateTempSubdirectory("forklift-data-");
        try
        {
            var real = Path.Combine(root.FullName, "real");
            Directory.CreateDirectory(Path.Combine(real, "Levels"));
            File.WriteAllText(Path.Combine(real, "Levels", "a.json"), "{}");
            File.CreateSymbolicLink(Path.Combine(real, "Levels", "b.json"), "a.json");
            Directory.CreateSymbolicLink(Path.Combine(root.FullName, "data"), real);

            var data = new DiskDataFolder(Path.Combine(root.FullName, "data"));
            // The path passes two links: data leads to real, and b.json to a.json beside it. The
            // final target lies under real, so it counts as inside only if the root is resolved as
            // well; compared with the unresolved data path it would look like an escape.
            Assert.Equal("{}", data.ReadText("Levels/b.json"));
            Assert.True(data.Exists("Levels/b.json"));
        }
        finally { root.Delete(true); }
    }
}
