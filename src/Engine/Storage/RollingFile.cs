namespace TetherGlide.Engine;

/// <summary>
/// An append-only text file of lines that rolls over at a size limit: when a finished line takes the file past
/// <see cref="limitBytes"/>, it becomes "NAME.1" (the older "NAME.1" becomes "NAME.2", and so on up to
/// <see cref="keptOldFiles"/>; the oldest is dropped) and writing goes on in a fresh file. A line is never split
/// between two files. Opening, writing and rolling throw <see cref="IOException"/> or
/// <see cref="UnauthorizedAccessException"/>; the owner decides what a failure means. Not thread-safe.
/// </summary>
public sealed class RollingFile(string path, long limitBytes, int keptOldFiles)
{
    private StreamWriter? writer;

    public string path { get; } = Path.GetFullPath(path);
    public long limitBytes { get; } = Math.Max(1, limitBytes);
    public int keptOldFiles { get; } = Math.Max(0, keptOldFiles);

    /// <summary>The name of the <paramref name="age"/>-th old file (1 = the newest).</summary>
    public string OldFile(int age) => $"{path}.{age}";

    /// <summary>Where the current line is written, in pieces if the caller likes; <see cref="EndLine"/> finishes it.</summary>
    public TextWriter line => writer ??= Open();

    /// <summary>Ends the line, hands it to the system in one write, and rolls over when the file is full.</summary>
    public void EndLine()
    {
        var w = writer ??= Open();
        w.Write('\n');
        w.Flush();
        if (w.BaseStream.Position >= limitBytes) Roll();
    }

    /// <summary>A whole line at once.</summary>
    public void WriteLine(string text)
    {
        line.Write(text);
        EndLine();
    }

    /// <summary>Closes the file; the next line opens it again (an owner that writes rarely need not hold it open).</summary>
    public void Close()
    {
        var w = writer;
        writer = null;
        w?.Dispose();
    }

    private StreamWriter Open()
    {
        // Readers (a player's tail, the tests) may watch the file while the game writes it.
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        // Flushed at each line's end by hand: one write per line, so lines never tear.
        return new StreamWriter(stream, new System.Text.UTF8Encoding(false), 8192) { AutoFlush = false };
    }

    private void Roll()
    {
        Close();
        if (keptOldFiles == 0)
        {
            File.Delete(path);
            return;
        }
        for (int age = keptOldFiles; age > 1; age--)
            if (File.Exists(OldFile(age - 1))) File.Move(OldFile(age - 1), OldFile(age), overwrite: true);
        File.Move(path, OldFile(1), overwrite: true);
    }
}
