/*
 * Checks the world's one-shot timers: when they fire, in what order, and how cancelling, owners
 * and added capacity affect them. Timers advance only when the world is stepped, so the tests set
 * them with After and then move time through Run or FramesUntil. Frames last a sixtieth of a
 * second, and expected times are therefore given as frame numbers. Timers with the same due frame
 * fire in the order they were set.
 */
using Marchline.Engine;
using Marchline.Tests.Engine.Core;

namespace Marchline.Tests.Engine.Timing;

public class TimerTests
{
    private const float Frame = FrameTime.FRAME;
    private readonly World _world = new();

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _world.Step(Frame);
        }
    }

    /// <summary>Steps until the timer fires; the frame it fired on, or 0 when it has not within the limit.</summary>
    private int FramesUntil(Func<bool> fired, int limit)
    {
        // Counting from 1 makes the result the number of steps taken, which keeps 0 free to mean
        // that nothing fired.
        for (int i = 1; i <= limit; i++)
        {
            _world.Step(Frame);
            if (fired())
            {
                return i;
            }
        }
        return 0;
    }

    /// <summary>
    /// One second is 60 frames at normal speed and 30 at double speed. A time scale of 0 stops the
    /// game clock, so that timer never fires, while a real-time timer takes 60 frames at whatever
    /// scale.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 60)]
    [InlineData(false, 2f, 30)]
    [InlineData(false, 0f, 0)]
    [InlineData(true, 0f, 60)]
    [InlineData(true, 0.25f, 60)]
    public void ATimerOfOneSecond_FiresOnTheFrameItsClockReachesIt(bool realTime, float timeScale, int expectedFrame)
    {
        _world.Time.TimeScale = timeScale;
        int fired = 0;
        _world.Timers.After(1.0, () => fired++, realTime);

        Assert.Equal(expectedFrame, FramesUntil(() => fired > 0, 200));
        // Runs well past the due frame to show that a timer fires once and does not repeat.
        Run(200);
        Assert.Equal(expectedFrame == 0 ? 0 : 1, fired);
    }

    [Fact]
    public void Cancel_StopsATimerOnceAndOnlyOnce()
    {
        int fired = 0;
        // The two callbacks add 1 and 10, so the total tells which of them ran: 10 means b alone.
        long a = _world.Timers.After(0.5, () => fired++);
        long b = _world.Timers.After(0.5, () => fired += 10);

        Assert.True(_world.Timers.Cancel(a));
        Assert.False(_world.Timers.Cancel(a));
        Assert.False(_world.Timers.IsPending(a));
        Assert.True(_world.Timers.IsPending(b));
        Assert.Equal(1, _world.Timers.Count);

        Run(60);
        Assert.Equal(10, fired);
        // Cancel reports whether it removed a waiting timer, so it is false for one that has
        // already fired as well as for one already cancelled.
        Assert.False(_world.Timers.Cancel(b));
        Assert.Equal(0, _world.Timers.Count);
    }

    [Fact]
    public void ATimerWhoseOwnerIsDestroyed_IsDropped()
    {
        var node = _world.CreateNode("owner");
        var owner = node.AddComponent<Probe>();
        var other = _world.CreateNode("other").AddComponent<Probe>();
        int fired = 0;
        _world.Timers.After(0.5, () => fired++, owner: owner);
        _world.Timers.After(0.5, () => fired += 10, owner: other);
        other.Enabled = false;

        node.Destroy();
        Run(60);

        // a switched-off owner still gets its timer; only destruction drops it
        Assert.Equal(10, fired);
        Assert.Equal(0, _world.Timers.Count);
    }

    [Fact]
    public void TimersAddedFromACallback_RunOnLaterFrames()
    {
        var fires = new List<(string Name, long Frame)>();
        long cancelled = 0;
        // 0.1 s is 6 frames. A timer of 0 set on frame 6 waits for frame 7 instead of running in
        // the same pass, which keeps a callback that re-arms itself from looping forever within
        // one frame. The later one is due 6 frames on, at 12.
        _world.Timers.After(0.1, () =>
        {
            fires.Add(("first", _world.Time.FrameCount));
            _world.Timers.After(0, () => fires.Add(("zero", _world.Time.FrameCount)));
            _world.Timers.After(0.1, () => fires.Add(("later", _world.Time.FrameCount)));
            cancelled = _world.Timers.After(0, () => fires.Add(("cancelled", _world.Time.FrameCount)));
            Assert.True(_world.Timers.Cancel(cancelled));
        });

        Run(30);

        Assert.Equal([("first", 6L), ("zero", 7L), ("later", 12L)], fires);
        Assert.False(_world.Timers.IsPending(cancelled));
    }

    [Fact]
    public void TimersDueOnTheSameFrame_FireInTheOrderTheyWereSet_WithTheirState()
    {
        var order = new List<object?>();
        Action<object?> note = order.Add;
        _world.Timers.After(0.05, note, "b");
        _world.Timers.After(0.05, note, "c");
        // Set last but due on frame 1, ahead of the other two on frame 3, so the due time counts
        // before the order of setting.
        _world.Timers.After(0.01, note, "a");
        Run(3);
        Assert.Equal(["a", "b", "c"], order);
    }

    [Fact]
    public void RoomMadeWhileTimersWait_KeepsThemAll_AndEveryTimerFiresOnItsFrame()
    {
        var fired = new List<(int Id, long Frame)>();
        Action<object?> note = s => fired.Add(((int)s!, _world.Time.FrameCount));
        for (int i = 0; i < 40; i++)
        {
            // The half frame puts each due time midway between two steps, where rounding cannot
            // shift it. Timer 23 is due after 3.5 frames and so fires on frame 4, which is 23 % 10
            // + 1.
            _world.Timers.After((i % 10 + 0.5) * Frame, note, i);
        }
        // Room is made while 40 timers wait, so they must survive the growth with their order
        // intact.
        _world.Timers.Reserve(300);
        for (int i = 40; i < 250; i++)
        {
            _world.Timers.After((i % 10 + 0.5) * Frame, note, i);
        }

        Run(12);

        Assert.Equal(250, fired.Count);
        Assert.All(fired, f => Assert.Equal(f.Id % 10 + 1, f.Frame));
        // OrderBy is stable, so ids with the same remainder stay in the order they were set: 0,
        // 10, 20 up to 240, then 1, 11 and so on.
        Assert.Equal(Enumerable.Range(0, 250).OrderBy(i => i % 10), fired.Select(f => f.Id));
        Assert.Equal(0, _world.Timers.Count);
    }

    /// <summary>
    /// NaN compares false with every number, so such a timer could be neither ordered nor found
    /// due.
    /// </summary>
    [Fact]
    public void ATimerOfNoNumber_IsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.Timers.After(double.NaN, () => { }));
}
