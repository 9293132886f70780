namespace TetherGlide.Engine;

/// <summary>
/// The engine log: one line per message to standard error and, once a file is opened, to the log file.
/// The last lines are kept in memory so tests can read what was logged.
/// </summary>
public static class Log
{
    private const int KeptLines = 5000;
    // Full size from the start: growing a queue of thousands of lines copies tens of kilobytes mid-game.
    private static readonly Queue<string> kept = new(KeptLines + 1);
    private static readonly object gate = new();
    private static StreamWriter? file;

    /// <summary>Whether lines also go to standard error (benchmarks turn it off).</summary>
    public static bool toStandardError = true;

    public static void Info(string message) => Write("INFO", message);
    public static void Warn(string message) => Write("WARN", message);
    public static void Error(string message) => Write("ERROR", message);

    /// <summary>The messages logged so far (newest last, without level prefixes).</summary>
    public static string[] Lines
    {
        get { lock (gate) return kept.ToArray(); }
    }

    public static bool Contains(string message)
    {
        lock (gate) return kept.Contains(message);
    }

    public static int Count(string message)
    {
        lock (gate) return kept.Count(l => l == message);
    }

    public static void ClearMemory()
    {
        lock (gate) kept.Clear();
    }

    /// <summary>Also write every line to this file (appending). A file that cannot be opened is reported once.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            try
            {
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"WARN Log file '{path}' cannot be opened ({e.Message}); logging to standard error only.");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private static void Write(string level, string message)
    {
        lock (gate)
        {
            kept.Enqueue(message);
            while (kept.Count > KeptLines) kept.Dequeue();
            // Written in pieces rather than built into one string: the game logs fixed texts during play
            // ("Play Sound" at every ring), and a log line must not cost an allocation each time.
            if (toStandardError)
            {
                var error = Console.Error;
                error.Write(level);
                error.Write(' ');
                error.WriteLine(message);
            }
            if (file == null) return;
            try
            {
                Span<char> stamp = stackalloc char[32];
                if (DateTime.Now.TryFormat(stamp, out int length, "yyyy-MM-dd HH:mm:ss.fff")) file.Write(stamp[..length]);
                file.Write(' ');
                file.Write(level);
                file.Write(' ');
                file.WriteLine(message);
            }
            catch (IOException) { file = null; }
        }
    }
}
