using System.Numerics;

namespace TetherGlide.Engine;

public enum ScrollMovement
{
    /// <summary>The content can move anywhere.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its edges and springs back when let go.</summary>
    Elastic,
    /// <summary>The content never leaves its bounds.</summary>
    Clamped,
}

/// <summary>
/// A drag-scrolled view: <see cref="content"/> moves inside <see cref="viewport"/> (this object's rectangle when
/// unset), coasts after a flick, and is kept within its bounds as <see cref="movementType"/> says. The content
/// must be a child of the viewport: positions, bounds and velocity are all in the viewport's units. The viewport
/// clips its content: Start gives it a <see cref="UiMask"/> when it has none. Time is real time, so lists still
/// scroll while the game is slowed or paused.
/// </summary>
public sealed class UiScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private bool dragging;
    private bool hasPrevious;
    private Rect viewBounds;
    private Rect contentBounds;

    public UiRect? content;
    public UiRect? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public ScrollMovement movementType = ScrollMovement.Elastic;
    /// <summary>Seconds the elastic spring takes to pull the content back (roughly).</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>The fraction of velocity left after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Viewport units per second.</summary>
    public Vector2 velocity;
    /// <summary>Raised with <see cref="normalizedPosition"/> in every frame the content moved.</summary>
    public readonly UiEvent<Vector2> onValueChanged = new();

    public UiRect viewRect => viewport.Exists() ? viewport : UiRect.Of(gameObject);
    public bool isDragging => dragging;

    /// <summary>0 = left / bottom edge showing, 1 = right / top edge showing.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    protected override void Start()
    {
        var view = viewRect;
        if (view.gameObject.GetComponent<UiMask>() == null) view.gameObject.AddComponent<UiMask>();
    }

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    /// <summary>A touch on a coasting list stops it.</summary>
    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        // From the press, not from where the threshold was crossed, so the content stays under the finger.
        if (!content.Exists() || !viewRect.ScreenPointToLocal(e.pressPosition, out pointerStart)) return;
        UpdateBounds();
        contentStart = content.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || !content.Exists() || !viewRect.ScreenPointToLocal(e.position, out var local)) return;
        UpdateBounds();
        var position = contentStart + (local - pointerStart);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewBounds.width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewBounds.height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    protected internal override void Update()
    {
        if (!content.Exists()) return;
        float dt = gameObject.engine.time.unscaledDeltaTime;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0f && !dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            position.X = Coast(position.X, offset.X, ref velocity.X, dt);
            position.Y = Coast(position.Y, offset.Y, ref velocity.Y, dt);
            if (!horizontal) velocity.X = 0f;
            if (!vertical) velocity.Y = 0f;
            if (movementType == ScrollMovement.Clamped)
            {
                UpdateBounds();
                position += CalculateOffset(position - content.anchoredPosition);
            }
            SetContentPosition(position);
        }
        var now = content.anchoredPosition;
        if (dragging && inertia && dt > 0f && hasPrevious)
            velocity = Vector2.Lerp(velocity, (now - previousPosition) / dt, MathX.Clamp01(dt * 10f));
        if (hasPrevious && now != previousPosition) onValueChanged.Invoke(normalizedPosition);
        previousPosition = now;
        hasPrevious = true;
    }

    private float Coast(float position, float offset, ref float speed, float dt)
    {
        if (movementType == ScrollMovement.Elastic && offset != 0f)
        {
            position = SmoothDamp(position, position + offset, ref speed, elasticity, dt);
            if (MathF.Abs(speed) < 1f) speed = 0f;
            return position;
        }
        if (!inertia)
        {
            speed = 0f;
            return position;
        }
        speed *= MathF.Pow(decelerationRate, dt);
        if (MathF.Abs(speed) < 1f) speed = 0f;
        return position + speed * dt;
    }

    private void SetContentPosition(Vector2 position)
    {
        var c = content!;
        var current = c.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current) c.anchoredPosition = position;
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float contentSize = Size(contentBounds, axis), viewSize = Size(viewBounds, axis);
        float contentMin = Min(contentBounds, axis), viewMin = Min(viewBounds, axis);
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (!content.Exists() || float.IsNaN(value)) return;
        UpdateBounds();
        float hidden = Size(contentBounds, axis) - Size(viewBounds, axis);
        float wantedMin = Min(viewBounds, axis) - value * hidden;
        float move = wantedMin - Min(contentBounds, axis);
        if (MathF.Abs(move) <= 0.01f) return;
        var position = content.anchoredPosition;
        if (axis == 0) { position.X += move; velocity.X = 0f; }
        else { position.Y += move; velocity.Y = 0f; }
        content.anchoredPosition = position;
    }

    /// <summary>Bounds of the view and of the content, both in viewport space; content smaller than the view
    /// counts as view-sized around its pivot, so it rests where its pivot puts it.</summary>
    private void UpdateBounds()
    {
        var view = viewRect;
        viewBounds = view.rect;
        if (!content.Exists())
        {
            contentBounds = viewBounds;
            return;
        }
        var c = content.Resolve();
        var v = view.Resolve();
        if (!Matrix3x2.Invert(v.toCanvas, out var canvasToView))
        {
            contentBounds = viewBounds;
            return;
        }
        var bounds = new UiLayout(c.toCanvas * canvasToView, c.rect).CanvasBounds();
        var excess = viewBounds.size - bounds.size;
        var pivot = content.pivot;
        float xMin = bounds.xMin, yMin = bounds.yMin, xMax = bounds.xMax, yMax = bounds.yMax;
        if (excess.X > 0f) { xMin -= excess.X * pivot.X; xMax += excess.X * (1f - pivot.X); }
        if (excess.Y > 0f) { yMin -= excess.Y * pivot.Y; yMax += excess.Y * (1f - pivot.Y); }
        contentBounds = Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back into bounds.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == ScrollMovement.Unrestricted) return offset;
        if (horizontal)
        {
            float min = contentBounds.xMin + delta.X, max = contentBounds.xMax + delta.X;
            if (min > viewBounds.xMin) offset.X = viewBounds.xMin - min;
            else if (max < viewBounds.xMax) offset.X = viewBounds.xMax - max;
        }
        if (vertical)
        {
            float min = contentBounds.yMin + delta.Y, max = contentBounds.yMax + delta.Y;
            if (max < viewBounds.yMax) offset.Y = viewBounds.yMax - max;
            else if (min > viewBounds.yMin) offset.Y = viewBounds.yMin - min;
        }
        return offset;
    }

    private static float Size(Rect r, int axis) => axis == 0 ? r.width : r.height;
    private static float Min(Rect r, int axis) => axis == 0 ? r.xMin : r.yMin;

    /// <summary>Pulling past the edge gets harder the further it goes, never beyond the view's size.</summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards the target.</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        if (target - current > 0f == output > target)
        {
            output = target;
            speed = 0f;
        }
        return output;
    }
}
