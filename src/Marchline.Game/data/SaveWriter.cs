using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// Writes files through <see cref="SafeFile.Write"/>, either at once on the caller's thread or on a worker
/// thread of its own, so that a slow disk never holds up a frame. Writes keep their order and the last one
/// wins: a write still waiting when a newer one of the same file arrives is dropped, since the newer bytes
/// hold everything the older ones did. Every write gets a number; <see cref="Written"/> is raised (on the
/// writing thread) once it, or a newer write of its file, is on the disk.
/// </summary>
public sealed class SaveWriter : IDisposable
{
    private readonly object _gate = new();
    private readonly bool _background;
    private Thread? _thread;
    private Job? _pending;
    private bool _writing;
    private bool _stopped;
    private long _queued;
    private long _done;
    private int _failures;
    private bool _lastFailed;
    private bool _holdBackup;

    private sealed record Job(IFileSystem FileSystem, string Path, byte[] Bytes, bool KeepBackup, long Number);

    private SaveWriter(bool background)
    {
        _background = background;
    }

    /// <summary>Writes on the caller's thread before <see cref="Write"/> returns (tests and tools).</summary>
    public static SaveWriter Immediate() => new(false);

    /// <summary>Writes on a worker thread; <see cref="Flush"/> waits for it.</summary>
    public static SaveWriter Background() => new(true);

    public bool IsBackground => _background;

    /// <summary>Raised with a write's number and whether it reached the disk (on the thread that wrote it).</summary>
    public event Action<long, bool>? Written;

    /// <summary>Writes that failed since this writer was made.</summary>
    public int Failures
    {
        get
        {
            lock (_gate)
            {
                return _failures;
            }
        }
    }

    /// <summary>The last write that finished failed (a later success clears it).</summary>
    public bool LastFailed
    {
        get
        {
            lock (_gate)
            {
                return _lastFailed;
            }
        }
    }

    /// <summary>
    /// Hands over the bytes of <paramref name="path"/>; <paramref name="keepBackup"/> false writes without
    /// turning the old file into the backup. Returns the write's number. An immediate writer returns after the
    /// write; a background one at once. After <see cref="Dispose"/> the write happens on the caller's thread.
    /// </summary>
    public long Write(IFileSystem fileSystem, string path, byte[] bytes, bool keepBackup = true)
    {
        ArgumentNullException.ThrowIfNull(fileSystem);
        ArgumentNullException.ThrowIfNull(bytes);
        Job job;
        bool now;
        lock (_gate)
        {
            job = new Job(fileSystem, path, bytes, keepBackup, ++_queued);
            now = !_background || _stopped;
            if (now)
            {
                // a stopped worker may still be writing what it took: keep the order
                while (_pending is not null || _writing)
                {
                    Monitor.Wait(_gate);
                }
                _writing = true;
            }
            else
            {
                // an older write of another file must not be dropped: wait for it to be taken first
                while (_pending is not null && _pending.Path != path)
                {
                    Monitor.Wait(_gate);
                }
                // a dropped older write may have been the one that keeps the backup as it is
                if (_pending is not null && !_pending.KeepBackup)
                {
                    job = job with { KeepBackup = false };
                }
                _pending = job;
                _thread ??= StartThread();
                Monitor.PulseAll(_gate);
            }
        }
        if (now)
        {
            Run(job);
        }
        return job.Number;
    }

    /// <summary>
    /// Waits until every write handed over so far is finished, at most <paramref name="timeout"/>. True when
    /// they all finished and the last one reached the disk.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_pending is not null || _writing)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    Log.Error($"A save was still being written after {timeout.TotalSeconds:0.#} s");
                    return false;
                }
                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
            }
            return !_lastFailed;
        }
    }

    /// <summary>The number of the newest write that is finished (written or failed).</summary>
    public long Done
    {
        get
        {
            lock (_gate)
            {
                return _done;
            }
        }
    }

    private Thread StartThread()
    {
        var thread = new Thread(Loop) { IsBackground = true, Name = "save writer" };
        thread.Start();
        return thread;
    }

    private void Loop()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                while (_pending is null && !_stopped)
                {
                    Monitor.Wait(_gate);
                }
                if (_pending is null)
                {
                    return;
                }
                job = _pending;
                _pending = null;
                _writing = true;
                Monitor.PulseAll(_gate);
            }
            Run(job);
        }
    }

    private void Run(Job job)
    {
        bool keepBackup;
        lock (_gate)
        {
            keepBackup = job.KeepBackup && !_holdBackup;
        }
        bool ok = SafeFile.Write(job.FileSystem, job.Path, job.Bytes, keepBackup);
        lock (_gate)
        {
            // a write that was to leave the backup alone and failed passes that on to the next write
            _holdBackup = !ok && !keepBackup;
            _writing = false;
            _done = Math.Max(_done, job.Number);
            _lastFailed = !ok;
            if (!ok)
            {
                _failures++;
            }
            Monitor.PulseAll(_gate);
        }
        Written?.Invoke(job.Number, ok);
    }

    /// <summary>Writes what is waiting and stops the worker; later writes happen on the caller's thread.</summary>
    public void Dispose()
    {
        Thread? thread;
        lock (_gate)
        {
            _stopped = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }
        thread?.Join();
    }
}
