using System.Runtime.InteropServices;
using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;
using Raylib_cs;

namespace Marchline.Desktop;

/// <summary>
/// The game as the desktop runs it: the harness's game session (content checked before anything opens, so a broken
/// file stops the launch with its name and place; the world with both scenes) on the desktop's services in the
/// data directory, and either the window with its drawing, sound and shake on top of that session or the session
/// alone, headless at fixed 1/60 s frames. Losing the window's focus pauses the game and saves; closing the
/// window (or disposing a headless game) quits it, which saves.
/// </summary>
public sealed class GameApp : IDisposable
{
    public const int REFERENCE_WIDTH = GameSessionOptions.REFERENCE_WIDTH;
    public const int REFERENCE_HEIGHT = GameSessionOptions.REFERENCE_HEIGHT;

    private readonly StopSignals _stop;
    private readonly DesktopServices.Bundle _services;
    private readonly Action<PortraitView>? _draw;
    private readonly Action<bool> _onFocusChanged;
    private readonly Action _onClosing;
    private bool _disposed;

    private GameApp(GameAppOptions options, StopSignals stop, GameSession session, DesktopServices.Bundle services, DesktopHost? host,
        SceneRenderer? renderer)
    {
        Options = options;
        _stop = stop;
        Session = session;
        _services = services;
        Host = host;
        Renderer = renderer;
        _onFocusChanged = OnFocusChanged;
        _onClosing = Quit;
        if (host is not null)
        {
            _draw = DrawFrame;
            if (renderer is not null)
            {
                renderer.PaintInto(host.Window);
            }
            host.FocusChanged += _onFocusChanged;
            host.Window.Closing += _onClosing;
        }
    }

    public GameAppOptions Options { get; }

    /// <summary>The game itself, as the harness puts it together.</summary>
    public GameSession Session { get; }

    public World World => Session.World;

    public DesktopFileSystem FileSystem => _services.FileSystem;

    public DesktopKeyValueStore Preferences => _services.Preferences;

    /// <summary>The build's settings as read at start-up.</summary>
    public DesktopSettings Settings => _services.Settings;

    /// <summary>The analytics client the game logs to (wrapped as the options asked).</summary>
    public IAnalyticsClient Analytics => _services.Analytics;

    /// <summary>The window, its sound and its shake; none when headless.</summary>
    public DesktopHost? Host { get; }

    /// <summary>The scene's drawing; none when headless.</summary>
    public SceneRenderer? Renderer { get; }

    public bool IsWindowed => Host is not null;

    /// <summary>The game has quit (the window was closed, or <see cref="Quit"/> was called).</summary>
    public bool HasQuit => Session.HasQuit;

    /// <summary>
    /// Puts the game together and opens its first scene. Throws <see cref="ConfigException"/> for a broken content
    /// file before any window opens; throws when a window was asked for and cannot open.
    /// </summary>
    public static GameApp Start(GameAppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // the glyphs are drawn while the content is checked and the window opens: the first frame comes sooner
        var font = options.Window ? GameFont.PrepareInBackground(new ResourceLibrary(options.ContentDirectory).ContentRoot) : null;
        // the sound device too (a few ms), so that its clips are made while the window opens, not after
        var sound = options.Window ? DesktopSoundPlayer.OpenAhead(Sounds.ClipNames) : null;
        try
        {
            return Start(options, font, sound);
        }
        catch
        {
            // a start that failed (a broken content file) never takes the font: its atlases are let go once drawn
            font?.ContinueWith(static t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            sound?.Dispose();
            throw;
        }
    }

    private static GameApp Start(GameAppOptions options, Task<GameFont.Prepared>? font, DesktopSoundPlayer? sound)
    {
        DesktopServices.Bundle? services = null;
        GameSession CreateSession()
        {
            // saves are made on every change a player would hate to lose: the disk must not hold up the frame
            DataGameSave.Writer = SaveWriter.Background();
            NoteStorage(options.DataDirectory);
            var session = GameSession.Create(new GameSessionOptions
            {
                ContentDirectory = options.ContentDirectory,
                Seed = options.Seed,
                Clock = options.Clock,
                ScreenWidth = options.HeadlessWidth,
                ScreenHeight = options.HeadlessHeight,
                FirstScene = options.FirstScene,
                // a window keeps its frame rate; headless runs await background work (a remote fetch) to stay deterministic
                AwaitsWork = !options.Window,
            }, world => (services = DesktopServices.Create(world, options.DataDirectory, options.Clock, headless: !options.Window, options.WrapAnalytics)).Services);
            if (options.Window)
            {
                Log.Debug($"start-up: content checked after {DesktopHost.SinceStart()} ms");
            }
            return session;
        }

        GameSession session;
        GameWindow? window = null;
        if (options.Window)
        {
            // the content is checked (and the game put together) on a worker while the window and its GL context open
            var made = Task.Run(CreateSession);
            window = OpenHiddenWindow(options, made);
            try
            {
                window.PrepareFrames();
                session = made.GetAwaiter().GetResult();
            }
            catch
            {
                // a broken content file: the window was never shown and leaves nothing in the data directory
                window.Abandon();
                throw;
            }
        }
        else
        {
            session = CreateSession();
        }

        // from here on a stop request (Ctrl+C, a logout's SIGTERM) closes the game the ordinary way, with its save,
        // even while the window and the drawing are still starting
        var stop = new StopSignals();
        try
        {
            return Start(options, session, services!, stop, window, font, sound);
        }
        catch
        {
            // a session whose first scene never opened has nothing to save
            stop.Dispose();
            throw;
        }
    }

    // The content's verdict comes before the window's: a broken file is named as it was when the content was checked
    // first, with a display or without one.
    private static GameWindow OpenHiddenWindow(GameAppOptions options, Task<GameSession> made)
    {
        try
        {
            var window = GameWindow.OpenHidden(new DesktopFileSystem(options.DataDirectory), options.Clock, options.WindowOptions);
            Log.Debug($"start-up: window open after {DesktopHost.SinceStart()} ms");
            return window;
        }
        catch
        {
            made.GetAwaiter().GetResult();
            throw;
        }
    }

    private static GameApp Start(GameAppOptions options, GameSession session, DesktopServices.Bundle services, StopSignals stop, GameWindow? window,
        Task<GameFont.Prepared>? font, DesktopSoundPlayer? sound)
    {
        var world = session.World;
        DesktopHost? host = null;
        SceneRenderer? renderer = null;
        if (window is not null)
        {
            window.Show();
            // the window brings the game's sound and shake
            host = new DesktopHost(window, world, sound);
            try
            {
                renderer = new SceneRenderer(world, world.Resources.ContentRoot, font);
                Log.Debug($"start-up: drawing ready after {DesktopHost.SinceStart()} ms");
            }
            catch (Exception e)
            {
                host.Dispose();
                throw new InvalidOperationException($"the drawing could not start ({e.Message})", e);
            }
            MeasureWindow(world, host.Window.View);
            stop.Attach(host.Window.RequestClose);
            Platform.Window = host.Window;
        }

        var app = new GameApp(options, stop, session, services, host, renderer);
        try
        {
            options.BeforeOpen?.Invoke(world);
            session.Open();
            if (host is not null)
            {
                Log.Debug($"start-up: first scene built after {DesktopHost.SinceStart()} ms");
            }
        }
        catch
        {
            app.Dispose();
            throw;
        }
        return app;
    }

    /// <summary>Runs frames in the window until the player closes it (headless games step with <see cref="Step"/>).</summary>
    public void Run()
    {
        var host = Host ?? throw new InvalidOperationException("a headless game has no window to run in; step it");
        ObjectDisposedException.ThrowIf(_disposed, this);
        host.Run(_draw);
    }

    /// <summary>
    /// One frame of exactly <paramref name="seconds"/> (1/60 s by default): in the window with its input, sound
    /// and drawing, or headless. False once the game has quit or its window was closed.
    /// </summary>
    public bool Step(float seconds = FrameTime.FRAME)
    {
        if (_disposed || HasQuit || _stop.Requested)
        {
            return false;
        }
        var host = Host;
        if (host is null)
        {
            if (Platform.Window is HeadlessWindow { CloseRequested: true })
            {
                // the game's own quit (the pause panel's) ends a headless game as a closed window ends a windowed one
                Quit();
                return false;
            }
            return Session.Step(seconds);
        }
        var window = host.Window;
        if (window.CloseRequested)
        {
            return false;
        }
        window.BeginFrame(World);
        Session.Step(seconds);
        host.Sound.Update();
        host.Shake.Apply(World, seconds);
        window.Draw(_draw);
        return true;
    }

    /// <summary>The player left (false) or came back (true): what the window does on focus, for headless games.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (Host is not null)
        {
            Host.Sound.SetPaused(!hasFocus);
        }
        Session.SetFocus(hasFocus);
    }

    /// <summary>Quits the game once: the session ends and the save and the preferences are written.</summary>
    public void Quit() => Session.Quit();

    private void OnFocusChanged(bool focused) => Session.SetFocus(focused);

    // The renderer draws the world; the device's screen (the window) is kept current for the game's layout checks.
    private void DrawFrame(PortraitView view)
    {
        World.Screen.DeviceWidth = Raylib.GetScreenWidth();
        World.Screen.DeviceHeight = Raylib.GetScreenHeight();
        Renderer!.Draw(view);
        EachFrame?.Invoke();
        if (Overlay is { Length: > 0 } text)
        {
            // a designer's message over the game, until it is cleared
            const int size = 20;
            Raylib.DrawRectangle(view.X, view.Y, view.Width, size * 3 + 16, new Raylib_cs.Color(0, 0, 0, 200));
            Raylib.DrawText(text, view.X + 8, view.Y + 8, size, new Raylib_cs.Color(255, 90, 80, 255));
        }
    }

    /// <summary>Runs once per drawn frame in the window, after the drawing (the road watch reads its key here).</summary>
    public Action? EachFrame { get; set; }

    /// <summary>A line of text drawn over the top of the game in the window; none when null or empty.</summary>
    public string? Overlay { get; set; }

    private static void MeasureWindow(World world, PortraitView view)
    {
        world.Screen.Width = view.Width;
        world.Screen.Height = view.Height;
        world.Screen.DeviceWidth = Raylib.GetScreenWidth();
        world.Screen.DeviceHeight = Raylib.GetScreenHeight();
    }

    /// <summary>Closes the game: the window (whose closing quits the game first) or, headless, the quit itself.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _stop.Dispose();
        if (Host is not null)
        {
            Renderer?.Dispose();
            Host.FocusChanged -= _onFocusChanged;
            // the window raises its closing step (our quit) before it goes
            Host.Dispose();
            Host.Window.Closing -= _onClosing;
        }
        Quit();
        // later saves (a test's) are written at once again
        SaveWriter writer = DataGameSave.Writer;
        DataGameSave.Writer = SaveWriter.Immediate();
        writer.Dispose();
    }

    /// <summary>A data directory that cannot be written is logged and the player is told on the home page.</summary>
    internal static void NoteStorage(string dataDirectory)
    {
        string? why = Directory.Exists(dataDirectory) ? DataDirectory.WhyNotWritable(dataDirectory) : null;
        DataGameSave.StorageProblem = why;
        if (why is not null)
        {
            Log.Error($"data directory {dataDirectory} cannot be written ({why}): progress will not be kept");
        }
    }

    // Stop requests from outside, remembered until there is a window to close.
    private sealed class StopSignals : IDisposable
    {
        private readonly PosixSignalRegistration[] _registrations;
        private volatile Action? _close;
        private volatile bool _requested;

        public StopSignals()
        {
            _registrations = StopSignal.Register(OnSignal);
        }

        public bool Requested => _requested;

        /// <summary>Closes through <paramref name="close"/> from now on, and at once if a stop was asked for already.</summary>
        public void Attach(Action close)
        {
            _close = close;
            if (_requested)
            {
                close();
            }
        }

        private void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            _requested = true;
            Log.Debug($"game: {context.Signal} received, closing");
            _close?.Invoke();
        }

        public void Dispose()
        {
            foreach (var registration in _registrations)
            {
                registration.Dispose();
            }
        }
    }
}
