namespace Marchline.Engine;

/// <summary>
/// A key frame of a clip that calls game code: at <see cref="Time"/> (0 = the clip's start, 1 = its end)
/// the receivers on the animator's node get <see cref="Function"/> with the int or object parameter.
/// </summary>
public readonly struct KeyFrameEvent
{
    public KeyFrameEvent(float time, string function, int intParameter = 0, object? objectParameter = null)
    {
        if (!(time >= 0f && time <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "a key frame lies between 0 (start) and 1 (end) of its clip");
        }
        ArgumentException.ThrowIfNullOrEmpty(function);
        Time = time;
        Function = function;
        IntParameter = intParameter;
        ObjectParameter = objectParameter;
    }

    /// <summary>Normalised time in the clip, from 0 to 1.</summary>
    public float Time { get; }

    public string Function { get; }

    public int IntParameter { get; }

    public object? ObjectParameter { get; }

    public override string ToString() => $"{Function}({IntParameter}) at {Time}";
}
