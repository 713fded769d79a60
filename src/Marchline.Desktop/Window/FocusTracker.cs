namespace Marchline.Desktop;

/// <summary>
/// Whether the window has the player: focused and not minimised. A window that was never focused (a virtual
/// display has no window manager to give focus) does not count as away: it never had the player to lose.
/// </summary>
public sealed class FocusTracker
{
    private bool _seenFocus;

    /// <summary>The window has lost the player.</summary>
    public bool IsAway { get; private set; }

    /// <summary>Takes this frame's reading; true when <see cref="IsAway"/> changed.</summary>
    public bool Update(bool focused, bool minimized)
    {
        bool present = focused && !minimized;
        if (present)
        {
            _seenFocus = true;
        }
        bool away = _seenFocus && !present;
        if (away == IsAway)
        {
            return false;
        }
        IsAway = away;
        return true;
    }
}
