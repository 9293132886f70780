using Microsoft.Win32.SafeHandles;

namespace TetherGlide.Engine;

/// <summary>
/// One game per data folder, taken before anything else in the folder is opened and held until the game ends.
/// On Linux the lock is an exclusive flock on the folder itself, which needs no file and holds in a folder
/// that cannot be written; the lock file <see cref="FileName"/> is locked too, for builds that lock only the
/// file. Whatever else sits at that name (a link, a folder, a pipe) is moved aside, never followed. Elsewhere
/// the lock is the file opened without sharing. The system drops every lock with the process, so a game that
/// was killed never blocks the next start. The file itself stays and stays empty: removing it on exit would
/// let a third start lock a fresh file while a second still holds the old one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tetherglide.lock";
    // What the system says when another process holds the lock: a sharing violation on Windows, "would block"
    // from the lock call on Linux (11) and macOS (35).
    private static readonly int[] HeldElsewhere = [unchecked((int)0x80070020), 11, 35];

    private IDisposable? folderHandle;
    private IDisposable? fileHandle;

    private DataFolderLock(IDisposable? folderHandle, IDisposable? fileHandle)
    {
        this.folderHandle = folderHandle;
        this.fileHandle = fileHandle;
    }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. Throws <see cref="DataFolderInUseException"/> when another
    /// game holds it. Off Linux, null (and one log line) when the folder cannot hold a lock file at all.
    /// </summary>
    public static DataFolderLock? Take(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (OperatingSystem.IsLinux()) return TakeOnLinux(folder, path);
        try
        {
            return new DataFolderLock(null, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (Array.IndexOf(HeldElsewhere, e.HResult) >= 0)
        {
            throw new DataFolderInUseException(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Data folder '{folder}' cannot be locked ({e.Message}); another game on it would not be noticed.");
            return null;
        }
    }

    private static DataFolderLock? TakeOnLinux(string folder, string path)
    {
        SafeFileHandle folderLock;
        try { folderLock = LinuxFiles.OpenFolder(folder); }
        catch (IOException e)
        {
            Log.Warn($"Data folder '{folder}' cannot be locked ({e.Message}); another game on it would not be noticed.");
            return null;
        }
        if (!TryLockAWhile(folderLock))
        {
            folderLock.Dispose();
            throw new DataFolderInUseException(folder);
        }
        // Held from here on: what follows may touch the folder.
        SafeFileHandle? file = null;
        try
        {
            file = LockFile(path);
            if (!TryLockAWhile(file))
            {
                file.Dispose();
                folderLock.Dispose();
                throw new DataFolderInUseException(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            file = null;
            Log.Info($"No lock file in '{folder}' ({e.Message}); the lock on the folder itself keeps a second game out.");
        }
        return new DataFolderLock(folderLock, file);
    }

    /// <summary>
    /// A lock let go a moment ago can still be held for a few milliseconds: a process the game started (a
    /// decoder, a test's child) copies every descriptor between its fork and its exec. So a taken lock is asked
    /// again for a short while before the folder counts as in use.
    /// </summary>
    private static bool TryLockAWhile(SafeFileHandle handle)
    {
        for (int attempt = 0; ; attempt++)
        {
            if (LinuxFiles.TryLock(handle)) return true;
            if (attempt == LockAttempts) return false;
            Thread.Sleep(LockRetryMs);
        }
    }

    private const int LockAttempts = 20, LockRetryMs = 10;

    /// <summary>The lock file, opened never through a link and never waiting; anything but a regular file at its name goes aside once.</summary>
    private static SafeFileHandle LockFile(string path)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                var handle = LinuxFiles.OpenEntry(path, FileAccess.ReadWrite);
                if (LinuxFiles.KindOf(handle, out _) == LinuxFiles.Kind.Regular) return handle;
                handle.Dispose();
            }
            catch (IOException e) when (attempt == 0 && e.HResult is LinuxFiles.IsLink or LinuxFiles.IsFolder or LinuxFiles.NoDeviceOrAddress) { }
            if (attempt > 0) throw new IOException($"'{path}' is not a regular file");
            DataFiles.ClearForWriting(path, "Data folder lock");
            if (DataFiles.Occupied(path) && DataFiles.NotRegular(path) == null) continue;
        }
    }

    public void Dispose()
    {
        fileHandle?.Dispose();
        fileHandle = null;
        folderHandle?.Dispose();
        folderHandle = null;
    }
}

/// <summary>Another game runs on this data folder; this one must not open anything in it.</summary>
public sealed class DataFolderInUseException(string folder)
    : Exception($"another Tether Glide is already running on the data folder '{folder}'; close it first, or give this one its own folder with --data-dir")
{
    public string folder { get; } = folder;
}
