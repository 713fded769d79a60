using System.Numerics;
using Marchline.Engine;
using Raylib_cs;

namespace Marchline.Desktop;

/// <summary>The named actions the desktop sends the game, besides the pointer and the steering keys.</summary>
public static class InputActions
{
    /// <summary>Enter or Space: taps the start control, or the focused window's main button.</summary>
    public const string CONFIRM = "Confirm";

    /// <summary>Escape: closes the top window (it never quits the game).</summary>
    public const string BACK = "Back";

    /// <summary>Tab or the down arrow: focus the next control.</summary>
    public const string NEXT = "Next";

    /// <summary>Shift+Tab or the up arrow: focus the previous control.</summary>
    public const string PREVIOUS = "Previous";

    /// <summary>A pad's Start: pauses a run, or resumes it.</summary>
    public const string PAUSE = Marchline.Game.BackKey.PAUSE;

    /// <summary>The last pad was pulled out: pauses a run (never resumes one).</summary>
    public const string HOLD = Marchline.Game.BackKey.HOLD;

    /// <summary>The left or right arrow, or A or D, pressed (with key repeat): move a choice sideways.</summary>
    public const string LEFT = "Left";
    public const string RIGHT = "Right";
}

/// <summary>What the devices said in one frame, before it means anything to the game.</summary>
public struct RawInput
{
    public bool MouseDown;
    public Vector2 MousePosition;
    public float MouseWheel;
    public int TouchCount;
    public Vector2 TouchPosition;
    public bool SteerLeftHeld;
    public bool SteerRightHeld;
    public bool ConfirmPressed;
    public bool BackPressed;
    public bool NextPressed;
    public bool PreviousPressed;
    public bool LeftPressed;
    public bool RightPressed;

    /// <summary>A pad's steering, -1 to 1 (stick and d-pad), added to the keys'.</summary>
    public float PadSteer;
    public bool PausePressed;
    public bool PadLost;
}

/// <summary>The keyboard as the window library tells it: which keys are held, and which went down this frame.</summary>
public interface IKeyStates
{
    bool IsDown(KeyboardKey key);

    /// <summary>Went down this frame (by the keys' states alone).</summary>
    bool IsPressed(KeyboardKey key);

    /// <summary>Repeated this frame while held.</summary>
    bool IsPressedRepeat(KeyboardKey key);
}

/// <summary>
/// Feeds the world's input from the mouse, touch and keyboard. The primary pointer is the first touch when
/// there is one, else the left mouse button; its position is mapped from window pixels into the portrait view.
/// </summary>
public static class DesktopInput
{
    /// <summary>Key presses read from the queue in one frame, at most (more in one frame are not a player's).</summary>
    public const int MAX_QUEUED_KEYS = 32;

    private static readonly IKeyStates WindowKeys = new RaylibKeys();

    /// <summary>Reads the devices through the window library (call between frames).</summary>
    public static RawInput Read()
    {
        // every key that went down since the last frame, from the library's queue: a key pressed and let go
        // inside one frame is up again when the states are read, and the states alone would lose it
        Span<int> queued = stackalloc int[MAX_QUEUED_KEYS];
        int n = 0;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (n < queued.Length)
            {
                queued[n++] = key;
            }
        }
        var raw = ReadKeys(WindowKeys, queued[..n]);
        raw.MouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw.MousePosition = Raylib.GetMousePosition();
        raw.MouseWheel = Raylib.GetMouseWheelMove();
        raw.TouchCount = Raylib.GetTouchPointCount();
        if (raw.TouchCount > 0)
        {
            raw.TouchPosition = Raylib.GetTouchPosition(0);
        }
        return raw;
    }

    /// <summary>
    /// The keys' part of a frame's readings: the keys' states, and the keys that went down this frame by the
    /// queue (<paramref name="queued"/>), so a press released inside the frame still presses, and a steering
    /// key tapped that briefly steers for the frame.
    /// </summary>
    public static RawInput ReadKeys(IKeyStates keys, ReadOnlySpan<int> queued)
    {
        ArgumentNullException.ThrowIfNull(keys);
        bool Went(KeyboardKey key, ReadOnlySpan<int> q) => keys.IsPressed(key) || q.Contains((int)key);
        bool Held(KeyboardKey key, ReadOnlySpan<int> q) => keys.IsDown(key) || q.Contains((int)key);
        bool Pressed(KeyboardKey key, ReadOnlySpan<int> q) => Went(key, q) || keys.IsPressedRepeat(key);

        bool shift = keys.IsDown(KeyboardKey.LeftShift) || keys.IsDown(KeyboardKey.RightShift);
        bool tab = Pressed(KeyboardKey.Tab, queued);
        return new RawInput
        {
            SteerLeftHeld = Held(KeyboardKey.A, queued) || Held(KeyboardKey.Left, queued),
            SteerRightHeld = Held(KeyboardKey.D, queued) || Held(KeyboardKey.Right, queued),
            ConfirmPressed = Went(KeyboardKey.Enter, queued) || Went(KeyboardKey.KpEnter, queued) || Went(KeyboardKey.Space, queued),
            BackPressed = Went(KeyboardKey.Escape, queued),
            NextPressed = (tab && !shift) || Pressed(KeyboardKey.Down, queued),
            PreviousPressed = (tab && shift) || Pressed(KeyboardKey.Up, queued),
            LeftPressed = Pressed(KeyboardKey.Left, queued) || Pressed(KeyboardKey.A, queued),
            RightPressed = Pressed(KeyboardKey.Right, queued) || Pressed(KeyboardKey.D, queued),
        };
    }

    private sealed class RaylibKeys : IKeyStates
    {
        public bool IsDown(KeyboardKey key) => Raylib.IsKeyDown(key);

        public bool IsPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);

        public bool IsPressedRepeat(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);
    }

    /// <summary>Gives one frame of readings to <paramref name="input"/>, with positions in the view.</summary>
    public static void Apply(in RawInput raw, PortraitView view, PointerInput input)
    {
        bool touch = raw.TouchCount > 0;
        bool down = touch || raw.MouseDown;
        Vector2 position = touch ? raw.TouchPosition : raw.MousePosition;
        input.SetPointer(down, view.ToView(position));
        if (raw.MouseWheel != 0f)
        {
            input.AddWheel(raw.MouseWheel);
        }

        ApplyButtons(raw, input);
    }

    /// <summary>Gives one frame's steering and actions (all but the pointer) to <paramref name="input"/>.</summary>
    public static void ApplyButtons(in RawInput raw, PointerInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        float steer = (raw.SteerRightHeld ? 1f : 0f) - (raw.SteerLeftHeld ? 1f : 0f) + raw.PadSteer;
        input.SetSteerKeys(Math.Clamp(steer, -1f, 1f));

        if (raw.ConfirmPressed)
        {
            input.PressAction(InputActions.CONFIRM);
        }
        if (raw.BackPressed)
        {
            input.PressAction(InputActions.BACK);
        }
        if (raw.PausePressed)
        {
            input.PressAction(InputActions.PAUSE);
        }
        if (raw.PadLost)
        {
            input.PressAction(InputActions.HOLD);
        }
        if (raw.NextPressed)
        {
            input.PressAction(InputActions.NEXT);
        }
        if (raw.PreviousPressed)
        {
            input.PressAction(InputActions.PREVIOUS);
        }
        if (raw.LeftPressed)
        {
            input.PressAction(InputActions.LEFT);
        }
        if (raw.RightPressed)
        {
            input.PressAction(InputActions.RIGHT);
        }
    }
}
