/*
 * Exercises the tweens that move a RectTransform's anchored position: their values over time,
 * their callbacks and their removal from the node. Each test starts from an element at (40, -200),
 * starts tweens on it and steps whole frames of 1/60 s, so a frame count stands for a known share
 * of the duration. A tween lives as a TramoTweenAction component on the moved node, which is how
 * its removal is checked.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.UI;

public sealed class TramoTweenTests : FrameworkFixture
{
    private RectTransform Element() => Element("Moving", Popups.PopupTop, new Vector2(100f, 100f), new Vector2(40f, -200f));

    [Fact]
    public void MoveAnchorY_delivers_the_start_first_is_halfway_at_half_time_and_ends_exactly_then_removes_itself()
    {
        var rect = Element();
        var seen = new List<float>();
        var tween = TramoTween.MoveAnchorY(rect, 125f, 1f);
        // The tween's own action is wrapped before a frame runs, so the first delivery is recorded
        // too. The wrapper must pass the value on, or the element would not move.
        var deliver = tween.action!;
        tween.action = v =>
        {
            seen.Add(v);
            deliver(v);
        };

        // 30 of 60 frames is half of the 1 s run: -200 + (125 + 200) / 2 = -37.5.
        Frames(30);
        Assert.Equal(-200f, seen[0]);
        Assert.Equal(-37.5f, rect.AnchoredPosition.Y, 3);
        Assert.Equal(40f, rect.AnchoredPosition.X);

        Frames(30);
        Assert.Equal(125f, rect.AnchoredPosition.Y);
        Assert.Equal(125f, seen[^1]);
        Assert.Null(rect.Node.GetComponent<TramoTweenAction>());
    }

    [Theory]
    [InlineData(true, 125f)]
    [InlineData(false, -200f)]
    public void Only_a_tween_that_ignores_the_time_scale_runs_while_the_game_is_paused(bool ignoreTimeScale, float expected)
    {
        var rect = Element();
        World.Time.TimeScale = 0f;
        TramoTween.MoveAnchorY(rect, 125f, 1f).IgnoreTimeScale(ignoreTimeScale);
        // 70 frames are about 1.17 s, longer than the 1 s tween, so one that ignores the time
        // scale has ended at 125 while the other still stands at -200.
        Frames(70);
        Assert.Equal(expected, rect.AnchoredPosition.Y);
    }

    [Fact]
    public void Two_axes_run_side_by_side_and_the_completions_and_removal_run_once_each()
    {
        var rect = Element();
        var order = new List<string>();
        var x = TramoTween.MoveAnchorX(rect, 300f, 0.5f, () => order.Add("x done"));
        x.onStart = () => order.Add("x start");
        x.onDestroy = () => order.Add("x removed");
        TramoTween.MoveAnchorY(rect, 0f, 0.25f, () => order.Add("y done"));

        // 40 frames are about 0.67 s and cover both tweens. Y ends at 0.25 s and X at 0.5 s, which
        // gives the order below, with removal after the completion.
        Frames(40);

        Assert.Equal(new Vector2(300f, 0f), rect.AnchoredPosition);
        Assert.Equal(["x start", "y done", "x done", "x removed"], order);
    }

    [Fact]
    public void A_zero_length_tween_ends_on_its_first_frame_and_a_clamp_limits_the_step()
    {
        var rect = Element();
        TramoTween.MoveAnchorX(rect, 500f, 0f);
        Frames(1);
        Assert.Equal(500f, rect.AnchoredPosition.X);

        var values = new List<float>();
        var t = TramoTweenAction.AddTweenAction(rect.Node, values.Add, new Vector2(0f, 10f), 1f, p => Easing.Evaluate(Ease.InQuad, p));
        // A frame lasts about 0.0167 s, but the clamp lets the tween advance by 0.01 of its 1 s.
        // Squared and scaled to 10 that gives 10 * 0.01² = 0.001, then 10 * 0.02² = 0.004. The
        // start value comes in addition to these, hence three values from two frames.
        t.clampDeltaTime = 0.01f;
        Frames(2);
        Assert.Equal([0f, 0.001f, 0.004f], values.Select(v => MathF.Round(v, 4)));
    }
}
