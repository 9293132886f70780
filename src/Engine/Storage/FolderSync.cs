using System.Runtime.InteropServices;

namespace TetherGlide.Engine;

/// <summary>
/// Forces a folder's entries to disk, so a rename just made survives a power cut. Only Linux needs and allows
/// it through an fsync of the folder; elsewhere it does nothing. A failure is not an error: the file itself is
/// already on disk, only its new name may be lost.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = open(folder, ReadOnly);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}
