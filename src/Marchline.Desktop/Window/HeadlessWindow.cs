using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// The window of a game that runs without one (headless tools and scripts): the display switches are kept in
/// "window.json" as a window keeps them, for the next windowed start, and a close request is remembered for
/// the host's loop to end on.
/// </summary>
public sealed class HeadlessWindow : IGameWindow
{
    private readonly IFileSystem _fileSystem;
    private readonly WindowState _state;
    private volatile bool _closeRequested;

    public HeadlessWindow(IFileSystem fileSystem, IClock clock)
    {
        _fileSystem = fileSystem ?? throw new ArgumentNullException(nameof(fileSystem));
        ArgumentNullException.ThrowIfNull(clock);
        _state = WindowState.Load(fileSystem, clock);
    }

    /// <summary>The game asked to close.</summary>
    public bool CloseRequested => _closeRequested;

    public bool Fullscreen
    {
        get => _state.Fullscreen;
        set => Keep(() => _state.Fullscreen = value);
    }

    public bool VSync
    {
        get => _state.VSync;
        set => Keep(() => _state.VSync = value);
    }

    public bool AntiAliasing
    {
        get => _state.Msaa;
        set => Keep(() => _state.Msaa = value);
    }

    public void RequestClose() => _closeRequested = true;

    private void Keep(Action change)
    {
        change();
        _state.Save(_fileSystem);
    }
}
