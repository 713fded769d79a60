using System.Numerics;
using Marchline.Engine;
using Marchline.Game;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Marchline.Desktop;

/// <summary>Choices a tool makes for one run of the window, over what the player's saved state says.</summary>
public sealed class WindowOptions
{
    /// <summary>Open at this windowed size instead of the remembered one.</summary>
    public (int Width, int Height)? Size { get; init; }

    public bool? VSync { get; init; }

    public bool? Msaa { get; init; }

    /// <summary>Write the window's state back at close (tools that must leave no trace turn it off).</summary>
    public bool RememberState { get; init; } = true;
}

/// <summary>
/// The one native window. Portrait by default, resizable, the portrait view letterboxed in any shape; F11
/// toggles borderless fullscreen; Esc never quits, closing the window does. Size, place and mode are kept in
/// the data directory between launches. Each frame: <see cref="BeginFrame"/> (input, focus, frame time),
/// the world's step, then <see cref="Draw"/>.
/// </summary>
public sealed class GameWindow : IGameWindow, IDisposable
{
    public const string TITLE = "Marchline";

    /// <summary>The bars around the portrait view.</summary>
    public static readonly RColor BarColor = new(10, 10, 14, 255);

    private readonly IFileSystem _fileSystem;
    private readonly WindowState _state;
    private readonly bool _rememberState;
    private readonly FrameClock _frameClock = new();
    private bool _open;
    private readonly FocusTracker _focus = new();
    private readonly GamepadInput _gamepad = new(new RaylibGamepad());
    private bool _borderless;
    private volatile bool _closeRequested;
    private int _targetFps = int.MinValue;
    private string? _screenshotPath;
    private bool _screenshotViewOnly;
    private bool _hasSamples;
    private readonly SampledTarget _target = new();
    private IClock _clock = SystemClock.Instance;
    private bool _repairsPending;
    private bool _shown;
    private Task<byte[]>? _icon;

    private GameWindow(IFileSystem fileSystem, WindowState state, bool rememberState)
    {
        _fileSystem = fileSystem;
        _state = state;
        _rememberState = rememberState;
    }

    /// <summary>Raised when the window loses (false) or regains (true) the player: focus, or minimised and back.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised once when the window is about to close, before anything is torn down: the time to save.</summary>
    public event Action? Closing;

    /// <summary>Raised after a screenshot was attempted, with its path and whether it was written.</summary>
    public event Action<string, bool>? ScreenshotTaken;

    /// <summary>The portrait view inside the window, in window pixels.</summary>
    public PortraitView View { get; private set; }

    public bool IsFullscreen => _borderless;

    /// <summary>The window has lost focus or is minimised.</summary>
    public bool IsAway => _focus.IsAway;

    /// <summary>A copy of the state as it would be saved now.</summary>
    public WindowState State
    {
        get
        {
            RecordWindowedPlace();
            return _state.Clone();
        }
    }

    /// <summary>The player closed the window, or <see cref="RequestClose"/> was called.</summary>
    public bool CloseRequested => _closeRequested || (_open && Raylib.WindowShouldClose());

    /// <summary>
    /// Opens the window with the state remembered in the data directory (or the defaults), adjusted to fit
    /// this desktop. Throws when the window cannot be created.
    /// </summary>
    public static GameWindow Open(IFileSystem fileSystem, IClock clock, WindowOptions? options = null)
    {
        var window = Open(fileSystem, clock, options, WindowState.Load(fileSystem, clock), repairsPending: false);
        window.Show();
        return window;
    }

    /// <summary>
    /// As <see cref="Open(IFileSystem, IClock, WindowOptions?)"/>, but the window stays hidden and the data directory
    /// untouched until <see cref="Show"/>; <see cref="Abandon"/> closes it without a trace. The window and its GL
    /// context take a few hundred milliseconds to open: the game's content is checked meanwhile.
    /// </summary>
    public static GameWindow OpenHidden(IFileSystem fileSystem, IClock clock, WindowOptions? options = null)
    {
        var state = WindowState.Peek(fileSystem, out bool repairsPending);
        return Open(fileSystem, clock, options, state, repairsPending);
    }

    private static GameWindow Open(IFileSystem fileSystem, IClock clock, WindowOptions? options, WindowState state, bool repairsPending)
    {
        options ??= new WindowOptions();
        if (options.Size is (int w, int h))
        {
            state.Width = w;
            state.Height = h;
            state.X = null;
            state.Y = null;
            state.Fullscreen = false;
        }
        state.VSync = options.VSync ?? state.VSync;
        state.Msaa = options.Msaa ?? state.Msaa;
        var window = new GameWindow(fileSystem, state, options.RememberState) { _clock = clock, _repairsPending = repairsPending };
        // a player's window can always smooth, so the switch applies at once
        window.Create(withSamples: state.Msaa || options.Msaa is null);
        return window;
    }

    private void Create(bool withSamples)
    {
        if (DisplayProbe.Problem(out var held) is string problem)
        {
            throw new InvalidOperationException($"the window cannot open ({problem})");
        }
        using var probe = held;
        NativeTuning.RaiseMallocThresholds();
        // the icon is drawn in code while the GL context opens, and set once drawn (a busy machine may take longer)
        _icon = Task.Run(() => WindowIcon.Draw(WindowIcon.WINDOW_SIZE));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // no samples of the window's own: a smoothed frame is drawn into a target of ours (see SampledTarget)
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (_state.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetConfigFlags(flags);
        // a stored size larger than the screen (or absurd) must never reach the window library, which fails on it
        var (openWidth, openHeight) = WindowState.OpeningSize(_state.Width, _state.Height, probe.ScreenSize());
        DisplayProbe.ExitWhenTheDisplayGoes();
        Raylib.InitWindow(openWidth, openHeight, TITLE);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be created (is there a display?)");
        }
        _open = true;
        _hasSamples = withSamples;
        ApplyIconWhenDrawn();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowState.MIN_WIDTH, WindowState.MIN_HEIGHT);

        // Only now can the monitors be asked; place the window before it is shown, so it never jumps.
        int current = Raylib.GetCurrentMonitor();
        var monitors = new List<MonitorArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            monitors.Add(Monitor(i));
        }
        var primary = monitors.Count > current && current >= 0 ? monitors[current] : default;
        var (storedWidth, storedHeight, storedX, storedY) = (_state.Width, _state.Height, _state.X, _state.Y);
        _state.FitTo(primary, monitors);
        if ((storedWidth, storedHeight, storedX, storedY) != (_state.Width, _state.Height, _state.X, _state.Y))
        {
            Log.Debug($"{WindowState.FILE_NAME}: {storedWidth} x {storedHeight} at ({storedX?.ToString() ?? "-"}, {storedY?.ToString() ?? "-"}) does not fit this desktop; "
                + $"{_state.Width} x {_state.Height} at ({_state.X?.ToString() ?? "-"}, {_state.Y?.ToString() ?? "-"}) applies");
        }
        Raylib.SetWindowSize(_state.Width, _state.Height);
        if (_state.X is int x && _state.Y is int y)
        {
            Raylib.SetWindowPosition(x, y);
        }
        else if (primary.Width > 0)
        {
            Raylib.SetWindowPosition(primary.X + (primary.Width - _state.Width) / 2, primary.Y + (primary.Height - _state.Height) / 2);
        }
    }

    /// <summary>
    /// Readies what the first frame draws into (the smoothed frame's target) while the window is still hidden: done
    /// while the game is put together on another thread, it is off the first frame's path.
    /// </summary>
    public void PrepareFrames()
    {
        if (_open && _hasSamples && _state.Msaa)
        {
            _target.Prepare(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
    }

    /// <summary>Shows a window opened hidden (once); from now on its state may be repaired and saved.</summary>
    public void Show()
    {
        if (!_open || _shown)
        {
            return;
        }
        _shown = true;
        if (_repairsPending)
        {
            // the damaged file set aside, or the backup put back, now that the game may write
            _repairsPending = false;
            WindowState.Load(_fileSystem, _clock);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (_state.Fullscreen)
        {
            EnterBorderless();
        }
        View = PortraitView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Log.Debug($"window: {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, view {View.Width} x {View.Height}"
            + $"{(_borderless ? ", fullscreen" : "")}{(_state.VSync ? ", vsync" : "")}{(_state.Msaa ? ", 4x msaa" : "")}");
    }

    private void ApplyIconWhenDrawn()
    {
        if (_icon is not { IsCompleted: true } icon)
        {
            return;
        }
        _icon = null;
        try
        {
            WindowIcon.Apply(icon.GetAwaiter().GetResult());
        }
        catch (Exception e)
        {
            // a window without its icon still plays
            Log.Error($"window: the icon could not be set ({e.GetType().Name}: {e.Message})");
        }
    }

    private static MonitorArea Monitor(int index)
    {
        Vector2 p = Raylib.GetMonitorPosition(index);
        return new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(index), Raylib.GetMonitorHeight(index));
    }

    /// <summary>Asks the loop to end as if the player had closed the window (safe from any thread).</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// Starts a frame: F11, the window's shape, focus, and the input of <paramref name="world"/> (pointer in
    /// view pixels, steering keys, named actions). Returns the seconds the world should step.
    /// </summary>
    public float BeginFrame(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_icon is not null)
        {
            ApplyIconWhenDrawn();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            ToggleFullscreen();
        }

        View = PortraitView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        world.Screen.Width = View.Width;
        world.Screen.Height = View.Height;
        world.Screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;

        UpdateFocus();

        int fps = world.Time.TargetFrameRate;
        if (fps != _targetFps)
        {
            _targetFps = fps;
            Raylib.SetTargetFPS(fps > 0 ? fps : 0);
        }

        var raw = DesktopInput.Read();
        _gamepad.Read(ref raw, Raylib.GetFrameTime());
        if (_focus.IsAway)
        {
            // Nothing held while away: a button released outside the window must not stay down.
            raw = new RawInput { MousePosition = raw.MousePosition, PadLost = raw.PadLost };
        }
        DesktopInput.Apply(raw, View, world.Input);

        return _frameClock.Next(Raylib.GetFrameTime());
    }

    private void UpdateFocus()
    {
        if (!_focus.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()))
        {
            return;
        }
        bool away = _focus.IsAway;
        if (away)
        {
            Log.Debug("window: lost focus");
            if (_rememberState)
            {
                RecordWindowedPlace();
                _state.Save(_fileSystem);
            }
        }
        else
        {
            Log.Debug("window: focused again");
            _frameClock.MarkResumed();
        }
        FocusChanged?.Invoke(!away);
    }

    /// <summary>
    /// The drawing paints every pixel of the portrait view (the renderer's sky is behind everything), so a frame
    /// with samples clears the depth and paints the bars around the view, but not the view's colours: the
    /// software driver pays for every sample it clears. Without samples its full clear is the faster one.
    /// </summary>
    public bool ViewPainted { get; set; }

    /// <summary>
    /// The drawing keeps the view's depth itself from frame to frame (see <see cref="SceneRenderer.Draw"/>): a
    /// frame with <see cref="ViewPainted"/> then clears nothing inside the view, with samples or without.
    /// </summary>
    public bool DepthKept { get; set; }

    /// <summary>The frame under way is drawn with 4x samples (smoothing is on), into a framebuffer of its own.</summary>
    public bool Sampled { get; private set; }

    /// <summary>The frame under way began with the view's depth cleared (to the far end).</summary>
    public bool DepthCleared { get; private set; } = true;

    private static void ClearAroundView(PortraitView view, bool depth)
    {
        if (depth)
        {
            GlCalls.ClearDepth();
        }
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        if (view.X > 0)
        {
            Raylib.DrawRectangle(0, 0, view.X, height, BarColor);
        }
        if (view.X + view.Width < width)
        {
            Raylib.DrawRectangle(view.X + view.Width, 0, width - view.X - view.Width, height, BarColor);
        }
        if (view.Y > 0)
        {
            Raylib.DrawRectangle(view.X, 0, view.Width, view.Y, BarColor);
        }
        if (view.Y + view.Height < height)
        {
            Raylib.DrawRectangle(view.X, view.Y + view.Height, view.Width, height - view.Y - view.Height, BarColor);
        }
    }

    /// <summary>What is drawn into textures before each frame (the renderer's live previews); none by default.</summary>
    public Action? Offscreen { get; set; }

    /// <summary>
    /// Draws a frame: the bars, then <paramref name="drawView"/> clipped to the portrait view, and takes a
    /// requested screenshot before the frame is shown.
    /// </summary>
    public void Draw(Action<PortraitView>? drawView)
    {
        // drawing into textures before the frame begins keeps the window's own framebuffer in one pass
        Offscreen?.Invoke();
        Raylib.BeginDrawing();
        bool fresh = false;
        Sampled = _hasSamples && _state.Msaa && _target.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), out fresh);
        var view = View;
        if (ViewPainted && (Sampled || DepthKept) && !fresh)
        {
            DepthCleared = !DepthKept;
            ClearAroundView(view, DepthCleared);
        }
        else
        {
            DepthCleared = true;
            Raylib.ClearBackground(BarColor);
        }
        Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        drawView?.Invoke(view);
        Raylib.EndScissorMode();
        if (Sampled)
        {
            _target.Resolve();
        }
        if (_screenshotPath is string path)
        {
            _screenshotPath = null;
            bool ok = Capture(path, _screenshotViewOnly);
            ScreenshotTaken?.Invoke(path, ok);
        }
        Raylib.EndDrawing();
    }

    /// <summary>Takes a screenshot of the next frame drawn: the portrait view only, or the whole window.</summary>
    public void RequestScreenshot(string path, bool viewOnly = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _screenshotPath = Path.GetFullPath(path);
        _screenshotViewOnly = viewOnly;
    }

    // The back buffer is read before it is shown; the pending batch is flushed first, or the last shapes drawn
    // would be missing from the picture.
    private bool Capture(string path, bool viewOnly)
    {
        try
        {
            string? directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
            Rlgl.DrawRenderBatchActive();
            Image image = Raylib.LoadImageFromScreen();
            try
            {
                if (viewOnly && View.Width > 0 && View.Height > 0)
                {
                    // The screen image may be larger than the window on a high-density display.
                    float k = image.Width / (float)Math.Max(1, Raylib.GetScreenWidth());
                    Raylib.ImageCrop(ref image, new Rectangle(View.X * k, View.Y * k, View.Width * k, View.Height * k));
                }
                bool ok = Raylib.ExportImage(image, path);
                if (ok)
                {
                    Log.Debug($"screenshot: {path} ({image.Width} x {image.Height})");
                }
                else
                {
                    Log.Error($"screenshot: could not write {path}");
                }
                return ok;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception e)
        {
            Log.Error($"screenshot: could not write {path} ({e.GetType().Name}: {e.Message})");
            return false;
        }
    }

    // ---------- the settings' display switches ----------

    /// <summary>Borderless fullscreen, switched at once and kept.</summary>
    public bool Fullscreen
    {
        get => _borderless;
        set
        {
            if (value != _borderless)
            {
                ToggleFullscreen();
            }
            KeepSwitches();
        }
    }

    /// <summary>Waiting for the display's refresh, switched at once and kept.</summary>
    public bool VSync
    {
        get => _state.VSync;
        set
        {
            _state.VSync = value;
            if (_open)
            {
                if (value)
                {
                    Raylib.SetWindowState(ConfigFlags.VSyncHint);
                }
                else
                {
                    Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }
            }
            KeepSwitches();
        }
    }

    /// <summary>
    /// Smoothed edges, switched at once when the window was made to smooth (a player's window always is);
    /// a tool's window made without them keeps the choice for the next start.
    /// </summary>
    public bool AntiAliasing
    {
        get => _state.Msaa;
        set
        {
            _state.Msaa = value;
            if (_open && _hasSamples && value && _target.Failed)
            {
                Log.Error("window: smoothing cannot be shown by this driver");
            }
            KeepSwitches();
        }
    }

    // a switch the player made is kept at once, as the window keeps its state
    private void KeepSwitches()
    {
        if (!_open)
        {
            return;
        }
        RecordWindowedPlace();
        _state.Fullscreen = _borderless;
        _state.Save(_fileSystem);
    }

    /// <summary>Switches between a window and borderless fullscreen; the windowed size and place come back.</summary>
    public void ToggleFullscreen()
    {
        if (_borderless)
        {
            LeaveBorderless();
        }
        else
        {
            RecordWindowedPlace();
            EnterBorderless();
        }
        _state.Fullscreen = _borderless;
    }

    private void EnterBorderless()
    {
        Raylib.ToggleBorderlessWindowed();
        _borderless = true;
    }

    private void LeaveBorderless()
    {
        Raylib.ToggleBorderlessWindowed();
        _borderless = false;
        Raylib.SetWindowSize(_state.Width, _state.Height);
        if (_state.X is int x && _state.Y is int y)
        {
            Raylib.SetWindowPosition(x, y);
        }
    }

    // The windowed size and place, while there is one to see (not fullscreen, maximised or minimised).
    private void RecordWindowedPlace()
    {
        if (!_open || _borderless || Raylib.IsWindowMaximized() || Raylib.IsWindowMinimized())
        {
            return;
        }
        _state.Width = Raylib.GetScreenWidth();
        _state.Height = Raylib.GetScreenHeight();
        Vector2 p = Raylib.GetWindowPosition();
        _state.X = (int)p.X;
        _state.Y = (int)p.Y;
    }

    /// <summary>Closes a window that was never shown, raising nothing and saving nothing (a start that failed).</summary>
    public void Abandon()
    {
        if (!_open || _shown)
        {
            Dispose();
            return;
        }
        _open = false;
        _target.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>Raises <see cref="Closing"/>, saves the window's state and closes the window.</summary>
    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        try
        {
            Closing?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"window: a closing step failed ({e.GetType().Name}: {e.Message})");
        }
        if (_rememberState)
        {
            RecordWindowedPlace();
            _state.Fullscreen = _borderless;
            _state.Save(_fileSystem);
        }
        _open = false;
        _target.Dispose();
        Raylib.CloseWindow();
    }
}
