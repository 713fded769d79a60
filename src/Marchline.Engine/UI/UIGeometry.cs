using System.Numerics;

namespace Marchline.Engine;

/// <summary>
/// Placement of UI nodes. Every node under a canvas is laid out inside its parent's rectangle: by its
/// <see cref="RectTransform"/>, or, without one, stretched over the whole parent. Local rectangles are
/// relative to the node's pivot; matrices take them to canvas units (origin bottom left, y up).
/// </summary>
internal static class UIGeometry
{
    /// <summary>The layer a node is drawn in: the nearest enabled canvas at or above it, else the nearest canvas at all.</summary>
    public static Canvas? LayerOf(Node node)
    {
        Canvas? any = null;
        for (Node? n = node; n is not null; n = n.Parent)
        {
            var c = n.GetComponent<Canvas>(ComponentKind.Canvas);
            if (c is null)
            {
                continue;
            }
            if (c.Enabled)
            {
                return c;
            }
            any ??= c;
        }
        return any;
    }

    /// <summary>Rectangle and matrix of a node under <paramref name="canvas"/>, walking up from the canvas root.</summary>
    public static void Resolve(Node node, Canvas canvas, out UIRect rect, out Matrix3x2 toCanvas)
    {
        if (node == canvas.Node || node.Parent is null)
        {
            var size = canvas.Size;
            rect = new UIRect(0f, 0f, size.X, size.Y);
            toCanvas = Matrix3x2.Identity;
            return;
        }
        Resolve(node.Parent, canvas, out var parentRect, out var parentToCanvas);
        ChildPlacement(node, parentRect, out rect, out var local);
        toCanvas = local * parentToCanvas;
    }

    /// <summary>A child's rectangle (relative to its pivot) and its matrix into its parent's local space.</summary>
    public static void ChildPlacement(Node child, UIRect parentRect, out UIRect rect, out Matrix3x2 local)
    {
        Vector2 anchorMin = Vector2.Zero;
        Vector2 anchorMax = Vector2.One;
        Vector2 pivot = new(0.5f, 0.5f);
        Vector2 sizeDelta = Vector2.Zero;
        var rt = child.GetComponent<RectTransform>();
        if (rt is not null)
        {
            anchorMin = rt.AnchorMin;
            anchorMax = rt.AnchorMax;
            pivot = rt.Pivot;
            sizeDelta = rt.SizeDelta;
        }
        var parentMin = parentRect.Min;
        var parentSize = parentRect.Size;
        var refMin = parentMin + anchorMin * parentSize;
        var refMax = parentMin + anchorMax * parentSize;
        var size = refMax - refMin + sizeDelta;
        var lp = child.LocalPosition;
        var position = refMin + (refMax - refMin) * pivot + new Vector2(lp.X, lp.Y);
        rect = new UIRect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
        var scale = child.LocalScale;
        float angle = ZAngle(child.LocalRotation);
        local = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (angle != 0f)
        {
            local *= Matrix3x2.CreateRotation(angle);
        }
        local *= Matrix3x2.CreateTranslation(position);
    }

    /// <summary>The turn about the screen's z axis in radians, counter-clockwise on screen.</summary>
    public static float ZAngle(Quaternion q)
    {
        if (q.IsIdentity)
        {
            return 0f;
        }
        var x = Vector3.Transform(Vector3.UnitX, q);
        return x.X == 0f && x.Y == 0f ? 0f : MathF.Atan2(x.Y, x.X);
    }

    /// <summary>Corners in the order bottom left, top left, top right, bottom right (of the local rectangle).</summary>
    public static void Corners(UIRect rect, Matrix3x2 m, Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }
        corners[0] = Vector2.Transform(new Vector2(rect.X, rect.Y), m);
        corners[1] = Vector2.Transform(new Vector2(rect.X, rect.Y + rect.Height), m);
        corners[2] = Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y + rect.Height), m);
        corners[3] = Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y), m);
    }

    public static UIRect ScreenBounds(UIRect rect, Matrix3x2 toScreen)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(rect, toScreen, c);
        return UIRect.Bounds(c);
    }

    /// <summary>Whether a screen point falls inside a rectangle drawn through <paramref name="toScreen"/>.</summary>
    public static bool Contains(UIRect rect, Matrix3x2 toScreen, Vector2 screenPoint)
    {
        if (rect.IsEmpty || !Matrix3x2.Invert(toScreen, out var inv))
        {
            return false;
        }
        return rect.Contains(Vector2.Transform(screenPoint, inv));
    }

    /// <summary>The clip rectangle (screen pixels) that masks above a node and the layer's viewport leave it.</summary>
    public static UIRect Clip(Node node, Canvas canvas)
    {
        var clip = canvas.Viewport;
        var toScreen = canvas.CanvasToScreen;
        for (var p = node.Parent; p is not null; p = p.Parent)
        {
            var mask = p.GetComponent<UIMask>(ComponentKind.Mask);
            if (mask is not null && mask.Enabled)
            {
                Resolve(p, canvas, out var r, out var m);
                clip = clip.Intersect(ScreenBounds(r, m * toScreen));
            }
            if (p == canvas.Node)
            {
                break;
            }
        }
        return clip;
    }
}

/// <summary>What the canvas groups above an element leave it: opacity, clicks, and whether it stops touches.</summary>
internal readonly record struct UIGroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly UIGroupState Open = new(1f, true, true);

    public UIGroupState Apply(CanvasGroup? group)
    {
        if (group is null || !group.Enabled || group.IsDestroyed)
        {
            return this;
        }
        return group.IgnoreParentGroups
            ? new UIGroupState(group.Alpha, group.Interactable, group.BlocksRaycasts)
            : new UIGroupState(Alpha * group.Alpha, Interactable && group.Interactable, BlocksRaycasts && group.BlocksRaycasts);
    }

    /// <summary>The state above <paramref name="node"/>, not counting its own group.</summary>
    public static void Inherited(Node node, out UIGroupState state)
    {
        float alpha = 1f;
        bool interactable = true;
        bool blocks = true;
        for (var p = node.Parent; p is not null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>(ComponentKind.CanvasGroup);
            if (g is null || !g.Enabled)
            {
                continue;
            }
            alpha *= g.Alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups)
            {
                break;
            }
        }
        state = new UIGroupState(alpha, interactable, blocks);
    }

    /// <summary>The state at <paramref name="node"/>, counting its own group.</summary>
    public static UIGroupState At(Node node)
    {
        Inherited(node, out var above);
        return above.Apply(node.GetComponent<CanvasGroup>(ComponentKind.CanvasGroup));
    }
}
