using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>A button that keys can reach, with its bounds in canvas units.</summary>
public readonly struct FocusTarget(UiClickable button, Rect bounds)
{
    public readonly UiClickable button = button;
    public readonly Rect bounds = bounds;
}

/// <summary>
/// Keys and a pad on pages, sheets and dialogs (step 4 of the frame, after the pointer, before any Update):
/// Tab, the arrows and the d-pad move a focus ring through the buttons in reading order (Shift+Tab, Up and
/// Left go back), Enter and Space (a pad's A) press the one in focus. The buttons are those of the canvases
/// from the top down, down to and including the first modal one (a dialog or a sheet keeps the focus inside),
/// and of those only what a tap at its centre would press: nothing covers it.
/// Nothing shows and no key is taken until a focus key is pressed, and a press of the pointer hides the
/// ring again, so pointer players see the UI as it always was. While a run is on (<see cref="playing"/>)
/// only a modal canvas answers these keys: elsewhere Space and Enter tap and the arrows steer.
/// </summary>
public sealed class UiFocus(Runtime engine)
{
    /// <summary>Above every canvas, the platform overlay's included.</summary>
    public const int RING_SORT_ORDER = 1000;
    /// <summary>How far the ring stands off the button, and its stroke, in canvas units.</summary>
    private const float Margin = 8f, Stroke = 18f;
    /// <summary>Buttons whose centres are this close in height read as one row, left to right.</summary>
    private const float RowTolerance = 24f;

    private readonly List<FocusTarget> targets = new(32);
    private readonly List<Canvas> canvases = new(16);
    private UiClickable? focused;
    private SceneObject? ring;
    private UiRect? ringRect;

    /// <summary>A player-bound tap key, which presses the button in focus as Enter and Space do; null for none.</summary>
    public Key? extraPress;

    /// <summary>A run is on: only a modal canvas takes the focus keys.</summary>
    public bool playing;

    /// <summary>Whether a keyboard or pad player is moving the focus (the ring shows when a button has it).</summary>
    public bool visible { get; private set; }

    /// <summary>The button in focus while the ring shows, else null.</summary>
    public UiClickable? current => visible && focused.Exists() ? focused : null;

    /// <summary>The buttons keys can reach now, in the order Tab visits them.</summary>
    public IReadOnlyList<FocusTarget> reachable
    {
        get
        {
            Collect();
            return targets;
        }
    }

    internal void Process()
    {
        var input = engine.input;
        if (input.RawButtonDown(0)) Hide();
        if (playing && !engine.ui.hasModal)
        {
            Hide();
            return;
        }
        int step = Step(input);
        if (!visible && step == 0) return;
        Collect();
        if (targets.Count == 0)
        {
            // Between pages, or under a modal with nothing to press: the ring waits for the next buttons.
            if (step != 0) visible = true;
            ShowRing(false);
            return;
        }
        int at = IndexOf(focused);
        if (step != 0 && visible && at >= 0) at = (at + step + targets.Count) % targets.Count;
        else if (at < 0) at = step < 0 ? targets.Count - 1 : 0;
        visible = true;
        focused = targets[at].button;
        Place(targets[at].bounds);
        if (input.ConsumeKeyDown(Key.Enter) | input.ConsumeKeyDown(Key.Space) | (extraPress is Key k && input.ConsumeKeyDown(k)))
            focused.Submit();
    }

    /// <summary>Hides the ring; the next focus key shows it again where it was, if that button is still there.</summary>
    public void Hide()
    {
        visible = false;
        ShowRing(false);
    }

    // Read, not taken: the arrows still move the pointer and reach whatever else reads them.
    private static int Step(InputState input)
    {
        if (input.KeyWentDown(Key.Tab)) return input.RawKey(Key.LeftShift) ? -1 : 1;
        if (input.KeyWentDown(Key.Right) || input.KeyWentDown(Key.Down)) return 1;
        if (input.KeyWentDown(Key.Left) || input.KeyWentDown(Key.Up)) return -1;
        return 0;
    }

    private int IndexOf(UiClickable? button)
    {
        if (!button.Exists()) return -1;
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].button == button) return i;
        return -1;
    }

    private void Collect()
    {
        targets.Clear();
        engine.ui.FillCanvasesInDrawOrder(canvases);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            canvases[i].CollectFocusTargets(targets);
            if (canvases[i].modal) break;
        }
        // A button under a panel of a higher canvas is out of reach, for keys as for the pointer.
        var mapping = CanvasMapping.Current;
        int kept = 0;
        for (int i = 0; i < targets.Count; i++)
            if (engine.ui.WouldPress(targets[i].button, mapping.CanvasToScreen(targets[i].bounds.center))) targets[kept++] = targets[i];
        targets.RemoveRange(kept, targets.Count - kept);
        SortReadingOrder();
    }

    // Insertion sort: a stable order for a handful of buttons, and no allocation.
    private void SortReadingOrder()
    {
        for (int i = 1; i < targets.Count; i++)
        {
            var item = targets[i];
            int j = i - 1;
            while (j >= 0 && ReadsAfter(targets[j], item))
            {
                targets[j + 1] = targets[j];
                j--;
            }
            targets[j + 1] = item;
        }
    }

    /// <summary>Top rows first (y is up), then left to right.</summary>
    private static bool ReadsAfter(in FocusTarget a, in FocusTarget b)
    {
        float dy = a.bounds.center.Y - b.bounds.center.Y;
        if (MathF.Abs(dy) > RowTolerance) return dy < 0;
        return a.bounds.center.X > b.bounds.center.X;
    }

    private void ShowRing(bool show)
    {
        if (ring.Exists() && ring.activeSelf != show) ring.SetActive(show);
    }

    private void Place(Rect bounds)
    {
        if (!ring.Exists()) BuildRing();
        ShowRing(true);
        ringRect!.anchoredPosition = bounds.min - new Vector2(Margin + Stroke);
        ringRect.sizeDelta = bounds.size + new Vector2(2 * (Margin + Stroke));
    }

    /// <summary>Made at the first focus key, on a canvas of its own that outlives scene loads.</summary>
    private void BuildRing()
    {
        var root = new SceneObject("FocusRing");
        SceneObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().sortOrder = RING_SORT_ORDER;
        var frame = new SceneObject("Ring", root);
        ringRect = UiRect.Of(frame);
        ringRect.anchorMin = ringRect.anchorMax = ringRect.pivot = Vector2.Zero;
        // A dark stroke around a bright one, so the ring shows on light and dark buttons alike.
        Edges(frame, 0f, Stroke, new Color(0.05f, 0.05f, 0.1f, 1f));
        Edges(frame, Stroke * 0.2f, Stroke * 0.6f, new Color(1f, 0.86f, 0.1f, 1f));
        ring = root;
    }

    private static void Edges(SceneObject frame, float inset, float width, Color color)
    {
        Edge(frame, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-2 * inset, width), new Vector2(0, -inset), color);
        Edge(frame, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-2 * inset, width), new Vector2(0, inset), color);
        Edge(frame, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(width, -2 * inset), new Vector2(inset, 0), color);
        Edge(frame, new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(width, -2 * inset), new Vector2(-inset, 0), color);
    }

    private static void Edge(SceneObject frame, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Vector2 at, Color color)
    {
        var edge = new SceneObject("Edge", frame);
        var rect = UiRect.Of(edge);
        rect.anchorMin = min;
        rect.anchorMax = max;
        rect.pivot = pivot;
        rect.sizeDelta = size;
        rect.anchoredPosition = at;
        var image = edge.AddComponent<UiImage>();
        image.color = color;
        image.raycastTarget = false;
    }
}
