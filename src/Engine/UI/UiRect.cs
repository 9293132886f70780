using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>
/// The layout rectangle of a UI object, in canvas units.
///
/// Layout rules, in the parent's rectangle space (the parent's pivot at the origin):
/// - the anchor box runs from <see cref="anchorMin"/> to <see cref="anchorMax"/>, as fractions of the parent;
/// - the size is the anchor box's size plus <see cref="sizeDelta"/>;
/// - the pivot lands at the anchor box's point at <see cref="pivot"/> plus <see cref="anchoredPosition"/>.
///
/// <see cref="anchoredPosition"/> is the transform's local position (x, y): moving the transform (tweens, move
/// routines) moves the element, and setting the anchored position moves the transform. The transform's local
/// scale (x, y) and its rotation about z act around the pivot and pass down to the children, so scale tweens
/// and zooms work on UI exactly as on anything else. An object without a UiRect between two UI objects is
/// see-through: its children lay out in the nearest UiRect above, and its own transform is ignored.
/// The rectangle of the object that carries a <see cref="Canvas"/> is the whole reference canvas.
/// Layout is computed when asked (and once per walk for drawing and hit testing), so it is never stale.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100f, 100f);

    public Vector2 anchoredPosition
    {
        get { var p = transform.localPosition; return new Vector2(p.X, p.Y); }
        set => transform.localPosition = new Vector3(value.X, value.Y, transform.localPosition.Z);
    }

    /// <summary>The bottom-left corner relative to the anchor box's bottom-left corner.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var change = value - offsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
        }
    }

    /// <summary>The top-right corner relative to the anchor box's top-right corner.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var change = value - offsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
        }
    }

    /// <summary>Stretches the element over its whole parent.</summary>
    public void FillParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        offsetMin = Vector2.Zero;
        offsetMax = Vector2.Zero;
    }

    /// <summary>The rectangle in the element's own space: the pivot at the origin, before scale and rotation.</summary>
    public Rect rect => Resolve().rect;

    /// <summary>Maps the element's own space to canvas units.</summary>
    public Matrix3x2 localToCanvas => Resolve().toCanvas;

    /// <summary>The canvas this element belongs to (on this object or an ancestor), or null.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Bounds of the element in canvas units (origin bottom-left), scale and rotation included.</summary>
    public Rect canvasRect => Resolve().CanvasBounds();

    /// <summary>Bounds of the element on screen in pixels (origin bottom-left); what the autopilot taps.</summary>
    public Rect ScreenRect => CanvasMapping.Current.CanvasToScreen(canvasRect);

    /// <summary>The centre of the element on screen in pixels.</summary>
    public Vector2 screenCenter
    {
        get
        {
            var layout = Resolve();
            return CanvasMapping.Current.CanvasToScreen(Vector2.Transform(layout.rect.center, layout.toCanvas));
        }
    }

    /// <summary>Converts a screen point to this element's own space; false when the element is degenerate.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        var layout = Resolve();
        return layout.CanvasToLocal(CanvasMapping.Current.ScreenToCanvas(screenPoint), out local);
    }

    public bool ContainsScreenPoint(Vector2 screenPoint)
        => ScreenPointToLocal(screenPoint, out var local) && rect.Contains(local);

    /// <summary>The UiRect of an object, added when missing: every UI element has exactly one.</summary>
    public static UiRect Of(SceneObject obj) => obj.GetComponent<UiRect>() ?? obj.AddComponent<UiRect>();

    internal UiLayout Resolve()
    {
        if (gameObject.GetComponent<Canvas>() != null) return UiLayout.Root;
        var parent = ParentRect();
        return Place(parent != null ? parent.Resolve() : UiLayout.Root);
    }

    private UiRect? ParentRect()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var r = t.gameObject.GetComponent<UiRect>();
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Lays this element out inside its parent's layout.</summary>
    internal UiLayout Place(in UiLayout parent)
    {
        var p = parent.rect;
        var boxMin = p.min + anchorMin * p.size;
        var boxMax = p.min + anchorMax * p.size;
        var size = boxMax - boxMin + sizeDelta;
        var pivotAt = boxMin + (boxMax - boxMin) * pivot + anchoredPosition;
        var local = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

        var t = transform;
        var s = t.localScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        var q = t.localRotation;
        if (q.Z != 0f)
        {
            // Angle of the rotated x axis in the screen plane: the part of the rotation that shows on a canvas.
            float angle = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            m *= Matrix3x2.CreateRotation(angle);
        }
        m *= Matrix3x2.CreateTranslation(pivotAt);
        return new UiLayout(m * parent.toCanvas, local);
    }
}

/// <summary>A laid-out element: its own rectangle (pivot at the origin) and the map from its space to canvas units.</summary>
internal readonly struct UiLayout(Matrix3x2 toCanvas, Rect rect)
{
    public readonly Matrix3x2 toCanvas = toCanvas;
    public readonly Rect rect = rect;

    /// <summary>The canvas object's layout: the reference canvas with its centre as the pivot.</summary>
    public static UiLayout Root => new(
        Matrix3x2.CreateTranslation(Canvas.ReferenceWidth * 0.5f, Canvas.ReferenceHeight * 0.5f),
        new Rect(-Canvas.ReferenceWidth * 0.5f, -Canvas.ReferenceHeight * 0.5f, Canvas.ReferenceWidth, Canvas.ReferenceHeight));

    public Rect CanvasBounds()
    {
        var a = Vector2.Transform(rect.min, toCanvas);
        var b = Vector2.Transform(rect.max, toCanvas);
        var c = Vector2.Transform(new Vector2(rect.xMin, rect.yMax), toCanvas);
        var d = Vector2.Transform(new Vector2(rect.xMax, rect.yMin), toCanvas);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    public bool CanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(toCanvas, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(canvasPoint, inverse);
        return true;
    }

    public bool ContainsCanvasPoint(Vector2 canvasPoint) => CanvasToLocal(canvasPoint, out var local) && rect.Contains(local);
}
