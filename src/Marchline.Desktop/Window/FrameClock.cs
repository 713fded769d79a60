using Marchline.Engine;

namespace Marchline.Desktop;

/// <summary>
/// Turns the window's measured frame time into the time the world steps. A frame that includes a stall (a
/// dragged window, a slow disk) is held to <see cref="MAX_FRAME"/>; the first frame after the game was away
/// (unfocused or minimised) counts as one ordinary frame, so nothing jumps when play resumes.
/// </summary>
public sealed class FrameClock
{
    public const float MAX_FRAME = 0.1f;

    private bool _resuming = true;

    /// <summary>Tells the clock that the game was away; the next frame is stepped as a nominal one.</summary>
    public void MarkResumed() => _resuming = true;

    /// <summary>The seconds to step for a frame measured as <paramref name="measured"/> seconds.</summary>
    public float Next(float measured)
    {
        if (_resuming)
        {
            _resuming = false;
            return FrameTime.FRAME;
        }
        if (float.IsNaN(measured) || measured < 0f)
        {
            return 0f;
        }
        return Math.Min(measured, MAX_FRAME);
    }
}
