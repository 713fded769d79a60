namespace Marchline.Engine;

/// <summary>
/// The engine's ambient state: the world that code without a node at hand reaches, and where log lines go.
/// A process that runs one game uses <see cref="Shared"/>; a test or a tool that runs several games side by
/// side enters its own instance for its flow of work (the threads and tasks that flow starts inherit it).
/// </summary>
public sealed class EngineContext
{
    private static readonly AsyncLocal<EngineContext?> s_entered = new();

    // Set once, before the first context is entered anywhere in the process: until then (and always in the
    // game itself) reading the current context is a plain field read, not an ambient lookup.
    private static volatile bool s_anyEntered;

    /// <summary>The instance in use where none has been entered: the game's own.</summary>
    public static EngineContext Shared { get; } = new();

    /// <summary>The entered instance of this flow of work, else <see cref="Shared"/>. Reading it allocates nothing.</summary>
    public static EngineContext Current => s_anyEntered ? s_entered.Value ?? Shared : Shared;

    /// <summary>The world game code reaches through <see cref="Engine.World.Current"/>.</summary>
    public World? World { get; set; }

    /// <summary>Where <see cref="Log"/> sends its lines.</summary>
    public Action<LogLevel, string>? LogSink { get; set; }

    /// <summary>Makes <paramref name="context"/> current for this flow of work until the scope is disposed.</summary>
    public static Scope Enter(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        s_anyEntered = true;
        var scope = new Scope(s_entered.Value);
        s_entered.Value = context;
        return scope;
    }

    /// <summary>Puts back the instance that was current before <see cref="Enter"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly EngineContext? _previous;

        internal Scope(EngineContext? previous) => _previous = previous;

        public void Dispose() => s_entered.Value = _previous;
    }
}
