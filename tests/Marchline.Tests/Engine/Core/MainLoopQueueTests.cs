/*
 * Checks that actions posted to a world's main loop wait for World.Step and run there in the order
 * posted. Track starts a task that posts one journal entry once its gate opens; the tests choose
 * when to open it, step the world and read the journal. With AwaitsWork left alone a step goes
 * past unfinished work; with it set the step holds until the work has posted.
 */
using Marchline.Engine;

namespace Marchline.Tests.Engine.Core;

public sealed class MainLoopQueueTests : ContextTest
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>Background work gated by the test, posting its completion to the world's main loop.</summary>
    private static (Task Work, ManualResetEventSlim Gate) Track(World world, List<string> journal)
    {
        var gate = new ManualResetEventSlim();
        var work = Task.Run(() =>
        {
            gate.Wait(Limit);
            // FrameCount is read when a step runs the action, not when the task posts it, so the
            // entry names the frame it landed in.
            world.MainLoop.Post(() => journal.Add($"completed in frame {world.Time.FrameCount}"));
        });
        world.MainLoop.Track(work, Limit);
        return (work, gate);
    }

    [Fact]
    public async Task A_host_that_does_not_await_runs_its_frames_on_and_the_completion_lands_in_a_later_one()
    {
        var world = new World();
        var journal = new List<string>();
        var (work, gate) = Track(world, journal);

        // the work cannot end before the gate opens: frames that waited for it would never come back
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        Assert.Empty(journal);

        gate.Set();
        // The task ends only after Post has returned, so the entry is already queued when the
        // third step starts.
        await work.WaitAsync(Limit);
        world.Step(1f / 60f);
        Assert.Equal(["completed in frame 3"], journal);
        Assert.Equal(0, world.MainLoop.TrackedCount);
    }

    [Fact]
    public void A_host_that_awaits_work_lands_the_completion_in_the_next_frame_however_late_the_work_ends()
    {
        var world = new World();
        world.MainLoop.AwaitsWork = true;
        var journal = new List<string>();
        var (_, gate) = Track(world, journal);

        // opened from elsewhere while the frame waits
        _ = Task.Run(() =>
        {
            Thread.Sleep(50);
            gate.Set();
        });
        world.Step(1f / 60f);

        Assert.Equal(["completed in frame 1"], journal);
        Assert.Equal(0, world.MainLoop.TrackedCount);
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_on_the_frame_loop_in_order()
    {
        var world = new World();
        var journal = new List<int>();
        await Task.Run(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Each action needs its own copy: the lambdas share the loop variable and would
                // all read 100 from it.
                int n = i;
                world.MainLoop.Post(() => journal.Add(n));
            }
        });
        Assert.Empty(journal);

        world.Step(0f);

        Assert.Equal(Enumerable.Range(0, 100), journal);
    }
}
