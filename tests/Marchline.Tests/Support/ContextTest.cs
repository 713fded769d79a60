using Marchline.Game;

namespace Marchline.Tests;

/// <summary>
/// A test with a game state of its own: a fresh game context (and with it a fresh engine context: current
/// world, log sink) is entered for the test and left on dispose, so that tests run side by side.
/// </summary>
public abstract class ContextTest : IDisposable
{
    private readonly GameContext.Scope _scope;

    protected ContextTest()
    {
        Context = new GameContext();
        _scope = GameContext.Enter(Context);
    }

    /// <summary>The test's own game state.</summary>
    protected GameContext Context { get; }

    public void Dispose()
    {
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            _scope.Dispose();
        }
    }
}
