using System.Numerics;

namespace Marchline.Engine;

/// <summary>
/// A screen layer: the root of a tree of UI nodes drawn over the world. Layers draw from the lowest
/// <see cref="SortOrder"/> up (ties in the order they were enabled) and take touches from the top down.
/// The layer is authored at <see cref="ReferenceResolution"/> and scaled to the world's screen by a blend of the
/// width and height ratios; its size in canvas units is whatever the screen leaves after that scale. The screen
/// is the window's letterboxed portrait view (the host maps pointer positions into it), so bars take no touches.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _matchWidthOrHeight;

    /// <summary>Drawing order among layers; higher draws on top.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                if (IsActiveAndEnabled)
                {
                    World.UI.MarkOrderDirty();
                }
            }
        }
    }

    /// <summary>The size the layouts were authored at, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (_referenceResolution != value)
            {
                _referenceResolution = value;
                TouchUI();
            }
        }
    }

    /// <summary>0 scales by width alone, 1 by height alone; between, a logarithmic blend of the two.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            if (_matchWidthOrHeight != value)
            {
                _matchWidthOrHeight = value;
                TouchUI();
            }
        }
    }

    /// <summary>The screen this layer covers, in pixels from the top left.</summary>
    public UIRect Viewport => new(0f, 0f, Math.Max(World.Screen.Width, 0), Math.Max(World.Screen.Height, 0));

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var vp = Viewport;
            var reference = ReferenceResolution;
            if (vp.IsEmpty || reference.X <= 0f || reference.Y <= 0f)
            {
                return 1f;
            }
            float logW = MathF.Log2(vp.Width / reference.X);
            float logH = MathF.Log2(vp.Height / reference.Y);
            return MathF.Pow(2f, MathUtil.Lerp(logW, logH, MathUtil.Clamp01(MatchWidthOrHeight)));
        }
    }

    /// <summary>The layer's size in canvas units: the viewport divided by the scale factor.</summary>
    public Vector2 Size => Viewport.Size / ScaleFactor;

    /// <summary>Maps canvas units (origin bottom left, y up) to screen pixels (origin top left, y down).</summary>
    public Matrix3x2 CanvasToScreen
    {
        get
        {
            var vp = Viewport;
            float s = ScaleFactor;
            return Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(vp.X, vp.Y + vp.Height);
        }
    }

    public Vector2 ToScreen(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, CanvasToScreen);

    public Vector2 ToCanvas(Vector2 screenPoint)
    {
        var vp = Viewport;
        float s = ScaleFactor;
        return new Vector2((screenPoint.X - vp.X) / s, (vp.Y + vp.Height - screenPoint.Y) / s);
    }

    /// <summary>
    /// Fills <paramref name="items"/> with this layer's active elements in drawing order (parents before
    /// children, earlier siblings first). Canvases nested inside are left out: they draw as layers of their own.
    /// </summary>
    public void CollectDrawList(List<UIDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.Clear();
        if (!IsActiveAndEnabled)
        {
            return;
        }
        UIGroupState.Inherited(Node, out var group);
        var toScreen = CanvasToScreen;
        var size = Size;
        var rootRect = new UIRect(0f, 0f, size.X, size.Y);
        var clip = Viewport;
        Collect(items, Node, rootRect, toScreen, group, clip, 0, -1);
    }

    private static void Collect(List<UIDrawItem> items, Node node, UIRect localRect, Matrix3x2 toScreen, UIGroupState group, UIRect clip, int depth, int parentIndex)
    {
        group = group.Apply(node.GetComponent<CanvasGroup>(ComponentKind.CanvasGroup));
        int index = items.Count;
        items.Add(new UIDrawItem(node, node.GetComponent<RectTransform>(), localRect, toScreen, clip, group.Alpha, group.Interactable, group.BlocksRaycasts, depth, parentIndex));
        var mask = node.GetComponent<UIMask>(ComponentKind.Mask);
        if (mask is not null && mask.IsActiveAndEnabled)
        {
            clip = clip.Intersect(UIGeometry.ScreenBounds(localRect, toScreen));
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy)
            {
                continue;
            }
            var nested = child.GetComponent<Canvas>(ComponentKind.Canvas);
            if (nested is not null && nested.IsActiveAndEnabled)
            {
                continue;
            }
            UIGeometry.ChildPlacement(child, localRect, out var childRect, out var childLocal);
            Collect(items, child, childRect, childLocal * toScreen, group, clip, depth + 1, index);
        }
    }

    /// <summary>
    /// The element of this layer that takes a touch at <paramref name="screenPoint"/>: the last one in drawing
    /// order whose raycast target the point falls on, found without making the layer's draw list.
    /// </summary>
    internal bool Raycast(Vector2 screenPoint, out UIHit hit)
    {
        hit = default;
        if (!IsActiveAndEnabled)
        {
            return false;
        }
        UIGroupState.Inherited(Node, out var group);
        var size = Size;
        return Raycast(Node, new UIRect(0f, 0f, size.X, size.Y), CanvasToScreen, group, Viewport, screenPoint, ref hit);
    }

    // the draw list read backwards: later children (and theirs) first, then the node itself
    private bool Raycast(Node node, UIRect localRect, Matrix3x2 toScreen, UIGroupState group, UIRect clip, Vector2 point, ref UIHit hit)
    {
        group = group.Apply(node.GetComponent<CanvasGroup>(ComponentKind.CanvasGroup));
        var ownClip = clip;
        var mask = node.GetComponent<UIMask>(ComponentKind.Mask);
        if (mask is not null && mask.IsActiveAndEnabled)
        {
            clip = clip.Intersect(UIGeometry.ScreenBounds(localRect, toScreen));
        }
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy)
            {
                continue;
            }
            var nested = child.GetComponent<Canvas>(ComponentKind.Canvas);
            if (nested is not null && nested.IsActiveAndEnabled)
            {
                continue;
            }
            UIGeometry.ChildPlacement(child, localRect, out var childRect, out var childLocal);
            if (Raycast(child, childRect, childLocal * toScreen, group, clip, point, ref hit))
            {
                return true;
            }
        }
        if (group.BlocksRaycasts && UIGraphic.IsRaycastTarget(node) && ownClip.Contains(point) && UIGeometry.Contains(localRect, toScreen, point))
        {
            hit = new UIHit(node, this, group.Interactable);
            return true;
        }
        return false;
    }

    private readonly List<UIHitTarget> _hitTargets = [];

    /// <summary>Something the kept hit targets were made from has changed.</summary>
    internal bool HitTargetsStale { get; set; } = true;

    /// <summary>
    /// This layer's elements that can take a touch, in the order <see cref="Raycast(Vector2, out UIHit)"/> tests
    /// them, each with what that test reads: the first whose place holds a point is the hit there.
    /// </summary>
    internal List<UIHitTarget> HitTargets
    {
        get
        {
            if (HitTargetsStale)
            {
                HitTargetsStale = false;
                _hitTargets.Clear();
                if (IsActiveAndEnabled)
                {
                    UIGroupState.Inherited(Node, out var group);
                    var size = Size;
                    CollectHitTargets(Node, new UIRect(0f, 0f, size.X, size.Y), CanvasToScreen, group, Viewport, _hitTargets);
                }
            }
            return _hitTargets;
        }
    }

    private void CollectHitTargets(Node node, UIRect localRect, Matrix3x2 toScreen, UIGroupState group, UIRect clip, List<UIHitTarget> into)
    {
        group = group.Apply(node.GetComponent<CanvasGroup>(ComponentKind.CanvasGroup));
        var ownClip = clip;
        var mask = node.GetComponent<UIMask>(ComponentKind.Mask);
        if (mask is not null && mask.IsActiveAndEnabled)
        {
            clip = clip.Intersect(UIGeometry.ScreenBounds(localRect, toScreen));
        }
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy)
            {
                continue;
            }
            var nested = child.GetComponent<Canvas>(ComponentKind.Canvas);
            if (nested is not null && nested.IsActiveAndEnabled)
            {
                continue;
            }
            UIGeometry.ChildPlacement(child, localRect, out var childRect, out var childLocal);
            CollectHitTargets(child, childRect, childLocal * toScreen, group, clip, into);
        }
        // what UIGeometry.Contains would refuse for every point is left out
        if (group.BlocksRaycasts && UIGraphic.IsRaycastTarget(node) && !localRect.IsEmpty && Matrix3x2.Invert(toScreen, out var inverse))
        {
            into.Add(new UIHitTarget(node, this, group.Interactable, ownClip, localRect, inverse));
        }
    }

    /// <summary>
    /// Makes room among the kept hit targets for every element of this layer that could take a touch, shown now or
    /// not, and likewise in the layers nested in it, so that showing a window made ahead grows nothing. For set-ups,
    /// outside the frames that must not allocate.
    /// </summary>
    public void ReserveHitTargets()
    {
        int layers = 0;
        _hitTargets.EnsureCapacity(CountTargets(Node, ref layers));
    }

    /// <summary>The same, and the number of layers nested in this one (that may be switched on in a frame).</summary>
    internal int ReserveHitTargetsCountingLayers()
    {
        int layers = 0;
        _hitTargets.EnsureCapacity(CountTargets(Node, ref layers));
        return layers;
    }

    private static int CountTargets(Node node, ref int layers)
    {
        int n = 0;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // switched on or off alike: what may take a touch once shown
            if (components[i] is UIGraphic { RaycastTarget: true, Enabled: true })
            {
                n++;
                break;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // a nested layer keeps its own
            if (children[i].GetComponent<Canvas>(ComponentKind.Canvas) is { } nested)
            {
                layers += 1 + nested.ReserveHitTargetsCountingLayers();
            }
            else
            {
                n += CountTargets(children[i], ref layers);
            }
        }
        return n;
    }

    protected override void OnEnable() => World.UI.Register(this);

    protected override void OnDisable() => World.UI.Unregister(this);
}
