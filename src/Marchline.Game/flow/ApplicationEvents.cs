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
    // the handler lists, the speed before the absence and the world whose player is away (a new world, a new
    // game in the same process, starts with the player there) live in the game's context
    private static GameContext.ScreenState State => GameContext.Current.Screen;

    /// <summary>The player is away (focus lost) and the game's clock is stopped.</summary>
    public static bool IsAway => State.AwayWorld is not null;

    /// <summary>
    /// The application lost or regained focus. Losing it stops the clock and then tells the handlers (the
    /// game saves); regaining it gives the clock back the speed it had and tells the handlers. A repeat of the
    /// same state is ignored, so one absence is one loss and one return.
    /// </summary>
    public static void Focus(World world, bool hasFocus)
    {
        ArgumentNullException.ThrowIfNull(world);
        var state = State;
        bool away = ReferenceEquals(state.AwayWorld, world);
        if (hasFocus != away)
        {
            return;
        }
        if (!hasFocus)
        {
            state.AwayWorld = world;
            state.TimeScaleBeforeAway = world.Time.TimeScale;
            world.Time.TimeScale = 0f;
        }
        else
        {
            state.AwayWorld = null;
            // something that set its own speed while the player was away (a scene change) keeps it
            if (world.Time.TimeScale == 0f)
            {
                world.Time.TimeScale = state.TimeScaleBeforeAway;
            }
        }
        var handlers = state.FocusHandlers;
        Collect(world, handlers);
        foreach (var handler in handlers)
        {
            handler.OnApplicationFocus(hasFocus);
        }
        handlers.Clear();
    }

    /// <summary>The application was paused (true) or resumed (false) by the system.</summary>
    public static void Pause(World world, bool pauseStatus)
    {
        ArgumentNullException.ThrowIfNull(world);
        var handlers = State.PauseHandlers;
        Collect(world, handlers);
        foreach (var handler in handlers)
        {
            handler.OnApplicationPause(pauseStatus);
        }
        handlers.Clear();
    }

    /// <summary>The application is about to quit: the handlers run (the game saves). The host raises it once.</summary>
    public static void Quit(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var handlers = State.QuitHandlers;
        Collect(world, handlers);
        foreach (var handler in handlers)
        {
            handler.OnApplicationQuit();
        }
        handlers.Clear();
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
}
