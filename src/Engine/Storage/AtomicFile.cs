namespace TetherGlide.Engine;

/// <summary>Whole-file writes that a crash at any instant leaves as the old file or the new one, never torn.</summary>
public static class AtomicFile
{
    /// <summary>Writes a temporary file beside <paramref name="file"/>, forces it to disk and renames it over the old one.</summary>
    public static void Write(string file, ReadOnlySpan<byte> content)
    {
        string temp = file + ".tmp";
        using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, content, 0);
            RandomAccess.FlushToDisk(handle);
        }
        File.Move(temp, file, overwrite: true);
    }

    /// <summary>Moves a file that cannot be read aside with a time stamp, so nothing is lost; returns the new name.</summary>
    public static string MoveAside(string file)
    {
        string aside = $"{file}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        File.Move(file, aside, overwrite: true);
        return aside;
    }
}
