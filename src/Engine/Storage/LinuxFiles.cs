using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TetherGlide.Engine;

/// <summary>The file operations the base library does not offer on Linux, called straight from the C library.</summary>
internal static class LinuxFiles
{
    /// <summary>The error of opening a socket (ENXIO), as the HResult of the exception thrown.</summary>
    public const int NoDeviceOrAddress = 6;

    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    /// <summary>
    /// Forces a folder's entries to disk, so a rename just made survives a power cut. Elsewhere than on Linux
    /// it does nothing. A failure is not an error: the file itself is already on disk, only its new name may be lost.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = open(folder, ReadOnly | CloseOnExec);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    /// <summary>
    /// Opens a file to read without waiting: a pipe with no writer opens at once (and then cannot seek), where
    /// a plain open would wait for a writer for ever. Linux only; throws <see cref="IOException"/> with the
    /// system's reason when the file cannot be opened.
    /// </summary>
    public static FileStream OpenToReadWithoutWaiting(string file)
    {
        int fd = open(file, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0) throw LastError();
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    /// <summary>Renames whatever has the name, a link or a folder included, without following it.</summary>
    public static void Rename(string from, string to)
    {
        if (rename(from, to) != 0) throw LastError();
    }

    private static IOException LastError()
    {
        int errno = Marshal.GetLastPInvokeError();
        return new IOException(Marshal.GetPInvokeErrorMessage(errno), errno);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    [DllImport("libc")]
    private static extern int close(int fd);
}
