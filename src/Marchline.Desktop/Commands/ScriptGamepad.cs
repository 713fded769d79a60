using Marchline.Engine;
using Raylib_cs;

namespace Marchline.Desktop;

/// <summary>
/// The game pad a script plays with: a pad of its own, connected from the start, read through the same
/// <see cref="GamepadInput"/> as a player's, so a script's "pad A" means what a press of A means to a player.
/// A button is held for one frame and let go after it; "unplug" and "plug" pull the pad out and put it back.
/// </summary>
public sealed class ScriptGamepad
{
    private readonly Device _device = new();
    private readonly GamepadInput _input;

    public ScriptGamepad()
    {
        _input = new GamepadInput(_device);
    }

    /// <summary>The button of a script's name, or none.</summary>
    public static GamepadButton? Parse(string name) => name.ToUpperInvariant() switch
    {
        "A" => GamepadButton.RightFaceDown,
        "B" => GamepadButton.RightFaceRight,
        "START" => GamepadButton.MiddleRight,
        "UP" => GamepadButton.LeftFaceUp,
        "DOWN" => GamepadButton.LeftFaceDown,
        "LEFT" => GamepadButton.LeftFaceLeft,
        "RIGHT" => GamepadButton.LeftFaceRight,
        _ => null,
    };

    /// <summary>Holds the button <paramref name="name"/> for the next frame, or unplugs or plugs the pad; why not, or none.</summary>
    public string? Press(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        switch (name.ToUpperInvariant())
        {
            case "UNPLUG":
                _device.Connected = false;
                return null;
            case "PLUG":
                _device.Connected = true;
                return null;
        }
        if (Parse(name) is not { } button)
        {
            return $"no pad button named \"{name}\" (A, B, START, UP, DOWN, LEFT, RIGHT, or unplug, plug)";
        }
        if (!_device.Connected)
        {
            return "the pad is unplugged";
        }
        _device.Held = button;
        return null;
    }

    /// <summary>
    /// Reads this frame's pad and gives it to <paramref name="input"/>, with <paramref name="keySteer"/> (the
    /// script's keys) added to its steering; the button held is let go after it.
    /// </summary>
    public void Apply(PointerInput input, float keySteer)
    {
        ArgumentNullException.ThrowIfNull(input);
        var raw = new RawInput
        {
            SteerLeftHeld = keySteer < 0f,
            SteerRightHeld = keySteer > 0f,
        };
        _input.Read(ref raw, FrameTime.FRAME);
        DesktopInput.ApplyButtons(raw, input);
        _device.Held = null;
    }

    private sealed class Device : IGamepadDevice
    {
        public bool Connected = true;
        public GamepadButton? Held;

        public bool IsAvailable(int pad) => Connected && pad == 0;

        public bool IsDown(int pad, GamepadButton button) => Connected && pad == 0 && Held == button;

        public float Axis(int pad, GamepadAxis axis) => 0f;
    }
}
