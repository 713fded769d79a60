using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Marchline.Engine;

/// <summary>
/// A scene node: a name, a tag, a transform relative to its parent, children and components.
/// Nodes belong to one <see cref="World"/>; destruction takes effect at the end of the frame.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    // each child's own switch, in the children's order: an activity change walks these flags rather than every
    // child object (a soldier's model holds ~180 parts, all but a dozen hidden)
    private readonly List<bool> _childShown = [];
    // where this node last was among its parent's children, tried before a search
    private int _siblingHint;
    private readonly List<Component> _components = [];
    private Node? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;
    // how many children have their world matrix up to date: a move marks only those, and a node without any reads
    // none of its children (a soldier's body over the outfits nobody reads)
    private int _cleanChildren;
    private int _transformVersion;
    // the world matrix in parts: the local turn and scale as rows, and under a parent the local rows carried through
    // the parent's turn and scale; a parent that only moves (a crowd running, its soldiers on it) costs additions
    private Vector4 _localX;
    private Vector4 _localY;
    private Vector4 _localZ;
    private Vector4 _carriedX;
    private Vector4 _carriedY;
    private Vector4 _carriedZ;
    private Vector4 _carriedW;
    private bool _turnDirty = true;
    private bool _placeDirty = true;
    private int _turnStamp;
    private int _parentTurnStamp;
    // the signs of the parent's translation the rows were last made with (-1: none, or not all finite)
    private int _moveSigns = -1;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    // a trigger volume on it stood still long enough that the trigger step stopped reading its version: the next
    // move tells the step, once
    internal bool TriggerWatch;
    // a trigger volume below adds up its world translation through this node's kept placement under its parent: a
    // change of the node's own (a parent's move is none) tells the step, once
    internal bool TriggerCarry;

    internal Node(World world, string name)
    {
        World = world;
        _name = name;
        Id = world.NextNodeId();
    }

    public World World { get; }

    /// <summary>Unique within its world; stable for the node's life.</summary>
    public int Id { get; }

    public string Name
    {
        get => _name;
        set
        {
            if (!ReferenceEquals(_name, value))
            {
                _name = value;
                _parent?.PartChanged();
            }
        }
    }

    private string _name;

    public string Tag { get; set; } = "Untagged";

    /// <summary>Render layer by name (the shop's preview camera draws only its own layer).</summary>
    public string Layer { get; set; } = "Default";

    public Node? Parent => _parent;

    public IReadOnlyList<Node> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// The children, each one's own switch (its <see cref="ActiveSelf"/>) and the components, read in place for a
    /// walk over many nodes a frame (a drawing's): good until the node's children or components change.
    /// </summary>
    public ReadOnlySpan<Node> ChildSpan => CollectionsMarshal.AsSpan(_children);

    /// <inheritdoc cref="ChildSpan"/>
    public ReadOnlySpan<bool> ChildShownSpan => CollectionsMarshal.AsSpan(_childShown);

    /// <inheritdoc cref="ChildSpan"/>
    public ReadOnlySpan<Component> ComponentSpan => CollectionsMarshal.AsSpan(_components);

    public bool IsDestroyed { get; internal set; }

    /// <summary>Set when destruction is requested; the node goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Free slot for the object pool and similar owners.</summary>
    internal object? PoolTag { get; set; }

    // ---------- hierarchy ----------

    /// <summary>Moves the node under another parent (or to the root). Keeps its world placement when asked.</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }
        if (parent is not null)
        {
            if (parent.World != World)
            {
                throw new InvalidOperationException($"cannot parent \"{Name}\" to a node of another world");
            }
            for (var p = parent; p is not null; p = p._parent)
            {
                if (p == this)
                {
                    throw new InvalidOperationException($"cannot parent \"{Name}\" under its own descendant \"{parent.Name}\"");
                }
            }
        }
        Vector3 pos = default;
        Quaternion rot = default;
        Vector3 scale = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }
        // the layers it leaves and the layers it joins both change
        if (_inUI || (_parent?._inUI ?? false))
        {
            World.UI.Touch(this);
        }
        if (_parent is not null)
        {
            _parent.RemoveChild(this);
            _parent.Reshaped();
        }
        else
        {
            World.RemoveRoot(this);
        }
        _parent = parent;
        _turnDirty = true;
        if (parent is { _inUI: true })
        {
            MarkInUI();
        }
        if (_holdsLayer)
        {
            MarkHoldsLayer();
        }
        if (_inUI)
        {
            World.UI.Touch(this);
        }
        if (parent is not null)
        {
            _siblingHint = parent._children.Count;
            parent._children.Add(this);
            if (!_worldDirty)
            {
                parent._cleanChildren++;
            }
            parent._childShown.Add(_activeSelf);
            parent.Reshaped();
        }
        else
        {
            World.AddRoot(this);
        }
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            _turnDirty = true;
        }
        MarkDirty();
        RefreshActive();
        MoveListener?.Moved(this);
    }

    /// <summary>Told after each write of this node's local position and each change of its parent.</summary>
    public INodeMoveListener? MoveListener { get; set; }

    // bit for bit, so that -0 is kept as it was written
    internal static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        Same(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z)) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    // from the end: what leaves a parent is most often what came last (a pool's root hands back its newest)
    // by reference, reading only the list's own array: the list's search calls Equals on every node it passes,
    // reading each node object (a pool's root holds ~1,000 put-away instances, most of them cold)
    internal static int LastIndexOfSame(List<Node> list, Node node)
    {
        var nodes = CollectionsMarshal.AsSpan(list);
        for (int i = nodes.Length - 1; i >= 0; i--)
        {
            if (ReferenceEquals(nodes[i], node))
            {
                return i;
            }
        }
        return -1;
    }

    internal static int IndexOfSame(List<Node> list, Node node)
    {
        var nodes = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < nodes.Length; i++)
        {
            if (ReferenceEquals(nodes[i], node))
            {
                return i;
            }
        }
        return -1;
    }

    internal static void RemoveLast(List<Node> list, Node node)
    {
        int i = LastIndexOfSame(list, node);
        if (i >= 0)
        {
            list.RemoveAt(i);
        }
    }

    private void RemoveChild(Node child)
    {
        int i = LastIndexOfSame(_children, child);
        if (i >= 0)
        {
            _children.RemoveAt(i);
            _childShown.RemoveAt(i);
            if (!child._worldDirty)
            {
                _cleanChildren--;
            }
        }
    }

    private int ChildIndex(Node child)
    {
        int i = child._siblingHint;
        if ((uint)i >= (uint)_children.Count || _children[i] != child)
        {
            i = IndexOfSame(_children, child);
            child._siblingHint = i;
        }
        return i;
    }

    /// <summary>Makes room for <paramref name="capacity"/> children now, so that attaching them later (hit effects during a run) allocates nothing.</summary>
    public void EnsureChildCapacity(int capacity)
    {
        _children.EnsureCapacity(capacity);
        _childShown.EnsureCapacity(capacity);
    }

    public Node? GetChild(int index) => index >= 0 && index < _children.Count ? _children[index] : null;

    public int ChildCount => _children.Count;

    /// <summary>Place among the parent's children (the UI draws later siblings on top); -1 for a root.</summary>
    public int SiblingIndex => _parent is null ? -1 : IndexOfSame(_parent._children, this);

    /// <summary>Moves the node to <paramref name="index"/> among its siblings (clamped); roots have no order.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            return;
        }
        var list = _parent._children;
        int from = IndexOfSame(list, this);
        list.RemoveAt(from);
        _parent._childShown.RemoveAt(from);
        int to = Math.Clamp(index, 0, list.Count);
        list.Insert(to, this);
        _parent._childShown.Insert(to, _activeSelf);
        _siblingHint = to;
        _parent.Reshaped();
        TouchUI();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Gun").</summary>
    public Node? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Node? current = this;
        int start = 0;
        while (current is not null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Node? next = null;
            foreach (var c in current._children)
            {
                if (part.SequenceEqual(c.Name))
                {
                    next = c;
                    break;
                }
            }
            current = next;
            if (slash < 0)
            {
                break;
            }
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Finds the first descendant (depth first) with the given name.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name)
            {
                return c;
            }
            var found = c.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public bool IsChildOf(Node other)
    {
        for (var p = _parent; p is not null; p = p._parent)
        {
            if (p == other)
            {
                return true;
            }
        }
        return false;
    }

    // ---------- activity ----------

    /// <summary>Shows or hides the node; components are enabled or disabled as the hierarchy's activity changes.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        _activeSelf = active;
        if (_parent is not null)
        {
            _parent._childShown[_parent.ChildIndex(this)] = active;
        }
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool should = _activeSelf && !IsDestroyed && (_parent is null ? World.IsRoot(this) : _parent._activeInHierarchy);
        if (should == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = should;
        TouchUI();
        // Walk a snapshot: a callback may add or remove components.
        var count = _components.Count;
        for (int i = 0; i < count && i < _components.Count; i++)
        {
            _components[i].OnHierarchyActiveChanged(should);
        }
        // a child switched off stays inactive whatever its parent does: only the switched-on ones are visited
        for (int i = 0; i < _children.Count; i++)
        {
            if (_childShown[i])
            {
                _children[i].RefreshActive();
            }
#if DEBUG
            else if (_children[i]._activeSelf || _children[i]._activeInHierarchy)
            {
                throw new InvalidOperationException($"the switch kept for child \"{_children[i].Name}\" of \"{Name}\" is off, the child is {(_children[i]._activeSelf ? "switched on" : "active")}");
            }
#endif
        }
    }

    // ---------- components ----------

    /// <summary>Adds a component; it wakes at once if the node is active, and is enabled after that.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component built by the caller (for components whose constructor takes arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add a component to destroyed node \"{Name}\"");
        }
        c.Attach(this);
        _components.Add(c);
        World.OnComponentAdded(c);
        Reshaped();
        _kinds |= ComponentKinds.Of(c);
        if ((_kinds & ComponentKind.UI) != 0)
        {
            MarkInUI();
        }
        if (c is Canvas)
        {
            MarkHoldsLayer();
        }
        TouchUI();
        if (_activeInHierarchy)
        {
            c.OnHierarchyActiveChanged(true);
        }
    }

    internal void DetachComponent(Component c)
    {
        _components.Remove(c);
        Reshaped();
        TouchUI();
    }

    /// <summary>
    /// Changes with every change to the components or the children of this node or of any node below it (what
    /// a walk of the subtree's components meets, in its order); the node's own moves between parents leave it.
    /// </summary>
    internal int Shape => _shape;

    private int _shape;

    private void Reshaped()
    {
        // the node's own children or components changed: for its parent, one of its parts did
        _partsVersion++;
        _parent?.PartChanged();
        for (var n = this; n is not null; n = n._parent)
        {
            n._shape++;
        }
    }

    /// <summary>
    /// Changes whenever something this node's children are made of may have changed: a child comes, goes or moves
    /// among them, or a child's name, components, local place, turn or scale, or a mesh renderer's offset or size on
    /// a child changes. What is read from the children alone (a figure's joints) stays good while it holds.
    /// </summary>
    public int PartsVersion => _partsVersion;

    private int _partsVersion;

    internal void PartChanged() => _partsVersion++;

    /// <summary>
    /// The node belongs (or belonged) to a tree with UI parts: a change to it may change what a touch hits, so it
    /// tells the UI. Nodes of the 3D world never carry it, and their many changes a frame cost nothing here.
    /// </summary>
    private bool _inUI;

    /// <summary>A layer sits on this node or below it: a change here may change that layer's hits from above.</summary>
    private bool _holdsLayer;

    internal bool InUI => _inUI;

    internal bool HoldsLayer => _holdsLayer;

    private void MarkHoldsLayer()
    {
        for (var n = this; n is not null; n = n._parent)
        {
            n._holdsLayer = true;
        }
    }

    private void MarkInUI()
    {
        if (_inUI)
        {
            return;
        }
        _inUI = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkInUI();
        }
    }

    internal void TouchUI()
    {
        if (_inUI)
        {
            World.UI.Touch(this);
        }
    }

    /// <summary>
    /// As <see cref="TouchUI"/>, for a change that matters only while the node shows (its place, turn, size): a hidden
    /// node takes no touches, and showing it again touches the UI anyway (a hidden hint's endless tween costs nothing).
    /// </summary>
    internal void TouchShownUI()
    {
        if (_inUI && _activeInHierarchy)
        {
            World.UI.Touch(this);
        }
    }

    /// <summary>
    /// The kinds of component this node has ever had (they are never taken back off): a node without the kind's
    /// bit has no such component, so a per-frame walk (the UI's hit-test) skips the search for it.
    /// </summary>
    private ComponentKind _kinds;

    internal bool MayHave(ComponentKind kind) => (_kinds & kind) != 0;

    /// <summary>As <see cref="GetComponent{T}"/>, looking only where a component of the kind was ever added.</summary>
    internal T? GetComponent<T>(ComponentKind kind) where T : class => (_kinds & kind) != 0 ? GetComponent<T>() : null;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    /// <summary>Appends every live component of type T on this node to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>This node's component of type T, or the nearest parent's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Node? n = this; n is not null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>This node's component of type T, or the first found among its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && World.IsLive(this))
        {
            return null;
        }
        var c = GetComponent<T>();
        if (c is not null)
        {
            return c;
        }
        foreach (var child in _children)
        {
            if (!includeInactive && !child._activeSelf)
            {
                continue;
            }
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Appends every component of type T on this node and its descendants.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!includeInactive && !_activeSelf)
        {
            return;
        }
        GetComponents(results);
        foreach (var child in _children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    // ---------- destruction ----------

    /// <summary>Destroys the node and its subtree at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].DestroyNow();
        }
        bool wasActive = _activeInHierarchy;
        IsDestroyed = true;
        TouchUI();
        if (wasActive)
        {
            _activeInHierarchy = false;
            for (int i = 0; i < _components.Count; i++)
            {
                _components[i].OnHierarchyActiveChanged(false);
            }
        }
        for (int i = _components.Count - 1; i >= 0; i--)
        {
            _components[i].DestroyInternal();
        }
        _components.Clear();
        Reshaped();
        if (_parent is not null)
        {
            _parent.RemoveChild(this);
            _parent = null;
            _turnDirty = true;
        }
        else
        {
            World.RemoveRoot(this);
        }
    }

    // ---------- transform ----------

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // setting what is there already moves nothing: nothing below has to be worked out again
            if (Same(_localPosition, value))
            {
                return;
            }
            _localPosition = value;
            _placeDirty = true;
            _parent?.PartChanged();
            MarkDirty();
            TouchShownUI();
            MoveListener?.Moved(this);
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (Same(_localRotation, q))
            {
                return;
            }
            _localRotation = q;
            _turnDirty = true;
            _parent?.PartChanged();
            MarkDirty();
            TouchShownUI();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (Same(_localScale, value))
            {
                return;
            }
            _localScale = value;
            _turnDirty = true;
            _parent?.PartChanged();
            MarkDirty();
            TouchShownUI();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll), applied z, x, y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld => WorldMatrix;

    /// <summary>The world matrix where it is kept, brought up to date first (no copies along a chain of parents).</summary>
    internal ref readonly Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                UpdateWorld();
            }
            return ref _localToWorld;
        }
    }

    /// <summary>
    /// Moves on whenever the world matrix's turn and scale (its first three rows, bit for bit) or the lossy scale may
    /// have changed; a move that only shifts the node keeps it. Read <see cref="WorldMatrix"/> first.
    /// </summary>
    internal int TurnStamp => _turnStamp;

    /// <summary>
    /// What the world translation adds to the parent's (it is this plus the parent's translation row), and the signs of
    /// the parent's translation the rows were made with (-1: not all finite). Read <see cref="WorldMatrix"/> first.
    /// </summary>
    internal Vector4 CarriedMove => _carriedW;

    internal int MoveSigns => _moveSigns;

    private void UpdateWorld()
    {
        // the common cases on their own, without the full one's frame: a top node that only moved (a shot in flight),
        // a node under a parent that only moved, or one that only moved under a parent that did not turn (a crowd running)
        if (_turnDirty)
        {
            UpdateWorldFully();
            return;
        }
        var parent = _parent;
        if (parent is null)
        {
            _localToWorld.W = new Vector4(_localPosition, 1f);
            _placeDirty = false;
            _worldDirty = false;
            return;
        }
        ref readonly var p = ref parent.WorldMatrix;
        if (_parentTurnStamp == parent._turnStamp)
        {
            var move = p.W;
            int signs = Affine.Signs(move);
            if (signs >= 0 && signs == _moveSigns)
            {
                if (_placeDirty)
                {
                    _carriedW = Affine.Turn(new Vector4(_localPosition, 1f), p);
                    _placeDirty = false;
                }
                _localToWorld.W = _carriedW + move;
                _worldDirty = false;
                parent._cleanChildren++;
                return;
            }
        }
        UpdateWorldFully();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void UpdateWorldFully()
    {
        bool turned = _turnDirty;
        if (turned)
        {
            // scale, then rotation, then translation, written out: the same matrix without two products
            var q = Matrix4x4.CreateFromQuaternion(_localRotation);
            var s = _localScale;
            _localX = new Vector4(q.M11 * s.X, q.M12 * s.X, q.M13 * s.X, q.M14);
            _localY = new Vector4(q.M21 * s.Y, q.M22 * s.Y, q.M23 * s.Y, q.M24);
            _localZ = new Vector4(q.M31 * s.Z, q.M32 * s.Z, q.M33 * s.Z, q.M34);
            _turnDirty = false;
        }
        if (_parent is null)
        {
            if (turned)
            {
                _localToWorld.X = _localX;
                _localToWorld.Y = _localY;
                _localToWorld.Z = _localZ;
                _turnStamp++;
            }
            _localToWorld.W = new Vector4(_localPosition, 1f);
            _placeDirty = false;
            _worldDirty = false;
            return;
        }
        // local * parent as the library works it out: each row is x, y, z times the parent's first three rows, then
        // w times its translation row (w is 0 for the first three rows and 1 for the translation)
        var parent = _parent;
        ref readonly var p = ref parent.WorldMatrix;
        if (turned || _parentTurnStamp != parent._turnStamp)
        {
            _carriedX = Affine.Turn(_localX, p);
            _carriedY = Affine.Turn(_localY, p);
            _carriedZ = Affine.Turn(_localZ, p);
            _parentTurnStamp = parent._turnStamp;
            _placeDirty = true;
            turned = true;
        }
        if (_placeDirty)
        {
            _carriedW = Affine.Turn(new Vector4(_localPosition, 1f), p);
            _placeDirty = false;
        }
        var move = p.W;
        int signs = Affine.Signs(move);
        if (turned || signs < 0 || signs != _moveSigns)
        {
            // the rows add the translation times zero: a zero of its sign (NaN for an endless one)
            var none = move * 0f;
            var x = _carriedX + none;
            var y = _carriedY + none;
            var z = _carriedZ + none;
            if (!turned && !(Affine.SameBits(x, _localToWorld.X) && Affine.SameBits(y, _localToWorld.Y) && Affine.SameBits(z, _localToWorld.Z)))
            {
                // only the sign of a zero, but kept exact
                turned = true;
            }
            _localToWorld.X = x;
            _localToWorld.Y = y;
            _localToWorld.Z = z;
            _moveSigns = signs;
        }
        _localToWorld.W = _carriedW + move;
        if (turned)
        {
            _turnStamp++;
        }
        _worldDirty = false;
        parent._cleanChildren++;
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => _worldDirty ? LocalToWorld.Translation : new Vector3(_localToWorld.M41, _localToWorld.M42, _localToWorld.M43);
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }
            LocalPosition = Vector3.Transform(value, World.Inverses.Of(_parent));
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            var q = _localRotation;
            for (var p = _parent; p is not null; p = p._parent)
            {
                q = p._localRotation * q;
            }
            return q;
        }
        set
        {
            if (_parent is null)
            {
                LocalRotation = value;
                return;
            }
            LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>World scale, ignoring shear.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent)
            {
                s *= p._localScale;
            }
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Turns the node so that its forward axis (+z) points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), up);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Changes whenever the node's world transform may have changed (its own or an ancestor's) since its world
    /// matrix was last read; read <see cref="LocalToWorld"/> before comparing it with a remembered value.
    /// </summary>
    public int TransformVersion => _transformVersion;

    private void MarkDirty()
    {
        if (TriggerCarry)
        {
            TriggerCarry = false;
            World.Triggers.CarryWakes++;
        }
        // A dirty node's descendants are dirty too: reading a child's matrix cleans its ancestors first.
        if (!_worldDirty)
        {
            if (_parent is not null)
            {
                _parent._cleanChildren--;
            }
            if (_cleanChildren == 0 && !TriggerWatch)
            {
                // nothing below was read since it last moved (a shot's model): this node alone, without the walk's call
                CheckCleanChildren();
                _worldDirty = true;
                _transformVersion++;
                return;
            }
            MarkSubtreeDirty();
        }
    }

    private void MarkSubtreeDirty()
    {
        _worldDirty = true;
        _transformVersion++;
        if (TriggerWatch)
        {
            TriggerWatch = false;
            World.Triggers.Wakes++;
        }
        CheckCleanChildren();
        if (_cleanChildren == 0)
        {
            return;
        }
        // children already dirty (never read since they last moved: empty slots, unread model parts) are not visited
        var children = CollectionsMarshal.AsSpan(_children);
        for (int i = 0; i < children.Length; i++)
        {
            var child = children[i];
            if (!child._worldDirty)
            {
                child.MarkSubtreeDirty();
            }
        }
        _cleanChildren = 0;
    }

    [System.Diagnostics.Conditional("DEBUG")]
    private void CheckCleanChildren()
    {
        int clean = 0;
        foreach (var child in _children)
        {
            clean += child._worldDirty ? 0 : 1;
        }
        if (clean != _cleanChildren)
        {
            throw new InvalidOperationException($"\"{Name}\" counts {_cleanChildren} children with their world matrix up to date, and has {clean}");
        }
    }

    public override string ToString() => Name;
}
