namespace Marchline.Engine;

/// <summary>
/// Behaviour attached to a node. Lifecycle: <see cref="Awake"/> when first active, <see cref="OnEnable"/> /
/// <see cref="OnDisable"/> as it becomes active and enabled or stops being so, <see cref="Start"/> before its
/// first update, <see cref="Update"/> and <see cref="LateUpdate"/> every frame, <see cref="OnDestroy"/> once.
/// </summary>
public abstract class Component
{
    private Node? _node;
    private bool _enabled = true;
    private bool _awoken;
    private bool _live;

    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");

    public World World => Node.World;

    public FrameTime Time => Node.World.Time;

    /// <summary>Shortcut for the node's name, as content and logs use it.</summary>
    public string Name => Node.Name;

    public bool IsDestroyed { get; private set; }

    internal bool Started { get; set; }

    /// <summary>Which of the per-frame hooks this component's class overrides.</summary>
    internal FrameHooks Hooks => Overridden & FrameHooks.PerFrame;

    // the per-frame hooks and the switch hooks its class overrides
    private FrameHooks Overridden => _hooks ??= FrameHookCache.Of(GetType());

    private FrameHooks? _hooks;

    internal bool InUpdateList { get; set; }

    /// <summary>Its place in the frame loop's update list, -1 when it has none (a stale entry elsewhere is passed over).</summary>
    internal int UpdateSlot { get; set; } = -1;

    /// <summary>Its place in the late-update list, -1 when it has none.</summary>
    internal int LateSlot { get; set; } = -1;

    /// <summary>
    /// While true, the frame loop passes this component by (once started) without calling <see cref="Update"/> or
    /// <see cref="LateUpdate"/>, and it keeps its place in the order, so that once set back to false it updates where
    /// it did before. For a component whose updates have nothing to do until one of its own calls changes that.
    /// </summary>
    protected bool Resting
    {
        get => _resting;
        set
        {
            if (_resting != value)
            {
                _resting = value;
                _node?.World.RestChanged(this);
            }
        }
    }

    private bool _resting;

    /// <summary>The frame loop reads <see cref="Resting"/> here.</summary>
    internal bool IsResting => _resting;

    /// <summary>First frame this component may start on (set when it comes back to life during an update phase).</summary>
    internal long StartFrame { get; set; }

    /// <summary>The component's own switch; it runs only while enabled and its node is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }
            _enabled = value;
            _node?.TouchUI();
            if (_node is not null && _node.ActiveInHierarchy && _awoken)
            {
                SetLive(value);
            }
        }
    }

    /// <summary>True while the component is enabled and its node is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _live;

    internal void Attach(Node node) => _node = node;

    internal Node? NodeOrNull => _node;

    /// <summary>Tells the UI that something a touch's hit depends on changed here.</summary>
    internal void TouchUI() => _node?.TouchUI();

    /// <summary>The same for a change that matters only while the node shows (a size, an anchor).</summary>
    internal void TouchShownUI() => _node?.TouchShownUI();

    internal void OnHierarchyActiveChanged(bool active)
    {
        if (IsDestroyed)
        {
            return;
        }
        if (active && !_awoken)
        {
            _awoken = true;
            Awake();
            if (IsDestroyed || _node is null || !_node.ActiveInHierarchy)
            {
                return;
            }
        }
        if (_enabled)
        {
            SetLive(active);
        }
    }

    private void SetLive(bool live)
    {
        if (_live == live)
        {
            return;
        }
        _live = live;
        _node?.TouchUI();
        if (live)
        {
            World.Register(this);
            // most components have nothing to do here: no call
            if ((Overridden & FrameHooks.Enable) != 0)
            {
                OnEnable();
            }
        }
        else
        {
            World.Unregister(this);
            if ((Overridden & FrameHooks.Disable) != 0)
            {
                OnDisable();
            }
        }
    }

    internal void DestroyInternal()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (_live)
        {
            _live = false;
            _node?.World.Unregister(this);
            OnDisable();
        }
        IsDestroyed = true;
        _node?.TouchUI();
        if (_awoken)
        {
            OnDestroy();
        }
        _node?.World.OnComponentDestroyed(this);
    }

    /// <summary>Removes this component at the end of the frame, leaving its node.</summary>
    public void DestroyComponent() => World.DestroyComponent(this);

    internal void RemoveFromNode() => _node?.DetachComponent(this);

    // ---------- lifecycle hooks ----------

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>A trigger volume of this node started touching <paramref name="other"/>.</summary>
    protected virtual void OnTriggerEnter(TriggerVolume other)
    {
    }

    // the engine calls the hooks through these, so subclasses anywhere override them as plain protected
    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeTriggerEnter(TriggerVolume other) => OnTriggerEnter(other);

    // ---------- conveniences ----------

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on {_node?.Name ?? "(none)"}";
}

/// <summary>The per-frame hooks a component class overrides; the frame loop visits a component only for those.</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    Start = 1,
    Update = 2,
    LateUpdate = 4,
    PerFrame = Start | Update | LateUpdate,

    /// <summary>Not per frame: the class overrides the hook run when it goes live.</summary>
    Enable = 8,

    /// <summary>Not per frame: the class overrides the hook run when it stops being live.</summary>
    Disable = 16,
}

/// <summary>The hooks of each component class, found once by reflection.</summary>
internal static class FrameHookCache
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameHooks> _byType = new();

    public static FrameHooks Of(Type type) => _byType.GetOrAdd(type, static t =>
    {
        var hooks = FrameHooks.None;
        if (Overrides(t, "Start"))
        {
            hooks |= FrameHooks.Start;
        }
        if (Overrides(t, "Update"))
        {
            hooks |= FrameHooks.Update;
        }
        if (Overrides(t, "LateUpdate"))
        {
            hooks |= FrameHooks.LateUpdate;
        }
        if (Overrides(t, "OnEnable"))
        {
            hooks |= FrameHooks.Enable;
        }
        if (Overrides(t, "OnDisable"))
        {
            hooks |= FrameHooks.Disable;
        }
        return hooks;
    });

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m is not null && m.DeclaringType != typeof(Component) && m.GetBaseDefinition().DeclaringType == typeof(Component);
    }
}
