using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>
/// The root of a UI tree. Its object's rectangle is the reference canvas (1080 × 1920 units), fitted into the
/// window by <see cref="mapping"/>. Canvases draw in ascending <see cref="sortOrder"/> (ties: the one that came
/// live first draws first), and the pointer tries them in the reverse order. A canvas inside another canvas's
/// tree is a root of its own: the outer canvas leaves that subtree to it.
/// Inside a canvas, parents draw before their children and children in child order; later means on top.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public int sortOrder;

    /// <summary>A dialog or a sheet: while it is live, every button and key belongs to the UI (see <see cref="Input"/>).</summary>
    public bool modal;

    public UiRect rectTransform => UiRect.Of(gameObject);

    /// <summary>Canvas units to window pixels, for the window as it is now.</summary>
    public CanvasMapping mapping => CanvasMapping.Current;

    protected internal override void OnCreated() => UiRect.Of(gameObject);
    protected internal override void OnActivated() => gameObject.engine.Set<Canvas>().Add(this);
    protected internal override void OnDeactivated() => gameObject.engine.Set<Canvas>().Remove(this);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with this canvas's visible graphics in draw order and
    /// brings their draw state up to date. Allocates nothing once the list has grown to its working size.
    /// </summary>
    public void CollectGraphics(List<UiGraphic> results)
    {
        results.Clear();
        if (!isActiveAndEnabled) return;
        var walk = new Walk(WalkMode.Draw, default, results, mapping, InheritedGroups());
        walk.Visit(gameObject, UiLayout.Root, walk.start, isRoot: true);
    }

    /// <summary>Appends this canvas's graphics under <paramref name="screenPoint"/> that take the pointer, topmost first.</summary>
    public void Raycast(Vector2 screenPoint, List<UiGraphic> results)
    {
        if (!isActiveAndEnabled) return;
        int first = results.Count;
        var walk = new Walk(WalkMode.Raycast, screenPoint, results, mapping, InheritedGroups());
        if (!walk.start.blocksRaycasts) return;
        walk.Visit(gameObject, UiLayout.Root, walk.start, isRoot: true);
        results.Reverse(first, results.Count - first);
    }

    /// <summary>
    /// Appends this canvas's buttons that a player could press now (shown, pressable, not faded out, not
    /// behind a group that blocks the pointer, at least partly inside their mask) with their canvas bounds.
    /// </summary>
    public void CollectFocusTargets(List<FocusTarget> results)
    {
        if (!isActiveAndEnabled) return;
        var walk = new Walk(WalkMode.Focus, default, null!, mapping, InheritedGroups(), results);
        if (!walk.start.blocksRaycasts) return;
        walk.Visit(gameObject, UiLayout.Root, walk.start, isRoot: true);
    }

    /// <summary>Canvas groups above a nested canvas still fade and gate it.</summary>
    private GroupState InheritedGroups()
    {
        var state = GroupState.Open;
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.isActiveAndEnabled) continue;
            state = state.Combine(g);
            if (g.ignoreParentGroups) break;
        }
        return state;
    }

    internal enum WalkMode { Draw, Raycast, Focus }

    internal readonly struct GroupState(float alpha, bool blocksRaycasts, bool clipped, Rect clip)
    {
        public readonly float alpha = alpha;
        public readonly bool blocksRaycasts = blocksRaycasts;
        public readonly bool clipped = clipped;
        public readonly Rect clip = clip;

        public static GroupState Open => new(1f, true, false, default);

        public GroupState Combine(CanvasGroup g) => g.ignoreParentGroups
            ? new GroupState(g.alpha, g.blocksRaycasts, clipped, clip)
            : new GroupState(alpha * g.alpha, blocksRaycasts && g.blocksRaycasts, clipped, clip);

        public GroupState Clip(Rect screen) => new(alpha, blocksRaycasts, true, clipped ? clip.Intersect(screen) : screen);
    }

    /// <summary>One depth-first pass over a canvas tree, drawing or hit testing.</summary>
    private readonly struct Walk(WalkMode mode, Vector2 point, List<UiGraphic> results, CanvasMapping mapping, GroupState start,
        List<FocusTarget>? targets = null)
    {
        public readonly GroupState start = start;
        private readonly Vector2 canvasPoint = mapping.ScreenToCanvas(point);

        public void Visit(SceneObject obj, in UiLayout parent, in GroupState inherited, bool isRoot)
        {
            UiRect? rect = null;
            UiGraphic? graphic = null;
            CanvasGroup? group = null;
            UiMask? mask = null;
            UiClickable? clickable = null;
            var components = obj.components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsAlive) continue;
                switch (c)
                {
                    case UiRect r: rect ??= r; break;
                    case UiGraphic g: graphic ??= g; break;
                    case CanvasGroup cg: group ??= cg; break;
                    case UiMask m: mask ??= m; break;
                    case UiClickable k: clickable ??= k; break;
                }
            }

            var layout = isRoot ? UiLayout.Root : rect != null ? rect.Place(parent) : parent;
            var state = inherited;
            if (group != null && group.isActiveAndEnabled) state = state.Combine(group);
            if (mask != null && mask.isActiveAndEnabled) state = state.Clip(mapping.CanvasToScreen(layout.CanvasBounds()));

            if (mode == WalkMode.Focus)
            {
                if (state.alpha <= 0f || !state.blocksRaycasts) return;
                if (clickable != null && clickable.isActiveAndEnabled && clickable.IsInteractable())
                {
                    var bounds = layout.CanvasBounds();
                    if (state.clipped) bounds = bounds.Intersect(mapping.ScreenToCanvas(state.clip));
                    if (bounds.width > 0f && bounds.height > 0f) targets!.Add(new FocusTarget(clickable, bounds));
                }
            }
            else if (mode == WalkMode.Draw)
            {
                if (state.alpha <= 0f) return;
                if (graphic != null && graphic.isActiveAndEnabled) AddVisible(graphic, layout, state);
            }
            else
            {
                if (!state.blocksRaycasts || state.clipped && !state.clip.Contains(point)) return;
                if (graphic != null && graphic.raycastTarget && graphic.isActiveAndEnabled
                    && layout.ContainsCanvasPoint(canvasPoint))
                    results.Add(graphic);
            }

            var children = obj.transform.children;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i].gameObject;
                if (!child.IsAlive || !child.activeInHierarchy || child.GetComponent<Canvas>() != null) continue;
                Visit(child, layout, state, isRoot: false);
            }
        }

        private void AddVisible(UiGraphic graphic, in UiLayout layout, in GroupState state)
        {
            graphic.SetDrawState(layout, mapping, state.alpha, state.clipped, state.clip);
            if (graphic.drawColor.a <= 0f || graphic.screenRect.width == 0f || graphic.screenRect.height == 0f) return;
            if (state.clipped && state.clip.Intersect(Bounds(graphic)).width <= 0f) return;
            results.Add(graphic);
        }

        private static Rect Bounds(UiGraphic g)
        {
            var r = g.screenRect;
            return r.width < 0 || r.height < 0
                ? Rect.MinMax(MathF.Min(r.xMin, r.xMax), MathF.Min(r.yMin, r.yMax), MathF.Max(r.xMin, r.xMax), MathF.Max(r.yMin, r.yMax))
                : r;
        }
    }
}
