namespace Marchline.Desktop;

/// <summary>
/// Runs an owner's writes on a pool thread, one run at a time, in the logging context of the game that made the
/// owner, until nothing is left to write. The owner's gate guards what waits; <see cref="Wake"/> is called under it.
/// </summary>
internal sealed class PoolWriter : IThreadPoolWorkItem
{
    private readonly object _gate;
    private readonly Func<bool> _waiting;
    private readonly Action _writeNext;
    private readonly ManualResetEventSlim _idle = new(true);
    private readonly ExecutionContext? _context = ExecutionContext.Capture();
    private readonly ContextCallback _runInContext;
    private bool _running;

    /// <param name="gate">The owner's lock over what waits to be written.</param>
    /// <param name="waiting">Read under the gate: whether anything waits.</param>
    /// <param name="writeNext">Called outside the gate: takes what waits (under the gate) and writes it.</param>
    public PoolWriter(object gate, Func<bool> waiting, Action writeNext)
    {
        _gate = gate;
        _waiting = waiting;
        _writeNext = writeNext;
        _runInContext = _ => Run();
    }

    /// <summary>Under the owner's gate, once something waits: starts the pool thread unless it is running.</summary>
    public void Wake()
    {
        if (!_running)
        {
            _running = true;
            _idle.Reset();
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
    }

    /// <summary>Waits until everything handed over so far is written.</summary>
    public void Wait() => _idle.Wait();

    void IThreadPoolWorkItem.Execute()
    {
        if (_context is not null)
        {
            ExecutionContext.Run(_context, _runInContext, null);
        }
        else
        {
            Run();
        }
    }

    private void Run()
    {
        while (true)
        {
            // only this thread takes work, so what waits now is still there when the owner takes it
            lock (_gate)
            {
                if (!_waiting())
                {
                    _running = false;
                    _idle.Set();
                    return;
                }
            }
            _writeNext();
        }
    }
}
