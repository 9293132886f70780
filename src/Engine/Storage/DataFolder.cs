namespace TetherGlide.Engine;

/// <summary>
/// The app's persistent folder: settings, the log, downloads and shared files live here.
/// Linux: $XDG_DATA_HOME (or ~/.local/share)/TetherGlide; Windows: %APPDATA%\TetherGlide;
/// macOS: ~/Library/Application Support/TetherGlide. The command line can point it elsewhere (the current
/// engine's <see cref="DataFolderChoice"/>).
/// </summary>
public static class DataFolder
{
    public const string AppName = "TetherGlide";

    /// <inheritdoc cref="DataFolderChoice.path"/>
    public static string path => Runtime.Running.dataFolder.path;

    /// <inheritdoc cref="DataFolderChoice.Use"/>
    public static bool Use(string folder) => Runtime.Running.dataFolder.Use(folder);

    /// <inheritdoc cref="DataFolderChoice.UseTemporary"/>
    public static string UseTemporary() => Runtime.Running.dataFolder.UseTemporary();

    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppName);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", AppName);
        // The XDG rules ignore a relative value.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppName);
        if (string.IsNullOrEmpty(home)) return Path.Combine(Path.GetTempPath(), AppName);
        return Path.Combine(home, ".local", "share", AppName);
    }
}

/// <summary>The data folder one engine uses (<see cref="Runtime.dataFolder"/>).</summary>
public sealed class DataFolderChoice
{
    private string? current;

    /// <summary>The folder in use: the one given to <see cref="Use"/>, else the platform's default.</summary>
    public string path => current ?? DataFolder.Default();

    /// <summary>Makes <paramref name="folder"/> the data folder, creating it if needed. False (and one log line) when it cannot be created.</summary>
    public bool Use(string folder)
    {
        current = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(current);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Data folder '{current}' cannot be created ({e.Message}).");
            return false;
        }
    }

    /// <summary>A fresh empty folder under the system's temporary folder, made the data folder (tests, benchmarks).</summary>
    public string UseTemporary()
    {
        string folder = Directory.CreateTempSubdirectory(DataFolder.AppName + "-").FullName;
        Use(folder);
        return folder;
    }
}
