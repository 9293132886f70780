using System.Globalization;
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Platform.Overlay;
using static TetherGlide.Platform.Overlay.UiKit;

namespace TetherGlide.Platform.Local;

/// <summary>
/// The desktop's share sheet: the picture and its text are written into <see cref="FOLDER"/> of the data
/// folder, named after the app and the moment, and a sheet says where they went and can open that folder.
/// Fails while the "share" fault is set, or when the folder cannot be written: then the sheet says that it
/// could not share, as a system sheet would (the game itself shows nothing).
/// </summary>
public sealed class LocalShareSheet(Faults faults, PlatformOverlay overlay, FolderOpener folders, string appName) : IShareSheet
{
    public const string FOLDER = "Shared";
    public const string FAULT = "share";
    public const string SHEET = "Share";
    public const string FAILED_TITLE = "COULDN'T SHARE";
    public const string UNAVAILABLE = "Sharing is not available right now.";

    // "Tether Glide" shares as "tetherglide-…": no space or sign to quote in a file name.
    private readonly string filePrefix = new string(appName.Where(char.IsAsciiLetterOrDigit).ToArray()).ToLowerInvariant() + "-";

    public string folder => Path.Combine(DataFolder.path, FOLDER);

    /// <summary>What OPEN FOLDER uses.</summary>
    public FolderOpener opener { get; } = folders;

    /// <summary>The picture of the last share, or null.</summary>
    public string? lastPicture { get; private set; }

    public void ShareImage(string title, string message, byte[] png)
    {
        if (faults.Fails(FAULT))
        {
            Log.Warn("Share failed: the share sheet is not available.");
            OpenFailure(UNAVAILABLE);
            return;
        }
        string name = filePrefix + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string picture = Path.Combine(folder, name + ".png");
        try
        {
            DataFiles.EnsureFolder(folder, "Share");
            DataFiles.Write(picture, png, "Share");
            DataFiles.Write(Path.Combine(folder, name + ".txt"), System.Text.Encoding.UTF8.GetBytes(title + "\n" + message + "\n"), "Share");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Share failed: '{folder}' cannot be written ({e.Message}).");
            OpenFailure($"The screenshot could not be saved in '{folder}'.");
            return;
        }
        lastPicture = picture;
        Log.Info($"Shared to '{picture}'.");
        overlay.Open(SHEET, root => Build(root, message, picture), () => overlay.Close(SHEET));
    }

    private void OpenFailure(string reason) => overlay.Open(SHEET, root => BuildFailure(root, reason), () => overlay.Close(SHEET));

    private void BuildFailure(SceneObject root, string reason)
    {
        var look = overlay.look;
        Cover("Dim", root, look.scrim);
        var card = RimmedPanel("Card", root, Bottom, new Vector2(0, 300), new Vector2(1000, 540), look.paper, look.rim, 60, 12).gameObject;
        Label("Title", card, Top, new Vector2(0, -90), new Vector2(900, 110), FAILED_TITLE, 80, look.danger);
        Label("Reason", card, Top, new Vector2(0, -240), new Vector2(900, 160), reason, 40, look.ink);
        Button("Done", card, Bottom, new Vector2(0, 100), new Vector2(420, 120), look.accent, "OK", 60, look.paper, () => overlay.Close(SHEET));
    }

    private void Build(SceneObject root, string message, string picture)
    {
        var look = overlay.look;
        Cover("Dim", root, look.scrim);
        var card = RimmedPanel("Card", root, Bottom, new Vector2(0, 520), new Vector2(1000, 980), look.paper, look.rim, 60, 12).gameObject;
        Label("Title", card, Top, new Vector2(0, -90), new Vector2(900, 110), "SHARED!", 90, look.confirm);
        Label("Message", card, Top, new Vector2(0, -230), new Vector2(900, 140), message, 44, look.ink);
        // The file's name, not its absolute path: the folder is one tap away, and a path wraps into tiny type.
        Label("Where", card, Top, new Vector2(0, -370), new Vector2(900, 70), $"Saved in the {FOLDER} folder of the game's data as", 38, look.muted);
        Label("File", card, Top, new Vector2(0, -460), new Vector2(940, 90), Path.GetFileName(picture), 44, look.ink);
        Button("OpenFolder", card, Bottom, new Vector2(0, 260), new Vector2(640, 140), look.action, "OPEN FOLDER", 64, look.paper, () => opener.Open(folder));
        Button("Done", card, Bottom, new Vector2(0, 100), new Vector2(420, 120), look.accent, "DONE", 60, look.paper, () => overlay.Close(SHEET));
    }
}
