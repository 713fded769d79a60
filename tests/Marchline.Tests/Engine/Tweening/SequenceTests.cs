/*
 * Checks tween sequences: how items are laid on a timeline, looped, completed, killed, and
 * protected from misuse. Each test builds its sequence in a fresh TweenWorld, advances it with
 * Run, and reads node transforms or a Journal of callbacks stamped with world time. A tween
 * appended to a sequence belongs to it from then on and is moved by the sequence's clock, not its
 * own. Building must be finished before the sequence starts running.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Tests.Engine.Tweening;

public class SequenceTests
{
    private const float Tol = 1e-4f;

    /// <summary>Records what happened and when (in world seconds).</summary>
    private sealed class Journal(TweenWorld w)
    {
        public readonly List<string> Lines = [];

        /// <summary>
        /// Returns an action so that the clock is read when the callback runs, not while the
        /// sequence is being built.
        /// </summary>
        public Action Note(string what) => () => Lines.Add($"{what}@{w.World.Time.Time:0.###}");
    }

    [Fact]
    public void ItemsRunInTimelineOrderAtTheirTimes()
    {
        var w = new TweenWorld();
        var j = new Journal(w);
        var n = w.Node();
        // On the timeline a runs 0 to 1, b 1 to 2, and c joins b at 1 and ends at 1.5. The
        // interval stretches the end to 2.5, where the callback sits. The inserts are placed by
        // absolute time and add no length: the delayed call fires at 0.25 + 0.5 = 0.75.
        var seq = w.Tweens.Sequence()
            .Append(n.DoLocalMoveX(1f, 1f).SetEase(Ease.Linear).OnStart(j.Note("a start")).OnComplete(j.Note("a")))
            .Append(n.DoLocalMoveY(1f, 1f).SetEase(Ease.Linear).OnComplete(j.Note("b")))
            .Join(n.DoLocalMoveZ(1f, 0.5f).SetEase(Ease.Linear).OnComplete(j.Note("c")))
            .AppendInterval(0.5f)
            .AppendCallback(j.Note("end"))
            .InsertCallback(0.5f, j.Note("half"))
            .Insert(0.25f, w.Tweens.DelayedCall(0.5f, j.Note("inserted")))
            .OnComplete(j.Note("sequence"));
        Assert.Equal(2.5f, seq.Duration);

        // Steps of 0.25 are exact in binary and land on every event time, so the stamps need no
        // tolerance. The start is noted at 0.25 because that is the first step.
        w.Run(1.5f, dt: 0.25f);
        Assert.Equal(new Vector3(1f, 0.5f, 1f), n.LocalPosition);
        w.Run(1.5f, dt: 0.25f);

        Assert.Equal(
            new[] { "a start@0.25", "half@0.5", "inserted@0.75", "a@1", "c@1.5", "b@2", "end@2.5", "sequence@2.5" },
            j.Lines);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void NestedTweensReadTheirStartWhenTheTimelineReachesThem()
    {
        var w = new TweenWorld();
        var n = w.Node();
        // The second move runs from 1.5 to 2.5 s, after its delay. If it had read its start while
        // being built, it would begin from 0 and not move at all. Read on arrival, it starts from
        // 5 and stands at 2.5 when the clock shows 2 s.
        w.Tweens.Sequence()
            .Append(n.DoLocalMoveX(5f, 1f).SetEase(Ease.Linear))
            .Append(n.DoLocalMoveX(0f, 1f).SetEase(Ease.Linear).SetDelay(0.5f));

        w.Run(1.25f);
        Assert.Equal(5f, n.LocalPosition.X);

        w.Run(0.75f);
        Assert.Equal(2.5f, n.LocalPosition.X, Tol);
    }

    [Fact]
    public void RestartLoopsReplayEveryItemAndCallbackEachLoop()
    {
        var w = new TweenWorld();
        var n = w.Node();
        int ticks = 0;
        int nestedDone = 0;
        int done = 0;
        w.Tweens.Sequence()
            .Append(n.DoScale(2f, 0.5f).SetEase(Ease.Linear).OnComplete(() => nestedDone++))
            .AppendCallback(() => ticks++)
            .Append(n.DoScale(1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3)
            .OnComplete(() => done++);

        // One loop lasts 1 s, so this is 0.25 s into the second: the scale is halfway from 1 to 2
        // again, and the callback at 0.5 s has run in the first loop only.
        w.Run(1.25f);
        Assert.Equal(1.5f, n.LocalScale.X, Tol);
        Assert.Equal(1, ticks);

        w.Run(1.75f);
        Assert.Equal(3, ticks);
        // A nested tween completes once per loop, the sequence itself once after the last.
        Assert.Equal(3, nestedDone);
        Assert.Equal(1, done);
        Assert.Equal(Vector3.One, n.LocalScale);
    }

    [Fact]
    public void YoyoSequenceRunsBackAndEndsWhereItStarted()
    {
        var w = new TweenWorld();
        var n = w.Node();
        w.Tweens.Sequence()
            .Append(n.DoLocalMoveX(2f, 1f).SetEase(Ease.Linear))
            .Append(n.DoLocalMoveY(2f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        // The way back starts at 2 s and undoes the items in reverse. At 2.5 s Y has come halfway
        // down while X still waits at 2, and at 3.5 s X is halfway home.
        w.Run(2.5f);
        Assert.Equal(new Vector3(2f, 1f, 0f), n.LocalPosition);

        w.Run(1f);
        Assert.Equal(new Vector3(1f, 0f, 0f), n.LocalPosition);

        w.Run(0.5f);
        Assert.Equal(Vector3.Zero, n.LocalPosition);
    }

    [Fact]
    public void CompleteRunsWhatIsLeftInOrderOnceAndKillRunsNothing()
    {
        var w = new TweenWorld();
        var j = new Journal(w);
        var a = w.Node();
        var b = w.Node();
        var completed = w.Tweens.Sequence()
            .Append(a.DoLocalMoveX(3f, 1f).OnComplete(j.Note("first")))
            .AppendCallback(j.Note("between"))
            .Append(a.DoLocalMoveY(3f, 1f).OnComplete(j.Note("second")))
            .OnComplete(j.Note("done"));
        var killed = w.Tweens.Sequence()
            .Append(b.DoLocalMoveX(3f, 1f).OnComplete(j.Note("killed nested")))
            .AppendCallback(j.Note("killed callback"))
            .OnComplete(j.Note("killed done"));
        w.Run(0.5f);
        // The default ease decides this value, so it is recorded instead of worked out. It serves
        // to show that Kill leaves the node where it was.
        float bAtKill = b.LocalPosition.X;

        completed.Complete();
        killed.Kill();
        w.Run(2f);

        // Complete runs the remaining callbacks at the moment of the call, so the stamps all read
        // 0.5 and not their timeline times. The killed sequence leaves no line.
        Assert.Equal(new[] { "first@0.5", "between@0.5", "second@0.5", "done@0.5" }, j.Lines);
        Assert.Equal(new Vector3(3f, 3f, 0f), a.LocalPosition);
        Assert.Equal(bAtKill, b.LocalPosition.X);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void TweensInASequenceAreRunByItAlone()
    {
        var w = new TweenWorld();
        var n = w.Node();
        var nested = n.DoLocalMoveX(1f, 1f).SetEase(Ease.Linear);
        var seq = w.Tweens.Sequence().Append(nested);

        // Kill and Pause through the nested handle have no effect: the node still gets halfway in
        // half a second. Changing its loops throws instead, since that would alter a length the
        // sequence has already counted.
        nested.Kill();
        nested.Pause();
        w.Run(0.5f);

        Assert.Equal(0.5f, n.LocalPosition.X, Tol);
        // The count covers the sequence but not the tween inside it.
        Assert.Equal(1, w.Tweens.ActiveCount);
        Assert.Throws<InvalidOperationException>(() => nested.SetLoops(2));
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void RealTimeSequenceRunsUnderTimeScaleZero()
    {
        var w = new TweenWorld();
        var n = w.Node();
        bool shown = false;
        // Game time stands still here, so any progress must come from real time. Setting it on the
        // sequence is enough for the interval and the nested tween, which together need 0.3 s of
        // the 0.5 s run.
        w.World.Time.TimeScale = 0f;
        w.Tweens.Sequence()
            .AppendInterval(0.05f)
            .Append(n.DoScale(0.5f, 0.25f))
            .AppendCallback(() => shown = true)
            .SetRealTime();

        w.Run(0.5f);

        Assert.True(shown);
        Assert.Equal(new Vector3(0.5f), n.LocalScale);
    }

    /// <summary>
    /// Each entry breaks one rule in a fresh TweenWorld. An endless tween has no end after which a
    /// next item could be placed, and a default handle refers to no tween. When adding an entry,
    /// keep its preparing calls legal, because Assert.Throws covers the whole action.
    /// </summary>
    public static TheoryData<string, Action<TweenWorld>> Misuse() => new()
    {
        {
            "append after start", w =>
            {
                var s = w.Tweens.Sequence().AppendInterval(1f);
                // A short run is enough to start the sequence, after which its timeline is closed
                // to new items.
                w.Run(0.125f);
                s.Append(w.Node().DoScale(2f, 1f));
            }
        },
        {
            "append a running tween", w =>
            {
                var t = w.Node().DoScale(2f, 1f);
                w.Run(0.125f);
                w.Tweens.Sequence().Append(t);
            }
        },
        { "append an endless tween", w => w.Tweens.Sequence().Append(w.Node().DoScale(2f, 1f).SetLoops(-1)) },
        { "append a stale tween", w => w.Tweens.Sequence().Append(default) },
        {
            "append to two sequences", w =>
            {
                var t = w.Node().DoScale(2f, 1f);
                // This first append is legal and gives the tween its owner. The second is the one
                // refused.
                w.Tweens.Sequence().Append(t);
                w.Tweens.Sequence().Append(t);
            }
        },
        {
            "hold itself", w =>
            {
                var s = w.Tweens.Sequence();
                s.Append(s);
            }
        },
        { "ease a sequence", w => w.Tweens.Sequence().ToTween().SetEase(Ease.OutBack) },
        { "incremental sequence", w => w.Tweens.Sequence().SetLoops(2, LoopType.Incremental) },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void MisuseIsRefused(string name, Action<TweenWorld> misuse)
    {
        _ = name;
        Assert.Throws<InvalidOperationException>(() => misuse(new TweenWorld()));
    }
}
