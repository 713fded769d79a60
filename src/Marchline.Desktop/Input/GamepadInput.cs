using Raylib_cs;

namespace Marchline.Desktop;

/// <summary>The game pad as the window library reports it; a fake stands in for it where there is no pad.</summary>
public interface IGamepadDevice
{
    /// <summary>A pad is connected in slot <paramref name="pad"/>.</summary>
    bool IsAvailable(int pad);

    bool IsDown(int pad, GamepadButton button);

    /// <summary>-1 to 1.</summary>
    float Axis(int pad, GamepadAxis axis);
}

/// <summary>The window library's pads (connected and pulled out while the game runs, it polls them every frame).</summary>
public sealed class RaylibGamepad : IGamepadDevice
{
    public bool IsAvailable(int pad) => Raylib.IsGamepadAvailable(pad);

    public bool IsDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);

    public float Axis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);
}

/// <summary>
/// Turns a game pad into what the keys give: the left stick and the d-pad steer, A confirms (Enter), B goes
/// back (Esc), Start pauses or resumes a run, the d-pad moves the focus (the arrow keys, with repeat while held).
/// The first connected pad is used, found again every frame, so one plugged in while the game runs works at once;
/// when the last pad is pulled out, a run pauses.
/// </summary>
public sealed class GamepadInput
{
    public const int MAX_PADS = 4;

    /// <summary>Stick travel below this is a resting stick's drift, not steering.</summary>
    public const float DEAD_ZONE = 0.25f;

    public const float REPEAT_DELAY = 0.4f;
    public const float REPEAT_INTERVAL = 0.12f;

    // the buttons read, in this order
    private static readonly GamepadButton[] Buttons =
    [
        GamepadButton.RightFaceDown,   // A
        GamepadButton.RightFaceRight,  // B
        GamepadButton.MiddleRight,     // Start
        GamepadButton.LeftFaceUp,
        GamepadButton.LeftFaceDown,
        GamepadButton.LeftFaceLeft,
        GamepadButton.LeftFaceRight,
    ];

    private const int A = 0;
    private const int B = 1;
    private const int START = 2;
    private const int UP = 3;
    private const int DOWN = 4;
    private const int LEFT = 5;
    private const int RIGHT = 6;

    private readonly IGamepadDevice _device;
    private readonly bool[] _down = new bool[Buttons.Length];
    private readonly bool[] _wasDown = new bool[Buttons.Length];
    private readonly float[] _heldFor = new float[Buttons.Length];
    private int _pad = -1;

    public GamepadInput(IGamepadDevice device)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
    }

    /// <summary>The slot of the pad in use, or -1 when none is connected.</summary>
    public int Pad => _pad;

    /// <summary>Adds this frame's pad to <paramref name="raw"/>; <paramref name="seconds"/> is the time since the last call.</summary>
    public void Read(ref RawInput raw, float seconds)
    {
        if (_pad < 0 || !_device.IsAvailable(_pad))
        {
            int found = FirstConnected();
            if (found < 0)
            {
                if (_pad >= 0)
                {
                    _pad = -1;
                    raw.PadLost = true;
                }
                return;
            }
            _pad = found;
            // a button already held on the new pad is not a press
            for (int i = 0; i < Buttons.Length; i++)
            {
                _wasDown[i] = _device.IsDown(_pad, Buttons[i]);
                _heldFor[i] = 0f;
            }
        }

        for (int i = 0; i < Buttons.Length; i++)
        {
            _down[i] = _device.IsDown(_pad, Buttons[i]);
        }

        raw.ConfirmPressed |= Pressed(A);
        raw.BackPressed |= Pressed(B);
        raw.PausePressed |= Pressed(START);
        raw.PreviousPressed |= Repeated(UP, seconds);
        raw.NextPressed |= Repeated(DOWN, seconds);
        raw.LeftPressed |= Repeated(LEFT, seconds);
        raw.RightPressed |= Repeated(RIGHT, seconds);

        float stick = _device.Axis(_pad, GamepadAxis.LeftX);
        if (!float.IsFinite(stick) || MathF.Abs(stick) < DEAD_ZONE)
        {
            stick = 0f;
        }
        float dpad = (_down[RIGHT] ? 1f : 0f) - (_down[LEFT] ? 1f : 0f);
        raw.PadSteer = Math.Clamp(stick + dpad, -1f, 1f);

        for (int i = 0; i < Buttons.Length; i++)
        {
            _wasDown[i] = _down[i];
        }
    }

    private int FirstConnected()
    {
        for (int pad = 0; pad < MAX_PADS; pad++)
        {
            if (_device.IsAvailable(pad))
            {
                return pad;
            }
        }
        return -1;
    }

    private bool Pressed(int i) => _down[i] && !_wasDown[i];

    // pressed, then again every interval once held past the delay, as a held key repeats
    private bool Repeated(int i, float seconds)
    {
        if (!_down[i])
        {
            _heldFor[i] = 0f;
            return false;
        }
        if (!_wasDown[i])
        {
            _heldFor[i] = 0f;
            return true;
        }
        float before = _heldFor[i];
        _heldFor[i] = before + seconds;
        if (_heldFor[i] < REPEAT_DELAY)
        {
            return false;
        }
        // how many repeat ticks have passed: one press per frame at most
        int ticksBefore = before < REPEAT_DELAY ? -1 : (int)((before - REPEAT_DELAY) / REPEAT_INTERVAL);
        int ticksNow = (int)((_heldFor[i] - REPEAT_DELAY) / REPEAT_INTERVAL);
        return ticksNow > ticksBefore;
    }
}
