using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// One self-contained value tween, living on the animated object as a component for the length of the tween:
/// it hands the value from <see cref="range"/> x to y to <see cref="action"/> over <see cref="duration"/>
/// seconds, then removes itself.
/// </summary>
public sealed class TramoTweenAction : Component
{
    /// <summary>Length of the tween in seconds.</summary>
    public float duration;

    /// <summary>Start value (x) and end value (y).</summary>
    public Vector2 range;

    /// <summary>Maps progress 0..1 to a factor; none means linear.</summary>
    public Func<float, float>? curve;

    public bool _ignoreTimeScale;

    /// <summary>Seconds elapsed.</summary>
    public float currentTime;

    /// <summary>Receives the current value.</summary>
    public Action<float>? action;

    public Action? onStart;

    public Action? onFinish;

    /// <summary>Runs when the component is removed.</summary>
    public Action? onDestroy;

    /// <summary>Largest frame time used per step; -1 means no limit.</summary>
    public float clampDeltaTime = -1f;

    private const float END_TOLERANCE = 1e-5f;

    private bool _finished;

    /// <summary>Adds a tween of <paramref name="action"/> over <paramref name="range"/> to <paramref name="target"/>.</summary>
    public static TramoTweenAction AddTweenAction(Node target, Action<float> action, Vector2 range, float duration, Func<float, float>? curve = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(action);
        if (duration < 0f || float.IsNaN(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween cannot last a negative time");
        }
        var tween = new TramoTweenAction
        {
            action = action,
            range = range,
            duration = duration,
            curve = curve,
        };
        return target.AddComponent(tween);
    }

    /// <summary>Runs on unscaled frame time when <paramref name="flag"/> is set (a paused game does not stop it).</summary>
    public TramoTweenAction IgnoreTimeScale(bool flag)
    {
        _ignoreTimeScale = flag;
        return this;
    }

    protected override void Start()
    {
        onStart?.Invoke();
        action?.Invoke(range.X);
    }

    protected override void Update()
    {
        if (_finished)
        {
            return;
        }
        float dt = _ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (clampDeltaTime > 0f)
        {
            if (dt < 0f)
            {
                return;
            }
            dt = MathF.Min(dt, clampDeltaTime);
        }
        if (dt == 0f)
        {
            return;
        }
        currentTime += dt;
        // frame times summed in floats fall a hair short of a whole second
        if (currentTime >= duration - END_TOLERANCE)
        {
            _finished = true;
            action?.Invoke(range.Y);
            onFinish?.Invoke();
            DestroyComponent();
            return;
        }
        float ratio = currentTime / duration;
        float f = curve is null ? Math.Clamp(ratio, 0f, 1f) : curve(ratio);
        action?.Invoke(range.X + (range.Y - range.X) * f);
    }

    protected override void OnDestroy() => onDestroy?.Invoke();
}
