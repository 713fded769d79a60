using System.Numerics;

namespace Marchline.Engine;

/// <summary>
/// The pointer as UI handlers see it. One instance lives in the event system and is updated in place, so
/// handlers must copy what they want to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is, in screen pixels from the top left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The pointer is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The element that takes touches under the pointer (also when it is not interactable).</summary>
    public Node? Target { get; internal set; }

    /// <summary>The element the pointer is over for enter and exit (none over a non-interactable element).</summary>
    public Node? PointerEnter { get; internal set; }

    /// <summary>The raycast target the current press began on.</summary>
    public Node? RawPointerPress { get; internal set; }

    /// <summary>The node whose down handlers took the current press; it gets the matching up.</summary>
    public Node? PointerPress { get; internal set; }

    /// <summary>The node whose drag handlers follow the current press.</summary>
    public Node? PointerDrag { get; internal set; }

    /// <summary>The press has moved past the drag threshold.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Mouse wheel notches this frame; positive turns away from the player (scrolls up).</summary>
    public float ScrollDelta { get; internal set; }
}

/// <summary>The pointer went down over this element or one of its children.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>A press that went down on this element was released, wherever the pointer is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A press went down and came up over this element (the nearest click handler at both ends).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>The pointer came over this element or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>The pointer left this element and all of its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>A press on this element moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>The pointer moved during a drag of this element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>A drag of this element was released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>The mouse wheel turned over this element or one of its children.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
