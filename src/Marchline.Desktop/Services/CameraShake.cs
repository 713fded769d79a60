using System.Numerics;
using Marchline.Engine;

namespace Marchline.Desktop;

/// <summary>
/// A short, small shake of the main camera: the desktop's stand-in for a haptic pop. Each pulse restarts a
/// fast wobble that fades out within <see cref="DURATION"/> seconds of real time (it shakes while the game
/// is paused too, as a phone's buzz would).
/// </summary>
public sealed class CameraShake
{
    public const float DURATION = 0.16f;

    /// <summary>Largest offset, in world units (a soldier is about one unit tall).</summary>
    public const float AMPLITUDE = 0.05f;

    private float _remaining;
    private float _elapsed;
    private bool _applied;

    public bool IsShaking => _remaining > 0f;

    /// <summary>Starts (or restarts) one shake.</summary>
    public void Pulse()
    {
        _remaining = DURATION;
        _elapsed = 0f;
    }

    /// <summary>Advances the shake by <paramref name="realSeconds"/> and returns the camera offset for this frame.</summary>
    public Vector3 Advance(float realSeconds)
    {
        if (_remaining <= 0f)
        {
            return Vector3.Zero;
        }
        _elapsed += Math.Max(realSeconds, 0f);
        _remaining -= Math.Max(realSeconds, 0f);
        if (_remaining <= 0f)
        {
            _remaining = 0f;
            return Vector3.Zero;
        }
        float fade = _remaining / DURATION;
        float k = AMPLITUDE * fade * fade;
        // Two unrelated frequencies, so the wobble does not look like a line.
        return new Vector3(
            k * MathF.Sin(_elapsed * 2f * MathF.PI * 29f),
            k * MathF.Sin(_elapsed * 2f * MathF.PI * 23f + 1.3f),
            0f);
    }

    /// <summary>Advances the shake and puts it on the world's main camera (clearing it once when the shake ends).</summary>
    public void Apply(World world, float realSeconds)
    {
        ArgumentNullException.ThrowIfNull(world);
        bool shaking = IsShaking;
        Vector3 offset = Advance(realSeconds);
        if (!shaking && !_applied)
        {
            return;
        }
        var camera = world.MainCamera;
        if (camera is null)
        {
            return;
        }
        camera.ShakeOffset = offset;
        _applied = offset != Vector3.Zero;
    }
}
