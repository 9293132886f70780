namespace TetherGlide.Engine;

/// <summary>
/// The engine log: one line per message to standard error and, once a file is opened, to the log file.
/// The last lines are kept in memory so tests can read what was logged. The file rolls over at
/// <see cref="FileLimitBytes"/>, keeping <see cref="OldFilesKept"/> old ones, so a game left running for days
/// holds its log to a few megabytes. Control characters in a message are written escaped, so a logged value
/// (a stored key, a server's text) can never forge a line of its own.
/// </summary>
public static class Log
{
    /// <summary>About a thousand runs of play per file.</summary>
    public const long FileLimitBytes = 2 * 1024 * 1024;
    public const int OldFilesKept = 2;
    private const int KeptLines = 5000;
    // Full size from the start: growing a queue of thousands of lines copies tens of kilobytes mid-game.
    private static readonly Queue<string> kept = new(KeptLines + 1);
    private static readonly object gate = new();
    private static RollingFile? file;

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
            file?.Close();
            file = null;
            try
            {
                var opened = new RollingFile(path, FileLimitBytes, OldFilesKept);
                _ = opened.line; // opens it now, so a file that cannot be opened is said at once
                file = opened;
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
            file?.Close();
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
                WriteEscaped(error, message);
                error.WriteLine();
            }
            if (file == null) return;
            try
            {
                var line = file.line;
                Span<char> stamp = stackalloc char[32];
                if (DateTime.Now.TryFormat(stamp, out int length, "yyyy-MM-dd HH:mm:ss.fff")) line.Write(stamp[..length]);
                line.Write(' ');
                line.Write(level);
                line.Write(' ');
                WriteEscaped(line, message);
                file.EndLine();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file.Close();
                file = null;
                Console.Error.WriteLine($"WARN Log file cannot be written ({e.Message}); logging to standard error only.");
            }
        }
    }

    /// <summary>The message with each control character written as \n, \r, \t or \uXXXX; plain text passes in one piece.</summary>
    private static void WriteEscaped(TextWriter to, string message)
    {
        int start = 0;
        Span<char> hex = stackalloc char[6];
        for (int i = 0; i < message.Length; i++)
        {
            char c = message[i];
            if (!char.IsControl(c) && c != '\u2028' && c != '\u2029') continue;
            to.Write(message.AsSpan(start, i - start));
            start = i + 1;
            switch (c)
            {
                case '\n': to.Write("\\n"); break;
                case '\r': to.Write("\\r"); break;
                case '\t': to.Write("\\t"); break;
                default:
                    hex[0] = '\\';
                    hex[1] = 'u';
                    ((int)c).TryFormat(hex[2..], out _, "x4");
                    to.Write(hex);
                    break;
            }
        }
        to.Write(message.AsSpan(start));
    }
}
