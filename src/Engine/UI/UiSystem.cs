using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>
/// Routes the primary pointer to the canvases (step 4 of the frame, before Update): hit testing from the top
/// canvas down, press, release and click, and drag begin / drag / drag end once the pointer has moved
/// <see cref="dragThreshold"/> pixels. Each event goes to the behaviours of the first object, from the one hit
/// up through its parents, that has a handler for it.
/// </summary>
public sealed class UiSystem(Runtime engine)
{
    internal Runtime engine { get; } = engine;

    /// <summary>Focus navigation by keys and a pad, over the same canvases.</summary>
    public UiFocus focus { get; } = new(engine);

    private readonly List<Canvas> canvases = new();
    private readonly List<UiGraphic> hits = new();
    private readonly PointerEventData pointer = new();
    private bool pressActive;
    private SceneObject? clickTarget;

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public float dragThreshold = 10f;

    /// <summary>The press in progress, if any (its positions, targets and drag state).</summary>
    public PointerEventData? currentPress => pressActive ? pointer : null;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the live canvases, bottom first.</summary>
    public void FillCanvasesInDrawOrder(List<Canvas> results)
    {
        results.Clear();
        var set = engine.Set<Canvas>();
        for (int i = 0; i < set.Count; i++)
        {
            // Insertion keeps equal sort orders in the order they came live.
            var c = set[i];
            int at = results.Count;
            while (at > 0 && results[at - 1].sortOrder > c.sortOrder) at--;
            results.Insert(at, c);
        }
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every graphic under the point that takes the pointer, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiGraphic> results)
    {
        results.Clear();
        FillCanvasesInDrawOrder(canvases);
        for (int i = canvases.Count - 1; i >= 0; i--) canvases[i].Raycast(screenPoint, results);
    }

    /// <summary>The topmost graphic under the point that takes the pointer, or null.</summary>
    public UiGraphic? Raycast(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, hits);
        return hits.Count > 0 ? hits[0] : null;
    }

    public bool IsPointerOverUi(Vector2 screenPoint) => Raycast(screenPoint) != null;

    /// <summary>Whether a tap at the point would press this button (nothing covers it there).</summary>
    public bool WouldPress(UiClickable button, Vector2 screenPoint)
        => FindHandler<IPointerClickHandler>(Raycast(screenPoint)?.gameObject) == button.gameObject;

    /// <summary>Whether a graphic of this one canvas takes the pointer at the point.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint, Canvas canvas)
    {
        hits.Clear();
        canvas.Raycast(screenPoint, hits);
        return hits.Count > 0;
    }

    /// <summary>Whether a live modal canvas is up (a dialog, a sheet): it owns every button and key.</summary>
    public bool hasModal
    {
        get
        {
            var set = engine.Set<Canvas>();
            for (int i = 0; i < set.Count; i++)
                if (set[i].modal) return true;
            return false;
        }
    }

    internal void Process()
    {
        bool down = engine.input.RawButtonDown(0);
        if (!down && !pressActive) return;
        var position = engine.input.mousePosition;
        if (down)
        {
            if (pressActive) Release(position);
            Press(position);
            // A press on something that answers the pointer is the UI's; gameplay never sees it.
            if (pointer.pointerPress != null || clickTarget != null || pointer.pointerDrag != null) engine.input.TakeButton(0);
        }
        Move(position);
        if (engine.input.RawButtonUp(0) || !engine.input.RawButton(0)) Release(position);
    }

    private void Press(Vector2 position)
    {
        pressActive = true;
        pointer.Reset(position);
        var hit = Raycast(position);
        pointer.pressGraphic = hit;
        var obj = hit?.gameObject;
        pointer.pointerPress = Execute<IPointerDownHandler>(obj, static (h, e) => h.OnPointerDown(e));
        clickTarget = FindHandler<IPointerClickHandler>(obj);
        var drag = FindHandler<IDragHandler>(obj);
        pointer.pointerDrag = drag;
        if (drag != null) Send<IInitializePotentialDragHandler>(drag, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Move(Vector2 position)
    {
        pointer.delta = position - pointer.position;
        pointer.position = position;
        var dragTarget = pointer.pointerDrag;
        if (dragTarget == null) return;
        if (!pointer.dragging && Vector2.DistanceSquared(position, pointer.pressPosition) >= dragThreshold * dragThreshold)
        {
            pointer.dragging = true;
            Send<IBeginDragHandler>(dragTarget, static (h, e) => h.OnBeginDrag(e));
            // A drag taken by something else (a list under a button) ends the press: no click.
            if (clickTarget != dragTarget) pointer.eligibleForClick = false;
            if (pointer.pointerPress != null && pointer.pointerPress != dragTarget)
            {
                Send<IPointerUpHandler>(pointer.pointerPress, static (h, e) => h.OnPointerUp(e));
                pointer.pointerPress = null;
            }
        }
        if (pointer.dragging && pointer.delta != Vector2.Zero) Send<IDragHandler>(dragTarget, static (h, e) => h.OnDrag(e));
    }

    private void Release(Vector2 position)
    {
        pressActive = false;
        pointer.position = position;
        pointer.delta = Vector2.Zero;
        if (pointer.pointerPress != null) Send<IPointerUpHandler>(pointer.pointerPress, static (h, e) => h.OnPointerUp(e));
        if (pointer.eligibleForClick && clickTarget != null && FindHandler<IPointerClickHandler>(Raycast(position)?.gameObject) == clickTarget)
            Send<IPointerClickHandler>(clickTarget, static (h, e) => h.OnPointerClick(e));
        if (pointer.dragging && pointer.pointerDrag != null) Send<IEndDragHandler>(pointer.pointerDrag, static (h, e) => h.OnEndDrag(e));
        pointer.dragging = false;
        pointer.pointerPress = null;
        pointer.pointerDrag = null;
        pointer.pressGraphic = null;
        clickTarget = null;
    }

    private static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(SceneObject obj) where T : class
    {
        if (!obj.IsAlive || !obj.activeInHierarchy) return false;
        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].isActiveAndEnabled) return true;
        return false;
    }

    private SceneObject? Execute<T>(SceneObject? start, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target != null) Send(target, call);
        return target;
    }

    /// <summary>Every live handler on the object gets the event; one that throws is logged and the rest still run.</summary>
    private void Send<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        if (!target.IsAlive || !target.activeInHierarchy) return;
        var components = target.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].isActiveAndEnabled) continue;
            try { call(handler, pointer); }
            catch (Exception e) { Log.Error($"{components[i].GetType().Name} pointer handler on '{target.name}' threw: {e}"); }
        }
    }
}
