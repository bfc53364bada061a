/*
 * Checks the guarded file access on real files in a temporary folder. Plant puts a link, a FIFO or
 * a folder at the path At, and reads and writes there must fail with one clear line and change
 * nothing. Other tests cover plain files: replacement through a temporary file, byte caps, text
 * decoding and size wording. The last ones cover line reading with a length cap, which has to hold
 * even for input without an end.
 */
using System.Runtime.InteropServices;
using Forklift.Engine.Services;

namespace Forklift.Engine.Tests;

/// <summary>What someone else may leave at a path the game reads or writes: each is refused fast, in one line, and what it points to is left alone.</summary>
public sealed class SafeFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder, a fresh victim
    /// file from the constructor, and a clean-up in Dispose.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("forklift-safe-").FullName;
    private string Victim => Path.Combine(dir, "victim.txt");
    private string At => Path.Combine(dir, "at.txt");

    public SafeFileTests() => File.WriteAllText(Victim, "keep me");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The libc call that creates a FIFO. It returns 0 on success, which Plant asserts, so a failed
    /// set-up is not mistaken for a refusal.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    public enum Planted { LinkToFile, LinkToDevZero, DanglingLink, Fifo, Folder }

    private void Plant(Planted planted)
    {
        switch (planted)
        {
            case Planted.LinkToFile: File.CreateSymbolicLink(At, Victim); break;
            case Planted.LinkToDevZero: File.CreateSymbolicLink(At, "/dev/zero"); break;
            // The target does not exist. A write that followed the link would create it, which the
            // test looks for afterwards.
            case Planted.DanglingLink: File.CreateSymbolicLink(At, Path.Combine(dir, "made-by-the-game.txt")); break;
            // Opening a FIFO for reading normally blocks until a writer comes, so the refusal has
            // to happen without waiting on it. 0x1B6 is octal 666, read and write for everyone
            // before the umask.
            case Planted.Fifo: Assert.Equal(0, mkfifo(At, 0x1B6)); break;
            case Planted.Folder: Directory.CreateDirectory(At); break;
        }
    }

    [Theory]
    [InlineData(Planted.LinkToFile, "is a link", SafeFile.Kind.Link)]
    [InlineData(Planted.LinkToDevZero, "is a link", SafeFile.Kind.Link)]
    [InlineData(Planted.DanglingLink, "is a link", SafeFile.Kind.Link)]
    [InlineData(Planted.Fifo, "is not a regular file", SafeFile.Kind.Special)]
    [InlineData(Planted.Folder, "is a folder", SafeFile.Kind.Folder)]
    public void Reads_and_writes_refuse_what_is_not_a_plain_file_and_leave_it_and_its_target_alone(Planted planted, string reason, SafeFile.Kind kind)
    {
        if (OperatingSystem.IsWindows()) return; // links and FIFOs need rights or do not exist there
        Plant(planted);
        // KindOf describes the entry itself, not what it points to: the link to /dev/zero is a
        // Link, not a Special.
        Assert.Equal(kind, SafeFile.KindOf(At));

        // The cap of 1 MB is far above the victim's size, so the refusal cannot come from the
        // length.
        var read = Assert.ThrowsAny<IOException>(() => SafeFile.ReadAllBytes(At, 1 << 20));
        var write = Assert.ThrowsAny<IOException>(() => SafeFile.WriteAtomically(At, "written"u8));

        foreach (var e in new[] { read, write })
        {
            Assert.Contains(reason, e.Message);
            Assert.Contains(At, e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
        Assert.Equal("keep me", File.ReadAllText(Victim));
        Assert.False(File.Exists(Path.Combine(dir, "made-by-the-game.txt")));
        // Renaming a finished temporary file over At would have replaced the link or FIFO with a
        // plain file; the unchanged kind shows that this did not happen.
        Assert.Equal(kind, SafeFile.KindOf(At));
        // No temporary file is left behind.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_write_replaces_the_file_through_a_new_file_with_a_name_nobody_knows_ahead()
    {
        File.WriteAllText(At, "old");
        SafeFile.WriteAtomically(At, "new"u8);
        // The target need not exist beforehand: the same call creates it.
        SafeFile.WriteAtomically(Path.Combine(dir, "fresh.txt"), "made"u8);

        Assert.Equal("new", File.ReadAllText(At));
        Assert.Equal("made", SafeFile.ReadAllText(Path.Combine(dir, "fresh.txt"), 100));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        // The set drops duplicates, so a count of 20 means that all the names differ.
        var names = Enumerable.Range(0, 20).Select(_ => SafeFile.TempPath(dir, "at.txt")).ToHashSet();
        Assert.Equal(20, names.Count);
        Assert.All(names, n => Assert.Matches(@"/\.at\.txt\.[0-9a-f]{16}\.tmp$", n));
    }

    [Fact]
    public void A_read_stops_at_its_cap_whatever_the_file_says_of_its_length()
    {
        File.WriteAllBytes(At, new byte[5000]);
        // The cap is inclusive: 5000 bytes pass at 5000 and fail at 4999. The message rounds down,
        // as 4999 / 1024 = 4.88 becomes 4 KB.
        Assert.Equal(5000, SafeFile.ReadAllBytes(At, 5000).Length);
        var e = Assert.Throws<FileTooLargeException>(() => SafeFile.ReadAllBytes(At, 4999));
        Assert.Contains("is larger than 4 KB", e.Message);
        if (OperatingSystem.IsWindows()) return;
        // A device named on the command line is followed there, and still refused as not a file.
        Assert.Contains("is not a regular file", Assert.ThrowsAny<IOException>(() => SafeFile.OpenReadNamed("/dev/zero")).Message);
        // Unlike ReadAllBytes, OpenReadNamed follows a link; the length of 5000 is that of the
        // target.
        File.CreateSymbolicLink(At + ".link", At);
        using (var named = SafeFile.OpenReadNamed(At + ".link")) Assert.Equal(5000, named.Length);
    }

    [Fact]
    public void A_long_file_is_read_whole_a_text_loses_only_its_byte_order_mark_and_sizes_are_said_in_whole_units()
    {
        // The values repeat every 251 bytes, which does not line up with buffers sized in powers
        // of two, so a chunk lost or put in the wrong place would change the content.
        var bytes = Enumerable.Range(0, 70_000).Select(i => (byte)(i % 251)).ToArray();
        File.WriteAllBytes(At, bytes);
        Assert.Equal(bytes, SafeFile.ReadAllBytes(At, 1 << 20));
        // The cap equals the length, so reaching it exactly is not an overrun, even for a file of
        // this size.
        Assert.Equal(bytes, SafeFile.ReadAllBytes(At, 70_000));

        File.WriteAllBytes(At, [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        Assert.Equal("hi", SafeFile.ReadAllText(At, 100));
        File.WriteAllBytes(At, [(byte)'h', (byte)'i']);
        Assert.Equal("hi", SafeFile.ReadAllText(At, 100));
        // A file with nothing but the mark gives an empty text, not an error.
        File.WriteAllBytes(At, [0xEF, 0xBB, 0xBF]);
        Assert.Equal("", SafeFile.ReadAllText(At, 100));

        // Sizes are cut, not rounded: one byte less than 1 MB is 1023.999 KB and is given as 1023
        // KB.
        Assert.Equal(("1 MB", "64 MB", "4 KB", "1023 KB"), (SafeFile.Size(1 << 20), SafeFile.Size(64L << 20), SafeFile.Size(4999), SafeFile.Size((1 << 20) - 1)));
        Assert.Equal(SafeFile.Kind.File, SafeFile.KindOf(At));
        Assert.Equal(SafeFile.Kind.Missing, SafeFile.KindOf(At + ".none"));
        // A path that runs through a plain file counts as missing and does not throw.
        Assert.Equal(SafeFile.Kind.Missing, SafeFile.KindOf(Path.Combine(At, "below a file")));
        Assert.Throws<FileNotFoundException>(() => SafeFile.OpenRead(At + ".none"));

        // A temporary name is hidden, random and beside its file.
        var a = SafeFile.TempPath(dir, "save.db");
        Assert.Equal(dir, Path.GetDirectoryName(a));
        Assert.Matches(@"^\.save\.db\.[0-9a-f]{16}\.tmp$", Path.GetFileName(a));
        Assert.NotEqual(a, SafeFile.TempPath(dir, "save.db"));
    }

    /// <summary>
    /// Both "\n" and "\r\n" end a line. The last break does not open another, so "a\n\n" gives "a"
    /// and one empty line, and an empty text gives no lines.
    /// </summary>
    [Theory]
    [InlineData("a\nb\r\nc", new[] { "a", "b", "c" })]
    [InlineData("a\n\n", new[] { "a", "" })]
    [InlineData("", new string[0])]
    public void Lines_are_read_as_they_come(string text, string[] lines) =>
        Assert.Equal(lines, BoundedLines.Read(new StringReader(text), 10, "t").ToArray());

    [Fact]
    public void A_stream_that_never_ends_is_refused_at_its_first_overlong_line_without_reading_further()
    {
        using var zero = new StreamReader(new EndlessStream());
        // Nothing is refused yet, because lines are read only as they are enumerated; the
        // exception comes out of ToList. Zero bytes hold no line break, so the first line grows
        // past 64 << 10 = 65536 and is stopped there.
        var lines = BoundedLines.Read(zero, 64 << 10, "the batch file");
        var e = Assert.Throws<InvalidDataException>(() => lines.ToList());
        Assert.Equal("the batch file line 1 is longer than 64 KB", e.Message);
    }

    /// <summary>Zero bytes for ever, as /dev/zero on standard input gives.</summary>
    private sealed class EndlessStream : Stream
    {
        /// <summary>
        /// Fills the whole request and returns its full count. Returning 0 would mean the end of
        /// the stream.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            Array.Clear(buffer, offset, count);
            return count;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
