/*
 * Times the opening and closing animations of a window and checks the shared
 * GameStatics.IsAnimating flag around them. Each test builds a closed TestWindow and mostly drives
 * AnimationHelper directly with its background and panel, then steps frames and looks at scale,
 * alpha, active state and callbacks. The flag goes up as soon as an animation is started and must
 * be down again by the time its callback runs, with or without a callback given.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.UI;

public sealed class WindowAnimationTests : FrameworkFixture
{
    private readonly List<string> _journal = [];

    /// <summary>
    /// The panel and background are built inactive, so finding them active after a show proves that
    /// the show switched them on.
    /// </summary>
    private TestWindow Window(string name = "A") => TestWindow.Build(World, Popups.Popup3, name, animated: true, _journal);

    /// <summary>
    /// Steps the world and hands the elapsed game seconds to the check after each frame, so a
    /// change is dated to the frame in which it became visible.
    /// </summary>
    private void RunFor(float seconds, Action<float> eachFrame)
    {
        float t = 0f;
        // The small margin absorbs rounding in the summed frame times: without it a sum just short
        // of the target would cost one extra frame.
        while (t < seconds - 1e-4f)
        {
            World.Step(FRAME);
            t += FRAME;
            eachFrame(t);
        }
    }

    [Fact]
    public void The_show_at_speed_3_fades_in_by_a_tenth_of_a_second_and_grows_until_about_0_43_s()
    {
        var w = Window();
        int shown = 0;
        float fadedInAt = -1f;
        float grownAt = -1f;

        AnimationHelper.AnimatePopupShowScaleHalf(w, w.Background, w.Panel.Node, w.Panel, 3f, () => shown++, 1f, true);

        // No frame has run yet, so these are the states the call itself must set: flag up, nodes
        // on, panel at three quarters of its size and transparent.
        Assert.True(GameStatics.IsAnimating);
        Assert.True(w.Panel.Node.ActiveSelf);
        Assert.True(w.Background.Node.ActiveSelf);
        Assert.Equal(new Vector3(0.75f), w.Panel.Node.LocalScale);
        Assert.Equal(0f, w.Panel.Alpha);
        RunFor(0.6f, t =>
        {
            // The negative start value marks "not seen yet", so the first frame at full alpha is
            // kept and later ones do not overwrite it.
            if (fadedInAt < 0f && w.Panel.Alpha >= 1f)
            {
                fadedInAt = t;
            }
            if (grownAt < 0f && shown > 0)
            {
                grownAt = t;
                Assert.False(GameStatics.IsAnimating);
            }
            // Until the callback has run the flag must stay up, even though the fade is over long
            // before the growth.
            if (shown == 0)
            {
                Assert.True(GameStatics.IsAnimating);
            }
        });

        Assert.Equal(1, shown);
        // In frames of 1/60 s the fade may end on frames 6 to 9 and the growth on frames 26 to 28,
        // as 26 / 60 = 0.433 s.
        Assert.InRange(fadedInAt, 0.1f, 0.15f);
        Assert.InRange(grownAt, 0.42f, 0.47f);
        Assert.Equal(1f, w.Panel.Node.LocalScale.X, 4);
    }

    [Fact]
    public void The_close_at_speed_2_ends_after_0_15_s_with_the_window_off_and_then_runs_its_callback()
    {
        var w = Window();
        w.Appear();
        // 40 frames, about 0.67 s, give the opening time to finish, so the close starts from a
        // fully shown window.
        Frames(40);
        var order = new List<string>();
        float endedAt = -1f;

        AnimationHelper.AnimatePopupCloseScaleHalf(w, w.Background, w.Panel.Node, w.Panel, 2f, () =>
        {
            // The state is written down inside the callback, because checking it afterwards could
            // not tell whether the flag and the nodes were switched off before the callback or
            // after it.
            order.Add($"callback animating={GameStatics.IsAnimating} panel={w.Panel.Node.ActiveSelf} background={w.Background.Node.ActiveSelf}");
        }, true);

        Assert.True(GameStatics.IsAnimating);
        RunFor(0.3f, t =>
        {
            if (endedAt < 0f && order.Count > 0)
            {
                endedAt = t;
            }
        });

        Assert.Equal(["callback animating=False panel=False background=False"], order);
        Assert.InRange(endedAt, 0.15f, 0.17f);
        Assert.Equal(0.75f, w.Panel.Node.LocalScale.X, 3);
        Assert.Equal(0f, w.Panel.Alpha);
    }

    [Fact]
    public void A_show_without_a_callback_still_ends_the_animating_flag()
    {
        var w = Window();
        AnimationHelper.AnimatePopupShowScaleHalf(w, w.Background, w.Panel.Node, w.Panel, 3f, null, 1f, true);
        Frames(30);
        Assert.False(GameStatics.IsAnimating);
    }

    [Fact]
    public void The_first_wait_of_a_show_runs_in_real_time_and_the_growth_in_game_time()
    {
        var w = Window();
        World.Time.TimeScale = 0f;
        AnimationHelper.AnimatePopupShowScaleHalf(w, w.Background, w.Panel.Node, w.Panel, 3f, null, 1f, true);
        // A second of frames passes with game time stopped. The growth cannot advance, so the
        // panel keeps its starting scale and the flag stays up until the time scale is restored.
        Frames(60);
        Assert.True(GameStatics.IsAnimating);
        Assert.Equal(0.75f, w.Panel.Node.LocalScale.X, 4);

        World.Time.TimeScale = 1f;
        Frames(30);
        Assert.False(GameStatics.IsAnimating);
        Assert.Equal(1f, w.Panel.Node.LocalScale.X, 4);
    }

    [Fact]
    public void A_close_started_during_the_show_wins_and_the_show_does_not_finish_later()
    {
        var w = Window();
        int shown = 0;
        int closed = 0;
        AnimationHelper.AnimatePopupShowScaleHalf(w, w.Background, w.Panel.Node, w.Panel, 3f, () => shown++, 1f, true);
        // Two frames in, the show is still far from its end at about 0.43 s.
        Frames(2);

        AnimationHelper.AnimatePopupCloseScaleHalf(w, w.Background, w.Panel.Node, w.Panel, 2f, () => closed++, true);
        // 60 frames outlast both animations, so a show left running beside the close would have
        // called its callback and raised the count.
        Frames(60);

        Assert.Equal(0, shown);
        Assert.Equal(1, closed);
        Assert.False(w.Panel.Node.ActiveSelf);
        Assert.False(GameStatics.IsAnimating);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_window_animation_refuses_a_speed_that_would_never_end(float speed)
    {
        var w = Window();
        // No frame is stepped here, so the refusal has to come from the call itself and not from a
        // later tick of the animation.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            AnimationHelper.AnimatePopupShowScaleHalf(w, w.Background, w.Panel.Node, w.Panel, speed, null, 1f, true));
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            AnimationHelper.AnimatePopupCloseScaleHalf(w, w.Background, w.Panel.Node, w.Panel, speed, null, true));
    }

    [Fact]
    public void The_instant_show_switches_background_body_and_group_together()
    {
        var w = Window();
        AnimationHelper.EnablePopupShow(true, w.Background, w.Panel.Node, w.Panel);
        Assert.True(w.Background.Node.ActiveSelf && w.Panel.Node.ActiveSelf);
        Assert.False(GameStatics.IsAnimating);
        AnimationHelper.EnablePopupShow(false, w.Background, w.Panel.Node, w.Panel);
        // With "or" inside the negation, either node left active fails the check.
        Assert.False(w.Background.Node.ActiveSelf || w.Panel.Node.ActiveSelf);
    }
}
