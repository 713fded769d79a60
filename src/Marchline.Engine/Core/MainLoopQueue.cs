using System.Collections.Concurrent;
using System.Diagnostics;

namespace Marchline.Engine;

/// <summary>
/// Hands work from other threads to the main loop: what is posted runs at the start of the next frame, before
/// the components update. A host that must stay deterministic (a headless run) sets <see cref="AwaitsWork"/>:
/// each frame then first waits, up to its own limit, for the background work that was tracked, so the work's
/// completion lands in the same frame on every run however busy the machine is. The limits are measured on the
/// monotonic stopwatch: they bound real waiting, and a wall clock set back or forward moves none of them.
/// </summary>
public sealed class MainLoopQueue
{
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<(Task Work, long Deadline)> _tracked = [];
    private readonly Lock _lock = new();
    private volatile int _trackedCount;

    /// <summary>Each frame waits for tracked background work (up to its limit) before the posted work runs.</summary>
    public bool AwaitsWork { get; set; }

    /// <summary>Background work still tracked (not yet seen finished by a frame).</summary>
    public int TrackedCount => _trackedCount;

    /// <summary>Runs <paramref name="work"/> on the main loop at the start of the next frame. Callable from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _posted.Enqueue(work);
    }

    /// <summary>
    /// Background work that posts its completion before it ends; a frame of a host that awaits work waits for it
    /// up to <paramref name="limit"/> from now.
    /// </summary>
    public void Track(Task work, TimeSpan limit)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_lock)
        {
            _tracked.Add((work, DeadlineAfter(limit)));
            _trackedCount = _tracked.Count;
        }
    }

    /// <summary>Waits for tracked work when asked to, then runs what has been posted (also what that posts).</summary>
    internal void Pump()
    {
        if (_trackedCount > 0)
        {
            WaitOrForget();
        }
        while (_posted.TryDequeue(out var work))
        {
            work();
        }
    }

    // a limit of a day or more waits a day at most
    private static long DeadlineAfter(TimeSpan limit)
    {
        double seconds = Math.Clamp(limit.TotalSeconds, 0, TimeSpan.FromDays(1).TotalSeconds);
        return Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
    }

    private void WaitOrForget()
    {
        lock (_lock)
        {
            for (int i = _tracked.Count - 1; i >= 0; i--)
            {
                var (work, deadline) = _tracked[i];
                if (AwaitsWork && !work.IsCompleted)
                {
                    long now = Stopwatch.GetTimestamp();
                    if (deadline > now)
                    {
                        try
                        {
                            work.Wait(Stopwatch.GetElapsedTime(now, deadline));
                        }
                        catch (AggregateException)
                        {
                            // the work reports its own failure through what it posts
                        }
                    }
                }
                if (work.IsCompleted || Stopwatch.GetTimestamp() >= deadline)
                {
                    _tracked.RemoveAt(i);
                }
            }
            _trackedCount = _tracked.Count;
        }
    }
}
