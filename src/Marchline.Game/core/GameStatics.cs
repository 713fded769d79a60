namespace Marchline.Game;

/// <summary>Global interface flags that no single screen owns.</summary>
public static class GameStatics
{
    /// <summary>
    /// A popup open/close or an animated scene change is running; the buttons of the result, spin-wheel,
    /// settings and rating popups ignore taps meanwhile.
    /// </summary>
    public static bool IsAnimating = false;

    /// <summary>The shop button shows its "new" marker (something is still not owned).</summary>
    public static bool IsShowRedDot = true;

    /// <summary>Back to the values of a fresh start (tests and tools that run several games in one process).</summary>
    internal static void ResetForTests()
    {
        IsAnimating = false;
        IsShowRedDot = true;
    }
}
