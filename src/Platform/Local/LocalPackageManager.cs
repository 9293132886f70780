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
        // Only a change of the entry itself is seen (a link is never followed, so its target's length is never trusted).
        var info = new FileInfo(file);
        if (!DataFiles.Occupied(file))
        {
            installed.Clear();
            readVersion = null;
            return;
        }
        var version = (file, info.LinkTarget == null ? info.LastWriteTimeUtc : default, info.LinkTarget == null && info.Exists ? info.Length : -1);
        if (readVersion == version) return;
        readVersion = version;
        installed = Read(file);
    }

    private static HashSet<string> Read(string file)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        // Read within the cap whatever the file says its length is; a pipe or a device is never waited on.
        switch (DataFiles.Read(file, MaximumBytes, out byte[] bytes, out string? problem))
        {
            case DataFiles.Outcome.Read: break;
            case DataFiles.Outcome.NotValid:
                Log.Warn($"'{file}' is {problem}; no package counts as installed.");
                if (problem!.StartsWith("larger", StringComparison.Ordinal)) return ids; // the player's own list: it stays
                DataFiles.SetAside(file, problem, "Installed packages");
                return ids;
            case DataFiles.Outcome.Unreadable:
                Log.Warn($"'{file}' cannot be read ({problem}); no package counts as installed.");
                return ids;
            default: return ids;
        }
        string[] lines = System.Text.Encoding.UTF8.GetString(bytes).Split('\n');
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
