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

/// <summary>
/// Feeds the world's input from the mouse, touch and keyboard. The primary pointer is the first touch when
/// there is one, else the left mouse button; its position is mapped from window pixels into the portrait view.
/// </summary>
public static class DesktopInput
{
    /// <summary>Reads the devices through the window's library (call between frames).</summary>
    public static RawInput Read()
    {
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool tab = Pressed(KeyboardKey.Tab);
        var raw = new RawInput
        {
            MouseDown = Raylib.IsMouseButtonDown(MouseButton.Left),
            MousePosition = Raylib.GetMousePosition(),
            MouseWheel = Raylib.GetMouseWheelMove(),
            TouchCount = Raylib.GetTouchPointCount(),
            SteerLeftHeld = Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left),
            SteerRightHeld = Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right),
            ConfirmPressed = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)
                || Raylib.IsKeyPressed(KeyboardKey.Space),
            BackPressed = Raylib.IsKeyPressed(KeyboardKey.Escape),
            NextPressed = (tab && !shift) || Pressed(KeyboardKey.Down),
            PreviousPressed = (tab && shift) || Pressed(KeyboardKey.Up),
            LeftPressed = Pressed(KeyboardKey.Left) || Pressed(KeyboardKey.A),
            RightPressed = Pressed(KeyboardKey.Right) || Pressed(KeyboardKey.D),
        };
        if (raw.TouchCount > 0)
        {
            raw.TouchPosition = Raylib.GetTouchPosition(0);
        }
        return raw;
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

    private static bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);
}
