namespace TetherGlide.Engine;

/// <summary>
/// The one way into the files of the data folder. Only regular files are used: a name is opened without
/// following a link and without waiting on a pipe or a device, checked to be a regular file on the open
/// handle, and read up to a cap its owner gives. Whole files are written crash-safely (<see cref="AtomicFile"/>),
/// logs appended with rollover (<see cref="RollingFile"/>). Anything else at a name (a link, a folder, a pipe,
/// a device, a file too large or not valid) is moved aside under a name of its own, never over another copy,
/// with the reason logged, so nothing is lost and nothing outside the folder is read or written.
/// </summary>
public static class DataFiles
{
    /// <summary>Caps by kind: far above what the game writes, small enough that a file that is not ours cannot eat the memory.</summary>
    public const int TinyFileBytes = 4 * 1024;
    public const int SmallFileBytes = 64 * 1024;
    public const int LedgerFileBytes = 4 * 1024 * 1024;
    /// <summary>A downloaded picture or clip: the same 4 MB a download may bring.</summary>
    public const int MediaFileBytes = 4 * 1024 * 1024;

    public enum Outcome { Absent, Read, NotValid, Unreadable }

    /// <summary>
    /// Reads <paramref name="file"/> if it is a regular file of at most <paramref name="cap"/> bytes. A link (to
    /// anything), a folder, a pipe, a device, a socket or a larger file is <see cref="Outcome.NotValid"/> with the
    /// reason in <paramref name="problem"/>; a regular file the system refuses to open is <see cref="Outcome.Unreadable"/>.
    /// </summary>
    public static Outcome Read(string file, int cap, out byte[] bytes, out string? problem)
    {
        bytes = [];
        problem = null;
        try
        {
            using var stream = OpenToRead(file, cap, out problem);
            if (stream == null) return Outcome.NotValid;
            var content = new MemoryStream((int)Math.Clamp(stream.Length, 0, cap) + 1);
            var chunk = new byte[Math.Min(64 * 1024, cap + 1)];
            int got;
            // The cap, not the length the file said, stops the read: a file that grows while it is read stops too.
            while (content.Length <= cap && (got = stream.Read(chunk)) > 0) content.Write(chunk, 0, got);
            if (content.Length > cap)
            {
                problem = $"larger than {cap} bytes";
                return Outcome.NotValid;
            }
            bytes = content.ToArray();
            return Outcome.Read;
        }
        catch (FileNotFoundException) { return Outcome.Absent; }
        catch (DirectoryNotFoundException) { return Outcome.Absent; }
        catch (IOException e) when (e.HResult == LinuxFiles.NoEntry) { return Outcome.Absent; }
        catch (IOException e) when (e.HResult == LinuxFiles.IsLink)
        {
            problem = "a link, which is never followed";
            return Outcome.NotValid;
        }
        catch (IOException e) when (e.HResult == LinuxFiles.NoDeviceOrAddress)
        {
            problem = "not a regular file";
            return Outcome.NotValid;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unreadable;
        }
    }

    /// <summary>Null (with the reason) when the name holds something that is not a regular file within the cap.</summary>
    private static FileStream? OpenToRead(string file, int cap, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            if (new FileInfo(file).LinkTarget != null) { problem = "a link, which is never followed"; return null; }
            if (Directory.Exists(file)) { problem = "a folder"; return null; }
            var plain = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            if (plain.Length > cap) { plain.Dispose(); problem = $"larger than {cap} bytes"; return null; }
            return plain;
        }
        var handle = LinuxFiles.OpenEntry(file, FileAccess.Read);
        var kind = LinuxFiles.KindOf(handle, out long size);
        if (kind != LinuxFiles.Kind.Regular || size > cap)
        {
            handle.Dispose();
            problem = kind == LinuxFiles.Kind.Folder ? "a folder" : kind != LinuxFiles.Kind.Regular ? "not a regular file" : $"larger than {cap} bytes";
            return null;
        }
        return new FileStream(handle, FileAccess.Read, 1);
    }

    /// <summary>
    /// Reads a file for <paramref name="owner"/> (a name for the log): its bytes, or null when it is absent, or
    /// not valid (then moved aside, logged), or unreadable (logged, left as it is).
    /// </summary>
    public static byte[]? Load(string file, int cap, string owner)
    {
        switch (Read(file, cap, out byte[] bytes, out string? problem))
        {
            case Outcome.Read: return bytes;
            case Outcome.NotValid: SetAside(file, problem!, owner); return null;
            case Outcome.Unreadable: Log.Warn($"{owner}: '{file}' cannot be read ({problem}); it is left as it is."); return null;
            default: return null;
        }
    }

    /// <summary>Moves what is at <paramref name="file"/> aside because of <paramref name="problem"/>, logged; false (logged) when it cannot be moved.</summary>
    public static bool SetAside(string file, string problem, string owner)
    {
        try
        {
            string aside = MoveAside(file);
            Log.Warn($"{owner}: '{file}' is not valid ({problem}); moved it to '{Path.GetFileName(aside)}'.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{owner}: '{file}' is not valid ({problem}) and cannot be moved aside ({e.Message}).");
            return false;
        }
    }

    /// <summary>
    /// Renames whatever has the name (a link or a folder too, never followed) to "NAME.corrupt-STAMP", or
    /// "NAME.corrupt-STAMP-2" and on when that is taken: a copy moved aside never replaces another. Returns the new name.
    /// </summary>
    public static string MoveAside(string file)
    {
        string stamp = $"{file}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        for (int n = 1; ; n++)
        {
            string aside = n == 1 ? stamp : $"{stamp}-{n}";
            if (OperatingSystem.IsLinux())
            {
                if (LinuxFiles.RenameKeepingTarget(file, aside)) return aside;
            }
            else if (!Occupied(aside))
            {
                if (AtomicFile.IsRealFolder(file)) Directory.Move(file, aside);
                else File.Move(file, aside);
                return aside;
            }
        }
    }

    /// <summary>
    /// Writes a whole file crash-safely. Something at the name that is not a regular file (a link, a folder, a
    /// pipe) is first moved aside, logged for <paramref name="owner"/>, so the write can never go through it.
    /// </summary>
    public static void Write(string file, ReadOnlySpan<byte> content, string owner)
    {
        ClearForWriting(file, owner);
        AtomicFile.Write(file, content);
    }

    /// <summary>Moves aside what sits at <paramref name="file"/> unless it is a regular file or nothing.</summary>
    public static void ClearForWriting(string file, string owner)
    {
        string? what = NotRegular(file);
        if (what == null) return;
        string aside = MoveAside(file);
        Log.Warn($"{owner}: '{file}' was {what}; moved it to '{Path.GetFileName(aside)}'.");
    }

    /// <summary>What has the name when it is not a regular file ("a link", "a folder" ...); null for a regular file or nothing.</summary>
    public static string? NotRegular(string file)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (new FileInfo(file).LinkTarget != null) return "a link";
            return Directory.Exists(file) ? "a folder" : null;
        }
        return LinuxFiles.KindAt(file) switch
        {
            LinuxFiles.Kind.Absent or LinuxFiles.Kind.Regular => null,
            LinuxFiles.Kind.Link => "a link",
            LinuxFiles.Kind.Folder => "a folder",
            LinuxFiles.Kind.Pipe => "a pipe",
            LinuxFiles.Kind.Socket => "a socket",
            _ => "a device",
        };
    }

    /// <summary>
    /// A folder of the data folder (such as "Store") made when absent; something else at its name is moved
    /// aside first, logged for <paramref name="owner"/>.
    /// </summary>
    public static void EnsureFolder(string folder, string owner)
    {
        if (OperatingSystem.IsLinux() && LinuxFiles.KindAt(folder) is not (LinuxFiles.Kind.Absent or LinuxFiles.Kind.Folder))
        {
            string what = NotRegular(folder) ?? "a file";
            string aside = MoveAside(folder);
            Log.Warn($"{owner}: '{folder}' was {what}, not a folder; moved it to '{Path.GetFileName(aside)}'.");
        }
        Directory.CreateDirectory(folder);
    }

    /// <summary>Whether anything at all, a dangling link included, has this name.</summary>
    public static bool Occupied(string name)
        => OperatingSystem.IsLinux() ? LinuxFiles.KindAt(name) != LinuxFiles.Kind.Absent
            : File.Exists(name) || Directory.Exists(name) || new FileInfo(name).LinkTarget != null;
}
