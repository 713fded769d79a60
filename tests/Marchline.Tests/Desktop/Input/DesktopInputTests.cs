/*
 * Feeds hand-made raw input through DesktopInput into a world and checks what the game sees. Frame
 * applies one frame's input through the portrait view and steps the world, which turns held states
 * into presses, deltas and one-frame actions. ReadKeys comes a stage earlier: it merges the key
 * states with the queue of pressed keys into a RawInput. State carries over between calls of Frame
 * in a test, so their order matters.
 */
using System.Numerics;
using Marchline.Desktop;
using Marchline.Engine;
using Raylib_cs;

namespace Marchline.Tests.Desktop.Input;

/// <summary>Mouse, touch and keys reach the game as a pointer in the portrait view, a steering value and named actions.</summary>
public sealed class DesktopInputTests
{
    /// <summary>
    /// The view is narrower than this window and is centred in it, so 231 is taken off each window
    /// x below while y stays as it is.
    /// </summary>
    private static readonly PortraitView WideWindow = PortraitView.Fit(800, 600);   // view at x 231

    /// <summary>
    /// One world per test instance, and xUnit makes one instance per case, so no press leaks into
    /// another test.
    /// </summary>
    private readonly World _world = new(seed: 1);

    private PointerInput Frame(RawInput raw)
    {
        // Apply has to come before Step, because the step is what makes the input current for the
        // frame.
        DesktopInput.Apply(raw, WideWindow, _world.Input);
        _world.Step(FrameTime.FRAME);
        return _world.Input;
    }

    [Fact]
    public void The_mouse_is_the_pointer_in_view_pixels()
    {
        var up = Frame(new RawInput { MousePosition = new Vector2(300f, 200f) });
        Assert.False(up.IsDown);
        // 300 - 231 = 69 across; the height fills the window, so 200 stays 200.
        Assert.Equal(new Vector2(69f, 200f), up.Position);

        var pressed = Frame(new RawInput { MouseDown = true, MousePosition = new Vector2(331f, 250f) });
        Assert.True(pressed.PressedThisFrame);
        Assert.Equal(new Vector2(100f, 250f), pressed.Position);

        var dragged = Frame(new RawInput { MouseDown = true, MousePosition = new Vector2(351f, 250f) });
        Assert.True(dragged.IsDown);
        // The delta is measured from the previous frame's position: 351 - 331 = 20.
        Assert.Equal(new Vector2(20f, 0f), dragged.Delta);
    }

    [Fact]
    public void A_touch_is_the_pointer_when_there_is_one()
    {
        // The mouse is at 10 and not pressed, yet a press arrives at 431 - 231 = 200: the touch
        // supplies both position and press, and two fingers still make one pointer.
        var input = Frame(new RawInput { MousePosition = new Vector2(10f, 10f), TouchCount = 2, TouchPosition = new Vector2(431f, 100f) });

        Assert.True(input.PressedThisFrame);
        Assert.Equal(new Vector2(200f, 100f), input.Position);
    }

    [Fact]
    public void The_mouse_wheel_reaches_the_game_for_one_frame()
    {
        Assert.Equal(-2f, Frame(new RawInput { MouseWheel = -2f }).WheelDelta);
        // The second frame has no wheel movement, so the earlier -2 must not linger.
        Assert.Equal(0f, Frame(new RawInput()).WheelDelta);
    }

    [Theory]
    [InlineData(true, false, -1f)]
    [InlineData(false, true, 1f)]
    [InlineData(true, true, 0f)]
    [InlineData(false, false, 0f)]
    public void Held_steering_keys_give_the_steering_value(bool left, bool right, float steer)
    {
        var input = Frame(new RawInput { SteerLeftHeld = left, SteerRightHeld = right });

        // Left counts -1 and right +1, so holding both cancels to 0.
        Assert.Equal(steer, input.SteerKeys);
        // Steering by keys must not look like a pointer press.
        Assert.False(input.IsDown);
    }

    [Fact]
    public void Keys_become_named_actions_for_one_frame()
    {
        var input = Frame(new RawInput { ConfirmPressed = true, BackPressed = true, NextPressed = true, RightPressed = true });

        Assert.True(input.WasPressed(InputActions.CONFIRM));
        Assert.True(input.WasPressed(InputActions.BACK));
        Assert.True(input.WasPressed(InputActions.NEXT));
        Assert.True(input.WasPressed(InputActions.RIGHT));
        Assert.False(input.WasPressed(InputActions.PREVIOUS));
        Assert.False(input.WasPressed(InputActions.LEFT));

        // An all-default input holds no key, so the actions of the frame before are gone.
        var next = Frame(default);
        Assert.False(next.WasPressed(InputActions.CONFIRM));
    }

    /// <summary>Keys as the library reports them after a frame: held ones down, and those that went down by their states.</summary>
    private sealed class Keys(KeyboardKey[]? down = null, KeyboardKey[]? pressed = null) : IKeyStates
    {
        /// <summary>
        /// A null list means no such keys: the comparison with true turns the null into false.
        /// </summary>
        public bool IsDown(KeyboardKey key) => down?.Contains(key) == true;

        public bool IsPressed(KeyboardKey key) => pressed?.Contains(key) == true;

        public bool IsPressedRepeat(KeyboardKey key) => false;
    }

    /// <summary>
    /// The queue carries key codes as plain integers, so the enum values are cast.
    /// </summary>
    private static int[] Queue(params KeyboardKey[] keys) => keys.Select(k => (int)k).ToArray();

    // pressed and let go between two frames: every key is up when the frame reads the states, only the queue has it
    [Theory]
    [InlineData(KeyboardKey.Enter, InputActions.CONFIRM)]
    [InlineData(KeyboardKey.Space, InputActions.CONFIRM)]
    [InlineData(KeyboardKey.KpEnter, InputActions.CONFIRM)]
    [InlineData(KeyboardKey.Escape, InputActions.BACK)]
    [InlineData(KeyboardKey.Tab, InputActions.NEXT)]
    [InlineData(KeyboardKey.Down, InputActions.NEXT)]
    [InlineData(KeyboardKey.Up, InputActions.PREVIOUS)]
    [InlineData(KeyboardKey.Left, InputActions.LEFT)]
    [InlineData(KeyboardKey.D, InputActions.RIGHT)]
    public void A_key_pressed_and_released_inside_one_frame_still_presses_once(KeyboardKey key, string action)
    {
        // No key is down or pressed by its state, so the action can come only from the queue.
        var raw = DesktopInput.ReadKeys(new Keys(), Queue(key));
        var input = Frame(raw);
        Assert.True(input.WasPressed(action));

        // An empty queue in the next frame ends the action, so one tap cannot fire twice.
        Assert.False(Frame(DesktopInput.ReadKeys(new Keys(), [])).WasPressed(action));
    }

    [Fact]
    public void A_steering_key_tapped_inside_one_frame_steers_for_that_frame()
    {
        // D gives 1 and Left gives -1 although neither is held; the empty read afterwards returns
        // to 0, so a tap does not stick.
        Assert.Equal(1f, Frame(DesktopInput.ReadKeys(new Keys(), Queue(KeyboardKey.D))).SteerKeys);
        Assert.Equal(-1f, Frame(DesktopInput.ReadKeys(new Keys(), Queue(KeyboardKey.Left))).SteerKeys);
        Assert.Equal(0f, Frame(DesktopInput.ReadKeys(new Keys(), [])).SteerKeys);
    }

    [Fact]
    public void Keys_read_by_their_states_still_count_and_shift_turns_tab_back()
    {
        // The queue is empty, so the states alone must work. Shift being held turns the Tab press
        // into a step back, and then the forward step must stay unset.
        var held = DesktopInput.ReadKeys(new Keys(down: [KeyboardKey.A, KeyboardKey.LeftShift], pressed: [KeyboardKey.Tab, KeyboardKey.Enter]), []);
        Assert.True(held.SteerLeftHeld);
        Assert.True(held.ConfirmPressed);
        Assert.True(held.PreviousPressed);
        Assert.False(held.NextPressed);
        // both the state and the queue saw the press: still one press
        var input = Frame(DesktopInput.ReadKeys(new Keys(pressed: [KeyboardKey.Escape]), Queue(KeyboardKey.Escape)));
        // Consume reports the press and uses it up. Had the two sources been counted as two
        // presses, one would still be left for the next check.
        Assert.True(input.Consume(InputActions.BACK));
        Assert.False(input.WasPressed(InputActions.BACK));
    }
}
