/*
 * Runs the small looping and one-shot animations on a bare icon and samples its pose at chosen
 * moments. Time moves only through Frames and Seconds, at 60 frames a second, so the expected
 * values follow from an animation's duration. Several tests then switch the node off or take the
 * focus away, because the animation must put back the pose it found and leave nothing half-way.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.UI;

public sealed class DecorativeAnimationTests : FrameworkFixture
{
    private Node Icon(Vector2 position = default) => Element("Icon", Popups.Popup3, new Vector2(100f, 100f), position).Node;

    /// <summary>
    /// Brings an angle into the range from 0 up to 360, since the remainder keeps the sign: -30
    /// becomes 330.
    /// </summary>
    private static float Z(Node node)
    {
        float z = node.LocalEulerAngles.Z % 360f;
        return z < 0f ? z + 360f : z;
    }

    /// <summary>
    /// Rounds instead of cutting off, so a float product just under a whole number does not lose a
    /// frame: 0.15 seconds gives 9.
    /// </summary>
    private void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60f));

    [Fact]
    public void An_icon_of_a_kind_without_animation_stays_still_and_disabling_still_resets_its_pose()
    {
        var node = Icon(new Vector2(30f, 40f));
        var icon = node.AddComponent<AnimIcon>();
        icon.Type = TypeAnimIcon.Zoom;
        Seconds(1f);
        Assert.Equal(new Vector3(30f, 40f, 0f), node.LocalPosition);

        // The pose is disturbed by hand, as this kind never moves the icon; the reset on disabling
        // must work all the same.
        node.LocalScale = new Vector3(2f);
        node.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        node.SetActive(false);

        Assert.Equal(Vector3.One, node.LocalScale);
        Assert.Equal(0f, Z(node), 3);
        Assert.Equal(new Vector3(30f, 40f, 0f), node.LocalPosition);
    }

    [Fact]
    public void A_left_right_icon_swings_to_its_x_and_back_and_stops_at_home_when_focus_is_lost()
    {
        var node = Icon();
        var icon = node.AddComponent<AnimIcon>();
        icon.Type = TypeAnimIcon.LeftRight;
        icon.scale = 40f;
        Seconds(0.5f);
        Assert.Equal(40f, node.LocalPosition.X, 1);
        Seconds(0.5f);
        Assert.Equal(0f, node.LocalPosition.X, 1);

        // A quarter second is half-way out, so the icon is away from home when the focus goes. It
        // must jump back and stay there, and the swing starts from the beginning once the focus
        // returns: 0.5 seconds later it is at 40 again.
        Seconds(0.25f);
        ApplicationEvents.Focus(World, false);
        Seconds(0.25f);
        Assert.Equal(Vector3.Zero, node.LocalPosition);

        ApplicationEvents.Focus(World, true);
        Seconds(0.5f);
        Assert.Equal(40f, node.LocalPosition.X, 1);
    }

    /// <summary>
    /// A second Play starts from where the first one ended: 20 + 100 = 120, then 220. Reset goes
    /// back to the position before the first move, not one step back.
    /// </summary>
    [Fact]
    public void Playing_a_move_out_twice_moves_twice_the_offset_and_reset_puts_it_back()
    {
        var node = Icon(new Vector2(10f, 20f));
        var move = node.AddComponent<MoveOutAnimation>();
        move.direction = DirectionMoveOut.TOP;
        move.offset = 100f;

        move.Play();
        Seconds(0.6f);
        Assert.Equal(120f, node.LocalPosition.Y, 2);
        move.Play();
        Seconds(0.6f);
        Assert.Equal(220f, node.LocalPosition.Y, 2);
        Assert.Equal(10f, node.LocalPosition.X, 2);

        move.Reset();
        Assert.Equal(new Vector3(10f, 20f, 0f), node.LocalPosition);
    }

    [Fact]
    public void A_hammer_swings_between_its_angles_and_returns_to_its_pose_when_switched_off()
    {
        var node = Icon();
        node.LocalEulerAngles = new Vector3(0f, 0f, 10f);
        node.AddComponent<HammerAnimation>();

        Seconds(1f);
        Assert.Equal(90f, Z(node), 1);
        Seconds(1f);
        // An angle a little under zero reads as almost 360, so anything above 180 is turned into
        // its negative before the comparison.
        Assert.Equal(0f, Z(node) > 180f ? Z(node) - 360f : Z(node), 1);
        Seconds(0.5f);
        // A quarter of the full two-second swing is about half of 90 degrees, so the hammer is
        // well away from its resting 10 when it is switched off.
        Assert.InRange(Z(node), 40f, 50f);

        node.SetActive(false);
        Assert.Equal(10f, Z(node), 2);
        Seconds(1f);
        Assert.Equal(10f, Z(node), 2);
    }

    [Fact]
    public void A_pulse_settles_at_its_own_size_while_not_looping_and_pulses_again_once_it_is()
    {
        var node = Icon();
        node.LocalScale = new Vector3(2f);
        var pulse = node.AddComponent<ScaleAnimation>();
        pulse.SetDuration(0.5f);
        pulse.SetEndValue(3f, 3f, 3f);

        Seconds(0.5f);
        Assert.Equal(3f, node.LocalScale.X, 2);
        // Switched off at the peak: the pulse still shrinks back to the node's own size of 2 and
        // does not freeze at 3.
        pulse.IsLoop = false;
        Seconds(2f);
        Assert.Equal(2f, node.LocalScale.X, 2);

        pulse.IsLoop = true;
        // The moment at which the new pulse starts is not fixed, so the test keeps the largest
        // size seen over 90 frames instead of sampling one.
        float largest = 0f;
        for (int i = 0; i < 90; i++)
        {
            Frames(1);
            largest = MathF.Max(largest, node.LocalScale.X);
        }
        Assert.Equal(3f, largest, 2);
    }

    /// <summary>
    /// The first swing goes to 45 degrees and back in two seconds. The quarter turn then comes
    /// quickly, near 90 within 9 frames, and the count has moved from 1 to 2. Disabling sets both
    /// the count and the angle back.
    /// </summary>
    [Fact]
    public void A_spanner_turns_forward_and_back_then_a_quarter_turn_and_forgets_its_count_when_switched_off()
    {
        var node = Icon();
        var spanner = node.AddComponent<SpannerAnimation>();

        Seconds(1f);
        Assert.Equal(45f, Z(node), 1);
        Seconds(1f);
        Assert.True(Z(node) < 1f || Z(node) > 359f);
        Seconds(0.15f);
        Assert.InRange(Z(node), 89f, 95f);
        Assert.Equal(2, spanner.countSpanner);

        node.SetActive(false);
        Assert.Equal(1, spanner.countSpanner);
        Assert.Equal(0f, Z(node), 2);
    }

    [Fact]
    public void A_spinner_turns_ten_times_a_second_and_a_bobbing_icon_rises_and_falls()
    {
        var spinner = Icon();
        spinner.AddComponent<TurnAroundAnimation>();
        var bobber = Icon(new Vector2(0f, 50f));
        var wavy = bobber.AddComponent<WavyAnimation>();

        // Ten turns a second are 3600 degrees, or 60 a frame, so three frames give 180.
        Frames(3);
        Assert.InRange(Z(spinner), 170f, 190f);
        // 3 + 27 frames make half a second, the top of the bob, 5 above the start; 30 more bring
        // it down again.
        Frames(27);
        Assert.Equal(55f, bobber.LocalPosition.Y, 1);
        Frames(30);
        Assert.Equal(50f, bobber.LocalPosition.Y, 1);
        Assert.Equal(50f, wavy.originY);
    }
}
