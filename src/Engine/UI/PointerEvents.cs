using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>The primary pointer as the UI sees it during one press. Positions are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 pressPosition;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta;
    /// <summary>The topmost graphic under the pointer when it went down.</summary>
    public UiGraphic? pressGraphic;
    /// <summary>The object that took the press (its pointer-down handler), or null.</summary>
    public SceneObject? pointerPress;
    /// <summary>The object that takes the drag, or null.</summary>
    public SceneObject? pointerDrag;
    public bool dragging;
    /// <summary>Cleared when a drag begins elsewhere: the press can no longer end in a click.</summary>
    public bool eligibleForClick;

    internal void Reset(Vector2 at)
    {
        position = at;
        pressPosition = at;
        delta = Vector2.Zero;
        pressGraphic = null;
        pointerPress = null;
        pointerDrag = null;
        dragging = false;
        eligibleForClick = true;
    }
}

// Behaviours on the object under the pointer, or on its nearest parent that has one, receive these.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Released over the same object it was pressed on, with no drag taken elsewhere in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Sent to the drag target on press, before any drag: the moment to stop coasting.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
