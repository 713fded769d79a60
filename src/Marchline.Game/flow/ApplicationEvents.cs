using Marchline.Engine;

namespace Marchline.Game;

/// <summary>A component told when the application loses (false) or regains (true) the player's focus.</summary>
public interface IApplicationFocusHandler
{
    void OnApplicationFocus(bool hasFocus);
}

/// <summary>A component told when the application is paused (true) or resumed (false).</summary>
public interface IApplicationPauseHandler
{
    void OnApplicationPause(bool pauseStatus);
}

/// <summary>A component told once when the application is about to quit.</summary>
public interface IApplicationQuitHandler
{
    void OnApplicationQuit();
}

/// <summary>
/// The application's own moments, raised by the host (the window, or a headless driver) and passed to every
/// enabled component of the world that handles them. Losing focus also stops the game's clock (time scale 0)
/// until the player is back; the host silences the sound itself.
/// </summary>
public static class ApplicationEvents
{
    private static readonly List<IApplicationFocusHandler> _focusHandlers = [];
    private static readonly List<IApplicationPauseHandler> _pauseHandlers = [];
    private static readonly List<IApplicationQuitHandler> _quitHandlers = [];
    private static float _timeScaleBeforeAway = 1f;

    // the world whose player is away; a new world (a new game in the same process) starts with the player there
    private static World? _awayWorld;

    /// <summary>The player is away (focus lost) and the game's clock is stopped.</summary>
    public static bool IsAway => _awayWorld is not null;

    /// <summary>
    /// The application lost or regained focus. Losing it stops the clock and then tells the handlers (the
    /// game saves); regaining it gives the clock back the speed it had and tells the handlers. A repeat of the
    /// same state is ignored, so one absence is one loss and one return.
    /// </summary>
    public static void Focus(World world, bool hasFocus)
    {
        ArgumentNullException.ThrowIfNull(world);
        bool away = ReferenceEquals(_awayWorld, world);
        if (hasFocus != away)
        {
            return;
        }
        if (!hasFocus)
        {
            _awayWorld = world;
            _timeScaleBeforeAway = world.Time.TimeScale;
            world.Time.TimeScale = 0f;
        }
        else
        {
            _awayWorld = null;
            // something that set its own speed while the player was away (a scene change) keeps it
            if (world.Time.TimeScale == 0f)
            {
                world.Time.TimeScale = _timeScaleBeforeAway;
            }
        }
        Collect(world, _focusHandlers);
        foreach (var handler in _focusHandlers)
        {
            handler.OnApplicationFocus(hasFocus);
        }
        _focusHandlers.Clear();
    }

    /// <summary>The application was paused (true) or resumed (false) by the system.</summary>
    public static void Pause(World world, bool pauseStatus)
    {
        ArgumentNullException.ThrowIfNull(world);
        Collect(world, _pauseHandlers);
        foreach (var handler in _pauseHandlers)
        {
            handler.OnApplicationPause(pauseStatus);
        }
        _pauseHandlers.Clear();
    }

    /// <summary>The application is about to quit: the handlers run (the game saves). The host raises it once.</summary>
    public static void Quit(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Collect(world, _quitHandlers);
        foreach (var handler in _quitHandlers)
        {
            handler.OnApplicationQuit();
        }
        _quitHandlers.Clear();
    }

    // A snapshot: a handler may create or destroy nodes.
    private static void Collect<T>(World world, List<T> handlers) where T : class
    {
        handlers.Clear();
        world.FindComponents(handlers);
        for (int i = handlers.Count - 1; i >= 0; i--)
        {
            if (handlers[i] is Component { IsActiveAndEnabled: false })
            {
                handlers.RemoveAt(i);
            }
        }
    }

    /// <summary>Back to a fresh launch (tests and tools that run several games in one process).</summary>
    internal static void ResetForTests()
    {
        _awayWorld = null;
        _timeScaleBeforeAway = 1f;
        _focusHandlers.Clear();
        _pauseHandlers.Clear();
        _quitHandlers.Clear();
    }
}
