namespace Marchline.Game;

/// <summary>Global interface flags that no single screen owns.</summary>
public static class GameStatics
{
    /// <summary>
    /// A popup open/close or an animated scene change is running; the buttons of the result, spin-wheel,
    /// settings and rating popups ignore taps meanwhile.
    /// </summary>
    public static bool IsAnimating
    {
        get => GameContext.Current.Ui.IsAnimating;
        set => GameContext.Current.Ui.IsAnimating = value;
    }

    /// <summary>The shop button shows its "new" marker (something is still not owned).</summary>
    public static bool IsShowRedDot
    {
        get => GameContext.Current.Ui.IsShowRedDot;
        set => GameContext.Current.Ui.IsShowRedDot = value;
    }
}
