namespace Marchline.Engine;

/// <summary>The world's clock for one frame: scaled and unscaled time, the time scale and the frame count.</summary>
public sealed class FrameTime
{
    /// <summary>The game's frame, 1/60 s: headless runs and the tools step by it, and the window aims at it.</summary>
    public const float FRAME = 1f / 60f;

    private float _timeScale = 1f;
    private readonly RestingAnimators _resting = new(inClock: true);

    /// <summary>Game seconds of this frame (unscaled delta times the time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the world began.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world began.</summary>
    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Frames per second the host aims for; -1 means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be zero or more");
            }
            _timeScale = value;
        }
    }

    internal void AddResting(Animator a) => _resting.Add(a);

    internal void RemoveResting(Animator a) => _resting.Remove(a);

    internal void Advance(float unscaledDelta)
    {
        float scaled = unscaledDelta * _timeScale;
        if (!_resting.IsEmpty && (unscaledDelta != UnscaledDeltaTime || scaled != DeltaTime))
        {
            // resting animators count on every frame lasting the same
            _resting.WakeAll();
        }
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = scaled;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}
