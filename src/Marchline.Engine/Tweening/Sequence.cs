namespace Marchline.Engine;

/// <summary>
/// A handle to a sequence: tweens and callbacks placed on one timeline. Build it before it first runs; the
/// tweens put in it belong to it from then on (their own handles, links and targets no longer control them:
/// give the sequence its own with SetLink or SetTarget). Nested tweens read their start values when the
/// timeline reaches them.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _handle;

    internal Sequence(Tween handle) => _handle = handle;

    public bool IsActive => _handle.IsActive;

    public bool IsPlaying => _handle.IsPlaying;

    /// <summary>Length of one loop: the end of its last item or interval.</summary>
    public float Duration => _handle.Duration;

    public static implicit operator Tween(Sequence sequence) => sequence._handle;

    public Tween ToTween() => _handle;

    private TweenCore Buildable()
    {
        var c = _handle.Configurable();
        if (c.Advanced || c.Started)
        {
            throw new InvalidOperationException("a sequence cannot change once it has started");
        }
        return c;
    }

    /// <summary>Puts <paramref name="tween"/> at the end of the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        var c = Buildable();
        Add(c, c.Duration, tween);
        return this;
    }

    /// <summary>Runs <paramref name="tween"/> together with the item added last.</summary>
    public Sequence Join(Tween tween)
    {
        var c = Buildable();
        Add(c, c.LastInsertAt, tween);
        return this;
    }

    /// <summary>Puts <paramref name="tween"/> at <paramref name="atSeconds"/> from the start of the sequence.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        TweenEngine.CheckTime(atSeconds, nameof(atSeconds), "a sequence has no negative times");
        Add(Buildable(), atSeconds, tween);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        TweenEngine.CheckTime(seconds, nameof(seconds), "an interval cannot last a negative time");
        var c = Buildable();
        c.LastInsertAt = c.Duration;
        c.Duration += seconds;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches the current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        var c = Buildable();
        return InsertCallbackAt(c, c.Duration, callback);
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        TweenEngine.CheckTime(atSeconds, nameof(atSeconds), "a sequence has no negative times");
        return InsertCallbackAt(Buildable(), atSeconds, callback);
    }

    private Sequence InsertCallbackAt(TweenCore c, double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        c.InsertItem(new SequenceItem { Callback = callback, At = at });
        return this;
    }

    private static void Add(TweenCore sequence, double at, Tween tween)
    {
        if (!tween.IsActive)
        {
            throw new InvalidOperationException("cannot add a tween that has completed or was killed");
        }
        var child = tween.Core!;
        if (child.Parent is not null)
        {
            throw new InvalidOperationException("this tween already belongs to a sequence");
        }
        if (child.Engine != sequence.Engine)
        {
            throw new InvalidOperationException("cannot add a tween of another world");
        }
        for (var p = sequence; p is not null; p = p.Parent)
        {
            if (p == child)
            {
                throw new InvalidOperationException("a sequence cannot hold itself");
            }
        }
        if (child.Advanced || child.Started)
        {
            throw new InvalidOperationException("cannot add a tween that has already started running");
        }
        if (child.Loops < 0)
        {
            throw new InvalidOperationException("a tween that loops forever cannot be part of a sequence");
        }
        // a nested tween's delay becomes its place on the timeline
        double start = at + child.Delay;
        child.Delay = 0;
        child.DelayLeft = 0;
        child.Parent = sequence;
        sequence.LastInsertAt = at;
        sequence.InsertItem(new SequenceItem { Tween = child, At = start, Length = child.FullDuration });
    }

    // ---------- the same settings and controls as a tween ----------

    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        _handle.SetLoops(loops, loopType);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        _handle.SetDelay(seconds);
        return this;
    }

    public Sequence SetRealTime(bool realTime = true)
    {
        _handle.SetRealTime(realTime);
        return this;
    }

    public Sequence SetTimeScale(float timeScale)
    {
        _handle.SetTimeScale(timeScale);
        return this;
    }

    public Sequence SetLink(Node node, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy)
    {
        _handle.SetLink(node, behaviour);
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        _handle.SetTarget(target);
        return this;
    }

    public Sequence OnStart(Action? action)
    {
        _handle.OnStart(action);
        return this;
    }

    public Sequence OnUpdate(Action? action)
    {
        _handle.OnUpdate(action);
        return this;
    }

    public Sequence OnComplete(Action? action)
    {
        _handle.OnComplete(action);
        return this;
    }

    public void Kill(bool complete = false) => _handle.Kill(complete);

    public void Complete() => _handle.Complete();

    public void Pause() => _handle.Pause();

    public void Play() => _handle.Play();

    public void TogglePause() => _handle.TogglePause();

    public void Restart() => _handle.Restart();

    public bool Equals(Sequence other) => _handle.Equals(other._handle);

    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);

    public override int GetHashCode() => _handle.GetHashCode();

    public static bool operator ==(Sequence left, Sequence right) => left.Equals(right);

    public static bool operator !=(Sequence left, Sequence right) => !left.Equals(right);
}
