using TetherGlide.Engine;

namespace TetherGlide.Platform.Overlay;

/// <summary>
/// The one canvas above the game's pages on which the local services draw what the real ones would show
/// (a purchase sheet, a full-screen ad, a leaderboard). One sheet at a time: a sheet asked for while another
/// is open waits its turn. While a sheet is open it takes the pointer (it covers the screen) and answers the
/// back key before the game does.
/// </summary>
public sealed class PlatformOverlay(UiLook look)
{
    /// <summary>Above every canvas of the game (its highest, the reload curtain, is 20).</summary>
    public const int SORT_ORDER = 100;

    /// <summary>The app's colours, which every sheet on this overlay is drawn in.</summary>
    public UiLook look { get; } = look;

    private readonly Queue<Sheet> waiting = new();
    private SceneObject? canvas;
    private Sheet? current;

    /// <summary>The open sheet's name, or null.</summary>
    public string? openSheet => current?.name;
    public bool isOpen => current != null;

    /// <summary>
    /// Builds the canvas under the object that survives scene loads (so a sheet stays up across a reload).
    /// Called once per scene build; only the first call of a run of the app builds.
    /// </summary>
    public void Mount(SceneObject survivor)
    {
        if (canvas.Exists()) return;
        canvas = new SceneObject("PlatformOverlay", survivor);
        canvas.AddComponent<Canvas>().sortOrder = SORT_ORDER;
        canvas.AddComponent<OverlayBackKey>().overlay = this;
        canvas.AddComponent<UnsavedProgressNotice>().look = look;
        if (current != null) Build(current);
    }

    /// <summary>
    /// Shows a sheet built by <paramref name="build"/> on a full-screen root that swallows presses.
    /// <paramref name="onBack"/> runs when the back key is pressed while it is open.
    /// </summary>
    public void Open(string name, Action<SceneObject> build, Action onBack)
    {
        var sheet = new Sheet(name, build, onBack);
        if (current != null) { waiting.Enqueue(sheet); return; }
        current = sheet;
        if (canvas.Exists()) Build(sheet);
    }

    /// <summary>Closes the open sheet, if it is <paramref name="name"/>, and shows the next one waiting.</summary>
    public void Close(string name)
    {
        if (current?.name != name) return;
        if (current.root.Exists()) SceneObject.Destroy(current.root!);
        current = waiting.Count > 0 ? waiting.Dequeue() : null;
        if (current != null && canvas.Exists()) Build(current);
        else if (canvas.Exists()) canvas.GetComponent<Canvas>()!.modal = false;
    }

    internal void Back() => current?.onBack();

    private void Build(Sheet sheet)
    {
        // While a sheet is up every button and key is the overlay's: nothing of a press reaches the game.
        canvas!.GetComponent<Canvas>()!.modal = true;
        var root = new SceneObject(sheet.name, canvas!);
        root.AddComponent<UiRect>().FillParent();
        // Transparent, but it takes every press that the sheet's own widgets do not.
        root.AddComponent<UiImage>().color = Color.black.WithAlpha(0);
        sheet.root = root;
        sheet.build(root);
    }

    private sealed class Sheet(string name, Action<SceneObject> build, Action onBack)
    {
        public readonly string name = name;
        public readonly Action<SceneObject> build = build;
        public readonly Action onBack = onBack;
        public SceneObject? root;
    }
}

/// <summary>Hands the back key to the open sheet. It lives on the surviving object, so it updates before every page.</summary>
internal sealed class OverlayBackKey : Behaviour
{
    public PlatformOverlay overlay = null!;

    protected override void Update()
    {
        if (overlay.isOpen && Input.ConsumeKeyDown(Key.Escape)) overlay.Back();
    }
}
