using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace Forklift.Engine.Services;

/// <summary>
/// Files in folders that someone else may fill (a synced folder, the save folder, the data folder) opened
/// so that what lies at a path cannot change what the game does: a link is never followed, a FIFO, a
/// device or a folder where a file is expected is refused, a read stops at a size cap, and a write goes to
/// a new file with a random name that is renamed over the target. Every refusal is an
/// <see cref="IOException"/> whose message is one line naming the path.
/// On Unix the file is opened with O_NOFOLLOW and O_NONBLOCK (a FIFO cannot hold the open) and the type of
/// the opened file is checked. On Windows a path that is a reparse point is refused before the open, the
/// runtime's own open refuses anything that is not a disk file, and the opened handle is checked again.
/// </summary>
public static class SafeFile
{
    public enum Kind { Missing, File, Folder, Link, Special }

    /// <summary>What is at <paramref name="path"/> itself (a link is reported as a link, not followed).</summary>
    public static Kind KindOf(string path)
    {
        if (OperatingSystem.IsWindows()) return WindowsKind(path);
        var buf = new byte[256];
        int rc;
        try { rc = OperatingSystem.IsMacOS() ? MacLstat(path, buf) : statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buf); }
        catch (EntryPointNotFoundException) { return FallbackKind(path); }
        if (rc != 0) return Marshal.GetLastPInvokeError() is Enoent or Enotdir ? Kind.Missing : FallbackKind(path);
        return KindOfMode(Mode(buf));
    }

    /// <summary>
    /// A file named by the player (on the command line): a link there is theirs and is followed, but what it
    /// leads to must be a regular file, opened as <see cref="OpenRead(string)"/> does.
    /// </summary>
    public static FileStream OpenReadNamed(string path)
    {
        var full = Path.GetFullPath(path);
        if (KindOf(full) == Kind.Link && File.ResolveLinkTarget(full, returnFinalTarget: true) is { } target) full = target.FullName;
        return OpenRead(full);
    }

    /// <summary>Opens an existing regular file for reading, never through a link.</summary>
    public static FileStream OpenRead(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            RefuseUnlessFile(path, WindowsKind(path));
            var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if ((File.GetAttributes(fs.SafeFileHandle) & (FileAttributes.ReparsePoint | FileAttributes.Directory)) != 0)
            {
                fs.Dispose();
                RefuseUnlessFile(path, Kind.Link);
            }
            return fs;
        }
        int fd = open(path, Flags.ReadOnly | Flags.NoFollow | Flags.NonBlock | Flags.CloseOnExec, 0);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is Enoent or Enotdir) throw new FileNotFoundException($"there is no file \"{path}\"", path);
            // ELOOP from O_NOFOLLOW means the last part of the path is a link; the kind says which refusal.
            var kind = KindOf(path);
            if (kind != Kind.File) RefuseUnlessFile(path, kind);
            throw new IOException($"\"{path}\" cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var opened = HandleKind(fd, path);
        if (opened != Kind.File)
        {
            handle.Dispose();
            RefuseUnlessFile(path, opened);
        }
        return new FileStream(handle, FileAccess.Read);
    }

    /// <summary>The whole file, refused when it holds more than <paramref name="cap"/> bytes (the length is never trusted before the read).</summary>
    public static byte[] ReadAllBytes(string path, long cap)
    {
        using var stream = OpenRead(path);
        long known = stream.Length;
        if (known > cap) throw TooLarge(path, cap);
        var buffer = new byte[Math.Min(Math.Max(known, 4096), cap) + 1];
        int total = 0, n;
        while ((n = stream.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += n;
            if (total > cap) throw TooLarge(path, cap);
            if (total == buffer.Length) Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, cap + 1));
        }
        return buffer[..total];
    }

    public static string ReadAllText(string path, long cap)
    {
        var bytes = ReadAllBytes(path, cap);
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return new System.Text.UTF8Encoding(false).GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>: a new file with a random name in the same
    /// folder, created exclusively (never an existing file or a link), flushed to the disk and renamed over the
    /// target. A target that is a link, a folder or a special file is refused and left as it is.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var kind = KindOf(path);
        if (kind != Kind.Missing) RefuseUnlessFile(path, kind);
        var temp = TempPath(dir, Path.GetFileName(path));
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // Checked again just before the rename: a link put there meanwhile is replaced, never written through.
            kind = KindOf(path);
            if (kind is not (Kind.Missing or Kind.File)) RefuseUnlessFile(path, kind);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>A name for a new file in <paramref name="dir"/> that nobody can guess ahead: hidden, random, ending in ".tmp".</summary>
    public static string TempPath(string dir, string forName) =>
        Path.Combine(dir, "." + forName + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + ".tmp");

    /// <summary>Throws the one-line refusal for anything but a regular file.</summary>
    public static void RefuseUnlessFile(string path, Kind kind)
    {
        switch (kind)
        {
            case Kind.File: return;
            case Kind.Missing: throw new FileNotFoundException($"there is no file \"{path}\"", path);
            case Kind.Link: throw new UnsafeFileException($"\"{path}\" is a link; links are not followed");
            case Kind.Folder: throw new UnsafeFileException($"\"{path}\" is a folder, not a file");
            default: throw new UnsafeFileException($"\"{path}\" is not a regular file (a FIFO, a device or a socket)");
        }
    }

    /// <summary>The one-line refusal of a file above its size cap.</summary>
    public static FileTooLargeException TooLarge(string path, long cap) => new($"\"{path}\" is larger than {Size(cap)}");

    public static string Size(long bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MB" : $"{bytes >> 10} KB";

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static Kind WindowsKind(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null || (info.Exists || Directory.Exists(path)) && (info.Attributes & FileAttributes.ReparsePoint) != 0) return Kind.Link;
        if (Directory.Exists(path)) return Kind.Folder;
        if (!info.Exists) return Kind.Missing;
        return (info.Attributes & FileAttributes.Device) != 0 ? Kind.Special : Kind.File;
    }

    private static Kind HandleKind(int fd, string path)
    {
        var buf = new byte[256];
        int rc;
        try { rc = OperatingSystem.IsMacOS() ? MacFstat(fd, buf) : statx(fd, "", AtEmptyPath, StatxType, buf); }
        catch (EntryPointNotFoundException) { return FallbackKind(path); }
        return rc == 0 ? KindOfMode(Mode(buf)) : FallbackKind(path);
    }

    // Where the type cannot be asked for: links and folders are still told by the runtime, and only a
    // non-empty file counts as a file (a FIFO and a device both have length 0).
    private static Kind FallbackKind(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return Kind.Link;
        if (Directory.Exists(path)) return Kind.Folder;
        if (!info.Exists) return Kind.Missing;
        return info.Length > 0 ? Kind.File : Kind.Special;
    }

    private static int Mode(byte[] statBuf) =>
        OperatingSystem.IsMacOS() ? BitConverter.ToUInt16(statBuf, 4) : BitConverter.ToUInt16(statBuf, 28);

    private static Kind KindOfMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => Kind.File,
        0x4000 => Kind.Folder,
        0xA000 => Kind.Link,
        _ => Kind.Special,
    };

    private static int MacLstat(string path, byte[] buf) =>
        RuntimeInformation.OSArchitecture == Architecture.X64 ? lstat64x(path, buf) : lstat(path, buf);

    private static int MacFstat(int fd, byte[] buf) =>
        RuntimeInformation.OSArchitecture == Architecture.X64 ? fstat64x(fd, buf) : fstat(fd, buf);

    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000, StatxType = 1;
    private const int Enoent = 2, Enotdir = 20;

    private static class Flags
    {
        public const int ReadOnly = 0;
        public static readonly int NoFollow = OperatingSystem.IsMacOS() ? 0x100
            : RuntimeInformation.OSArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
        public static readonly int NonBlock = OperatingSystem.IsMacOS() ? 0x4 : 0x800;
        public static readonly int CloseOnExec = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
    }

    [DllImport("libc", SetLastError = true)] private static extern int open(string path, int flags, int mode);
    [DllImport("libc", SetLastError = true)] private static extern int statx(int dirfd, string path, int flags, int mask, byte[] buf);
    [DllImport("libc", SetLastError = true)] private static extern int lstat(string path, byte[] buf);
    [DllImport("libc", SetLastError = true)] private static extern int fstat(int fd, byte[] buf);
    [DllImport("libc", EntryPoint = "lstat$INODE64", SetLastError = true)] private static extern int lstat64x(string path, byte[] buf);
    [DllImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)] private static extern int fstat64x(int fd, byte[] buf);
}

/// <summary>Lines of a text stream, each refused past a length cap, read as they come (a file that never ends is read no further than it must be).</summary>
public static class BoundedLines
{
    public static IEnumerable<string> Read(TextReader reader, int maxChars, string source)
    {
        var sb = new System.Text.StringBuilder();
        int number = 1, c;
        while ((c = reader.Read()) >= 0)
        {
            if (c == '\n')
            {
                yield return Line(sb);
                number++;
                continue;
            }
            if (sb.Length >= maxChars) throw new InvalidDataException($"{source} line {number} is longer than {SafeFile.Size(maxChars)}");
            sb.Append((char)c);
        }
        if (sb.Length > 0) yield return Line(sb);
    }

    private static string Line(System.Text.StringBuilder sb)
    {
        if (sb.Length > 0 && sb[^1] == '\r') sb.Length--;
        var line = sb.ToString();
        sb.Clear();
        return line;
    }
}

/// <summary>A path refused because what is there is a link, a folder or a special file rather than a regular file.</summary>
public sealed class UnsafeFileException(string message) : IOException(message);

/// <summary>A file refused because it holds more than its reader's cap.</summary>
public sealed class FileTooLargeException(string message) : IOException(message);
