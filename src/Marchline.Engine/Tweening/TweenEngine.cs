using System.Numerics;

namespace Marchline.Engine;

/// <summary>
/// Runs every live tween once per frame, in game or real time. Tween objects are pooled: once the pool has
/// grown to the busiest moment, creating, running and ending tweens allocates nothing. A tween starts
/// moving on the next tween phase after its creation (the same frame when made during the update phase).
/// </summary>
public sealed class TweenEngine
{
    private readonly World _world;
    private readonly List<TweenCore> _active = [];
    private readonly List<TweenCore> _pending = [];
    private readonly Stack<TweenCore> _free = new();
    private readonly Stack<List<SequenceItem>> _freeItemLists = new();
    private bool _updating;

    internal TweenEngine(World world) => _world = world;

    public World World => _world;

    /// <summary>The ease of every tween that sets none; smooth out, ending exactly on time.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Live top-level tweens and sequences (tweens inside a sequence count with it).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
            {
                n += IsTopLevelAlive(_active[i]) ? 1 : 0;
            }
            for (int i = 0; i < _pending.Count; i++)
            {
                n += IsTopLevelAlive(_pending[i]) ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>Tween objects built so far (live or waiting in the pool), for soak reports.</summary>
    public int CreatedCount { get; private set; }

    private static bool IsTopLevelAlive(TweenCore t) => t.Alive && t.Parent is null;

    /// <summary>
    /// Builds tween objects until <paramref name="count"/> exist and makes room to run that many at once, so that
    /// up to that many live tweens allocate nothing. For set-ups, outside the frames that must not allocate.
    /// </summary>
    public void Reserve(int count)
    {
        if (count <= 0)
        {
            return;
        }
        while (CreatedCount < count)
        {
            var core = new TweenCore(this) { InPool = true };
            CreatedCount++;
            _free.Push(core);
        }
        _active.EnsureCapacity(count);
        _pending.EnsureCapacity(count);
    }

    internal static void CheckTime(float seconds, string name, string message)
    {
        if (seconds < 0f || float.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(name, seconds, message);
        }
    }

    private TweenCore Create(float duration)
    {
        CheckTime(duration, nameof(duration), "a tween cannot last a negative time");
        TweenCore core;
        if (_free.Count > 0)
        {
            core = _free.Pop();
        }
        else
        {
            core = new TweenCore(this);
            CreatedCount++;
        }
        core.Reset(DefaultEase);
        core.Duration = duration;
        (_updating ? _pending : _active).Add(core);
        return core;
    }

    // ---------- value tweens through a getter and a setter ----------

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Plain(getter, setter, TweenValueKind.Float, new Vector4(end, 0f, 0f, 0f), duration);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Plain(getter, setter, TweenValueKind.Vector2, new Vector4(end, 0f, 0f), duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Plain(getter, setter, TweenValueKind.Vector3, new Vector4(end, 0f), duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Plain(getter, setter, TweenValueKind.Color, new Vector4(end.R, end.G, end.B, end.A), duration);

    /// <summary>Whole values: the setter sees the tweened value rounded to the nearest integer.</summary>
    public Tween To(Func<int> getter, Action<int> setter, int end, float duration)
    {
        var c = Plain(getter, setter, TweenValueKind.Int, default, duration).Core!;
        c.EndArgD = end;
        return new Tween(c);
    }

    private Tween Plain(Delegate getter, Delegate setter, TweenValueKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Create(duration);
        c.Access = TweenAccess.Plain;
        c.Kind = kind;
        c.Getter = getter;
        c.Setter = setter;
        c.EndArg = end;
        return new Tween(c);
    }

    // ---------- value tweens of a target through delegates that take it ----------
    // With static lambdas (no captures) these allocate nothing; the target is also what KillTweensOf finds.

    public Tween To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float end, float duration)
        where TTarget : class =>
        Targeted(target, getter, setter, TargetAccess<TTarget, float>.Get, TargetAccess<TTarget, float>.Set, TweenValueKind.Float, new Vector4(end, 0f, 0f, 0f), duration);

    public Tween To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 end, float duration)
        where TTarget : class =>
        Targeted(target, getter, setter, TargetAccess<TTarget, Vector2>.Get, TargetAccess<TTarget, Vector2>.Set, TweenValueKind.Vector2, new Vector4(end, 0f, 0f), duration);

    public Tween To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 end, float duration)
        where TTarget : class =>
        Targeted(target, getter, setter, TargetAccess<TTarget, Vector3>.Get, TargetAccess<TTarget, Vector3>.Set, TweenValueKind.Vector3, new Vector4(end, 0f), duration);

    public Tween To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color end, float duration)
        where TTarget : class =>
        Targeted(target, getter, setter, TargetAccess<TTarget, Color>.Get, TargetAccess<TTarget, Color>.Set, TweenValueKind.Color, new Vector4(end.R, end.G, end.B, end.A), duration);

    public Tween To<TTarget>(TTarget target, Func<TTarget, int> getter, Action<TTarget, int> setter, int end, float duration)
        where TTarget : class
    {
        var c = Targeted(target, getter, setter, TargetAccess<TTarget, int>.Get, TargetAccess<TTarget, int>.Set, TweenValueKind.Int, default, duration).Core!;
        c.EndArgD = end;
        return new Tween(c);
    }

    private Tween Targeted(object target, Delegate getter, Delegate setter, Delegate thunkGet, Delegate thunkSet, TweenValueKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Create(duration);
        c.Access = TweenAccess.Targeted;
        c.Kind = kind;
        c.Subject = target;
        c.Target = target;
        c.Getter = getter;
        c.Setter = setter;
        c.ThunkGet = thunkGet;
        c.ThunkSet = thunkSet;
        c.EndArg = end;
        return new Tween(c);
    }

    // ---------- values from a start to an end, handed to a callback ----------

    public Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var c = Virtual(TweenValueKind.Float, duration);
        c.Setter = onValue;
        c.StartValue = new Vector4(from, 0f, 0f, 0f);
        c.EndArg = new Vector4(to, 0f, 0f, 0f);
        return new Tween(c);
    }

    /// <summary>Counts from one whole number to another (a count-up); the callback sees each rounded value.</summary>
    public Tween Int(int from, int to, float duration, Action<int> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var c = Virtual(TweenValueKind.Int, duration);
        c.Setter = onValue;
        c.StartD = from;
        c.EndArgD = to;
        return new Tween(c);
    }

    /// <summary>As <see cref="Float(float, float, float, Action{float})"/>, passing a state so a cached static callback serves every call.</summary>
    public Tween Float<TState>(TState state, float from, float to, float duration, Action<TState, float> onValue)
        where TState : class
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(onValue);
        var c = Virtual(TweenValueKind.Float, duration);
        c.Subject = state;
        c.Target = state;
        c.Setter = onValue;
        c.ThunkSet = TargetAccess<TState, float>.Set;
        c.StartValue = new Vector4(from, 0f, 0f, 0f);
        c.EndArg = new Vector4(to, 0f, 0f, 0f);
        return new Tween(c);
    }

    /// <summary>As <see cref="Int(int, int, float, Action{int})"/>, passing a state so a cached static callback serves every call.</summary>
    public Tween Int<TState>(TState state, int from, int to, float duration, Action<TState, int> onValue)
        where TState : class
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(onValue);
        var c = Virtual(TweenValueKind.Int, duration);
        c.Subject = state;
        c.Target = state;
        c.Setter = onValue;
        c.ThunkSet = TargetAccess<TState, int>.Set;
        c.StartD = from;
        c.EndArgD = to;
        return new Tween(c);
    }

    private TweenCore Virtual(TweenValueKind kind, float duration)
    {
        var c = Create(duration);
        c.Access = TweenAccess.Virtual;
        c.Kind = kind;
        return c;
    }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds; a tween, so it can be killed, completed or made real time.</summary>
    public Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckTime(delay, nameof(delay), "a delayed call cannot wait a negative time");
        var c = Create(delay);
        c.Ease = Ease.Linear;
        c.CompleteAction = callback;
        return new Tween(c);
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and callbacks before it first runs.</summary>
    public Sequence Sequence()
    {
        var c = Create(0f);
        c.Access = TweenAccess.Sequence;
        c.Ease = Ease.Linear;
        c.Items = _freeItemLists.Count > 0 ? _freeItemLists.Pop() : [];
        return new Sequence(new Tween(c));
    }

    // ---------- tweens on nodes and on interface elements ----------

    internal Tween NodeTween(Node node, NodeProperty property, int axis, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        var c = Create(duration);
        c.Access = TweenAccess.Node;
        c.NodeProperty = property;
        c.Kind = TweenValueKind.Vector3;
        c.Axis = (sbyte)axis;
        c.Subject = node;
        c.Target = node;
        c.LinkNode = node;
        c.EndArg = new Vector4(end, 0f);
        return new Tween(c);
    }

    internal Tween SubjectTween(object subject, TweenAccess access, TweenValueKind kind, int axis, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(subject);
        var c = Create(duration);
        c.Access = access;
        c.Kind = kind;
        c.Axis = (sbyte)axis;
        c.Subject = subject;
        c.Target = subject;
        c.EndArg = end;
        return new Tween(c);
    }

    // ---------- finding and stopping ----------

    /// <summary>Kills (or completes, then kills) every top-level tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(_active, target, complete) + KillWhere(_pending, target, complete);
    }

    private static int KillWhere(List<TweenCore> list, object? target, bool complete)
    {
        int n = 0;
        // completion callbacks may add tweens; only those present at the start are considered
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (!IsTopLevelAlive(t) || (target is not null && !ReferenceEquals(t.Target, target)))
            {
                continue;
            }
            n++;
            if (complete)
            {
                t.Complete();
            }
            else
            {
                t.MarkDead();
            }
        }
        return n;
    }

    /// <summary>Kills (or completes) every tween.</summary>
    public int KillAll(bool complete = false) => KillWhere(_active, null, complete) + KillWhere(_pending, null, complete);

    /// <summary>Whether a live top-level tween has <paramref name="target"/> as its target.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Has(_active, target) || Has(_pending, target);
    }

    private static bool Has(List<TweenCore> list, object target)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (IsTopLevelAlive(list[i]) && ReferenceEquals(list[i].Target, target))
            {
                return true;
            }
        }
        return false;
    }

    // ---------- the frame ----------

    internal void Update(float dt, float unscaledDt)
    {
        _updating = true;
        try
        {
            int count = _active.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _active[i];
                if (t.Alive && t.Parent is null)
                {
                    t.Tick(dt, unscaledDt);
                }
            }
        }
        finally
        {
            _updating = false;
            Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (Keep(t))
            {
                _active[w++] = t;
            }
        }
        _active.RemoveRange(w, _active.Count - w);
        for (int i = 0; i < _pending.Count; i++)
        {
            var t = _pending[i];
            if (Keep(t))
            {
                _active.Add(t);
            }
        }
        _pending.Clear();
    }

    /// <summary>Live top-level tweens stay; dead ones go back to the pool; nested ones leave the list (their sequence runs them).</summary>
    private bool Keep(TweenCore t)
    {
        if (t.InPool || t.Parent is not null)
        {
            return false;
        }
        if (t.Alive)
        {
            return true;
        }
        Recycle(t);
        return false;
    }

    private void Recycle(TweenCore t)
    {
        if (t.InPool)
        {
            return;
        }
        t.InPool = true;
        if (t.Items is not null)
        {
            for (int i = 0; i < t.Items.Count; i++)
            {
                var child = t.Items[i].Tween;
                if (child is not null)
                {
                    Recycle(child);
                }
            }
            t.Items.Clear();
            _freeItemLists.Push(t.Items);
            t.Items = null;
        }
        t.Release();
        _free.Push(t);
    }
}
