using Microsoft.Win32.SafeHandles;

namespace TetherGlide.Engine;

/// <summary>
/// An append-only text file of lines that rolls over at a size limit: when a finished line takes the file past
/// <see cref="limitBytes"/>, it becomes "NAME.1" (the older "NAME.1" becomes "NAME.2", and so on up to
/// <see cref="keptOldFiles"/>; the oldest is dropped) and writing goes on in a fresh file. A line is never split
/// between two files. Only a regular file is appended to: a link (never followed), a folder, a pipe or a device
/// at the name is moved aside first and <paramref name="warn"/> told why. Opening, writing and rolling throw
/// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>; the owner decides what a failure
/// means. Not thread-safe.
/// </summary>
public sealed class RollingFile(string path, long limitBytes, int keptOldFiles, Action<string>? warn = null)
{
    private StreamWriter? writer;

    public string path { get; } = Path.GetFullPath(path);
    public long limitBytes { get; } = Math.Max(1, limitBytes);
    public int keptOldFiles { get; } = Math.Max(0, keptOldFiles);

    /// <summary>How often the file was opened (first, and again after each roll or close): file work, not play, in the frame it falls in.</summary>
    public int opens { get; private set; }

    /// <summary>The name of the <paramref name="age"/>-th old file (1 = the newest).</summary>
    public string OldFile(int age) => $"{path}.{age}";

    /// <summary>Where the current line is written, in pieces if the caller likes; <see cref="EndLine"/> finishes it.</summary>
    public TextWriter line => writer ??= Open();

    /// <summary>Ends the line, hands it to the system in one write, and rolls over when the file is full.</summary>
    public void EndLine()
    {
        var w = writer ??= Open();
        w.Write('\n');
        try { w.Flush(); }
        catch
        {
            // A line the system refused (a full disk) is dropped, never written again by a later flush or close.
            Close();
            throw;
        }
        if (w.BaseStream.Position >= limitBytes) Roll();
    }

    /// <summary>A whole line at once.</summary>
    public void WriteLine(string text)
    {
        line.Write(text);
        EndLine();
    }

    /// <summary>
    /// Closes the file; the next line opens it again (an owner that writes rarely need not hold it open). Never
    /// throws: what could not be written (a part line, a full disk) is dropped, and the handle is given back.
    /// </summary>
    public void Close()
    {
        var w = writer;
        writer = null;
        if (w == null) return;
        try { w.Dispose(); }
        // The writer's dispose flushes what it holds and closes its stream even when that flush fails.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    private StreamWriter Open()
    {
        opens++;
        FileStream stream;
        if (OperatingSystem.IsLinux()) stream = new FileStream(AppendHandle(), FileAccess.Write, 1);
        else
        {
            if (new FileInfo(path).LinkTarget != null) SetAside("a link");
            // Readers (a player's tail, the tests) may watch the file while the game writes it.
            stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
        }
        stream.Seek(0, SeekOrigin.End);
        // Flushed at each line's end by hand: one write per line, so lines never tear.
        return new StreamWriter(stream, new System.Text.UTF8Encoding(false), 8192) { AutoFlush = false };
    }

    /// <summary>The file opened to append, never through a link; what is not a regular file goes aside once and the open is tried again.</summary>
    private SafeFileHandle AppendHandle()
    {
        for (int attempt = 0; ; attempt++)
        {
            string? what = null;
            try
            {
                var handle = LinuxFiles.OpenEntry(path, FileAccess.Write, append: true);
                if (LinuxFiles.KindOf(handle, out _) == LinuxFiles.Kind.Regular) return handle;
                handle.Dispose();
                what = DataFiles.NotRegular(path) ?? "not a regular file";
            }
            catch (IOException e) when (e.HResult is LinuxFiles.IsLink or LinuxFiles.IsFolder or LinuxFiles.NoDeviceOrAddress)
            {
                what = DataFiles.NotRegular(path) ?? e.Message;
            }
            if (attempt > 0) throw new IOException($"'{path}' is {what}");
            SetAside(what);
        }
    }

    private void SetAside(string what)
    {
        string aside = DataFiles.MoveAside(path);
        warn?.Invoke($"'{path}' was {what}; moved it to '{Path.GetFileName(aside)}' and started a new file.");
    }

    private void Roll()
    {
        Close();
        if (keptOldFiles == 0)
        {
            File.Delete(path);
            return;
        }
        // Renames never follow a link: an old file's name planted as a link is replaced, not written through.
        for (int age = keptOldFiles; age > 1; age--)
            if (DataFiles.Occupied(OldFile(age - 1))) Rename(OldFile(age - 1), OldFile(age));
        Rename(path, OldFile(1));
    }

    private static void Rename(string from, string to)
    {
        if (DataFiles.NotRegular(to) == "a folder") DataFiles.MoveAside(to);
        if (OperatingSystem.IsLinux()) LinuxFiles.Rename(from, to);
        else File.Move(from, to, overwrite: true);
    }
}
