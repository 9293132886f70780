using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TetherGlide.Engine;

/// <summary>The file operations the base library does not offer on Linux, called straight from the C library.</summary>
internal static class LinuxFiles
{
    /// <summary>The error of opening a socket, or a pipe to write with no reader (ENXIO), as the HResult of the exception thrown.</summary>
    public const int NoDeviceOrAddress = 6;
    public const int NoEntry = 2;
    public const int Exists = 17;
    public const int IsFolder = 21;
    /// <summary>What opening a link without following it says (ELOOP).</summary>
    public const int IsLink = 40;
    /// <summary>"Would block": another process holds the lock (EWOULDBLOCK).</summary>
    public const int WouldBlock = 11;

    private const int ReadOnly = 0;
    private const int WriteOnly = 1;
    private const int ReadWrite = 2;
    private const int Create = 0x40;
    private const int Append = 0x400;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    // The two flags whose values differ between the x86 and the ARM families.
    private static readonly bool ArmFlags = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64;
    private static int NoFollow => ArmFlags ? 0x8000 : 0x20000;
    private static int FolderOnly => ArmFlags ? 0x4000 : 0x10000;

    /// <summary>What an entry is, from the type bits of its mode.</summary>
    public enum Kind { Absent, Regular, Folder, Link, Pipe, Device, Socket }

    /// <summary>
    /// Forces a folder's entries to disk, so a rename just made survives a power cut. Elsewhere than on Linux
    /// it does nothing. A failure is not an error: the file itself is already on disk, only its new name may be lost.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = open(folder, ReadOnly | CloseOnExec, 0);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    /// <summary>
    /// Opens the entry itself, never through a link (<see cref="IsLink"/>) and never waiting on a pipe or a
    /// device, to read, or to append (created when absent), or to read and write (created when absent).
    /// Throws <see cref="IOException"/> with the system's reason and number.
    /// </summary>
    public static SafeFileHandle OpenEntry(string file, FileAccess access, bool append = false)
    {
        int flags = NoFollow | NonBlocking | CloseOnExec | access switch
        {
            FileAccess.Read => ReadOnly,
            FileAccess.Write => WriteOnly | Create | (append ? Append : 0),
            _ => ReadWrite | Create,
        };
        int fd = open(file, flags, 0b110_110_100);
        if (fd < 0) throw LastError();
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>A folder itself, opened to be locked (following a link: the folder named is the user's choice).</summary>
    public static SafeFileHandle OpenFolder(string folder)
    {
        int fd = open(folder, ReadOnly | FolderOnly | CloseOnExec, 0);
        if (fd < 0) throw LastError();
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>What the open handle is (the fstat of it) and its size.</summary>
    public static Kind KindOf(SafeFileHandle handle, out long size)
    {
        Span<byte> buffer = stackalloc byte[256];
        if (statx((int)handle.DangerousGetHandle(), "", EmptyPath, StatxType | StatxSize, ref MemoryMarshal.GetReference(buffer)) != 0) throw LastError();
        size = BitConverter.ToInt64(buffer[40..]);
        return KindOfMode(BitConverter.ToUInt16(buffer[28..]));
    }

    /// <summary>What has the name, a link not followed (the lstat of it).</summary>
    public static Kind KindAt(string path)
    {
        Span<byte> buffer = stackalloc byte[256];
        if (statx(AtWorkingFolder, path, NoFollowLink, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == NoEntry || errno == 20 /* a part of the path is not a folder */) return Kind.Absent;
            throw Error(errno);
        }
        return KindOfMode(BitConverter.ToUInt16(buffer[28..]));
    }

    private static Kind KindOfMode(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => Kind.Regular,
        0x4000 => Kind.Folder,
        0xA000 => Kind.Link,
        0x1000 => Kind.Pipe,
        0xC000 => Kind.Socket,
        _ => Kind.Device,
    };

    /// <summary>Takes an exclusive lock on the open handle without waiting; false when another process holds it.</summary>
    public static bool TryLock(SafeFileHandle handle)
    {
        if (flock((int)handle.DangerousGetHandle(), LockExclusive | LockNoWait) == 0) return true;
        int errno = Marshal.GetLastPInvokeError();
        if (errno == WouldBlock) return false;
        throw Error(errno);
    }

    /// <summary>Renames whatever has the name, a link or a folder included, without following it.</summary>
    public static void Rename(string from, string to)
    {
        if (rename(from, to) != 0) throw LastError();
    }

    /// <summary>
    /// Renames without following and without replacing: false when <paramref name="to"/> exists. On a file
    /// system that cannot refuse to replace, it checks first (a race there can only lose an older copy's name).
    /// </summary>
    public static bool RenameKeepingTarget(string from, string to)
    {
        if (renameat2(AtWorkingFolder, from, AtWorkingFolder, to, NoReplace) == 0) return true;
        int errno = Marshal.GetLastPInvokeError();
        if (errno == Exists) return false;
        if (errno != 22 && errno != 38) throw Error(errno); // EINVAL, ENOSYS: no such rename here
        if (KindAt(to) != Kind.Absent) return false;
        Rename(from, to);
        return true;
    }

    private static IOException LastError() => Error(Marshal.GetLastPInvokeError());

    private static IOException Error(int errno) => new(Marshal.GetPInvokeErrorMessage(errno), errno);

    private const int AtWorkingFolder = -100;
    private const int NoFollowLink = 0x100;
    private const int EmptyPath = 0x1000;
    private const uint StatxType = 1;
    private const uint StatxSize = 0x200;
    private const int LockExclusive = 2;
    private const int LockNoWait = 4;
    private const uint NoReplace = 1;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    [DllImport("libc", SetLastError = true)]
    private static extern int renameat2(int fromFolder, [MarshalAs(UnmanagedType.LPUTF8Str)] string from, int toFolder,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string to, uint flags);

    [DllImport("libc")]
    private static extern int close(int fd);
}
