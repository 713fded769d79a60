using System.Numerics;

namespace Marchline.Engine;

/// <summary>
/// A scrolling view onto a list of cells. Its node is the view: a rect transform, a <see cref="UIMask"/> (added
/// when missing) so that cells outside the view neither show nor take touches, and best a raycast picture so a
/// drag can start between cells. <see cref="Content"/> is the child the cells live under; it hangs from the
/// view's top left and is moved by the scroll position. A drag moves the content with the pointer, clamped to
/// the ends, and a release keeps it gliding with the drag's speed while the speed dies away; the mouse wheel
/// steps it, and <see cref="ScrollIntoView"/> brings one cell into sight (the keyboard focus uses it).
/// </summary>
public sealed class ScrollList : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const float STOP_SPEED = 1f;

    private Vector2 _position;
    private Vector2 _velocity;
    private Vector2 _frameMove;
    private bool _dragging;

    /// <summary>The node the cells are children of; the list moves it.</summary>
    public Node? Content { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Share of the glide speed left after one second (0 stops at once when released).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units one notch of the mouse wheel scrolls.</summary>
    public float WheelStep { get; set; } = 160f;

    /// <summary>Cells per row that <see cref="Layout"/> places.</summary>
    public int Columns { get; set; } = 1;

    /// <summary>Size of one cell as <see cref="Layout"/> places it, in canvas units.</summary>
    public Vector2 CellSize { get; set; } = new(200f, 200f);

    /// <summary>Gap between neighbouring cells.</summary>
    public Vector2 Spacing { get; set; } = new(20f, 20f);

    /// <summary>Margin inside the content around the cells.</summary>
    public float Padding { get; set; } = 20f;

    /// <summary>The glide speed left from a released drag, canvas units per second.</summary>
    public Vector2 Velocity => _velocity;

    /// <summary>The pointer is dragging the list.</summary>
    public bool IsDragging => _dragging;

    /// <summary>
    /// How far the view has scrolled into the content, in canvas units: x to the right, y down from the top. It
    /// stays between (0, 0) and <see cref="MaxScroll"/>; setting it stops any glide.
    /// </summary>
    public Vector2 ScrollPosition
    {
        get => _position;
        set
        {
            _velocity = Vector2.Zero;
            Apply(value);
        }
    }

    /// <summary>The view's size in canvas units.</summary>
    public Vector2 ViewSize => GetComponent<RectTransform>()?.Rect.Size ?? Vector2.Zero;

    /// <summary>The content's size in canvas units.</summary>
    public Vector2 ContentSize => Content?.GetComponent<RectTransform>()?.Rect.Size ?? Vector2.Zero;

    /// <summary>The farthest scroll position: how much of the content lies beyond the view (none on a locked axis).</summary>
    public Vector2 MaxScroll
    {
        get
        {
            var over = Vector2.Max(ContentSize - ViewSize, Vector2.Zero);
            return new Vector2(Horizontal ? over.X : 0f, Vertical ? over.Y : 0f);
        }
    }

    /// <summary>The nearest scroll list whose content holds <paramref name="node"/>, if any.</summary>
    public static ScrollList? Enclosing(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        Node? below = node;
        for (var p = node.Parent; p is not null; below = p, p = p.Parent)
        {
            var list = p.GetComponent<ScrollList>();
            if (list is not null && list.IsActiveAndEnabled && list.Content is { } content && (below == content || below.IsChildOf(content)))
            {
                return list;
            }
        }
        return null;
    }

    /// <summary>
    /// <paramref name="cell"/> lies in this list's content and would take a tap once scrolled into view: the list
    /// itself is on screen, and the cell is switched on, of some size, not faded out and interactable.
    /// </summary>
    public bool CanScrollTo(Node cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (!IsActiveAndEnabled || !cell.ActiveInHierarchy || Enclosing(cell) != this || World.UI.Inspect(Node).State != UIElementState.Visible)
        {
            return false;
        }
        var group = UIGroupState.At(cell);
        var rect = cell.GetComponent<RectTransform>();
        return group.Alpha > 1e-3f && group.Interactable && rect is not null && !rect.Rect.IsEmpty;
    }

    protected override void Awake()
    {
        if (GetComponent<UIMask>() is null)
        {
            Node.AddComponent<UIMask>();
        }
    }

    /// <summary>
    /// Places the content's active children in rows of <see cref="Columns"/> cells, in sibling order, sizes the
    /// content to hold them, and keeps the scroll position within the new ends.
    /// </summary>
    public void Layout()
    {
        if (Content is null)
        {
            return;
        }
        var contentRect = Content.GetComponent<RectTransform>() ?? Content.AddComponent<RectTransform>();
        int columns = Math.Max(Columns, 1);
        var children = Content.Children;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
            {
                continue;
            }
            int row = n / columns;
            int column = n % columns;
            var at = new Vector2(
                Padding + column * (CellSize.X + Spacing.X) + CellSize.X * 0.5f,
                -(Padding + row * (CellSize.Y + Spacing.Y) + CellSize.Y * 0.5f));
            var rt = child.GetComponent<RectTransform>() ?? child.AddComponent<RectTransform>();
            rt.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), CellSize, at);
            n++;
        }
        int rows = (n + columns - 1) / columns;
        int across = Math.Min(n, columns);
        var size = new Vector2(
            2f * Padding + across * CellSize.X + Math.Max(across - 1, 0) * Spacing.X,
            2f * Padding + rows * CellSize.Y + Math.Max(rows - 1, 0) * Spacing.Y);
        var view = ViewSize;
        // a locked axis spans the view, so cells can be centred in it
        if (!Horizontal)
        {
            size.X = Math.Max(size.X, view.X);
        }
        contentRect.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), size, contentRect.AnchoredPosition);
        Apply(_position);
    }

    /// <summary>
    /// Scrolls the least distance that shows all of <paramref name="cell"/> with <see cref="Padding"/> around it
    /// (its top left when it is larger than the view).
    /// </summary>
    public void ScrollIntoView(Node cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        var view = GetComponent<RectTransform>();
        var target = cell.GetComponent<RectTransform>();
        if (view is null || target is null || Content is null)
        {
            return;
        }
        var v = view.ScreenBounds;
        var scale = PixelsPerUnit(view);
        // with the margin the cells have, so the first and last cells bring the ends of the list
        var c = target.ScreenBounds;
        c = new UIRect(c.X - Padding * scale.X, c.Y - Padding * scale.Y, c.Width + 2f * Padding * scale.X, c.Height + 2f * Padding * scale.Y);
        var move = Vector2.Zero;
        if (c.Y + c.Height > v.Y + v.Height)
        {
            move.Y = (c.Y + c.Height - (v.Y + v.Height)) / scale.Y;
        }
        if (c.Y - move.Y * scale.Y < v.Y)
        {
            move.Y = (c.Y - v.Y) / scale.Y;
        }
        if (c.X + c.Width > v.X + v.Width)
        {
            move.X = (c.X + c.Width - (v.X + v.Width)) / scale.X;
        }
        if (c.X - move.X * scale.X < v.X)
        {
            move.X = (c.X - v.X) / scale.X;
        }
        if (move != Vector2.Zero)
        {
            ScrollPosition = _position + move;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        _frameMove = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging)
        {
            return;
        }
        var view = GetComponent<RectTransform>();
        if (view is null)
        {
            return;
        }
        // the content follows the pointer: a finger moving up (screen y falling) scrolls down the list
        var units = eventData.Delta / PixelsPerUnit(view);
        var before = _position;
        Apply(_position - units);
        _frameMove += _position - before;
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        float step = eventData.ScrollDelta * WheelStep;
        // a notch away from the player scrolls back towards the top (or the left)
        ScrollPosition = Vertical ? _position - new Vector2(0f, step) : _position - new Vector2(step, 0f);
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        var input = World.Input;
        if (_dragging)
        {
            // the speed follows the pointer's recent moves, so a drag that stops before its release glides little
            var now = _frameMove / dt;
            _velocity = Vector2.Lerp(_velocity, now, MathUtil.Clamp01(dt * 20f));
            _frameMove = Vector2.Zero;
            return;
        }
        if (input.PressedThisFrame && GetComponent<RectTransform>() is { } view && view.ContainsScreenPoint(input.Position))
        {
            // a touch catches a gliding list
            _velocity = Vector2.Zero;
            return;
        }
        if (_velocity == Vector2.Zero)
        {
            return;
        }
        var before = _position;
        Apply(_position + _velocity * dt);
        var moved = _position - before;
        // an end reached stops that axis
        if (MathF.Abs(moved.X) < MathF.Abs(_velocity.X * dt) * 0.5f)
        {
            _velocity.X = 0f;
        }
        if (MathF.Abs(moved.Y) < MathF.Abs(_velocity.Y * dt) * 0.5f)
        {
            _velocity.Y = 0f;
        }
        _velocity *= MathF.Pow(MathUtil.Clamp01(DecelerationRate), dt);
        if (_velocity.Length() < STOP_SPEED)
        {
            _velocity = Vector2.Zero;
        }
    }

    private void Apply(Vector2 position)
    {
        var max = MaxScroll;
        _position = Vector2.Clamp(position, Vector2.Zero, max);
        if (Content?.GetComponent<RectTransform>() is { } rt)
        {
            // the content hangs from the view's top left; scrolling down lifts it (canvas y runs up)
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = new Vector2(0f, 1f);
            rt.Pivot = new Vector2(0f, 1f);
            rt.AnchoredPosition = new Vector2(-_position.X, _position.Y);
        }
    }

    private static Vector2 PixelsPerUnit(RectTransform view)
    {
        var m = view.LocalToScreen;
        float sx = new Vector2(m.M11, m.M12).Length();
        float sy = new Vector2(m.M21, m.M22).Length();
        return new Vector2(sx > 1e-6f ? sx : 1f, sy > 1e-6f ? sy : 1f);
    }
}
