using System.Numerics;

namespace Marchline.Engine;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value.</summary>
    Restart,

    /// <summary>Run back to the start value, then forward again.</summary>
    Yoyo,

    /// <summary>Start the next loop where the last ended, adding the same change again.</summary>
    Incremental,
}

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way, never more than half a turn per axis.</summary>
    Fast,

    /// <summary>The angles as given: from 0 to 360 is a whole turn.</summary>
    FastBeyond360,
}

/// <summary>What a tween linked to a node does while the node is inactive; every link kills the tween when the node is destroyed.</summary>
public enum LinkBehaviour
{
    /// <summary>Keep running while the node is inactive.</summary>
    KillOnDestroy,

    /// <summary>Stand still while the node is inactive.</summary>
    PauseWhileInactive,

    /// <summary>Die (without completing) once the node is seen inactive.</summary>
    KillOnInactive,
}

/// <summary>
/// A handle to a running tween. Tweens are recycled once they complete or are killed: the handle then goes
/// stale, and controlling a stale handle (Kill, Complete, Pause, …) does nothing, while configuring one throws.
/// The default handle is stale.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core)
    {
        Core = core;
        Version = core.Version;
    }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Core is not null && Core.Version == Version && Core.Alive;

    /// <summary>Active and not paused (a tween waiting out its delay is playing).</summary>
    public bool IsPlaying => IsActive && !Core!.Paused;

    /// <summary>Length of one loop in seconds (0 for a stale handle).</summary>
    public float Duration => IsActive ? (float)Core!.Duration : 0f;

    /// <summary>Whether this is a handle to a sequence.</summary>
    public bool IsSequence => IsActive && Core!.IsSequence;

    // ---------- control (does nothing on a stale handle or on a tween held by a sequence) ----------

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and fires its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive || Core!.Parent is not null)
        {
            return;
        }
        if (complete)
        {
            Core.Complete();
        }
        else
        {
            Core.MarkDead();
        }
    }

    /// <summary>Jumps to the end (the end of the current loop when the loops are endless), fires the completion once and ends the tween.</summary>
    public void Complete()
    {
        if (IsActive)
        {
            Core!.Complete();
        }
    }

    public void Pause()
    {
        if (IsActive && Core!.Parent is null)
        {
            Core.Paused = true;
        }
    }

    public void Play()
    {
        if (IsActive && Core!.Parent is null)
        {
            Core.Paused = false;
        }
    }

    public void TogglePause()
    {
        if (IsActive && Core!.Parent is null)
        {
            Core.Paused = !Core.Paused;
        }
    }

    /// <summary>Back to the start of the first loop, delay included, and playing.</summary>
    public void Restart()
    {
        if (IsActive)
        {
            Core!.Restart();
        }
    }

    // ---------- configuration (chainable; throws on a stale handle) ----------

    internal TweenCore Configurable()
    {
        if (!IsActive)
        {
            throw new InvalidOperationException("this tween has completed or was killed; its handle can no longer be configured");
        }
        if (Core!.Parent is not null)
        {
            throw new InvalidOperationException("this tween belongs to a sequence; configure it before adding it");
        }
        return Core;
    }

    public Tween SetEase(Ease ease)
    {
        var c = Configurable();
        if (c.IsSequence)
        {
            throw new InvalidOperationException("a sequence runs in linear time; ease the tweens inside it");
        }
        c.Ease = ease;
        c.CustomEase = null;
        return this;
    }

    /// <summary>Eases with a curve of one's own (progress 0..1 to a factor).</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        var c = Configurable();
        if (c.IsSequence)
        {
            throw new InvalidOperationException("a sequence runs in linear time; ease the tweens inside it");
        }
        c.CustomEase = curve;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        var c = Configurable();
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops must be -1 (endless) or at least 1");
        }
        if (c.IsSequence && loopType == LoopType.Incremental)
        {
            throw new InvalidOperationException("a sequence cannot loop incrementally; loop the tweens inside it");
        }
        if (loops < 0 && c.Duration <= 0 && !c.IsSequence)
        {
            throw new InvalidOperationException("a tween of no duration cannot loop forever");
        }
        c.Loops = loops;
        c.LoopType = loopType;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; start values are read when it starts.</summary>
    public Tween SetDelay(float seconds)
    {
        var c = Configurable();
        TweenEngine.CheckTime(seconds, nameof(seconds), "a tween cannot wait a negative time");
        c.Delay = seconds;
        if (!c.Started)
        {
            c.DelayLeft = seconds;
        }
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        Configurable().Relative = relative;
        return this;
    }

    /// <summary>Runs in real time, ignoring the world's time scale (a paused game still animates).</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        Configurable().RealTime = realTime;
        return this;
    }

    /// <summary>Runs this tween faster or slower than its clock.</summary>
    public Tween SetTimeScale(float timeScale)
    {
        var c = Configurable();
        if (timeScale < 0f || float.IsNaN(timeScale))
        {
            throw new ArgumentOutOfRangeException(nameof(timeScale), timeScale, "a tween's time scale must be zero or more");
        }
        c.TimeScale = timeScale;
        return this;
    }

    /// <summary>Ties the tween to a node: it dies with the node and does what <paramref name="behaviour"/> says while the node is inactive.</summary>
    public Tween SetLink(Node node, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy)
    {
        ArgumentNullException.ThrowIfNull(node);
        var c = Configurable();
        c.LinkNode = node;
        c.Link = behaviour;
        return this;
    }

    /// <summary>The object <see cref="TweenEngine.KillTweensOf"/> finds this tween by.</summary>
    public Tween SetTarget(object? target)
    {
        Configurable().Target = target;
        return this;
    }

    /// <summary>Runs once when the tween starts, after its delay.</summary>
    public Tween OnStart(Action? action)
    {
        Configurable().StartAction = action;
        return this;
    }

    /// <summary>Runs every frame the tween moves, after the new value is set.</summary>
    public Tween OnUpdate(Action? action)
    {
        Configurable().UpdateAction = action;
        return this;
    }

    /// <summary>Runs once when the tween reaches its end or is completed; never when it is killed.</summary>
    public Tween OnComplete(Action? action)
    {
        Configurable().CompleteAction = action;
        return this;
    }

    // ---------- factories on the current world ----------

    private static TweenEngine Engine => World.Current?.Tweens ?? throw new InvalidOperationException("no world is running");

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) => Engine.To(getter, setter, end, duration);

    public static Tween To(Func<int> getter, Action<int> setter, int end, float duration) => Engine.To(getter, setter, end, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Engine.To(getter, setter, end, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Engine.To(getter, setter, end, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Engine.To(getter, setter, end, duration);

    public static Tween Float(float from, float to, float duration, Action<float> onValue) => Engine.Float(from, to, duration, onValue);

    public static Tween Int(int from, int to, float duration, Action<int> onValue) => Engine.Int(from, to, duration, onValue);

    public static Tween DelayedCall(float delay, Action callback) => Engine.DelayedCall(delay, callback);

    public static Sequence Sequence() => Engine.Sequence();

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && Version == other.Version;

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(Core, Version);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
}
