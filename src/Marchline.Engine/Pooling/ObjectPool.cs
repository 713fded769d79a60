using System.Numerics;

namespace Marchline.Engine;

/// <summary>Components that want to know when their pooled node is taken or given back.</summary>
public interface IPoolable
{
    void OnSpawned();

    void OnDespawned();
}

/// <summary>
/// Pools instances per template. Taking reuses a returned instance and builds a new one only when none is
/// free; returning hides the instance under the pool's own root. Returning twice is a bug and throws.
/// </summary>
public sealed class ObjectPool
{
    private sealed class PoolEntry(Template template, Vector3 position, System.Numerics.Quaternion rotation, Vector3 scale)
    {
        public readonly Template Template = template;
        public readonly Stack<Node> Free = new();
        public readonly Vector3 Position = position;
        public readonly Quaternion Rotation = rotation;
        public readonly Vector3 Scale = scale;
        public int Created;
        public int Out;

        // the trigger volumes of one instance, counted by group
        public (int Group, int Count)[] Volumes = [];
    }

    private sealed class PoolTagData(PoolEntry entry)
    {
        public readonly PoolEntry Entry = entry;

        // the instance's components that hear takes and returns, as a walk of it found them, and its shape then
        public readonly List<Component> Poolables = [];
        public int PoolablesShape;
        public bool PoolablesKnown;
        public bool IsOut;
        public int Serial;
        public long DespawnTimer;
    }

    private readonly World _world;
    private readonly Dictionary<Template, PoolEntry> _entries = [];
    private readonly List<IPoolable> _poolableScratch = [];
    private readonly Action<object?> _delayedDespawn;
    private Node? _root;
    // the kind taken last (entries are never dropped): a gun takes the same shot many times running
    private Template? _lastTemplate;
    private PoolEntry? _lastEntry;

    // instances of every template built and not destroyed, and their trigger volumes by group
    private int _created;
    private readonly Dictionary<int, int> _volumes = [];

    internal ObjectPool(World world)
    {
        _world = world;
        _delayedDespawn = DelayedDespawn;
    }

    private Node Root
    {
        get
        {
            if (_root is null || _root.IsDestroyed)
            {
                _root = _world.CreateNode("[Pool]", null, active: false);
                _world.DontDestroyOnLoad(_root);
            }
            return _root;
        }
    }

    internal bool IsPoolRoot(Node n) => ReferenceEquals(n, _root);

    /// <summary>Takes an instance as a child of <paramref name="parent"/> at the template's local placement.</summary>
    public Node Spawn(Template template, Node? parent)
    {
        var (node, entry) = Take(template);
        node.SetParent(parent, worldPositionStays: false);
        node.LocalPosition = entry.Position;
        node.LocalRotation = entry.Rotation;
        node.LocalScale = entry.Scale;
        return Activate(node);
    }

    /// <summary>Takes an instance at a world position and rotation, under <paramref name="parent"/> or at the root.</summary>
    public Node Spawn(Template template, Vector3 position, Quaternion rotation, Node? parent = null)
    {
        var (node, entry) = Take(template);
        node.SetParent(parent, worldPositionStays: false);
        node.LocalScale = entry.Scale;
        node.Position = position;
        node.Rotation = rotation;
        return Activate(node);
    }

    private (Node, PoolEntry) Take(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        PoolEntry? entry;
        if (ReferenceEquals(template, _lastTemplate))
        {
            entry = _lastEntry!;
        }
        else if (!_entries.TryGetValue(template, out entry))
        {
            entry = NewEntry(template);
        }
        _lastTemplate = template;
        _lastEntry = entry;
        Node node;
        while (true)
        {
            if (entry.Free.Count == 0)
            {
                node = Build(template);
                Prepare(node, entry);
                break;
            }
            node = entry.Free.Pop();
            if (!node.IsDestroyed)
            {
                break;
            }
        }
        var tag = (PoolTagData)node.PoolTag!;
        tag.IsOut = true;
        tag.Serial++;
        tag.DespawnTimer = 0;
        entry.Out++;
        return (node, entry);
    }

    // a new instance wakes (its components' one-time work done now, at set-up) and is put away at once
    private Node Build(Template template)
    {
        var ends = _world.ListEnds;
        var node = template.Instantiate(_world);
        node.SetActive(false);
        _world.DelistSince(ends);
        return node;
    }

    private PoolEntry NewEntry(Template template)
    {
        var first = Build(template);
        var entry = new PoolEntry(template, first.LocalPosition, first.LocalRotation, first.LocalScale);
        var volumes = new List<TriggerVolume>();
        first.GetComponentsInChildren(volumes, includeInactive: true);
        var byGroup = new Dictionary<int, int>();
        foreach (var v in volumes)
        {
            byGroup[v.Group] = byGroup.GetValueOrDefault(v.Group) + 1;
        }
        entry.Volumes = [.. byGroup.Select(p => (p.Key, p.Value))];
        // the scratch list that takes and returns reach every component of an instance through: room for this kind's
        first.GetComponentsInChildren(_poolableScratch, includeInactive: true);
        _poolableScratch.Clear();
        _entries.Add(template, entry);
        Prepare(first, entry);
        entry.Free.Push(first);
        return entry;
    }

    private void Prepare(Node node, PoolEntry entry)
    {
        entry.Created++;
        _created++;
        foreach (var (group, count) in entry.Volumes)
        {
            _volumes[group] = _volumes.GetValueOrDefault(group) + count;
        }
        var tag = new PoolTagData(entry);
        node.PoolTag = tag;
        node.SetActive(false);
        FindPoolables(node, tag);
        _poolableScratch.Clear();
        var root = Root;
        // room for every instance at home at once: giving one back during a run (a corpse) then grows no list
        root.EnsureChildCapacity(_created);
        entry.Free.EnsureCapacity(entry.Created);
        node.SetParent(root, worldPositionStays: false);
    }

    // the instance's components that hear takes and returns, in _poolableScratch: the walk of the whole instance
    // made again only when its components or nodes changed since the last one
    private void FindPoolables(Node node, PoolTagData tag)
    {
        _poolableScratch.Clear();
        var known = tag.Poolables;
        if (tag.PoolablesKnown && tag.PoolablesShape == node.Shape)
        {
            for (int i = 0; i < known.Count; i++)
            {
                if (!known[i].IsDestroyed)
                {
                    _poolableScratch.Add((IPoolable)known[i]);
                }
            }
            return;
        }
        node.GetComponentsInChildren(_poolableScratch, includeInactive: true);
        known.Clear();
        for (int i = 0; i < _poolableScratch.Count; i++)
        {
            known.Add((Component)_poolableScratch[i]);
        }
        tag.PoolablesShape = node.Shape;
        tag.PoolablesKnown = true;
    }

    private Node Activate(Node node)
    {
        node.SetActive(true);
        FindPoolables(node, (PoolTagData)node.PoolTag!);
        for (int i = 0; i < _poolableScratch.Count; i++)
        {
            _poolableScratch[i].OnSpawned();
        }
        _poolableScratch.Clear();
        return node;
    }

    /// <summary>
    /// Builds instances of <paramref name="template"/> until <paramref name="count"/> of them exist (out or free),
    /// so that taking that many later builds nothing. For set-ups, outside the frames that must not allocate.
    /// </summary>
    public void Reserve(Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_entries.TryGetValue(template, out var entry))
        {
            if (count <= 0)
            {
                return;
            }
            entry = NewEntry(template);
        }
        while (entry.Created < count)
        {
            var node = Build(template);
            Prepare(node, entry);
            entry.Free.Push(node);
        }
        // every instance may be out at once, at the top level (a shot fired into the world) and in contact:
        // room for all of them in the world's lists
        _world.ReserveRoots(_created);
        foreach (var (group, volumes) in _volumes)
        {
            _world.Triggers.Reserve(group, volumes);
        }
    }

    /// <summary>
    /// Gives back every instance that is out somewhere under <paramref name="root"/> (before the root is destroyed),
    /// those inside another one first (a spark on an enemy goes back to its own pool, not with the enemy).
    /// </summary>
    public void DespawnUnder(Node root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (_entries.Count == 0)
        {
            return;
        }
        // backwards: a given-back child leaves the list
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i)!;
            DespawnUnder(child);
            if (child.PoolTag is PoolTagData { IsOut: true })
            {
                Despawn(child);
            }
        }
    }

    /// <summary>True when <paramref name="node"/> came from this pool and has not been given back.</summary>
    public bool IsSpawned(Node node) => node.PoolTag is PoolTagData { IsOut: true };

    /// <summary>Gives an instance back at once.</summary>
    public void Despawn(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.PoolTag is not PoolTagData tag)
        {
            throw new InvalidOperationException($"\"{node.Name}\" was not taken from the pool");
        }
        if (!tag.IsOut)
        {
            throw new InvalidOperationException($"\"{node.Name}\" was returned to the pool twice");
        }
        if (tag.DespawnTimer != 0)
        {
            _world.Timers.Cancel(tag.DespawnTimer);
            tag.DespawnTimer = 0;
        }
        tag.IsOut = false;
        tag.Entry.Out--;
        FindPoolables(node, tag);
        for (int i = 0; i < _poolableScratch.Count; i++)
        {
            _poolableScratch[i].OnDespawned();
        }
        _poolableScratch.Clear();
        node.SetActive(false);
        node.SetParent(Root, worldPositionStays: false);
        tag.Entry.Free.Push(node);
    }

    /// <summary>Gives an instance back after <paramref name="delay"/> game seconds, unless it was given back before then.</summary>
    public void Despawn(Node node, float delay)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (delay <= 0f)
        {
            Despawn(node);
            return;
        }
        if (node.PoolTag is not PoolTagData { IsOut: true } tag)
        {
            throw new InvalidOperationException($"\"{node.Name}\" is not out of the pool");
        }
        if (tag.DespawnTimer != 0)
        {
            _world.Timers.Cancel(tag.DespawnTimer);
        }
        tag.DespawnTimer = _world.Timers.After(delay, _delayedDespawn, node);
    }

    private void DelayedDespawn(object? state)
    {
        var node = (Node)state!;
        if (node.IsDestroyed || node.PoolTag is not PoolTagData { IsOut: true } tag)
        {
            return;
        }
        tag.DespawnTimer = 0;
        Despawn(node);
    }

    /// <summary>A destroyed pooled node (say, under a road that was destroyed) leaves the pool's books.</summary>
    internal void ForgetSubtree(Node node)
    {
        if (_entries.Count == 0)
        {
            return;
        }
        Forget(node);
    }

    private void Forget(Node node)
    {
        if (node.PoolTag is PoolTagData tag)
        {
            if (tag.IsOut)
            {
                tag.IsOut = false;
                tag.Entry.Out--;
            }
            tag.Entry.Created--;
            _created--;
            foreach (var (group, count) in tag.Entry.Volumes)
            {
                _volumes[group] -= count;
            }
            if (tag.DespawnTimer != 0)
            {
                _world.Timers.Cancel(tag.DespawnTimer);
            }
            node.PoolTag = null;
        }
        // by index: a foreach over the read-only list would box its enumerator for every node of a destroyed road
        for (int i = 0; i < node.ChildCount; i++)
        {
            Forget(node.GetChild(i)!);
        }
    }

    /// <summary>Returns every instance of every template that is out (used when a scene is torn down).</summary>
    public void DespawnAll(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var scratch = new List<Node>();
        CollectOut(_world.Roots, template, scratch);
        foreach (var n in scratch)
        {
            Despawn(n);
        }
    }

    private static void CollectOut(IReadOnlyList<Node> nodes, Template template, List<Node> into)
    {
        foreach (var n in nodes)
        {
            if (n.PoolTag is PoolTagData { IsOut: true } t && t.Entry.Template == template)
            {
                into.Add(n);
            }
            CollectOut(n.Children, template, into);
        }
    }

    /// <summary>Instances built for <paramref name="template"/> that are still alive (out or free).</summary>
    public int CreatedCount(Template template) => _entries.TryGetValue(template, out var e) ? e.Created : 0;

    /// <summary>Instances of <paramref name="template"/> currently out of the pool.</summary>
    public int OutCount(Template template) => _entries.TryGetValue(template, out var e) ? e.Out : 0;

    /// <summary>Sizes of every pool by template path, for soak reports.</summary>
    public void GetSizes(Dictionary<string, int> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (var (t, e) in _entries)
        {
            into[t.Path] = e.Created;
        }
    }
}
