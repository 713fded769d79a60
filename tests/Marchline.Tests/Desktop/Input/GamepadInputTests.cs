/*
 * Drives GamepadInput with a fake pad whose connection, buttons and stick the tests set by hand.
 * Frame stands for one pass of the game loop: it lets the input read the pad into a fresh
 * RawInput, so what carries over between frames lives in GamepadInput itself. Some tests stop at
 * the raw flags, while others hand them to DesktopInput.Apply and step a World to see the action
 * or steering the game would get. The order of frames matters, because presses, repeats and a lost
 * pad are judged against the frame before.
 */
using Marchline.Desktop;
using Marchline.Engine;
using Raylib_cs;

namespace Marchline.Tests.Desktop.Input;

/// <summary>A game pad's buttons and stick become the keys' actions and steering, without a pad (a fake stands in).</summary>
public sealed class GamepadInputTests
{
    private sealed class FakePad : IGamepadDevice
    {
        public readonly bool[] Connected = new bool[GamepadInput.MAX_PADS];
        /// <summary>
        /// Keyed by pad and button, so a button held on one slot is not seen on another.
        /// </summary>
        public readonly HashSet<(int, GamepadButton)> Held = [];
        public float StickX;

        public bool IsAvailable(int pad) => Connected[pad];

        /// <summary>
        /// A pad that is pulled out reads as released even while its entry is still in Held, so
        /// tests need not clear the set first.
        /// </summary>
        public bool IsDown(int pad, GamepadButton button) => Connected[pad] && Held.Contains((pad, button));

        public float Axis(int pad, GamepadAxis axis) => Connected[pad] && axis == GamepadAxis.LeftX ? StickX : 0f;
    }

    private readonly FakePad _pad = new();
    private readonly GamepadInput _input;

    public GamepadInputTests()
    {
        _pad.Connected[0] = true;
        _input = new GamepadInput(_pad);
    }

    /// <summary>
    /// The seconds passed in drive the repeat timing, so sixty default calls stand for the one
    /// second the repeat test counts over.
    /// </summary>
    private RawInput Frame(float seconds = FrameTime.FRAME)
    {
        var raw = new RawInput();
        _input.Read(ref raw, seconds);
        return raw;
    }

    /// <summary>
    /// The button stays in Held after this returns, so later Frame calls see it still down until a
    /// test clears the set.
    /// </summary>
    private RawInput Press(GamepadButton button, int pad = 0)
    {
        _pad.Held.Add((pad, button));
        return Frame();
    }

    public static TheoryData<GamepadButton, string> Actions => new()
    {
        { GamepadButton.RightFaceDown, InputActions.CONFIRM },
        { GamepadButton.RightFaceRight, InputActions.BACK },
        { GamepadButton.MiddleRight, InputActions.PAUSE },
        { GamepadButton.LeftFaceUp, InputActions.PREVIOUS },
        { GamepadButton.LeftFaceDown, InputActions.NEXT },
        { GamepadButton.LeftFaceLeft, InputActions.LEFT },
        { GamepadButton.LeftFaceRight, InputActions.RIGHT },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Each_button_presses_the_keys_action_once_while_held(GamepadButton button, string action)
    {
        // One frame with nothing held lets the input take up the pad first. A button already down
        // when a pad appears is no press, so without this frame the press below would be
        // swallowed.
        Frame();
        var world = new World(seed: 1);
        DesktopInput.Apply(Press(button), PortraitView.Fit(540, 960), world.Input);
        world.Step(FrameTime.FRAME);
        Assert.True(world.Input.WasPressed(action));

        // held on: A, B and Start do not repeat
        var held = Frame();
        // The d-pad directions are left out because they do repeat while held.
        if (button is GamepadButton.RightFaceDown or GamepadButton.RightFaceRight or GamepadButton.MiddleRight)
        {
            Assert.False(held.ConfirmPressed || held.BackPressed || held.PausePressed);
        }
    }

    [Fact]
    public void A_held_d_pad_repeats_like_a_held_key_after_a_delay()
    {
        Frame();
        Assert.True(Press(GamepadButton.LeftFaceDown).NextPressed);
        int presses = 0;
        // one second at 60 frames: nothing for the delay, then one press per interval
        for (int i = 0; i < 60; i++)
        {
            presses += Frame().NextPressed ? 1 : 0;
        }
        // The first press is asserted above and not counted here. What is left is one press when
        // the delay ends plus one for each whole interval in the rest of the second; the range
        // below allows one fewer, since summed float frame times can push the last press past the
        // end.
        int expected = (int)((1f - GamepadInput.REPEAT_DELAY) / GamepadInput.REPEAT_INTERVAL) + 1;
        Assert.InRange(presses, expected - 1, expected);
        // Letting go ends the repeat, so the next press counts at once instead of waiting out the
        // delay or interval.
        _pad.Held.Clear();
        Assert.False(Frame().NextPressed);
        Assert.True(Press(GamepadButton.LeftFaceDown).NextPressed);
    }

    [Theory]
    [InlineData(-0.8f, false, false, -0.8f)]
    [InlineData(0.2f, false, false, 0f)]      // a resting stick's drift
    [InlineData(-0.2f, false, false, 0f)]
    [InlineData(0f, true, false, -1f)]        // the d-pad steers as the arrow keys
    [InlineData(0f, false, true, 1f)]
    [InlineData(0.9f, false, true, 1f)]       // both at once stay within the keys' range
    [InlineData(float.NaN, false, false, 0f)]
    public void The_left_stick_and_the_d_pad_steer_through_the_keys_steering(float stick, bool left, bool right, float steer)
    {
        _pad.StickX = stick;
        if (left)
        {
            _pad.Held.Add((0, GamepadButton.LeftFaceLeft));
        }
        if (right)
        {
            _pad.Held.Add((0, GamepadButton.LeftFaceRight));
        }
        var raw = Frame();
        Assert.Equal(steer, raw.PadSteer, 3);

        var world = new World(seed: 1);
        raw.SteerLeftHeld = true;   // a key held too: the sum, held to -1..1
        DesktopInput.Apply(raw, PortraitView.Fit(540, 960), world.Input);
        world.Step(FrameTime.FRAME);
        // The held left key adds -1 to the pad's steering: -0.8 gives -1.8, held to -1, while 1
        // from the right d-pad cancels out to 0.
        Assert.Equal(Math.Clamp(steer - 1f, -1f, 1f), world.Input.SteerKeys, 3);
    }

    [Fact]
    public void A_pad_plugged_in_while_running_works_at_once_and_the_last_one_pulled_out_holds_the_run()
    {
        _pad.Connected[0] = false;
        Assert.False(Frame().PadLost);
        Assert.Equal(-1, _input.Pad);

        // plugged into another slot, a button already held when it appears is no press
        _pad.Connected[2] = true;
        _pad.Held.Add((2, GamepadButton.RightFaceDown));
        Assert.False(Frame().ConfirmPressed);
        Assert.Equal(2, _input.Pad);
        _pad.Held.Clear();
        // A frame with the button up is needed between the two presses, or the input would see it
        // as held on and report nothing.
        Frame();
        Assert.True(Press(GamepadButton.RightFaceDown, pad: 2).ConfirmPressed);

        _pad.Connected[2] = false;
        var lost = Frame();
        Assert.True(lost.PadLost);
        Assert.Equal(0f, lost.PadSteer);
        // The loss is reported for a single frame, so the run is held once and not again on each
        // frame without a pad.
        Assert.False(Frame().PadLost);

        var world = new World(seed: 1);
        DesktopInput.Apply(lost, PortraitView.Fit(540, 960), world.Input);
        world.Step(FrameTime.FRAME);
        Assert.True(world.Input.WasPressed(InputActions.HOLD));
    }

    [Fact]
    public void With_two_pads_pulling_one_out_moves_to_the_other_without_a_hold()
    {
        _pad.Connected[1] = true;
        Frame();
        Assert.Equal(0, _input.Pad);
        _pad.Connected[0] = false;
        // PadLost means that no pad is left, not that the pad in use went away.
        Assert.False(Frame().PadLost);
        Assert.Equal(1, _input.Pad);
    }
}
