namespace TetherGlide.Engine;

/// <summary>
/// One engine's log (<see cref="Runtime.log"/>): one line per message to standard error and, once a file is opened, to the log file.
/// The last lines are kept in memory so tests can read what was logged. The file rolls over at
/// <see cref="Log.FileLimitBytes"/>, keeping <see cref="Log.OldFilesKept"/> old ones, so a game left running for days
/// holds its log to a few megabytes. Control characters in a message are written escaped, so a logged value
/// (a stored key, a server's text) can never forge a line of its own.
/// </summary>
public sealed class LogMemory
{
    private const int KeptLines = 5000;
    // Full size from the start: growing a queue of thousands of lines copies tens of kilobytes mid-game.
    private readonly Queue<string> kept = new(KeptLines + 1);
    private readonly object gate = new();
    private RollingFile? file;

    /// <summary>How often the log file was opened, rolls included: a frame in which it changes did file work.</summary>
    public int fileOpens => file?.opens ?? 0;

    public void Info(string message) => Write("INFO", message);
    public void Warn(string message) => Write("WARN", message);
    public void Error(string message) => Write("ERROR", message);

    /// <summary>The messages logged so far (newest last, without level prefixes).</summary>
    public string[] Lines
    {
        get { lock (gate) return kept.ToArray(); }
    }

    public bool Contains(string message)
    {
        lock (gate) return kept.Contains(message);
    }

    public int Count(string message)
    {
        lock (gate) return kept.Count(l => l == message);
    }

    public void ClearMemory()
    {
        lock (gate) kept.Clear();
    }

    /// <summary>
    /// Also write every line to this file (appending). A file that cannot be opened is reported once; something
    /// that is not a regular file at its name (a link, a pipe, a folder) is moved aside and said in the new file.
    /// </summary>
    public void OpenFile(string path)
    {
        string? setAside = null;
        lock (gate)
        {
            file?.Close();
            file = null;
            try
            {
                var opened = new RollingFile(path, Log.FileLimitBytes, Log.OldFilesKept, warning => setAside = warning);
                _ = opened.line; // opens it now, so a file that cannot be opened is said at once
                file = opened;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"WARN Log file '{path}' cannot be opened ({e.Message}); logging to standard error only.");
            }
        }
        if (setAside != null) Warn("Log file " + setAside);
    }

    public void CloseFile()
    {
        lock (gate)
        {
            file?.Close();
            file = null;
        }
    }

    internal void Write(string level, string message)
    {
        lock (gate)
        {
            kept.Enqueue(message);
            while (kept.Count > KeptLines) kept.Dequeue();
            Log.ToStandardError(level, message);
            if (file == null) return;
            try
            {
                var line = file.line;
                Span<char> stamp = stackalloc char[32];
                if (DateTime.Now.TryFormat(stamp, out int length, "yyyy-MM-dd HH:mm:ss.fff")) line.Write(stamp[..length]);
                line.Write(' ');
                line.Write(level);
                line.Write(' ');
                Log.WriteEscaped(line, message);
                file.EndLine();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Closing drops what was not written (a full disk refuses it again) and never throws.
                file.Close();
                file = null;
                try { Console.Error.WriteLine($"WARN Log file cannot be written ({e.Message}); logging to standard error only."); }
                catch (IOException) { }
            }
        }
    }
}

/// <summary>
/// The current engine's <see cref="LogMemory"/>, by its class-wide names. With no engine in the flow (the
/// command line before a start, a thread no engine started) a line goes to standard error only.
/// </summary>
public static class Log
{
    /// <summary>About a thousand runs of play per file.</summary>
    public const long FileLimitBytes = 2 * 1024 * 1024;
    public const int OldFilesKept = 2;
    // Two engines on two threads must not interleave the pieces of their lines.
    private static readonly object errorGate = new();

    /// <summary>Whether lines also go to standard error: the host's choice for the whole process (benchmarks turn it off).</summary>
    public static bool toStandardError = true;

    public static void Info(string message) => Write("INFO", message);
    public static void Warn(string message) => Write("WARN", message);
    public static void Error(string message) => Write("ERROR", message);

    /// <inheritdoc cref="LogMemory.Lines"/>
    public static string[] Lines => Runtime.Current?.log.Lines ?? [];

    /// <summary>How often the current engine's log file was opened, rolls included (<see cref="LogMemory.fileOpens"/>).</summary>
    public static int fileOpens => Runtime.Current?.log.fileOpens ?? 0;

    public static bool Contains(string message) => Runtime.Current?.log.Contains(message) ?? false;

    public static int Count(string message) => Runtime.Current?.log.Count(message) ?? 0;

    public static void ClearMemory() => Runtime.Current?.log.ClearMemory();

    /// <inheritdoc cref="LogMemory.OpenFile"/>
    public static void OpenFile(string path) => Runtime.Running.log.OpenFile(path);

    public static void CloseFile() => Runtime.Current?.log.CloseFile();

    private static void Write(string level, string message)
    {
        var log = Runtime.Current?.log;
        if (log != null) log.Write(level, message);
        else ToStandardError(level, message);
    }

    // Written in pieces rather than built into one string: the game logs fixed texts during play
    // ("Play Sound" at every ring), and a log line must not cost an allocation each time.
    internal static void ToStandardError(string level, string message)
    {
        if (!toStandardError) return;
        lock (errorGate)
        {
            try
            {
                var error = Console.Error;
                error.Write(level);
                error.Write(' ');
                WriteEscaped(error, message);
                error.WriteLine();
            }
            // Standard error sent to a file on a full disk: the line is kept in memory, the game goes on.
            catch (IOException) { }
        }
    }

    /// <summary>The message with each control character written as \n, \r, \t or \uXXXX; plain text passes in one piece.</summary>
    internal static void WriteEscaped(TextWriter to, string message)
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
