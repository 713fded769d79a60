using Marchline.Engine;

namespace Marchline.Game;

/// <summary>One-shot delayed calls that belong to a component.</summary>
public static class DelayHelper
{
    /// <summary>
    /// After <paramref name="seconds"/> of game time runs <paramref name="callback"/>, if one is given, unless
    /// <paramref name="component"/> has been destroyed by then. Returns the timer's handle (0 when there is
    /// nothing to run) for <see cref="TimerService.Cancel"/>.
    /// </summary>
    public static long DoSomeThing(this Component component, float seconds, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (callback is null)
        {
            return 0;
        }
        return component.World.Timers.After(seconds, callback, realTime: false, owner: component);
    }
}
