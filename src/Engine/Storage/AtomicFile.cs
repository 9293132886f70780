namespace TetherGlide.Engine;

/// <summary>Whole-file writes that a crash at any instant leaves as the old file or the new one, never torn.</summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="content"/> through the temporary name "<paramref name="file"/>.tmp".</summary>
    public static void Write(string file, ReadOnlySpan<byte> content) => Write(file, file + ".tmp", content);

    /// <summary>
    /// Temp file, forced to disk, then renamed over the target, then the folder forced to disk: readers see the
    /// old file or the new one, and a power cut after the save keeps the new one. The temporary file is created
    /// exclusively (it must not exist, not even as a link), so a link planted there cannot redirect the write.
    /// </summary>
    public static void Write(string file, string temp, ReadOnlySpan<byte> content)
    {
        RemoveStale(temp);
        // A bare handle rather than a FileStream, which would bring its own 4 KB buffer to every save.
        using (var handle = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, content, 0);
            RandomAccess.FlushToDisk(handle);
        }
        File.Move(temp, file, overwrite: true);
        LinuxFiles.SyncFolder(Path.GetDirectoryName(file)!);
    }

    /// <summary>
    /// Removes what an interrupted write (or anyone else) left at the temporary name: a link is removed, never
    /// followed; an empty folder is removed; a folder with content is moved aside, so nothing in it is lost
    /// and the write still goes through.
    /// </summary>
    public static void RemoveStale(string temp)
    {
        if (!IsRealFolder(temp)) { File.Delete(temp); return; }
        if (Directory.EnumerateFileSystemEntries(temp).Any()) DataFiles.MoveAside(temp);
        else Directory.Delete(temp);
    }

    /// <summary>A folder itself, not a link to one.</summary>
    public static bool IsRealFolder(string name)
    {
        var entry = new FileInfo(name);
        return entry.LinkTarget == null && Directory.Exists(name);
    }

}
