using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Platform;

/// <summary>The file is there but is not a regular file (a FIFO, a device, a directory, a link where none may be).</summary>
public sealed class NotRegularFileException(string message, string kind = "not a regular file") : IOException(message)
{
    /// <summary>What is there instead: "a FIFO (a named pipe)", "a folder", "a character device"...</summary>
    public string Kind { get; } = kind;
}

/// <summary>Which version of a file a writer last saw: its inode, size and modification time (a file replaced
/// whole is a new inode, one written in place has a new time). <see cref="None"/>: no file.</summary>
public readonly record struct FileStamp(ulong Inode, long Size, long Modified)
{
    public static readonly FileStamp None = default;
}

/// <summary>
/// Opening files the careful way, for files in folders others may also write to: reads take only regular files
/// (a FIFO or a device would block or never end), new files are created new (never opened through a link someone
/// left in their place), appends never follow a link. Linux system calls; the game runs on Linux only.
/// </summary>
public static class SafeFile
{
    private const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_EXCL = 0x80, O_APPEND = 0x400, O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    private const int AT_FDCWD = -100, RENAME_NOREPLACE = 1, EXDEV = 18, EINVAL = 22, ENOSYS = 38, ENOTDIR = 20;
    private const int AT_SYMLINK_NOFOLLOW = 0x100, STATX_BASIC_STATS = 0x7FF;
    private const int STATX_INO_OFFSET = 32, STATX_SIZE_OFFSET = 40, STATX_MTIME_OFFSET = 112;
    private const int LOCK_EX = 2;
    private const int AT_EMPTY_PATH = 0x1000, STATX_TYPE = 1, STATX_MODE_OFFSET = 28;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, STATX_UID_OFFSET = 20;
    private const int ENOENT = 2, EACCES = 13, EEXIST = 17, ENXIO = 6, ELOOP = 40;
    private const int NEW_FILE_MODE = 0x1A4; // rw-r--r--

    // O_NOFOLLOW and O_DIRECTORY are the flags used here whose numbers differ between the processor families.
    private static bool Arm => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;
    private static int O_NOFOLLOW => Arm ? 0x8000 : 0x20000;
    private static int O_DIRECTORY => Arm ? 0x4000 : 0x10000;

    /// <summary>Opens a regular file to read; anything else is refused with NotRegularFileException, without waiting on it.</summary>
    public static FileStream OpenRead(string path) =>
        new(Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC), FileAccess.Read);

    /// <summary>Creates a file that does not exist yet; fails when the name is taken, by a link too.</summary>
    public static FileStream CreateNew(string path) =>
        new(Open(path, O_WRONLY | O_CREAT | O_EXCL | O_NOFOLLOW | O_CLOEXEC), FileAccess.Write);

    /// <summary>Opens a file to append to, made when missing; a link or anything but a regular file in its place is refused.</summary>
    public static FileStream OpenAppend(string path) =>
        new(Open(path, O_WRONLY | O_APPEND | O_CREAT | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC), FileAccess.Write);

    /// <summary>Writes a whole file so that a crash leaves the old one or the new one, never half of one: a temporary
    /// file of a fresh name beside it, created new, flushed to the disk, then renamed over the real one.</summary>
    public static void WriteAtomically(string path, string text) => Write(path, text, expected: null, out _);

    /// <summary>Writes a whole file as <see cref="WriteAtomically"/> does, but only over the version the writer last
    /// saw, or where there is no file (<see cref="FileStamp.None"/>: only there): another program's write since then
    /// is never replaced. False when the file changed (nothing written); the stamp of the new file otherwise. Writers of
    /// one folder take turns on a lock of the folder between the check and the rename.</summary>
    public static bool WriteIfUnchanged(string path, string text, FileStamp expected, out FileStamp written) =>
        Write(path, text, expected, out written);

    /// <summary>The version of the file there now (<see cref="FileStamp.None"/> when there is none); a link is not followed.</summary>
    public static FileStamp Stamp(string path)
    {
        var status = new byte[256];
        if (statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_BASIC_STATS, status) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return FileStamp.None;
            throw Failure(path, errno);
        }
        return new FileStamp(BitConverter.ToUInt64(status, STATX_INO_OFFSET), BitConverter.ToInt64(status, STATX_SIZE_OFFSET),
            Nanoseconds(status, STATX_MTIME_OFFSET));
    }

    /// <summary>Whether the path is a folder itself (not a link to one) of this user that no one else may enter.</summary>
    public static bool IsOwnPrivateFolder(string path)
    {
        var status = new byte[256];
        if (statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_BASIC_STATS, status) != 0) return false;
        int mode = BitConverter.ToUInt16(status, STATX_MODE_OFFSET);
        return (mode & S_IFMT) == S_IFDIR && (mode & 0x3F) == 0 && BitConverter.ToUInt32(status, STATX_UID_OFFSET) == geteuid();
    }

    private static long Nanoseconds(byte[] status, int offset) =>
        BitConverter.ToInt64(status, offset) * 1_000_000_000 + BitConverter.ToUInt32(status, offset + 8);

    private static bool Write(string path, string text, FileStamp? expected, out FileStamp written)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = CreateTemporary(full, out var stream);
        try
        {
            using (stream)
            using (var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            using (expected != null ? TakeTurn(dir) : null)
            {
                // A file gone since is no one's write to keep (nor is a folder in its place, which the rename refuses).
                if (expected is { } seen && Stamp(full) is var now && now != seen && now != FileStamp.None && File.Exists(full))
                {
                    File.Delete(temp);
                    written = FileStamp.None;
                    return false;
                }
                File.Move(temp, full, overwrite: true);
                written = Stamp(full);
            }
            SyncFolder(dir);
            return true;
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
            throw;
        }
    }

    // The folder's guarded writers one at a time: a lock on the folder itself, which the kernel drops with
    // its process and which leaves no file behind.
    private static SafeFileHandle TakeTurn(string dir)
    {
        var fd = open(dir, O_RDONLY | O_DIRECTORY | O_CLOEXEC, 0);
        if (fd < 0) throw Failure(dir, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (flock(fd, LOCK_EX) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw Failure(dir, errno);
        }
        return handle;
    }

    /// <summary>Moves a file to a name that is free, in one step or not at all, and never over another file:
    /// a rename on one file system; across file systems a copy made whole beside the target (flushed, then
    /// linked into place) before the original goes. A kill at any point leaves the file at one of its two
    /// names, or whole at both. False when the target name is taken (nothing moved).</summary>
    public static bool MoveWhole(string source, string target)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(target))!;
        Directory.CreateDirectory(dir);
        if (renameat2(AT_FDCWD, source, AT_FDCWD, target, RENAME_NOREPLACE) == 0)
        {
            SyncFolder(dir);
            SyncFolder(Path.GetDirectoryName(Path.GetFullPath(source))!);
            return true;
        }
        var errno = Marshal.GetLastPInvokeError();
        if (errno == EEXIST) return false;
        if (errno is not (EXDEV or EINVAL or ENOSYS)) throw Failure(source, errno);
        var temp = CreateTemporary(Path.GetFullPath(target), out var stream);
        try
        {
            using (stream)
            using (var from = OpenRead(source))
            {
                from.CopyTo(stream);
                stream.Flush(flushToDisk: true);
            }
            // A link, unlike a rename, never replaces what is there.
            if (link(temp, target) != 0)
            {
                var linkErrno = Marshal.GetLastPInvokeError();
                if (linkErrno == EEXIST) return false;
                throw Failure(target, linkErrno);
            }
            SyncFolder(dir);
        }
        finally
        {
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
        }
        File.Delete(source);
        return true;
    }

    /// <summary>Makes a rename in the folder last through a power cut: the folder's entry is flushed too.</summary>
    private static void SyncFolder(string dir)
    {
        var fd = open(dir, O_RDONLY | O_DIRECTORY | O_CLOEXEC, 0);
        if (fd < 0) return; // the file is renamed; only its lasting through a power cut is less sure
        _ = fsync(fd);
        _ = close(fd);
    }

    private static string CreateTemporary(string path, out FileStream stream)
    {
        for (var attempt = 0; ; attempt++)
        {
            var temp = $"{path}.{Guid.NewGuid():N}.tmp";
            try
            {
                stream = CreateNew(temp);
                return temp;
            }
            catch (IOException e) when (attempt < 3 && e is not FileNotFoundException) { /* taken: another fresh name */ }
        }
    }

    private static SafeFileHandle Open(string path, int flags)
    {
        var fd = open(path, flags, NEW_FILE_MODE);
        if (fd < 0) throw Failure(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var status = new byte[256];
        if (statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, status) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw Failure(path, errno);
        }
        int type = BitConverter.ToUInt16(status, STATX_MODE_OFFSET) & S_IFMT;
        if (type != S_IFREG)
        {
            handle.Dispose();
            throw new NotRegularFileException($"{path} is {KindOf(type)}, not a regular file", KindOf(type));
        }
        return handle;
    }

    private static string KindOf(int type) => type switch
    {
        0x1000 => "a FIFO (a named pipe)",
        0x2000 => "a character device",
        0x4000 => "a folder",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "a special file",
    };

    private static Exception Failure(string path, int errno) => errno switch
    {
        ENOENT => new FileNotFoundException($"{path} does not exist", path),
        EACCES => new UnauthorizedAccessException($"{path}: access denied"),
        ELOOP => new NotRegularFileException($"{path} is a symbolic link", "a symbolic link"),
        ENXIO => new NotRegularFileException($"{path} is not a regular file"),
        EEXIST => new IOException($"{path} exists already"),
        _ => new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}"),
    };

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int renameat2(int olddirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string oldpath, int newdirfd,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string newpath, uint flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string oldpath, [MarshalAs(UnmanagedType.LPUTF8Str)] string newpath);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc")]
    private static extern uint geteuid();

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
