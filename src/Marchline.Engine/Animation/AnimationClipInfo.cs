namespace Marchline.Engine;

/// <summary>
/// One state of an animation set: a clip of <see cref="Length"/> seconds that plays once or loops, at
/// <see cref="Speed"/> times a named float parameter (when it has one), with its key frames.
/// Shared by every animator that uses the set, so it never changes after construction.
/// </summary>
public sealed class AnimationClipInfo
{
    private readonly KeyFrameEvent[] _events;

    public AnimationClipInfo(string name, float length, bool loop = false, string? speedParameter = null, float speed = 1f,
        IEnumerable<KeyFrameEvent>? events = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"clip \"{name}\" needs a length of more than 0 seconds");
        }
        if (!(speed >= 0f) || float.IsInfinity(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, $"clip \"{name}\" needs a speed of 0 or more");
        }
        if (speedParameter is { Length: 0 })
        {
            throw new ArgumentException($"clip \"{name}\" names an empty speed parameter", nameof(speedParameter));
        }
        Name = name;
        Length = length;
        Loop = loop;
        SpeedParameter = speedParameter;
        Speed = speed;
        // delivery walks the key frames in time order; equal times keep their authored order
        _events = events is null ? [] : events.OrderBy(static e => e.Time).ToArray();
    }

    /// <summary>The state's name, as game code plays it ("walk", "attack").</summary>
    public string Name { get; }

    /// <summary>Seconds the clip lasts at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The float parameter that multiplies this state's speed, or none.</summary>
    public string? SpeedParameter { get; }

    /// <summary>The state's own speed factor.</summary>
    public float Speed { get; }

    /// <summary>Key frames in time order.</summary>
    public IReadOnlyList<KeyFrameEvent> Events => _events;

    internal KeyFrameEvent[] EventArray => _events;

    public override string ToString() => Name;
}
