using System.Text.RegularExpressions;
using TetherGlide.Engine;

namespace TetherGlide.Platform.Local;

/// <summary>
/// The other apps on this "device": none, unless the data folder holds <see cref="FILE"/> with one package id
/// per line (for example "com.example.game"). Lines that are not package ids are skipped; a file over
/// <see cref="MaximumBytes"/> or one that cannot be read counts as nothing installed. Each is logged once.
/// The file is read again when it changes, so it can be edited while the game runs.
/// </summary>
public sealed partial class LocalPackageManager : IPackageManager
{
    public const string FILE = "installed_packages.txt";
    /// <summary>Thousands of ids fit; a bigger file is not a list someone wrote.</summary>
    public const int MaximumBytes = 64 * 1024;
    public const int MaximumIdLength = 255;

    private HashSet<string> installed = new(StringComparer.Ordinal);
    private (string path, DateTime written, long length)? readVersion;

    public string path => Path.Combine(DataFolder.path, FILE);

    public bool IsInstalled(string packageId)
    {
        Refresh();
        return installed.Contains(packageId);
    }

    private void Refresh()
    {
        string file = path;
        var info = new FileInfo(file);
        if (!info.Exists)
        {
            installed.Clear();
            readVersion = null;
            return;
        }
        var version = (file, info.LastWriteTimeUtc, info.Length);
        if (readVersion == version) return;
        readVersion = version;
        installed = Read(file, info.Length);
    }

    private static HashSet<string> Read(string file, long length)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        if (length > MaximumBytes)
        {
            Log.Warn($"'{file}' is larger than {MaximumBytes} bytes; no package counts as installed.");
            return ids;
        }
        string[] lines;
        try { lines = File.ReadAllLines(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"'{file}' cannot be read ({e.Message}); no package counts as installed.");
            return ids;
        }
        int skipped = 0;
        foreach (string line in lines)
        {
            string id = line.Trim();
            if (id.Length == 0) continue;
            if (id.Length <= MaximumIdLength && PackageId().IsMatch(id)) ids.Add(id);
            else skipped++;
        }
        if (skipped > 0) Log.Warn($"'{file}': {skipped} line(s) that are not package ids were skipped.");
        return ids;
    }

    /// <summary>Dot-separated names of letters, digits, '_' and '-', at least two, as store package ids are.</summary>
    [GeneratedRegex(@"^[A-Za-z0-9_][A-Za-z0-9_-]*(\.[A-Za-z0-9_][A-Za-z0-9_-]*)+$")]
    private static partial Regex PackageId();
}
