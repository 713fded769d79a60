/*
 * Checks the tween engine by stepping a small world through simulated frames and comparing what
 * the tweens have written. Each test builds its own TweenWorld, starts tweens on nodes, fake
 * elements or local variables, calls Run to let time pass, and then looks at values, callback
 * counts and handle states. Tweens advance inside Run, apart from direct calls such as Complete or
 * Restart, so the expected numbers follow from elapsed time, duration, loops and ease. Linear
 * easing is set where a value on the way is compared with a fixed number.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Tests.Engine.Tweening;

/// <summary>A world to tween in and a way to run it for a while.</summary>
public sealed class TweenWorld
{
    public readonly World World = new();

    public TweenEngine Tweens => World.Tweens;

    /// <summary>Runs <paramref name="seconds"/> of frames of <paramref name="dt"/> real seconds each.</summary>
    public void Run(float seconds, float dt = 0.125f)
    {
        // Rounding takes the nearest whole number of frames, so float error in the division cannot
        // drop one: 5.975 s at 0.025 s gives 239. A time that is no multiple of dt is not run
        // exactly: 0.3 s at 0.125 s is 2.4 and becomes 2 frames.
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            // The world applies its own time scale to this real time, so frames still pass for
            // real-time tweens when the scale is 0. The default 0.125 is exact in binary, so eight
            // frames add up to exactly 1 s.
            World.Step(dt);
        }
    }

    public Node Node(Vector3 localPosition = default) => World.CreateNode("n", localPosition);
}

/// <summary>An interface element stand-in: a fadable, coloured, anchored thing.</summary>
internal sealed class FakeElement : IFadable, IColored, IAnchored
{
    public float Alpha { get; set; }

    public Color Color { get; set; }

    public Vector2 AnchoredPosition { get; set; }
}

public class TweenTests
{
    /// <summary>
    /// Allows for float error in values caught part-way. Many end values are compared without it,
    /// because a finished tween has to hold its exact target.
    /// </summary>
    private const float Tol = 1e-4f;

    [Fact]
    public void MoveReachesItsEndExactlyOnTimeAndCompletesOnce()
    {
        var w = new TweenWorld();
        var n = w.Node();
        int completions = 0;
        var t = n.DoLocalMove(new Vector3(10f, 0f, -4f), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);

        // Four frames are half of the 1 s duration, so X is half of 10 and Z half of -4.
        w.Run(0.5f);
        Assert.Equal(5f, n.LocalPosition.X, Tol);
        Assert.Equal(-2f, n.LocalPosition.Z, Tol);
        Assert.True(t.IsActive);

        w.Run(0.5f);
        Assert.Equal(new Vector3(10f, 0f, -4f), n.LocalPosition);
        Assert.Equal(1, completions);
        Assert.False(t.IsActive);

        // Another second after the end must not raise the count: a finished tween no longer runs.
        w.Run(1f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ValueTweensOfEveryKindPassHalfwayAndLand()
    {
        var w = new TweenWorld();
        float f = 2f;
        int i = 0;
        var v2 = Vector2.Zero;
        var v3 = Vector3.One;
        var c = Color.Black;
        var counted = new List<int>();
        var el = new FakeElement { Alpha = 1f, Color = new Color(1f, 0f, 0f, 1f), AnchoredPosition = new Vector2(7f, -200f) };
        w.Tweens.To(() => f, v => f = v, 4f, 1f).SetEase(Ease.Linear);
        w.Tweens.To(() => i, v => i = v, 100, 1f).SetEase(Ease.Linear);
        w.Tweens.To(() => v2, v => v2 = v, new Vector2(2f, -2f), 1f).SetEase(Ease.Linear);
        w.Tweens.To(() => v3, v => v3 = v, new Vector3(3f), 1f).SetEase(Ease.Linear);
        w.Tweens.To(() => c, v => c = v, Color.White, 1f).SetEase(Ease.Linear);
        // The eight frames give 1.25, 2.5, 3.75, 5, 6.25, 7.5, 8.75 and 10 before rounding. The
        // list asserted below starts at 1, so the setter must not be called with the start value 0
        // when the tween is created.
        w.Tweens.Int(0, 10, 1f, counted.Add).SetEase(Ease.Linear);
        el.DoFade(0f, 1f).SetEase(Ease.Linear);
        // Halfway from -200 to 125 is -200 + 162.5 = -37.5. X has to stay at 7, so the tween may
        // replace just the Y part of the position.
        el.DoAnchorPosY(125f, 1f).SetEase(Ease.Linear);

        w.Run(0.5f);
        Assert.Equal(3f, f, Tol);
        Assert.Equal(50, i);
        Assert.Equal(1f, v2.X, Tol);
        Assert.Equal(2f, v3.Z, Tol);
        Assert.Equal(0.5f, c.G, Tol);
        Assert.Equal(0.5f, el.Alpha, Tol);
        Assert.Equal(-37.5f, el.AnchoredPosition.Y, Tol);
        Assert.Equal(7f, el.AnchoredPosition.X);

        w.Run(0.5f);
        Assert.Equal(4f, f);
        Assert.Equal(100, i);
        Assert.Equal(new Vector2(2f, -2f), v2);
        Assert.Equal(Color.White, c);
        Assert.Equal(0f, el.Alpha);
        Assert.Equal(new Vector2(7f, 125f), el.AnchoredPosition);
        // a count-up shows whole values (2.5 rounds up to 3) and ends on the last one
        Assert.Equal(new[] { 1, 3, 4, 5, 6, 8, 9, 10 }, counted);
    }

    [Fact]
    public void ColourFadeTouchesOnlyAlphaAndColourTweenTheWholeColour()
    {
        var w = new TweenWorld();
        var faded = new FakeElement { Color = new Color(0.2f, 0.4f, 0.6f, 1f) };
        var tinted = new FakeElement { Color = Color.White };
        faded.DoFadeColor(0f, 1f).SetEase(Ease.Linear);
        // This tween ends after 0.5 s while the run lasts 1 s, so the check also covers that the
        // final colour stays put afterwards.
        tinted.DoColor(Color.FromHex("#10D103"), 0.5f).SetEase(Ease.Linear);

        w.Run(1f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), faded.Color);
        Assert.Equal(Color.FromHex("#10D103"), tinted.Color);
    }

    /// <summary>
    /// The expected x is 10 times the seconds left after the delay: four frames are 0.5 s, less a
    /// delay of 0.3 s leaves 0.2 s, which gives 2.
    /// </summary>
    [Theory]
    // the delay ends 0.075 s into the third frame: the rest of that frame already moves the tween
    [InlineData(0.3f, 3, 0.75f)]
    [InlineData(0.3f, 4, 2f)]
    // a delay that ends on a frame's edge leaves nothing of it
    [InlineData(0.5f, 4, 0f)]
    [InlineData(0.5f, 5, 1.25f)]
    public void ADelayEndingInsideAFrameGivesTheRestOfTheFrameToTheTween(float delay, int frames, float x)
    {
        var w = new TweenWorld();
        var n = w.Node();
        n.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(delay);

        w.Run(frames * 0.125f);

        Assert.Equal(x, n.LocalPosition.X, Tol);
    }

    [Fact]
    public void DelayWaitsAndStartValuesAreReadWhenTheTweenStarts()
    {
        var w = new TweenWorld();
        var n = w.Node();
        int starts = 0;
        n.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);

        // Three frames are 0.375 s, still inside the 0.5 s delay, so neither the value nor the
        // start count may change.
        w.Run(0.375f);
        Assert.Equal(0f, n.LocalPosition.X);
        Assert.Equal(0, starts);

        // Moving the node during the delay shows when the start value is read. The next 0.625 s
        // bring the time to 1 s, half of the tween, and halfway from 6 to 10 is 8; a start value
        // read at creation would give 5.
        n.LocalPosition = new Vector3(6f, 0f, 0f);
        w.Run(0.625f);
        Assert.Equal(1, starts);
        Assert.Equal(8f, n.LocalPosition.X, Tol);

        w.Run(0.5f);
        Assert.Equal(10f, n.LocalPosition.X);
        Assert.Equal(1, starts);
    }

    /// <summary>
    /// One loop goes from 0 to 2. Yoyo turns back on each second loop, so an even count ends at 0
    /// and an odd one at 2; Restart ends each loop at 2; Incremental adds 2 a loop, so three loops
    /// reach 6. The ease does not matter at the end of a loop.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 4, 0f)]
    [InlineData(LoopType.Yoyo, 3, 2f)]
    [InlineData(LoopType.Restart, 2, 2f)]
    [InlineData(LoopType.Incremental, 3, 6f)]
    public void FiniteLoopsEndWhereTheirKindSays(LoopType loopType, int loops, float expectedEnd)
    {
        var w = new TweenWorld();
        float v = 0f;
        int completions = 0;
        w.Tweens.To(() => v, x => v = x, 2f, 1f).SetEase(Ease.OutCubic).SetLoops(loops, loopType).OnComplete(() => completions++);

        // Stopping half a second early, inside the last loop, shows that OnComplete does not fire
        // at the end of the earlier loops.
        w.Run(loops - 0.5f);
        Assert.Equal(0, completions);
        w.Run(0.5f);

        Assert.Equal(expectedEnd, v, Tol);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Each case stops a quarter into a loop, where one pass has covered 0.5. Yoyo is on its way
    /// back at 2 - 0.5 = 1.5, Restart has begun again at 0.5, and Incremental has two full loops
    /// behind it: 4 + 0.5 = 4.5.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 1.25f, 1.5f)]
    [InlineData(LoopType.Restart, 1.25f, 0.5f)]
    [InlineData(LoopType.Incremental, 2.25f, 4.5f)]
    public void LoopsInProgress(LoopType loopType, float at, float expected)
    {
        var w = new TweenWorld();
        float v = 0f;
        w.Tweens.To(() => v, x => v = x, 2f, 1f).SetEase(Ease.Linear).SetLoops(-1, loopType);

        w.Run(at);

        Assert.Equal(expected, v, Tol);
    }

    [Fact]
    public void SpinBeyond360KeepsTurningAndIncrementalTurnsAddUp()
    {
        var w = new TweenWorld();
        var spinner = w.Node();
        var stand = w.Node();
        // ten turns a second, forever
        spinner.DoLocalRotate(new Vector3(0f, 0f, 360f), 0.1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
        // half a turn every 4 s, each loop adding to the last
        stand.DoLocalRotate(new Vector3(0f, 180f, 0f), 4f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        // A frame of 0.025 s is a quarter of the spinner's 0.1 s turn, hence 90 degrees. The
        // default frame of 0.125 s would pass a whole turn in one step.
        w.Run(0.025f, dt: 0.025f);
        Assert.Equal(90f, spinner.LocalEulerAngles.Z, 0.01f);

        w.Run(5.975f, dt: 0.025f);
        // After 6 s the spinner has made 60 whole turns, but the angle may read just under 360
        // instead of 0. Adding 0.005 before wrapping brings 359.999 to 0.004, so a tiny error on
        // either side of zero passes.
        Assert.Equal(0f, MathUtil.Wrap360(spinner.LocalEulerAngles.Z + 0.005f), 0.02f);
        // 6 s at 45 degrees a second
        Assert.Equal(270f, stand.LocalEulerAngles.Y, 0.01f);
    }

    /// <summary>
    /// From 350 to 30 the short way is 40 degrees forward through 360, so a quarter of the time
    /// gives 10 degrees and lands on 0. The long way back would be at 270 by then.
    /// </summary>
    [Fact]
    public void FastRotationTakesTheShortWayRound()
    {
        var w = new TweenWorld();
        var n = w.Node();
        n.LocalEulerAngles = new Vector3(0f, 0f, 350f);
        n.DoLocalRotate(new Vector3(0f, 0f, 30f), 1f).SetEase(Ease.Linear);

        w.Run(0.25f);
        Assert.Equal(0f, MathUtil.Wrap360(n.LocalEulerAngles.Z + 0.005f), 0.02f);

        w.Run(0.75f);
        Assert.Equal(30f, n.LocalEulerAngles.Z, 0.01f);
    }

    [Fact]
    public void AxisTweensMoveTheirOwnAxisOnlySoTwoCanShareANode()
    {
        var w = new TweenWorld();
        var n = w.Node(new Vector3(1f, 2f, 3f));
        // After the 1 s run this endless yoyo is at its turning point, the end of its first loop,
        // so Y is exactly 0.17.
        n.DoLocalMoveY(0.17f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        n.DoLocalMoveX(-0.7f, 0.5f).SetEase(Ease.OutCubic);
        // Relative means the 2 is added to the start scale of 1, which makes 3; without
        // SetRelative the X scale would end at 2.
        n.DoScaleX(2f, 0.5f).SetRelative();

        w.Run(1f);

        Assert.Equal(-0.7f, n.LocalPosition.X);
        Assert.Equal(0.17f, n.LocalPosition.Y);
        Assert.Equal(3f, n.LocalPosition.Z);
        Assert.Equal(new Vector3(3f, 1f, 1f), n.LocalScale);
    }

    [Fact]
    public void JumpArcsOverItsWayAndLandsOnTheTarget()
    {
        var w = new TweenWorld();
        var n = w.Node();
        n.DoJump(new Vector3(4f, 3f, 0f), 2f, 1, 1f).SetEase(Ease.Linear);

        w.Run(0.5f);
        // Halfway, the straight path to (4, 3, 0) is at (2, 1.5), and the single jump is at its
        // peak of 2 on top of that. The arc adds nothing at the end, so the node lands on the
        // target exactly.
        Assert.Equal(2f, n.Position.X, Tol);
        Assert.Equal(1.5f + 2f, n.Position.Y, Tol);

        w.Run(0.5f);
        Assert.Equal(new Vector3(4f, 3f, 0f), n.Position);
    }

    [Fact]
    public void RealTimeTweensRunWhileTheGameIsPausedByTimeScaleZero()
    {
        var w = new TweenWorld();
        float game = 0f;
        float real = 0f;
        bool delayedFired = false;
        // Scale 0 stops game time while Step still receives real seconds, which separates the two
        // kinds of tween.
        w.World.Time.TimeScale = 0f;
        w.Tweens.To(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
        w.Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetRealTime();
        w.Tweens.DelayedCall(0.5f, () => delayedFired = true).SetRealTime();

        w.Run(0.5f);
        Assert.Equal(0f, game);
        Assert.Equal(0.5f, real, Tol);
        Assert.True(delayedFired);

        w.World.Time.TimeScale = 2f;
        // A quarter of a real second at scale 2 is 0.5 s of game time, so the game tween goes from
        // 0 to 0.5 while the real-time one just goes from 0.5 to 0.75.
        w.Run(0.25f);
        Assert.Equal(0.5f, game, Tol);
        Assert.Equal(0.75f, real, Tol);
    }

    [Fact]
    public void PerTweenTimeScaleAndPause()
    {
        var w = new TweenWorld();
        float fast = 0f;
        float paused = 0f;
        // At twice the speed the 1 s tween is over after 0.5 s of world time.
        w.Tweens.To(() => fast, v => fast = v, 1f, 1f).SetEase(Ease.Linear).SetTimeScale(2f);
        var p = w.Tweens.To(() => paused, v => paused = v, 1f, 1f).SetEase(Ease.Linear);
        p.Pause();

        w.Run(0.5f);
        Assert.Equal(1f, fast);
        Assert.Equal(0f, paused);
        // A paused tween is still active: it holds its place and can go on, and just IsPlaying
        // turns false.
        Assert.False(p.IsPlaying);
        Assert.True(p.IsActive);

        p.Play();
        w.Run(0.5f);
        Assert.Equal(0.5f, paused, Tol);
    }

    [Fact]
    public void RestartGoesBackToTheStartValueAndPlays()
    {
        var w = new TweenWorld();
        float angle = 0f;
        var needle = w.Tweens.Float(17f, -17f, 1f, v => angle = v).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // The needle needs 1 s to reach -17 and is halfway back at 1.5 s, which is 0. Pausing then
        // holds it there through the next run.
        w.Run(1.5f);
        Assert.Equal(0f, angle, Tol);

        needle.Pause();
        w.Run(0.5f);
        Assert.Equal(0f, angle, Tol);

        // Restart writes the start value at once, without waiting for a frame, and also ends the
        // pause. A quarter of the 34 degree sweep is 8.5, so the next check finds 17 - 8.5.
        needle.Restart();
        Assert.Equal(17f, angle);
        w.Run(0.25f);
        Assert.Equal(8.5f, angle, Tol);
    }

    [Fact]
    public void CompleteJumpsToTheEndAndFiresOnceKillFiresNothing()
    {
        var w = new TweenWorld();
        var a = w.Node();
        var b = w.Node();
        var c = w.Node();
        var d = w.Node();
        var log = new List<string>();
        var ta = a.DoLocalMoveX(4f, 1f).OnComplete(() => log.Add("a"));
        var tb = b.DoLocalMoveX(4f, 1f).OnComplete(() => log.Add("b"));
        var tc = c.DoLocalMoveX(4f, 1f).SetDelay(5f).OnStart(() => log.Add("c start")).OnComplete(() => log.Add("c"));
        var td = d.DoLocalMoveX(4f, 1f).OnComplete(() => log.Add("d"));
        w.Run(0.5f);
        // The ease is left at its default here, so the value at the kill is recorded rather than
        // worked out; the node has to stay there.
        float bAtKill = b.LocalPosition.X;

        ta.Complete();
        // The second call finds a finished tween and must do nothing, which is why "a" stands once
        // in the log.
        ta.Complete();
        tb.Kill();
        // This tween is still waiting out its 5 s delay. Completing it has to start it first, so
        // OnStart comes before OnComplete in the log.
        tc.Complete();
        // With complete set, Kill acts like Complete and logs "d"; the plain Kill of tb above
        // leaves no "b".
        td.Kill(complete: true);
        w.Run(1f);

        Assert.Equal(new[] { "a", "c start", "c", "d" }, log);
        Assert.Equal(4f, a.LocalPosition.X);
        Assert.Equal(bAtKill, b.LocalPosition.X);
        Assert.Equal(4f, c.LocalPosition.X);
        Assert.Equal(4f, d.LocalPosition.X);
        Assert.False(ta.IsActive || tb.IsActive || tc.IsActive || td.IsActive);
    }

    [Fact]
    public void CompletingAnEndlessYoyoEndsAtTheEndOfItsCurrentLoop()
    {
        var w = new TweenWorld();
        float v = 0f;
        int completions = 0;
        var t = w.Tweens.To(() => v, x => v = x, 1f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);
        // At 1.5 s the yoyo is in its second loop, heading from 1 back to 0. An endless tween has
        // no last loop, so Complete takes the end of the current one, which is 0 and not 1.
        w.Run(1.5f);

        t.Complete();

        Assert.Equal(0f, v);
        Assert.Equal(1, completions);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void StaleHandlesAreHarmlessAfterTheirTweenIsReused()
    {
        var w = new TweenWorld();
        float first = 0f;
        float second = 0f;
        var old = w.Tweens.To(() => first, v => first = v, 1f, 0.25f);
        w.Run(0.5f);
        Assert.False(old.IsActive);

        // the finished tween's object is reused for the next one
        var fresh = w.Tweens.To(() => second, v => second = v, 1f, 1f).SetEase(Ease.Linear);
        Assert.Same(old.Core, fresh.Core);
        // The old handle shares its core with the running tween, so each of these calls could hit
        // the wrong tween if the handle did not know it was stale. A Complete that got through
        // would leave second at 1 instead of 0.5 below. The default handle has no tween and must
        // be ignored too.
        old.Kill();
        old.Pause();
        old.Complete();
        old.Restart();
        default(Tween).Kill();
        Assert.True(fresh.IsPlaying);
        Assert.NotEqual(old, fresh);

        w.Run(0.5f);
        Assert.Equal(0.5f, second, Tol);
        // Configuring through a stale handle throws, unlike the control calls above, which are
        // silently ignored.
        Assert.Throws<InvalidOperationException>(() => old.SetEase(Ease.Linear));
        Assert.Throws<InvalidOperationException>(() => old.OnComplete(null));
    }

    /// <summary>
    /// Each action gets a fresh world and must throw by itself. The NaN case needs its own care in
    /// the engine: NaN &lt; 0 is false, so a plain comparison with zero would let it pass.
    /// </summary>
    public static TheoryData<string, Action<TweenWorld>> Misuse() => new()
    {
        { "negative duration, value", w => w.Tweens.To(() => 0f, _ => { }, 1f, -1f) },
        { "negative duration, move", w => w.Node().DoMove(Vector3.One, -0.1f) },
        { "negative duration, count", w => w.Tweens.Int(0, 5, -2f, _ => { }) },
        { "NaN duration", w => w.Tweens.Float(0f, 1f, float.NaN, _ => { }) },
        { "negative delay", w => w.Tweens.To(() => 0f, _ => { }, 1f, 1f).SetDelay(-1f) },
        { "negative delayed call", w => w.Tweens.DelayedCall(-1f, () => { }) },
        { "negative interval", w => w.Tweens.Sequence().AppendInterval(-0.5f) },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void NegativeTimesThrowWithAMessage(string name, Action<TweenWorld> misuse)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => misuse(new TweenWorld()));
        Assert.Contains("negative", e.Message, StringComparison.Ordinal);
        // The name just labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
    }

    [Fact]
    public void OtherMisuseIsRefusedLoudly()
    {
        var w = new TweenWorld();
        var t = w.Tweens.To(() => 0f, _ => { }, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetTimeScale(-1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Node().DoJump(Vector3.One, 1f, 0, 1f));
        // An endless tween of zero length would never get through its loops in any frame, so the
        // combination is refused although each value is allowed alone.
        Assert.Throws<InvalidOperationException>(() => w.Tweens.To(() => 0f, _ => { }, 1f, 0f).SetLoops(-1));
        Assert.Throws<ArgumentNullException>(() => w.Tweens.To(null!, _ => { }, 1f, 1f));
    }

    [Fact]
    public void DestroyingANodeKillsItsTweensWithoutCompletingThem()
    {
        var w = new TweenWorld();
        var n = w.Node();
        var child = w.World.CreateNode("child", n);
        float v = 0f;
        int completions = 0;
        var move = n.DoLocalMoveX(5f, 1f).OnComplete(() => completions++);
        var childMove = child.DoScale(3f, 1f).OnComplete(() => completions++);
        var value = w.Tweens.To(() => v, x => v = x, 1f, 1f).SetLink(child).OnComplete(() => completions++);
        var seq = w.Tweens.Sequence().AppendInterval(1f).SetLink(n).OnComplete(() => completions++);
        w.Run(0.25f);

        // Destroying the parent takes the child with it, so this one call has to end all four: the
        // parent's move, the child's scale, the value linked to the child and the sequence linked
        // to the parent.
        n.Destroy();
        w.Run(1f);

        Assert.False(move.IsActive || childMove.IsActive || value.IsActive || seq.IsActive);
        Assert.Equal(0, completions);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    /// <summary>
    /// The value grows by 1 a second through 0.25 s shown, 0.75 s hidden and 0.25 s shown again.
    /// KillOnDestroy ignores the hiding and reaches 1.25, PauseWhileInactive skips it and reaches
    /// 0.5, and KillOnInactive stops at 0.25 and stays dead when the node returns.
    /// </summary>
    [Theory]
    [InlineData(LinkBehaviour.KillOnDestroy, true, 1.25f)]
    [InlineData(LinkBehaviour.PauseWhileInactive, true, 0.5f)]
    [InlineData(LinkBehaviour.KillOnInactive, false, 0.25f)]
    public void LinkedTweensWhileTheNodeIsHidden(LinkBehaviour behaviour, bool aliveAfter, float valueAfter)
    {
        var w = new TweenWorld();
        var n = w.Node();
        float v = 0f;
        var t = w.Tweens.To(() => v, x => v = x, 2f, 2f).SetEase(Ease.Linear).SetLink(n, behaviour);
        w.Run(0.25f);

        n.SetActive(false);
        w.Run(0.75f);
        n.SetActive(true);
        w.Run(0.25f);

        Assert.Equal(aliveAfter, t.IsActive);
        Assert.Equal(valueAfter, v, Tol);
    }

    [Fact]
    public void KillTweensOfStopsOnlyThatTargetsTweens()
    {
        var w = new TweenWorld();
        var a = w.Node();
        var b = w.Node();
        var el = new FakeElement();
        int completions = 0;
        a.DoLocalMoveX(1f, 1f).OnComplete(() => completions++);
        a.DoScale(2f, 1f).OnComplete(() => completions++);
        var other = b.DoLocalMoveX(1f, 1f);
        el.DoFade(1f, 1f).OnComplete(() => completions++);
        w.Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(el);

        Assert.Equal(2, a.DoKill());
        // Two tweens belong to the element: its fade, and the value tween tied to it by SetTarget.
        // Completing them fires the fade's callback, while the two killed on node a fire none, so
        // the count is 1.
        Assert.Equal(2, w.Tweens.KillTweensOf(el, complete: true));
        Assert.Equal(1, completions);
        Assert.False(w.Tweens.IsTweening(a));
        Assert.True(w.Tweens.IsTweening(b));
        Assert.True(other.IsActive);
    }

    [Fact]
    public void CallbacksMayKillAndCreateTweensMidFrame()
    {
        var w = new TweenWorld();
        float v = 0f;
        float next = 0f;
        // The callback below captures this variable, so it must have a value before the lambda is
        // built; the real handle is in place by the time a frame runs.
        Tween self = default;
        self = w.Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).OnUpdate(() =>
        {
            if (v >= 2.5f)
            {
                self.Kill();
            }
        });
        w.Tweens.DelayedCall(0.25f, () => w.Tweens.To(() => next, x => next = x, 1f, 0.5f).SetEase(Ease.Linear));

        w.Run(0.25f);
        // The delayed call fires on the second frame and creates the tween then, and that tween
        // gets no time from the frame that made it. The next two frames are half of its 0.5 s.
        Assert.Equal(0f, next);
        w.Run(0.25f);
        Assert.Equal(0.5f, next, Tol);
        w.Run(1f);

        Assert.Equal(2.5f, v, Tol);
        Assert.False(self.IsActive);
        Assert.Equal(1f, next);
    }

    [Fact]
    public void CreatingAndRunningTweensInTheSteadyStateAllocatesNothing()
    {
        var w = new TweenWorld();
        var nodes = new Node[20];
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i] = w.Node();
        }
        var el = new FakeElement();
        int hits = 0;
        // The delegates are built once, out here, because a lambda that captures variables
        // allocates when it is created. The static one captures nothing and gets the element as an
        // argument.
        Action onHit = () => hits++;
        Action<FakeElement, float> setAlpha = static (e, a) => e.Alpha = a;

        void Burst()
        {
            foreach (var n in nodes)
            {
                n.DoScale(1.1f, 0.05f).SetEase(Ease.Linear).OnComplete(onHit);
                n.DoLocalRotate(new Vector3(0f, 0f, 360f), 0.1f, RotateMode.FastBeyond360).SetLoops(3);
                w.Tweens.Float(el, 0f, 1f, 0.1f, setAlpha);
            }
            // The sequence lasts 0.2 s and the looped turns 0.3 s, so everything ends inside the
            // 0.5 s run and can be reused by the next burst.
            w.Tweens.Sequence().Append(nodes[0].DoLocalMoveY(1f, 0.1f)).AppendInterval(0.1f).AppendCallback(onHit);
            w.Run(0.5f, dt: FrameTime.FRAME);
        }

        // Two bursts before measuring let the engine build and keep the objects it needs, so that
        // the measured ones find them ready.
        Burst();
        Burst();
        SteadyAllocation.AssertNone(SteadyAllocation.Measure(2, () =>
        {
            for (int i = 0; i < 5; i++)
            {
                Burst();
            }
        }));

        // A burst makes 21 hits, one for each of 20 nodes and one from the sequence. There are 12
        // bursts: two to warm up and two measured rounds of five.
        Assert.Equal(12 * 21, hits);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void ReservedTweensServeTheFirstBusyMomentWithoutBuildingMore()
    {
        var w = new TweenWorld();
        w.Tweens.Reserve(40);
        // Reserve sets a lower limit on the total and does not add to it, so asking for 10 after
        // 40 leaves the count at 40.
        w.Tweens.Reserve(10);
        Assert.Equal(40, w.Tweens.CreatedCount);
        Assert.Equal(0, w.Tweens.ActiveCount);

        var nodes = new Node[40];
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i] = w.Node();
            nodes[i].DoLocalMoveX(i, 0.5f).SetEase(Ease.Linear);
        }
        w.Run(0.25f);
        Assert.Equal(40, w.Tweens.ActiveCount);
        w.Run(0.25f);

        // All 40 tweens ran at the same time and the count has not grown, so the reserve served
        // each of them.
        Assert.Equal(40, w.Tweens.CreatedCount);
        Assert.All(nodes, (n, i) => Assert.Equal(i, n.LocalPosition.X, Tol));
        Assert.Equal(0, w.Tweens.ActiveCount);
    }
}
