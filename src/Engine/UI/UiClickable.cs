namespace TetherGlide.Engine;

/// <summary>
/// A pressable element: <see cref="onClick"/> runs when the pointer is released over the button it went down
/// on. Its target graphic (by default the graphic on the same object) is tinted while pressed or disabled.
/// A canvas group above it with interactable off disables it too.
/// </summary>
public sealed class UiClickable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private UiGraphic? targetValue;
    private bool pressed;

    public readonly UiEvent onClick = new();
    public bool interactable = true;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public UiGraphic? targetGraphic
    {
        get => targetValue.Exists() ? targetValue : targetValue = gameObject.GetComponent<UiGraphic>();
        set => targetValue = value;
    }

    public bool isPressed => pressed;

    public UiRect rectTransform => UiRect.Of(gameObject);

    /// <summary>Its own flag and every canvas group above it allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.isActiveAndEnabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    public void OnPointerDown(PointerEventData e)
    {
        pressed = IsInteractable();
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData e)
    {
        pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData e) => Submit();

    /// <summary>A press by keys or a pad (the button in focus): the same as a click.</summary>
    public void Submit()
    {
        if (IsInteractable()) onClick.Invoke();
    }

    protected override void Start() => ApplyTint();

    // Interactable can change from anywhere (its flag, a group above); the tint follows once a frame.
    protected internal override void Update() => ApplyTint();

    protected override void OnDisable()
    {
        pressed = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        var g = targetGraphic;
        if (g == null) return;
        g.tint = !IsInteractable() ? disabledColor : pressed ? pressedColor : normalColor;
    }
}
