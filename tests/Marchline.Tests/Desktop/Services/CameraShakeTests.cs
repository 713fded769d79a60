/*
 * Checks the camera shake that stands for vibration, both through VibrationManager and by driving
 * CameraShake directly. The constructor sets up a main camera and a vibration service sharing
 * _shake, so a pop starts the same shake that the tests then step with Apply or Advance.
 */
using System.Numerics;
using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Desktop.Services;

/// <summary>Vibration on the desktop: a pop shakes the main camera a little, briefly, and only when allowed.</summary>
public sealed class CameraShakeTests : GameFixture
{
    private readonly CameraShake _shake = new();
    private readonly Camera _camera;

    public CameraShakeTests()
    {
        // Apply is handed the world and not a camera, so this one is marked as the main camera.
        var node = World.CreateNode("Main Camera");
        node.Tag = "MainCamera";
        _camera = node.AddComponent<Camera>();
        Platform.Vibration = new DesktopVibrationService(_shake);
    }

    [Fact]
    public void A_pop_shakes_the_camera_a_little_then_puts_it_back()
    {
        VibrationManager.OnVibrate();

        float largest = 0f;
        int moved = 0;
        float t = 0f;
        // Runs 0.1 s past the end, so the checks below also see the offset back at zero.
        while (t < CameraShake.DURATION + 0.1f)
        {
            _shake.Apply(World, FRAME);
            t += FRAME;
            largest = Math.Max(largest, _camera.ShakeOffset.Length());
            moved += _camera.ShakeOffset == Vector3.Zero ? 0 : 1;
        }

        Assert.InRange(largest, 0.005f, CameraShake.AMPLITUDE * 1.42f);
        // At most the whole frames that fit in the duration, plus one for the partial frame at its
        // end.
        Assert.InRange(moved, 3, (int)(CameraShake.DURATION / FRAME) + 1);
        Assert.Equal(Vector3.Zero, _camera.ShakeOffset);
        Assert.False(_shake.IsShaking);
    }

    [Fact]
    public void With_vibration_off_nothing_shakes()
    {
        DataGameSave.data.isAllowVibration = false;

        VibrationManager.OnVibrate();
        _shake.Apply(World, FRAME);

        Assert.False(_shake.IsShaking);
        Assert.Equal(Vector3.Zero, _camera.ShakeOffset);
    }

    [Fact]
    public void An_idle_shake_leaves_the_camera_alone()
    {
        // A non-zero offset shows that an idle Apply writes nothing; starting from zero, a reset
        // would go unnoticed.
        _camera.ShakeOffset = new Vector3(0.3f, 0f, 0f);

        _shake.Apply(World, FRAME);

        Assert.Equal(new Vector3(0.3f, 0f, 0f), _camera.ShakeOffset);
    }

    [Fact]
    public void A_pop_while_shaking_starts_the_shake_again()
    {
        _shake.Pulse();
        for (int i = 0; i < 6; i++)
        {
            _shake.Advance(FRAME);
        }
        _shake.Pulse();

        float t = 0f;
        while (_shake.IsShaking)
        {
            _shake.Advance(FRAME);
            t += FRAME;
        }
        // Without a restart only the duration less six frames would remain, which falls below the
        // lower limit.
        Assert.InRange(t, CameraShake.DURATION - FRAME, CameraShake.DURATION + FRAME);
    }
}
