namespace TetherGlide.Platform.Media;

/// <summary>
/// Finds the ffmpeg program the way a shell would, in the folders of PATH, without running one. Relative
/// entries are skipped: they would pick up a program from wherever the game was started. An app started from
/// the macOS Finder gets a PATH without Homebrew's folders, so those are looked in as well there.
/// </summary>
public static class FfmpegLocator
{
    private static readonly string[] HomebrewFolders = ["/opt/homebrew/bin", "/usr/local/bin"];

    /// <summary>The full path of ffmpeg on this machine's PATH; null when there is none.</summary>
    public static string? OnPath() => Find(Environment.GetEnvironmentVariable("PATH"), OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());

    public static string? Find(string? pathVariable, bool windows, bool macOS)
    {
        string name = windows ? "ffmpeg.exe" : "ffmpeg";
        var folders = (pathVariable ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var folder in macOS ? folders.Concat(HomebrewFolders) : folders)
        {
            if (!Path.IsPathFullyQualified(folder)) continue;
            string candidate;
            try { candidate = Path.Combine(folder, name); }
            catch (ArgumentException) { continue; }
            if (IsProgram(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsProgram(string file)
    {
        try
        {
            if (!File.Exists(file)) return false;
            if (OperatingSystem.IsWindows()) return true;
            return (File.GetUnixFileMode(file) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
