using System.Numerics;

namespace Marchline.Engine;

/// <summary>
/// The rectangle of a UI node inside its parent's. The anchors mark two points of the parent's rectangle (as
/// fractions of it); the element's size is the anchors' span plus <see cref="SizeDelta"/>; its pivot sits at the
/// pivot-weighted point between the anchors, moved by <see cref="AnchoredPosition"/>. The node's local scale and
/// z rotation turn and size the element about its pivot. Later siblings draw on top.
/// </summary>
/// <remarks>
/// The anchored position is the node's local position (x, y), so tweens that move a node move its element too.
/// </remarks>
public sealed class RectTransform : Component, IAnchored
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin != value)
            {
                _anchorMin = value;
                TouchShownUI();
            }
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax != value)
            {
                _anchorMax = value;
                TouchShownUI();
            }
        }
    }

    /// <summary>The point of the element (as fractions of its size) that it is placed, turned and scaled by.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot != value)
            {
                _pivot = value;
                TouchShownUI();
            }
        }
    }

    /// <summary>Size beyond the span of the anchors; with both anchors at one point it is the size.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta != value)
            {
                _sizeDelta = value;
                TouchShownUI();
            }
        }
    }

    /// <summary>The pivot's offset from its anchor point, in the parent's units (the node's local x and y).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Node.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Node.LocalPosition = new Vector3(value, Node.LocalPosition.Z);
    }

    /// <summary>Bottom-left corner's offset from the lower anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Top-right corner's offset from the upper anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>Z rotation in degrees (the node's local rotation).</summary>
    public float Rotation
    {
        get => UIGeometry.ZAngle(Node.LocalRotation) * MathUtil.Rad2Deg;
        set => Node.LocalRotation = MathUtil.FromEuler(0f, 0f, value);
    }

    /// <summary>Sets anchors, pivot, size and position in one call (content builders use it).</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        SizeDelta = sizeDelta;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Fills the parent, inset by nothing.</summary>
    public RectTransform Stretch() => Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>A fixed size at one anchor point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition) =>
        Set(anchor, anchor, new Vector2(0.5f, 0.5f), size, anchoredPosition);

    /// <summary>The layer this element is drawn in, if it is under one.</summary>
    public Canvas? Canvas => UIGeometry.LayerOf(Node);

    /// <summary>The rectangle relative to the pivot, in the element's own units.</summary>
    public UIRect Rect
    {
        get
        {
            Resolve(out var rect, out _);
            return rect;
        }
    }

    /// <summary>Takes points of <see cref="Rect"/> to canvas units (origin bottom left, y up).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            Resolve(out _, out var m);
            return m;
        }
    }

    /// <summary>Takes points of <see cref="Rect"/> to screen pixels (origin top left, y down).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            var canvas = Canvas;
            if (canvas is null)
            {
                return Matrix3x2.Identity;
            }
            Resolve(out _, out var m);
            return m * canvas.CanvasToScreen;
        }
    }

    /// <summary>The pivot in canvas units.</summary>
    public Vector2 CanvasPosition => LocalToCanvas.Translation;

    /// <summary>The pivot in screen pixels.</summary>
    public Vector2 ScreenPosition => LocalToScreen.Translation;

    /// <summary>The centre of the rectangle in screen pixels.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var rect = Rect;
            return Vector2.Transform(rect.Center, LocalToScreen);
        }
    }

    /// <summary>Corners in canvas units: bottom left, top left, top right, bottom right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        Resolve(out var rect, out var m);
        UIGeometry.Corners(rect, m, corners);
    }

    /// <summary>Corners in screen pixels, in the same order as <see cref="GetCanvasCorners"/>.</summary>
    public void GetScreenCorners(Span<Vector2> corners) => UIGeometry.Corners(Rect, LocalToScreen, corners);

    /// <summary>The smallest canvas-unit rectangle holding the (possibly turned) element.</summary>
    public UIRect CanvasBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            return UIRect.Bounds(c);
        }
    }

    /// <summary>The smallest screen-pixel rectangle holding the (possibly turned) element.</summary>
    public UIRect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            return UIRect.Bounds(c);
        }
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => UIGeometry.Contains(Rect, LocalToScreen, screenPoint);

    /// <summary>A screen point in this element's local units (relative to its pivot); NaN when it has no area.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint) =>
        Matrix3x2.Invert(LocalToScreen, out var inv) ? Vector2.Transform(screenPoint, inv) : new Vector2(float.NaN);

    /// <summary>Sets the size so that the element spans <paramref name="size"/> whatever its anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentRect().Size;
        SizeDelta = size - (AnchorMax - AnchorMin) * parentSize;
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        SizeDelta = max - min;
        AnchoredPosition = min + SizeDelta * Pivot;
    }

    private UIRect ParentRect()
    {
        var canvas = Canvas;
        if (canvas is null || Node.Parent is null || Node == canvas.Node)
        {
            return default;
        }
        UIGeometry.Resolve(Node.Parent, canvas, out var rect, out _);
        return rect;
    }

    private void Resolve(out UIRect rect, out Matrix3x2 toCanvas)
    {
        var canvas = Canvas;
        if (canvas is null)
        {
            // not under a layer: laid out in a zero-sized parent at the origin
            UIGeometry.ChildPlacement(Node, default, out rect, out toCanvas);
            return;
        }
        UIGeometry.Resolve(Node, canvas, out rect, out toCanvas);
    }
}
