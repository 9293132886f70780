using System.Diagnostics;
using TetherGlide.Engine;

namespace TetherGlide.Platform.Local;

/// <summary>
/// Shows a folder of the data folder in the system's file manager, started directly (no shell). Without a
/// window (headless) nothing is opened: the request is logged and kept in <see cref="opened"/>.
/// </summary>
public sealed class FolderOpener(bool headless)
{
    private readonly List<string> openedFolders = [];

    public IReadOnlyList<string> opened => openedFolders;

    public void Open(string folder)
    {
        openedFolders.Add(folder);
        if (headless)
        {
            Log.Info($"Folder '{folder}' would be opened (no window).");
            return;
        }
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            start.ArgumentList.Add(folder);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warn($"Folder '{folder}' cannot be opened ({e.Message}).");
        }
    }
}
