using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kickstand.Engine.Core;

/// <summary>What is at a path, without following a symbolic link there.</summary>
public enum PathKind { Missing, Plain, Folder, Link, Other }

/// <summary>
/// The files the game keeps in a person's data folder (the save, its lock, the log, ghosts) and the files it is
/// handed to read (scripts, levels, places). What the game writes is opened without following a symbolic link and
/// only when it is a plain file, created readable by its owner alone; what it reads is read through a size cap and
/// only from a plain file, so a link to a device, a pipe or a huge file is a message rather than a hang or a crash.
/// </summary>
public static partial class PlainFile
{
    /// <summary>Files the game creates: its owner reads and writes them, nobody else.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>Folders the game creates.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The file's device and inode: a file put in the place of another has another identity.</summary>
    public readonly record struct Identity(ulong Device, ulong Inode);

    /// <summary>The system calls are there (Linux with its C library); elsewhere the runtime's own file calls are used.</summary>
    static readonly bool Posix = OperatingSystem.IsLinux() && CallsWork();

    static unsafe bool CallsWork()
    {
        try
        {
            byte* buf = stackalloc byte[256];
            return SysStatx(AtFdCwd, "/", 0, StatxBasic, buf) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    const int ORdOnly = 0, OWrOnly = 1, ORdWr = 2, OCreat = 0x40, OExcl = 0x80, OTrunc = 0x200, OAppend = 0x400, ONonBlock = 0x800, OCloExec = 0x80000;
    // The one flag whose value differs between the architectures the game runs on.
    static readonly bool ArmFlags = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;
    static readonly int ONoFollow = ArmFlags ? 0x8000 : 0x20000, ODirectory = ArmFlags ? 0x4000 : 0x10000;
    const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000, StatxBasic = 0x7ff;
    const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000, SIfLnk = 0xA000;
    const int Eloop = 40, Enxio = 6, Ewouldblock = 11;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SysOpen(string path, int flags, int mode);
    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int SysClose(int fd);
    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int SysFsync(int fd);
    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int SysFlock(int fd, int operation);
    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int SysStatx(int dirfd, string path, int flags, uint mask, byte* buffer);

    /// <summary>The kind of thing at <paramref name="path"/>; a link is reported as a link, not as what it points to.</summary>
    public static PathKind KindOf(string path)
    {
        if (Posix)
        {
            if (!TryStat(AtFdCwd, path, AtSymlinkNoFollow, out int mode, out _, out _)) return PathKind.Missing;
            return Kind(mode);
        }
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return PathKind.Link;
        if (Directory.Exists(path)) return PathKind.Folder;
        return info.Exists ? PathKind.Plain : PathKind.Missing;
    }

    static PathKind Kind(int mode) => (mode & SIfMt) switch
    {
        SIfReg => PathKind.Plain,
        SIfDir => PathKind.Folder,
        SIfLnk => PathKind.Link,
        _ => PathKind.Other,
    };

    /// <summary>The identity of the file at <paramref name="path"/> (the link itself when it is one); false when there is none.</summary>
    public static bool TryIdentity(string path, out Identity id)
    {
        id = default;
        if (!Posix) return File.Exists(path);
        if (!TryStat(AtFdCwd, path, AtSymlinkNoFollow, out _, out _, out id)) return false;
        return true;
    }

    static unsafe bool TryStat(int dirfd, string path, int flags, out int mode, out long size, out Identity id)
    {
        byte* buf = stackalloc byte[256];
        mode = 0; size = 0; id = default;
        if (SysStatx(dirfd, path, flags, StatxBasic, buf) != 0) return false;
        mode = *(ushort*)(buf + 28);
        size = (long)*(ulong*)(buf + 40);
        ulong dev = ((ulong)*(uint*)(buf + 136) << 32) | *(uint*)(buf + 140);
        id = new Identity(dev, *(ulong*)(buf + 32));
        return true;
    }

    /// <summary>
    /// Opens a file the game writes: made when missing (owner-only), never through a symbolic link, and only when it
    /// is a plain file. Null with the reason in <paramref name="whyNot"/> otherwise.
    /// </summary>
    /// <param name="append">Writes go to the end (the log); else the file is emptied first.</param>
    public static FileStream? OpenForWriting(string path, bool append, out string? whyNot) =>
        Open(path, OWrOnly | OCreat | (append ? OAppend : OTrunc), FileAccess.Write, out whyNot);

    /// <summary>Makes an empty owner-only file unless something is already there (then nothing is changed).</summary>
    public static void CreateNew(string path)
    {
        if (!Posix) { if (!File.Exists(path)) File.WriteAllBytes(path, []); return; }
        int fd = SysOpen(path, OWrOnly | OCreat | OExcl | ONoFollow | ONonBlock | OCloExec, (int)FileMode);
        if (fd >= 0) SysClose(fd);
    }

    /// <summary>
    /// Takes an exclusive lock on a plain file (made when missing, never through a link). Null when it cannot be
    /// opened (<paramref name="whyNot"/>) or when another process holds it (<paramref name="heldElsewhere"/>).
    /// The lock goes with the process, however it ends.
    /// </summary>
    public static FileStream? TryLock(string path, out bool heldElsewhere, out string? whyNot)
    {
        heldElsewhere = false;
        if (!Posix)
        {
            whyNot = null;
            try { return new FileStream(path, System.IO.FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException ex) when ((ex.HResult & 0xFFFF) is 32 or 33) { heldElsewhere = true; whyNot = null; return null; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { whyNot = ex.Message; return null; }
        }
        var s = Open(path, ORdWr | OCreat, FileAccess.ReadWrite, out whyNot);
        if (s == null) return null;
        // The same lock the runtime takes for an unshared file, so every version of the game sees the others.
        if (SysFlock((int)s.SafeFileHandle.DangerousGetHandle(), 2 | 4) != 0)
        {
            int err = Marshal.GetLastPInvokeError();
            s.Dispose();
            heldElsewhere = err == Ewouldblock;
            whyNot = heldElsewhere ? null : Describe(err);
            return null;
        }
        return s;
    }

    static FileStream? Open(string path, int flags, FileAccess access, out string? whyNot)
    {
        whyNot = null;
        if (!Posix)
        {
            if (KindOf(path) is PathKind.Link or PathKind.Folder or PathKind.Other) { whyNot = "it is not a plain file"; return null; }
            try
            {
                return new FileStream(path, new FileStreamOptions
                {
                    Mode = (flags & OAppend) != 0 ? System.IO.FileMode.Append : (flags & OTrunc) != 0 ? System.IO.FileMode.Create : System.IO.FileMode.OpenOrCreate,
                    Access = access,
                    Share = FileShare.ReadWrite,
                });
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { whyNot = ex.Message; return null; }
        }
        // Not blocking: opening a named pipe would otherwise wait for the other end for ever.
        int fd = SysOpen(path, flags | ONoFollow | ONonBlock | OCloExec, (int)FileMode);
        if (fd < 0)
        {
            int err = Marshal.GetLastPInvokeError();
            whyNot = err is Eloop ? "it is a symbolic link, not a plain file" : err is Enxio ? "it is not a plain file" : Describe(err);
            return null;
        }
        if (!TryStat(fd, "", AtEmptyPath, out int mode, out _, out _) || Kind(mode) != PathKind.Plain)
        {
            SysClose(fd);
            whyNot = "it is not a plain file";
            return null;
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), access, bufferSize: 0);
    }

    /// <summary>
    /// Reads a whole file of at most <paramref name="maxBytes"/> bytes (a link is followed, but only to a plain file).
    /// Null with the reason (one phrase, such as "it is not a plain file") when it cannot be read.
    /// </summary>
    public static byte[]? ReadCapped(string path, long maxBytes, out string? whyNot)
    {
        whyNot = null;
        FileStream? s;
        if (Posix)
        {
            int fd = SysOpen(path, ORdOnly | ONonBlock | OCloExec, 0);
            if (fd < 0) { whyNot = Describe(Marshal.GetLastPInvokeError()); return null; }
            if (!TryStat(fd, "", AtEmptyPath, out int mode, out long size, out _) || Kind(mode) != PathKind.Plain)
            {
                SysClose(fd);
                whyNot = Kind(mode) == PathKind.Folder ? "it is a folder, not a file" : "it is not a plain file";
                return null;
            }
            if (size > maxBytes)
            {
                SysClose(fd);
                whyNot = $"it is {size} bytes, more than the {maxBytes} bytes allowed";
                return null;
            }
            s = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
        }
        else
        {
            if (Directory.Exists(path)) { whyNot = "it is a folder, not a file"; return null; }
            try { s = new FileStream(path, System.IO.FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { whyNot = ex.Message; return null; }
        }
        using (s)
        {
            try
            {
                // A file still growing is read up to the cap and one byte more, never further.
                using var ms = new MemoryStream();
                var buf = new byte[81920];
                int n;
                while ((n = s.Read(buf, 0, (int)System.Math.Min(buf.Length, maxBytes + 1 - ms.Length))) > 0)
                {
                    ms.Write(buf, 0, n);
                    if (ms.Length > maxBytes) { whyNot = $"it is more than the {maxBytes} bytes allowed"; return null; }
                }
                return ms.ToArray();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { whyNot = ex.Message; return null; }
        }
    }

    /// <summary>Makes a folder (and its missing parents) readable by its owner alone; an existing folder is left as it is.</summary>
    public static void CreateFolder(string path)
    {
        if (!OperatingSystem.IsLinux()) { Directory.CreateDirectory(path); return; }
        // Each folder made gets the mode, not only the last one.
        string full = Path.GetFullPath(path).TrimEnd('/');
        if (full.Length == 0 || Directory.Exists(full)) return;
        if (Path.GetDirectoryName(full) is { Length: > 0 } parent) CreateFolder(parent);
        Directory.CreateDirectory(full, FolderMode);
    }

    /// <summary>Makes the names in a folder (a file just renamed into place) survive a power cut; best effort.</summary>
    public static void SyncFolder(string path)
    {
        if (!Posix) return;
        int fd = SysOpen(path, ORdOnly | OCloExec | ODirectory, 0);
        if (fd < 0) return;
        SysFsync(fd);
        SysClose(fd);
    }

    static string Describe(int errno) => errno switch
    {
        2 => "it does not exist",
        13 or 1 => "permission denied",
        21 => "it is a folder, not a file",
        30 => "the file system is read-only",
        28 => "the disk is full",
        20 => "a part of its path is not a folder",
        36 => "its name is too long",
        _ => $"system error {errno}",
    };
}
