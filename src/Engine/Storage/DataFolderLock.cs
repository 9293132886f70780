namespace TetherGlide.Engine;

/// <summary>
/// One game per data folder: an exclusive operating-system lock on <see cref="FileName"/>, taken before
/// anything else in the folder is opened and held until the game ends. The system drops the lock with the
/// process, so a game that was killed never blocks the next start. The file itself stays and stays empty:
/// removing it on exit would let a third start lock a fresh file while a second still holds the old one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tetherglide.lock";
    // What the system says when another process holds the lock: a sharing violation on Windows, "would block"
    // from the lock call on Linux (11) and macOS (35).
    private static readonly int[] HeldElsewhere = [unchecked((int)0x80070020), 11, 35];

    private FileStream? held;

    private DataFolderLock(FileStream held) => this.held = held;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. Throws <see cref="DataFolderInUseException"/> when another
    /// game holds it. Null (and one log line) when the folder cannot hold a lock file at all, such as a
    /// read-only folder: the game then runs without one, as it runs with its settings in memory.
    /// </summary>
    public static DataFolderLock? Take(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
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

    public void Dispose()
    {
        held?.Dispose();
        held = null;
    }
}

/// <summary>Another game runs on this data folder; this one must not open anything in it.</summary>
public sealed class DataFolderInUseException(string folder)
    : Exception($"another Tether Glide is already running on the data folder '{folder}'; close it first, or give this one its own folder with --data-dir")
{
    public string folder { get; } = folder;
}
