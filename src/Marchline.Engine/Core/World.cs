using System.Numerics;
using System.Runtime.CompilerServices;

namespace Marchline.Engine;

/// <summary>
/// One running scene graph and its frame loop. A frame runs in a fixed order: sample input, start and
/// update components, deliver trigger contacts, advance tweens and timers, late update, then destroy what
/// was marked for destruction.
/// </summary>
public sealed class World
{
    private readonly List<Node> _roots = [];
    private readonly HashSet<Node> _persistentRoots = [];
    private readonly List<Slot> _updateList = [];
    // the ones of the update list that late-update, in the same order
    private readonly List<Slot> _lateList = [];
    // components that stopped being live: they leave the lists when the stopped ones are delisted, unless they came back
    private readonly List<Component> _leaving = [];
    // entries of the lists whose component left (or, started and without an update of its own, needs no visit)
    private int _staleUpdates;
    private int _staleLates;
    private readonly List<Node> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly Dictionary<string, Action<World>> _scenes = new(StringComparer.Ordinal);
    private readonly List<Camera> _cameras = [];
    private int _nextNodeId;
    private bool _inUpdatePhase;
    // the update list's place the frame loop is at: -1 before this frame's pass, past the end after it
    private int _updateCursor = int.MaxValue;
    // the components not destroyed that run each frame (and those with a late step), switched on or not
    private int _hookedComponents;
    private int _lateHookedComponents;
    private bool _inLatePhase;

    public World(int seed = 1, IClock? clock = null, ResourceLibrary? resources = null)
    {
        Seed = seed;
        Random = new Rng(seed);
        LooksRandom = new Rng(seed ^ 0x5EED10F);
        Clock = clock ?? new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Resources = resources ?? new ResourceLibrary();
        Timers = new TimerService(this);
        Triggers = new TriggerSystem();
        Pool = new ObjectPool(this);
        Tweens = new TweenEngine(this);
        UI = new UIRoot(this);
        Current = this;
    }

    /// <summary>The world the game runs in; game code that has no node at hand reaches it here.</summary>
    public static World? Current
    {
        get => EngineContext.Current.World;
        set => EngineContext.Current.World = value;
    }

    public FrameTime Time { get; } = new();

    /// <summary>
    /// Nothing ever draws this world (a headless simulation): work whose only effect is how things look (particles,
    /// a model's spin, a label turned to the camera) is skipped. Meant for a world's whole life: what rests for it
    /// (an effect, a label) looks again only once switched on again.
    /// </summary>
    public bool SkipsLooks { get; set; }

    /// <summary>The seed <see cref="Random"/> started from; tools that play the game draw their own streams from it.</summary>
    public int Seed { get; }

    public Rng Random { get; }

    /// <summary>For looks only (where a coin flies, how a spark scatters): drawing here never moves the game's own draws.</summary>
    public Rng LooksRandom { get; }

    public IClock Clock { get; set; }

    public ResourceLibrary Resources { get; }

    public PointerInput Input { get; } = new();

    public ScreenInfo Screen { get; } = new();

    public TimerService Timers { get; }

    public TriggerSystem Triggers { get; }

    public ObjectPool Pool { get; }

    public TweenEngine Tweens { get; }

    /// <summary>Work handed to the main loop from other threads; it runs at the start of a frame.</summary>
    public MainLoopQueue MainLoop { get; } = new();

    /// <summary>The screen-space UI: canvases in drawing order, hit-testing and element queries.</summary>
    public UIRoot UI { get; }

    /// <summary>The host's drawing, when there is one (null when headless).</summary>
    public IRenderBackend? RenderBackend { get; set; }

    /// <summary>Pointer hit-testing and dispatch for the UI tree; set by the UI system when it is created.</summary>
    public IFrameSystem? InputSystem { get; set; }

    /// <summary>The sky drawn behind everything (a material by path, as levels choose it).</summary>
    public Material? Sky { get; set; }

    /// <summary>Name of the scene last loaded.</summary>
    public string SceneName { get; private set; } = "";

    public IReadOnlyList<Node> Roots => _roots;

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The enabled camera tagged "MainCamera", if there is one.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.IsActiveAndEnabled && c.Node.Tag == "MainCamera")
                {
                    return c;
                }
            }
            return null;
        }
    }

    internal int NextNodeId() => ++_nextNodeId;

    /// <summary>World matrices' inverses, kept while their nodes stay put.</summary>
    internal InverseCache Inverses { get; } = new();

    // ---------- nodes ----------

    /// <summary>
    /// Creates a node. Content builders pass <paramref name="active"/> = false, add and set up components,
    /// then activate it, so components wake with their authored values in place.
    /// </summary>
    public Node CreateNode(string name, Node? parent = null, bool active = true)
    {
        var n = new Node(this, name);
        if (!active)
        {
            n.SetActive(false);
        }
        if (parent is null)
        {
            _roots.Add(n);
            n.RefreshActive();
        }
        else
        {
            _roots.Add(n);
            n.SetParent(parent, worldPositionStays: false);
        }
        return n;
    }

    public Node CreateNode(string name, Vector3 localPosition, Node? parent = null, bool active = true)
    {
        var n = CreateNode(name, parent, active);
        n.LocalPosition = localPosition;
        return n;
    }

    internal void AddRoot(Node n) => _roots.Add(n);

    /// <summary>
    /// Makes room in the frame loop's lists for every component of the world that runs each frame, switched on now or
    /// not (a window built ahead, the pools' instances), so that switching them on in a frame grows nothing. For
    /// set-ups, outside the frames that must not allocate.
    /// </summary>
    public void ReserveFrameRoom()
    {
        // counted as components come and go: a walk of every node took most of a road's set-up
        int update = _hookedComponents;
        int late = _lateHookedComponents;
        // the entries of components that left stay until a quarter of a list is such (see DelistStoppedNow)
        _updateList.EnsureCapacity(2 * update + 32);
        _lateList.EnsureCapacity(2 * late + 32);
        _leaving.EnsureCapacity(update);
    }

    /// <summary>A component was added to one of this world's nodes.</summary>
    internal void OnComponentAdded(Component c)
    {
        var hooks = c.Hooks;
        _hookedComponents += hooks != FrameHooks.None ? 1 : 0;
        _lateHookedComponents += (hooks & FrameHooks.LateUpdate) != 0 ? 1 : 0;
    }

    /// <summary>Room for <paramref name="count"/> more top-level nodes than there are now.</summary>
    internal void ReserveRoots(int count) => _roots.EnsureCapacity(_roots.Count + count);

    internal void RemoveRoot(Node n)
    {
        Node.RemoveLast(_roots, n);
        _persistentRoots.Remove(n);
    }

    internal bool IsRoot(Node n) => n.Parent is null && !n.IsDestroyed;

    internal bool IsLive(Node n) => !n.IsDestroyed;

    /// <summary>Marks a node (and its subtree) for destruction at the end of this frame.</summary>
    public void Destroy(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.IsDestroyed || node.IsDestroyPending)
        {
            return;
        }
        node.IsDestroyPending = true;
        _destroyQueue.Add(node);
    }

    /// <summary>Destroys a node at once; for tools and tests outside a frame.</summary>
    public void DestroyImmediate(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        Pool.ForgetSubtree(node);
        node.DestroyNow();
    }

    internal void DestroyComponent(Component c)
    {
        if (!c.IsDestroyed)
        {
            _componentDestroyQueue.Add(c);
        }
    }

    /// <summary>Keeps a root node alive across scene loads.</summary>
    public void DontDestroyOnLoad(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var root = node;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }
        _persistentRoots.Add(root);
    }

    public bool IsPersistent(Node root) => _persistentRoots.Contains(root);

    /// <summary>Finds the first active node with the given tag.</summary>
    public Node? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var n = FindWithTag(r, tag);
            if (n is not null)
            {
                return n;
            }
        }
        return null;
    }

    private static Node? FindWithTag(Node n, string tag)
    {
        if (!n.ActiveInHierarchy)
        {
            return null;
        }
        if (n.Tag == tag)
        {
            return n;
        }
        foreach (var c in n.Children)
        {
            var f = FindWithTag(c, tag);
            if (f is not null)
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>Finds the first root with the given name.</summary>
    public Node? FindRoot(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name && !r.IsDestroyed)
            {
                return r;
            }
        }
        return null;
    }

    /// <summary>Every live component of type T under every root (active ones only unless asked).</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            r.GetComponentsInChildren(results, includeInactive);
        }
    }

    // ---------- scenes ----------

    /// <summary>Registers the builder of a scene by name.</summary>
    public void RegisterScene(string name, Action<World> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        _scenes[name] = build;
    }

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    /// <summary>Destroys every root not kept with <see cref="DontDestroyOnLoad"/> and builds the named scene.</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.TryGetValue(name, out var build))
        {
            throw new InvalidOperationException($"no scene named \"{name}\" is registered");
        }
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            var r = _roots[i];
            if (!_persistentRoots.Contains(r) && !r.IsDestroyed && !Pool.IsPoolRoot(r))
            {
                Pool.ForgetSubtree(r);
                r.DestroyNow();
            }
        }
        Timers.CancelOwnedByDestroyed();
        SceneName = name;
        build(this);
    }

    // ---------- components ----------

    internal void Register(Component c)
    {
        if (c.Hooks == FrameHooks.None)
        {
            // nothing of its own to run per frame: the frame loop need not visit it
        }
        else if (!c.InUpdateList)
        {
            c.InUpdateList = true;
            c.UpdateSlot = _updateList.Count;
            _updateList.Add(Slot.For(c));
            if ((c.Hooks & FrameHooks.LateUpdate) != 0)
            {
                c.LateSlot = _lateList.Count;
                _lateList.Add(Slot.For(c));
            }
        }
        else if (_inUpdatePhase && !c.Started)
        {
            // already listed, perhaps later in this very pass: hold its start to the next frame as well
            c.StartFrame = Time.FrameCount + 1;
        }
        if (c is Camera cam && !_cameras.Contains(cam))
        {
            _cameras.Add(cam);
        }
        if (c is TriggerVolume tv)
        {
            Triggers.Add(tv);
        }
    }

    /// <summary>
    /// A component stopped being live: the frame loop stops visiting it from the end of this frame (it is
    /// listed again when it comes back), and a trigger volume leaves the sweep.
    /// </summary>
    internal void Unregister(Component c)
    {
        if (c.InUpdateList)
        {
            _leaving.Add(c);
        }
        if (c is TriggerVolume tv)
        {
            Triggers.Remove(tv);
        }
    }

    internal void OnComponentDestroyed(Component c)
    {
        var hooks = c.Hooks;
        _hookedComponents -= hooks != FrameHooks.None ? 1 : 0;
        _lateHookedComponents -= (hooks & FrameHooks.LateUpdate) != 0 ? 1 : 0;
        if (c.InUpdateList)
        {
            _leaving.Add(c);
        }
        if (c is Camera cam)
        {
            _cameras.Remove(cam);
        }
        if (c is TriggerVolume tv)
        {
            Triggers.Remove(tv);
        }
        Timers.CancelOwnedBy(c);
    }

    // ---------- the frame ----------

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta))
        {
            throw new ArgumentOutOfRangeException(nameof(unscaledDelta), unscaledDelta, "a frame cannot last a negative time");
        }
        Current = this;
        Time.Advance(unscaledDelta);
        _updateCursor = -1;

        // 1. input
        Input.BeginFrame();
        Resources.PumpCompletions();
        MainLoop.Pump();
        InputSystem?.Tick(this);

        // 2. start and update; components enabled during this phase start next frame
        _inUpdatePhase = true;
        RunUpdates();
        _inUpdatePhase = false;
        _updateCursor = int.MaxValue;

        // 3. trigger contacts
        Triggers.Step();

        // 4. tweens and timers
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        Timers.Update(Time.DeltaTime, Time.UnscaledDeltaTime);

        // 5. late update
        _inLatePhase = true;
        RunLateUpdates();
        _inLatePhase = false;

        // 6. end-of-frame destruction
        FlushDestroyed();
        Input.EndFrame();
    }

    /// <summary>True once this frame's update pass has gone past the component's place (or it has no place).</summary>
    internal bool UpdatePassed(Component c) => _updateCursor > c.UpdateSlot;

    /// <summary>A listed component began or stopped resting: its entry is passed by, or visited again, from now on.</summary>
    internal void RestChanged(Component c)
    {
        var slot = Slot.For(c);
        if (c.UpdateSlot >= 0)
        {
            _updateList[c.UpdateSlot] = slot;
        }
        if (c.LateSlot >= 0)
        {
            _lateList[c.LateSlot] = slot;
        }
    }

    // the loops stand apart from the frame's other phases: inlined into them, their counters lived on the stack
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RunUpdates()
    {
        int count = _updateList.Count;
        for (int i = 0; i < count; i++)
        {
            _updateCursor = i;
            // left or resting: passed by without reading the component itself
            var c = _updateList[i].Visit;
            if (c is null || !c.IsActiveAndEnabled)
            {
                continue;
            }
            if (!c.Started)
            {
                if (c.StartFrame > Time.FrameCount)
                {
                    continue;
                }
                c.Started = true;
                c.InvokeStart();
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }
            }
            if ((c.Hooks & FrameHooks.Update) != 0)
            {
                if (c.IsResting)
                {
                    // resting since before its start: passed by from now on
                    RestChanged(c);
                    continue;
                }
                c.InvokeUpdate();
            }
            else
            {
                // started, and nothing to run per frame here: later frames pass it by (it stays listed)
                c.UpdateSlot = -1;
                _updateList[i] = default;
                _staleUpdates++;
            }
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RunLateUpdates()
    {
        int count = _lateList.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _lateList[i].Visit;
            if (c is not null && c.IsActiveAndEnabled && c.Started)
            {
                c.InvokeLateUpdate();
            }
        }
    }

    /// <summary>Applies pending destructions now (the end of a frame does this by itself).</summary>
    public void FlushDestroyed()
    {
        // destruction callbacks may destroy more; loop until the queues are empty
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            for (int i = 0; i < _componentDestroyQueue.Count; i++)
            {
                var c = _componentDestroyQueue[i];
                c.DestroyInternal();
                c.RemoveFromNode();
            }
            _componentDestroyQueue.Clear();
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var n = _destroyQueue[i];
                Pool.ForgetSubtree(n);
                n.DestroyNow();
            }
            _destroyQueue.Clear();
        }
        DelistStoppedNow();
    }

    /// <summary>
    /// Components switched off since the last frame's end leave the frame loop's lists now rather than at the end
    /// of this frame, so that one switched on again before then is listed anew behind the others, where a new one
    /// would be: a road's parts given back to their pools and taken at once for the next road update in that
    /// road's order. Does nothing in the update and late phases, which walk those lists.
    /// </summary>
    public void DelistStopped()
    {
        if (!_inUpdatePhase && !_inLatePhase)
        {
            DelistStoppedNow();
        }
    }

    /// <summary>Where the frame loop's lists end now; see <see cref="DelistSince"/>.</summary>
    internal (int Update, int Late) ListEnds => (_updateList.Count, _lateList.Count);

    /// <summary>
    /// Entries listed since <paramref name="ends"/> whose components are no longer live leave at once: an
    /// instance a pool builds (woken, then put away) is then listed where it is next switched on, as one built
    /// there would be. Safe in every phase: a pass walks only what was listed when it began.
    /// </summary>
    internal void DelistSince((int Update, int Late) ends)
    {
        int w = ends.Update;
        for (int i = ends.Update; i < _updateList.Count; i++)
        {
            var slot = _updateList[i];
            var c = slot.Held;
            if (c is null)
            {
                _staleUpdates--;
                continue;
            }
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                c.InUpdateList = false;
                c.UpdateSlot = -1;
                continue;
            }
            c.UpdateSlot = w;
            _updateList[w++] = slot;
        }
        _updateList.RemoveRange(w, _updateList.Count - w);
        w = ends.Late;
        for (int i = ends.Late; i < _lateList.Count; i++)
        {
            var slot = _lateList[i];
            var c = slot.Held;
            if (c is null)
            {
                _staleLates--;
                continue;
            }
            if (!c.InUpdateList)
            {
                c.LateSlot = -1;
                continue;
            }
            c.LateSlot = w;
            _lateList[w++] = slot;
        }
        _lateList.RemoveRange(w, _lateList.Count - w);
    }

    [System.Diagnostics.Conditional("DEBUG")]
    private static void CheckSlot(int kept, int place, Component c)
    {
        if (kept != place)
        {
            throw new InvalidOperationException($"{c} keeps the place {kept} in the frame loop's list and is held at {place}");
        }
    }

    private void DelistStoppedNow()
    {
        // components that are gone or switched off leave the frame loop's lists (coming back lists them again, at
        // the end); their entries stay behind, passed over, until enough have piled up to close the gaps
        for (int i = 0; i < _leaving.Count; i++)
        {
            var c = _leaving[i];
            if (!c.InUpdateList || (!c.IsDestroyed && c.IsActiveAndEnabled))
            {
                continue;
            }
            c.InUpdateList = false;
            if (c.UpdateSlot >= 0)
            {
                _updateList[c.UpdateSlot] = default;
                c.UpdateSlot = -1;
                _staleUpdates++;
            }
            if (c.LateSlot >= 0)
            {
                _lateList[c.LateSlot] = default;
                c.LateSlot = -1;
                _staleLates++;
            }
        }
        _leaving.Clear();
        if (_inUpdatePhase || _inLatePhase)
        {
            return;
        }
        if (_staleUpdates > 16 && _staleUpdates * 4 > _updateList.Count)
        {
            _staleUpdates = 0;
            CloseUp(_updateList, late: false);
        }
        if (_staleLates > 16 && _staleLates * 4 > _lateList.Count)
        {
            _staleLates = 0;
            CloseUp(_lateList, late: true);
        }
    }

    private static void CloseUp(List<Slot> list, bool late)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var slot = list[i];
            if (slot.Held is { } c)
            {
                // the ones before the first gap stay: their components (most of them resting, cold) are not touched
                if (w != i)
                {
                    if (late)
                    {
                        c.LateSlot = w;
                    }
                    else
                    {
                        c.UpdateSlot = w;
                    }
                    list[w] = slot;
                }
                CheckSlot(late ? c.LateSlot : c.UpdateSlot, w, c);
                w++;
            }
        }
        list.RemoveRange(w, list.Count - w);
    }
}

/// <summary>
/// An entry of the frame loop's lists: the component listed there (null once it left), and the same one while the loop
/// has anything to run for it (null while it rests).
/// </summary>
internal readonly record struct Slot(Component? Held, Component? Visit)
{
    // a started component that rests is held in its place but not visited
    public static Slot For(Component c) => new(c, c.IsResting && c.Started ? null : c);
}

/// <summary>A piece of the frame that runs once per frame in a fixed phase.</summary>
public interface IFrameSystem
{
    void Tick(World world);
}
