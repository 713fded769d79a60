namespace Marchline.Engine;

/// <summary>
/// Turns the world's pointer into UI events in the input phase of each frame. The element under the pointer
/// is the world's UI hit-test; events bubble from it to the nearest node with a handler of their kind.
/// Order within a frame: enter and exit for where the pointer now is, then down, drag, or up and click, then
/// the wheel. A click needs the press and the release over the same nearest click handler.
/// </summary>
public sealed class UIEventSystem : IFrameSystem
{
    // room for a deep chain of elements under the pointer and their handlers, made with the system, and the
    // handler calls made once: the first touch of a window allocates nothing
    private readonly List<Node> _hovered = new(32);
    private readonly List<Node> _nextHovered = new(32);
    private readonly List<Component> _handlers = new(32);
    private readonly Action<IScrollHandler, PointerEventData> _scroll = static (h, d) => h.OnScroll(d);
    private readonly Action<IPointerExitHandler, PointerEventData> _exit = static (h, d) => h.OnPointerExit(d);
    private readonly Action<IPointerEnterHandler, PointerEventData> _enter = static (h, d) => h.OnPointerEnter(d);
    private readonly Action<IPointerDownHandler, PointerEventData> _down = static (h, d) => h.OnPointerDown(d);
    private readonly Action<IBeginDragHandler, PointerEventData> _beginDrag = static (h, d) => h.OnBeginDrag(d);
    private readonly Action<IPointerUpHandler, PointerEventData> _up = static (h, d) => h.OnPointerUp(d);
    private readonly Action<IDragHandler, PointerEventData> _drag = static (h, d) => h.OnDrag(d);
    private readonly Action<IPointerClickHandler, PointerEventData> _click = static (h, d) => h.OnPointerClick(d);
    private readonly Action<IEndDragHandler, PointerEventData> _endDrag = static (h, d) => h.OnEndDrag(d);
    private Node? _clickNode;

    /// <summary>Creates an event system and makes it the world's input system.</summary>
    public static UIEventSystem Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var system = new UIEventSystem();
        world.InputSystem = system;
        return system;
    }

    /// <summary>The pointer's event data, updated in place every frame.</summary>
    public PointerEventData Pointer { get; } = new();

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>An element that takes touches is under the pointer (interactable or not).</summary>
    public bool IsPointerOverUI => Pointer.Target is not null;

    /// <summary>The current (or last) press began over an element that takes touches.</summary>
    public bool PressStartedOverUI { get; private set; }

    public void Tick(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var input = world.Input;
        var data = Pointer;
        data.Position = input.Position;
        data.Delta = input.Delta;
        data.IsPressed = input.IsDown;
        data.ScrollDelta = input.WheelDelta;
        var hit = world.UI.Raycast(input.Position);
        data.Target = hit.Target;
        var over = hit.Interactable ? hit.Target : null;

        UpdateHover(over);
        if (input.PressedThisFrame)
        {
            Press(hit.Target, over);
        }
        else if (input.IsDown && data.PointerDrag is not null)
        {
            Drag();
        }
        if (input.ReleasedThisFrame)
        {
            Release(over);
        }
        if (input.WheelDelta != 0f && over is not null && FindHandler<IScrollHandler>(over) is { } scroll)
        {
            Execute(scroll, _scroll);
        }
    }

    private void UpdateHover(Node? over)
    {
        var data = Pointer;
        if (StillHovered(over))
        {
            return;
        }
        _nextHovered.Clear();
        for (var n = over; n is not null; n = n.Parent)
        {
            _nextHovered.Add(n);
        }
        data.PointerEnter = over;
        for (int i = 0; i < _hovered.Count; i++)
        {
            if (!_nextHovered.Contains(_hovered[i]))
            {
                Execute(_hovered[i], _exit);
            }
        }
        for (int i = 0; i < _nextHovered.Count; i++)
        {
            if (!_hovered.Contains(_nextHovered[i]))
            {
                Execute(_nextHovered[i], _enter);
            }
        }
        _hovered.Clear();
        _hovered.AddRange(_nextHovered);
    }

    // the chain under the pointer is most frames the one it was: compared in place, nothing is written
    private bool StillHovered(Node? over)
    {
        int i = 0;
        for (var n = over; n is not null; n = n.Parent, i++)
        {
            if (i >= _hovered.Count || _hovered[i] != n)
            {
                return false;
            }
        }
        return i == _hovered.Count;
    }

    private void Press(Node? target, Node? over)
    {
        var data = Pointer;
        data.PressPosition = data.Position;
        data.Dragging = false;
        data.RawPointerPress = target;
        PressStartedOverUI = target is not null;
        if (over is null)
        {
            data.PointerPress = null;
            data.PointerDrag = null;
            _clickNode = null;
            return;
        }
        _clickNode = FindHandler<IPointerClickHandler>(over);
        data.PointerDrag = FindHandler<IDragHandler>(over) ?? FindHandler<IBeginDragHandler>(over);
        data.PointerPress = ExecuteHierarchy(over, _down);
    }

    private void Drag()
    {
        var data = Pointer;
        var drag = data.PointerDrag!;
        if (!data.Dragging)
        {
            if ((data.Position - data.PressPosition).Length() < DragThreshold)
            {
                return;
            }
            data.Dragging = true;
            Execute(drag, _beginDrag);
            // a drag that belongs to something else (a list scrolling under a button) ends the button's press
            if (data.PointerPress is { } press && press != drag)
            {
                Execute(press, _up);
                data.PointerPress = null;
            }
            if (_clickNode != drag)
            {
                _clickNode = null;
            }
        }
        if (data.Delta != System.Numerics.Vector2.Zero)
        {
            Execute(drag, _drag);
        }
    }

    private void Release(Node? over)
    {
        var data = Pointer;
        if (data.PointerPress is { } press)
        {
            Execute(press, _up);
        }
        if (_clickNode is { } click && over is not null && FindHandler<IPointerClickHandler>(over) == click)
        {
            Execute(click, _click);
        }
        if (data.Dragging && data.PointerDrag is { } drag)
        {
            Execute(drag, _endDrag);
        }
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        _clickNode = null;
    }

    /// <summary>The nearest node at or above <paramref name="start"/> with a live handler of kind T.</summary>
    private static Node? FindHandler<T>(Node start) where T : class
    {
        for (Node? n = start; n is not null; n = n.Parent)
        {
            if (HasHandler<T>(n))
            {
                return n;
            }
        }
        return null;
    }

    private static bool HasHandler<T>(Node node) where T : class
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    private Node? ExecuteHierarchy<T>(Node start, Action<T, PointerEventData> call) where T : class
    {
        var node = FindHandler<T>(start);
        if (node is not null)
        {
            Execute(node, call);
        }
        return node;
    }

    /// <summary>Calls every live handler of kind T on the node; a failing handler is logged and the rest still run.</summary>
    private void Execute<T>(Node node, Action<T, PointerEventData> call) where T : class
    {
        // snapshot: a handler may add or remove components, or hide the node
        int start = _handlers.Count;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                _handlers.Add(components[i]);
            }
        }
        int end = _handlers.Count;
        for (int i = start; i < end; i++)
        {
            var c = _handlers[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                call((c as T)!, Pointer);
            }
            catch (Exception e)
            {
                Log.Error($"UI handler {c} failed: {e}");
            }
        }
        _handlers.RemoveRange(start, end - start);
    }
}
