using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// A pulse between the element's own size and <see cref="endValue"/>. Clearing <see cref="IsLoop"/> lets the
/// element settle at its own size; the cycle keeps running and pulses again once it is set.
/// </summary>
public sealed class ScaleAnimation : Component
{
    public Ease ease = Ease.Linear;
    public float duration = 1f;
    public Vector3 endValue = new(1.1f, 1.1f, 1.1f);
    public bool isLoop = true;
    public bool loopOnAwake = true;

    /// <summary>The element's own scale, read when the component is created.</summary>
    public Vector3 startValue = Vector3.One;

    private Tween _tween;
    private Action? _start;
    private Action? _reset;

    public bool IsLoop
    {
        get => isLoop;
        set => isLoop = value;
    }

    public void SetEndValue(float x, float y, float z) => endValue = new Vector3(x, y, z);

    public void SetDuration(float value) => duration = value;

    protected override void Awake()
    {
        _start = StartScale;
        _reset = ResetScale;
        startValue = Node.LocalScale;
    }

    protected override void Start()
    {
        if (loopOnAwake)
        {
            StartScale();
        }
    }

    /// <summary>Towards <see cref="endValue"/> (or the own size when not looping), then back.</summary>
    public void StartScale()
    {
        _tween.Kill();
        _tween = Node.DoScale(isLoop ? endValue : startValue, duration).SetEase(ease).OnComplete(_reset);
    }

    /// <summary>Back to the own size, then out again.</summary>
    public void ResetScale()
    {
        _tween.Kill();
        _tween = Node.DoScale(startValue, duration).SetEase(ease).OnComplete(_start);
    }

    protected override void OnDestroy() => _tween.Kill();
}
