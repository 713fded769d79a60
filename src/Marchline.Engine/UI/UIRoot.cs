using System.Numerics;
using System.Runtime.InteropServices;

namespace Marchline.Engine;

/// <summary>The answer to "where is this element": what the player would see of it.</summary>
public enum UIElementState
{
    /// <summary>On screen, and a touch at its centre reaches it (or what lies under it, if it takes no touches).</summary>
    Visible,

    /// <summary>On screen, but another element that takes touches lies on top of its centre.</summary>
    Covered,

    /// <summary>It exists but is switched off, fully transparent, of no size, or off the screen.</summary>
    Hidden,

    /// <summary>No such element under any layer.</summary>
    Absent,
}

/// <summary>An element found by a query, with its centre in screen pixels.</summary>
public readonly record struct UIElementInfo(UIElementState State, Node? Node, Vector2 ScreenCenter, Node? CoveredBy, bool Interactable)
{
    public static readonly UIElementInfo None = new(UIElementState.Absent, null, default, null, false);

    /// <summary>A tap at <see cref="ScreenCenter"/> would be delivered to it.</summary>
    public bool IsClickable => State == UIElementState.Visible && Interactable;
}

/// <summary>The topmost element under a screen point that takes touches.</summary>
public readonly record struct UIHit(Node? Target, Canvas? Canvas, bool Interactable)
{
    public bool IsHit => Target is not null;
}

/// <summary>An element that takes touches, as the hit-test keeps it: where it takes them on the screen.</summary>
internal readonly struct UIHitTarget(Node node, Canvas canvas, bool interactable, UIRect clip, UIRect rect, Matrix3x2 screenToLocal)
{
    public Node Node { get; } = node;

    public Canvas Canvas { get; } = canvas;

    public bool Interactable { get; } = interactable;

    // the same tests as the walk: inside the clip of the masks above, then inside the rectangle
    public bool Takes(Vector2 screenPoint) => clip.Contains(screenPoint) && rect.Contains(Vector2.Transform(screenPoint, screenToLocal));
}

/// <summary>
/// The screen-space UI of a world: its enabled canvases in drawing order, the hit-test that pointer dispatch
/// and the script driver share, and queries for elements by name.
/// </summary>
public sealed class UIRoot
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<int> _sequence = [];
    private readonly List<Node> _found = [];
    private int _nextSequence;
    private bool _orderDirty;
    // the screen the layers' kept hit targets were laid out on
    private int _targetsWidth;
    private int _targetsHeight;

    internal UIRoot(World world) => _world = world;

    /// <summary>Measures label text; the host that draws sets its font's measurer here.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = SimpleTextMeasurer.Instance;

    /// <summary>Enabled canvases from the bottom layer to the top one.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return _canvases;
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _sequence.Add(_nextSequence++);
            _orderDirty = true;
            canvas.HitTargetsStale = true;
        }
    }

    internal void Unregister(Canvas canvas)
    {
        int i = _canvases.IndexOf(canvas);
        if (i >= 0)
        {
            _canvases.RemoveAt(i);
            _sequence.RemoveAt(i);
        }
    }

    internal void MarkOrderDirty() => _orderDirty = true;

    /// <summary>Every layer's <see cref="Canvas.ReserveHitTargets"/>, and room for every nested layer to be switched on.</summary>
    public void ReserveHitTargets()
    {
        int layers = _canvases.Count;
        for (int i = 0; i < _canvases.Count; i++)
        {
            layers += _canvases[i].ReserveHitTargetsCountingLayers();
        }
        _canvases.EnsureCapacity(layers);
        _sequence.EnsureCapacity(layers);
    }

    /// <summary>
    /// Something a touch's hit depends on changed at <paramref name="node"/> (its place, size, switches, groups, a
    /// picture's): every layer it is drawn in keeps its hit targets no longer, and every layer under it when the
    /// change can reach one from above (a group, a switch).
    /// </summary>
    internal void Touch(Node node)
    {
        if (node.HoldsLayer)
        {
            for (int i = 0; i < _canvases.Count; i++)
            {
                _canvases[i].HitTargetsStale = true;
            }
            return;
        }
        for (var n = node; n is not null; n = n.Parent)
        {
            if (!n.MayHave(ComponentKind.Canvas))
            {
                continue;
            }
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas c)
                {
                    c.HitTargetsStale = true;
                }
            }
        }
    }

    /// <summary>An enabled canvas whose node has this tag or this name.</summary>
    public Canvas? FindCanvas(string tagOrName)
    {
        ArgumentNullException.ThrowIfNull(tagOrName);
        var list = Canvases;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Node.Tag == tagOrName || list[i].Node.Name == tagOrName)
            {
                return list[i];
            }
        }
        return null;
    }

    /// <summary>
    /// The element that takes a touch at <paramref name="screenPoint"/>: the top layer first, then the last
    /// drawn element first. Elements under groups that let touches through are passed over; elements under
    /// non-interactable groups still stop the touch (the hit says they are not interactable).
    /// </summary>
    public UIHit Raycast(Vector2 screenPoint)
    {
        SortIfNeeded();
        var screen = _world.Screen;
        if (_targetsWidth != screen.Width || _targetsHeight != screen.Height)
        {
            _targetsWidth = screen.Width;
            _targetsHeight = screen.Height;
            for (int i = 0; i < _canvases.Count; i++)
            {
                _canvases[i].HitTargetsStale = true;
            }
        }
        // each layer walked once, in the order a touch tests it, keeping only what can take one; the pointer is
        // then tested against that list until the layer changes (most frames the layers a touch reaches do not)
        var hit = default(UIHit);
        for (int c = _canvases.Count - 1; c >= 0 && hit.Target is null; c--)
        {
            foreach (ref readonly var t in CollectionsMarshal.AsSpan(_canvases[c].HitTargets))
            {
                if (t.Takes(screenPoint))
                {
                    hit = new UIHit(t.Node, t.Canvas, t.Interactable);
                    break;
                }
            }
        }
#if DEBUG
        var walked = Walk(screenPoint);
        if (walked != hit)
        {
            throw new InvalidOperationException($"the kept hit targets are out of date: at {screenPoint} they give {hit.Target?.Name ?? "nothing"}, the layers {walked.Target?.Name ?? "nothing"}");
        }
#endif
        return hit;
    }

    /// <summary>The hit found by walking every layer's tree (what the kept targets must always agree with).</summary>
    internal UIHit Walk(Vector2 screenPoint)
    {
        SortIfNeeded();
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            if (_canvases[c].Raycast(screenPoint, out var hit))
            {
                return hit;
            }
        }
        return default;
    }

    /// <summary>
    /// Finds an element by node name, or by a path of names ending in it ("Popup Result/Panel/Claim"; each
    /// name the direct parent of the next), under any layer. When several match, the most visible one wins.
    /// </summary>
    public UIElementInfo Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        _found.Clear();
        var roots = _world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Collect(roots[i], nameOrPath, _found);
        }
        var best = UIElementInfo.None;
        foreach (var n in _found)
        {
            var info = Inspect(n);
            if (info.State < best.State)
            {
                best = info;
                if (info.State == UIElementState.Visible)
                {
                    break;
                }
            }
        }
        _found.Clear();
        return best;
    }

    /// <summary>What the player sees of <paramref name="node"/>: visible, covered, hidden, or absent.</summary>
    public UIElementInfo Inspect(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.IsDestroyed || node.World != _world)
        {
            return UIElementInfo.None;
        }
        var canvas = UIGeometry.LayerOf(node);
        if (canvas is null)
        {
            return UIElementInfo.None;
        }
        UIGeometry.Resolve(node, canvas, out var rect, out var toCanvas);
        var toScreen = toCanvas * canvas.CanvasToScreen;
        var center = Vector2.Transform(rect.Center, toScreen);
        var group = UIGroupState.At(node);
        var hidden = new UIElementInfo(UIElementState.Hidden, node, center, null, group.Interactable);
        if (!node.ActiveInHierarchy || !canvas.IsActiveAndEnabled || group.Alpha <= 1e-3f)
        {
            return hidden;
        }
        if (rect.IsEmpty || MathF.Abs(toScreen.GetDeterminant()) < 1e-6f || !UIGeometry.Clip(node, canvas).Contains(center))
        {
            return hidden;
        }
        var hit = Raycast(center);
        if (hit.Target is { } top && top != node && !top.IsChildOf(node) && DrawsAbove(top, node))
        {
            return new UIElementInfo(UIElementState.Covered, node, center, top, group.Interactable);
        }
        return new UIElementInfo(UIElementState.Visible, node, center, null, group.Interactable);
    }

    /// <summary>Whether <paramref name="a"/> is drawn after (on top of) <paramref name="b"/>.</summary>
    public bool DrawsAbove(Node a, Node b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b)
        {
            return false;
        }
        var ca = UIGeometry.LayerOf(a);
        var cb = UIGeometry.LayerOf(b);
        if (ca != cb)
        {
            var list = Canvases;
            return IndexOf(list, ca) > IndexOf(list, cb);
        }
        if (a.IsChildOf(b))
        {
            return true;
        }
        if (b.IsChildOf(a))
        {
            return false;
        }
        // lift both to the children of their common ancestor and compare those siblings
        int da = DepthOf(a);
        int db = DepthOf(b);
        var x = a;
        var y = b;
        while (da > db)
        {
            x = x.Parent!;
            da--;
        }
        while (db > da)
        {
            y = y.Parent!;
            db--;
        }
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.SiblingIndex > y.SiblingIndex;
    }

    private static int IndexOf(IReadOnlyList<Canvas> list, Canvas? c)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == c)
            {
                return i;
            }
        }
        return -1;
    }

    private static int DepthOf(Node n)
    {
        int d = 0;
        for (var p = n.Parent; p is not null; p = p.Parent)
        {
            d++;
        }
        return d;
    }

    private static void Collect(Node node, string path, List<Node> found)
    {
        if (MatchesPath(node, path) && UIGeometry.LayerOf(node) is not null)
        {
            found.Add(node);
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], path, found);
        }
    }

    private static bool MatchesPath(Node node, string path)
    {
        var rest = path.AsSpan();
        Node? n = node;
        while (true)
        {
            int slash = rest.LastIndexOf('/');
            var name = slash < 0 ? rest : rest[(slash + 1)..];
            if (n is null || !name.SequenceEqual(n.Name))
            {
                return false;
            }
            if (slash < 0)
            {
                return true;
            }
            rest = rest[..slash];
            n = n.Parent;
        }
    }

    private void SortIfNeeded()
    {
        if (!_orderDirty)
        {
            return;
        }
        _orderDirty = false;
        // insertion sort: stable, allocation-free, and the list is a handful long
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int s = _sequence[i];
            int j = i - 1;
            while (j >= 0 && (_canvases[j].SortOrder > c.SortOrder || (_canvases[j].SortOrder == c.SortOrder && _sequence[j] > s)))
            {
                _canvases[j + 1] = _canvases[j];
                _sequence[j + 1] = _sequence[j];
                j--;
            }
            _canvases[j + 1] = c;
            _sequence[j + 1] = s;
        }
    }
}
