/*
 * Answers permission requests, either granting everything or, when ask is set, going by stored
 * answers and a sheet. Request looks at the remembered answers first and opens the sheet only when
 * none settles the matter; the buttons and the overlay's dismissal all end in Answer, which closes
 * the sheet, stores a lasting choice and reports back. The answers are read from disk once, on
 * first need, and the dictionary in memory is used from then on.
 */
using System.Numerics;
using System.Text.Json;
using TetherGlide.Engine;
using TetherGlide.Platform.Overlay;
using static TetherGlide.Platform.Overlay.UiKit;

namespace TetherGlide.Platform.Local;

/// <summary>
/// The desktop's permissions. A desktop grants them, so by default every permission is held. Told to ask
/// (<c>--permissions ask</c>), it behaves like a phone: nothing is held until the player answers a sheet with
/// ALLOW, DENY or DENY ALWAYS; ALLOW and DENY ALWAYS are kept in <see cref="FILE"/>, and a permission denied
/// for good is answered at once without asking again.
/// </summary>
public sealed class LocalPermissions(PlatformOverlay overlay, bool ask, string appName) : IPermissions
{
    public const string FILE = "permissions.json";
    public const string SHEET = "Permission";
    private const string GRANTED = "granted";
    private const string DENIED_FOREVER = "denied_forever";
    private const string Owner = "Permissions";

    /// <summary>
    /// Null until Answers first reads the file; edits made to the file after that are not seen.
    /// </summary>
    private Dictionary<string, string>? answers;

    public string path => Path.Combine(DataFolder.path, FILE);

    /// <summary>
    /// With ask off the file is not even read. A stored value other than the two constants counts
    /// as no answer, so the sheet opens.
    /// </summary>
    public bool IsGranted(string permission) => !ask || Answers().GetValueOrDefault(permission) == GRANTED;

    /// <summary>
    /// Each path calls back through NextFrame, so the caller's code after Request runs before the
    /// answer arrives.
    /// </summary>
    public void Request(string permission, Action<string, PermissionAnswer> answered)
    {
        if (IsGranted(permission)) { Runtime.Current!.delayed.NextFrame(() => answered(permission, PermissionAnswer.Granted)); return; }
        if (Answers().GetValueOrDefault(permission) == DENIED_FOREVER)
        {
            Runtime.Current!.delayed.NextFrame(() => answered(permission, PermissionAnswer.DeniedForever));
            return;
        }
        // Dismissing the sheet counts as DENY, not DENY ALWAYS, so the next request asks again.
        overlay.Open(SHEET, root => Build(root, permission, answered), () => Answer(permission, PermissionAnswer.DeniedOnce, answered));
    }

    private void Answer(string permission, PermissionAnswer answer, Action<string, PermissionAnswer> answered)
    {
        overlay.Close(SHEET);
        // A single denial is left out of the file, since a stored one would have to be told apart
        // from a lasting one.
        if (answer != PermissionAnswer.DeniedOnce)
        {
            Answers()[permission] = answer == PermissionAnswer.Granted ? GRANTED : DENIED_FOREVER;
            Save();
        }
        Log.Info($"Permissions: '{permission}' {answer}.");
        Runtime.Current!.delayed.NextFrame(() => answered(permission, answer));
    }

    private void Build(SceneObject root, string permission, Action<string, PermissionAnswer> answered)
    {
        var look = overlay.look;
        Cover("Dim", root, look.scrim);
        var card = RimmedPanel("Card", root, Center, Vector2.Zero, new Vector2(900, 960), look.paper, look.rim, 60, 12).gameObject;
        // Title, text and the three buttons 40 apart, from the card's top and bottom in.
        Label("Title", card, Top, new Vector2(0, -100), new Vector2(820, 110), "PERMISSION", 84, look.ink);
        Label("Text", card, Top, new Vector2(0, -290), new Vector2(800, 220),
            $"Allow {appName} to save pictures to shared storage?\n({Describe(permission)})", 48, look.muted);
        Button("Allow", card, Bottom, new Vector2(0, 430), new Vector2(620, 140), look.confirm, "ALLOW", 68, look.paper, () => Answer(permission, PermissionAnswer.Granted, answered));
        Button("Deny", card, Bottom, new Vector2(0, 260), new Vector2(620, 120), look.muted, "DENY", 60, look.paper, () => Answer(permission, PermissionAnswer.DeniedOnce, answered));
        Button("DenyAlways", card, Bottom, new Vector2(0, 100), new Vector2(620, 120), look.danger, "DENY ALWAYS", 60, look.paper, () => Answer(permission, PermissionAnswer.DeniedForever, answered));
    }

    /// <summary>
    /// Keeps what follows the last dot: "a.b.SAVE_FILES" becomes "save files". Without a dot
    /// LastIndexOf gives -1, so the slice starts at 0 and keeps the whole name.
    /// </summary>
    private static string Describe(string permission) => permission[(permission.LastIndexOf('.') + 1)..].Replace('_', ' ').ToLowerInvariant();

    private Dictionary<string, string> Answers()
    {
        if (answers != null) return answers;
        // Set before reading, so a missing or malformed file leaves an empty dictionary in place
        // and is not read again on each call.
        answers = [];
        if (DataFiles.Load(path, DataFiles.SmallFileBytes, Owner) is not { } bytes) return answers;
        try { answers = JsonSerializer.Deserialize<Dictionary<string, string>>(bytes) ?? []; }
        catch (JsonException e)
        {
            DataFiles.SetAside(path, $"{e.Message}; every permission will be asked again", Owner);
        }
        return answers;
    }

    private void Save()
    {
        // A failed write is only logged: the answer still holds in memory until the game exits,
        // and the caller still gets it.
        try
        {
            Directory.CreateDirectory(DataFolder.path);
            DataFiles.Write(path, JsonSerializer.SerializeToUtf8Bytes(answers), Owner);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Permissions: '{path}' cannot be written ({e.Message}).");
        }
    }
}
