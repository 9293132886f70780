using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Platform.Overlay;

/// <summary>Builders for rounded panels, bold labels and buttons, shared by the game's pages and the platform sheets; the colours are the caller's.</summary>
public static class UiKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);

    /// <summary>A rectangle at <paramref name="position"/> from the anchor point of its parent.</summary>
    public static SceneObject Element(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<UiRect>();
        rect.anchorMin = rect.anchorMax = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return obj;
    }

    /// <summary>A rectangle covering its whole parent.</summary>
    public static SceneObject Stretched(string name, SceneObject parent)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<UiRect>().FillParent();
        return obj;
    }

    public static UiImage Panel(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, float rounded = 0)
    {
        var image = Element(name, parent, anchor, position, size).AddComponent<UiImage>();
        image.color = color;
        image.rounded = rounded;
        return image;
    }

    /// <summary>A panel with a rim of <paramref name="rimWidth"/> drawn just before it, for a sheet that does not move as one.</summary>
    public static UiImage RimmedPanel(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Color rim, float rounded, float rimWidth)
    {
        Panel(name + "Rim", parent, anchor, position, size + new Vector2(2 * rimWidth, 2 * rimWidth), rim, rounded + rimWidth).raycastTarget = false;
        return Panel(name, parent, anchor, position, size, color, rounded);
    }

    /// <summary>A panel that swallows taps over the whole parent (dimmers, curtains).</summary>
    public static UiImage Cover(string name, SceneObject parent, Color color)
    {
        var image = Stretched(name, parent).AddComponent<UiImage>();
        image.color = color;
        return image;
    }

    public static UiText Label(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        string text, float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = Element(name, parent, anchor, position, size).AddComponent<UiText>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.bold = true;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A label over a soft shadow copy of itself; returns (label, shadow).</summary>
    public static (UiText label, UiText shadow) ShadowedLabel(string name, SceneObject parent, Vector2 anchor,
        Vector2 position, Vector2 size, string text, float fontSize, Color color, Color shadowColor)
    {
        float drop = fontSize * 0.06f;
        var shadow = Label(name + "Shadow", parent, anchor, position + new Vector2(drop, -drop), size, text, fontSize, shadowColor);
        var label = Label(name, parent, anchor, position, size, text, fontSize, color);
        return (label, shadow);
    }

    /// <summary>A rounded button with a bold label; the click goes to <paramref name="onClick"/>.</summary>
    public static UiClickable Button(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string label, float fontSize, Color labelColor, Action onClick)
    {
        var image = Panel(name, parent, anchor, position, size, color, MathF.Min(size.X, size.Y) * 0.5f);
        var button = image.gameObject.AddComponent<UiClickable>();
        button.onClick.AddListener(onClick);
        if (label != "")
            Label("Label", image.gameObject, Center, Vector2.Zero, size, label, fontSize, labelColor);
        return button;
    }

    public static Animator Animate(SceneObject obj, AnimationClip idle, string trigger, AnimationClip clip)
    {
        var animator = obj.AddComponent<Animator>();
        var rest = animator.AddState(idle.name, idle);
        rest.To(animator.AddState(clip.name, clip)).WhenTrigger(trigger);
        return animator;
    }

    public static Animator Play(SceneObject obj, AnimationClip clip)
    {
        var animator = obj.AddComponent<Animator>();
        animator.AddState(clip.name, clip);
        return animator;
    }
}
