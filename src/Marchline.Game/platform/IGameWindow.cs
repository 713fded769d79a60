namespace Marchline.Game;

/// <summary>
/// The window the game runs in, as far as the game may touch it: the display switches a desktop player
/// expects in the settings (each applied at once and kept by the host where it keeps the window's state), and a
/// request to close the game as closing the window does (which saves).
/// </summary>
public interface IGameWindow
{
    bool Fullscreen { get; set; }

    bool VSync { get; set; }

    /// <summary>Smoothed edges (multisampling).</summary>
    bool AntiAliasing { get; set; }

    /// <summary>Ends the game the way closing its window does: the quit runs and the save is written.</summary>
    void RequestClose();
}
