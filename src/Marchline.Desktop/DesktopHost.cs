using System.Runtime.InteropServices;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// The window, the sound and the camera shake around one world, and the frame loop that ties them: input and
/// frame time from the window, the world's step, the music fed, the shake applied, then the frame drawn.
/// Sets the game's sound and vibration services. Disposing closes the window (after its closing step, where
/// the game saves) and the audio device.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private bool _disposed;

    /// <summary>Opens the window; <paramref name="sound"/> as in the other constructor.</summary>
    public DesktopHost(IFileSystem fileSystem, IClock clock, World world, WindowOptions? windowOptions = null, DesktopSoundPlayer? sound = null)
        : this(OpenWindow(fileSystem, clock, world, windowOptions), world, sound)
    {
    }

    /// <summary>
    /// Around a window already open (and shown); the host owns it from here, closed with it or when the sound fails.
    /// <paramref name="sound"/>: the game's sound opened ahead (<see cref="DesktopSoundPlayer.OpenAhead"/>), owned from
    /// here too; opened here when none.
    /// </summary>
    public DesktopHost(GameWindow window, World world, DesktopSoundPlayer? sound = null)
    {
        ArgumentNullException.ThrowIfNull(window);
        World = world ?? throw new ArgumentNullException(nameof(world));
        Window = window;
        try
        {
            Sound = sound ?? DesktopSoundPlayer.Open(Sounds.ClipNames);
            Sound.FinishOpening();
        }
        catch
        {
            sound?.Dispose();
            Window.Dispose();
            throw;
        }
        Platform.SoundPlayer = Sound;
        Platform.Vibration = new DesktopVibrationService(Shake);
        Window.FocusChanged += OnFocusChanged;
    }

    private static GameWindow OpenWindow(IFileSystem fileSystem, IClock clock, World world, WindowOptions? windowOptions)
    {
        ArgumentNullException.ThrowIfNull(fileSystem);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(world);
        return GameWindow.Open(fileSystem, clock, windowOptions);
    }

    public GameWindow Window { get; }

    public DesktopSoundPlayer Sound { get; }

    public CameraShake Shake { get; } = new();

    public World World { get; }

    /// <summary>
    /// The window lost (false) or regained (true) the player. The sound pauses by itself; the game hooks its
    /// own pause (time scale 0 for the run) and its save here.
    /// </summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Runs one frame; false once the window has been asked to close.</summary>
    public bool RunFrame(Action<PortraitView>? drawView)
    {
        if (Window.CloseRequested)
        {
            return false;
        }
        float dt = Window.BeginFrame(World);
        World.Step(dt);
        Sound.Update();
        Shake.Apply(World, dt);
        Window.Draw(drawView);
        return true;
    }

    /// <summary>
    /// Runs frames until the window is closed. A request to stop from outside (Ctrl+C, a logout's SIGTERM, a closed terminal's SIGHUP, SIGQUIT) closes
    /// the window the same way, so the closing save still happens.
    /// </summary>
    public void Run(Action<PortraitView>? drawView)
    {
        var registrations = StopSignal.Register(OnStopSignal);
        try
        {
            if (!RunFrame(drawView))
            {
                return;
            }
            Log.Debug($"start-up: first frame after {SinceStart()} ms");
            bool home = false;
            while (RunFrame(drawView))
            {
                if (!home && UIManager.Instance is { IsHomeShown: true })
                {
                    home = true;
                    // the release check waits for this line
                    long sinceLoading = Scenes.ChangedAt == 0 ? -1 : (long)System.Diagnostics.Stopwatch.GetElapsedTime(Scenes.ChangedAt).TotalMilliseconds;
                    Log.Debug($"start-up: home page after {SinceStart()} ms, {sinceLoading} ms after the loading scene ended");
                }
            }
        }
        finally
        {
            foreach (var registration in registrations)
            {
                registration.Dispose();
            }
        }
    }

    /// <summary>Milliseconds since the process started, for the start-up's log lines.</summary>
    internal static long SinceStart()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return (long)(DateTime.Now - process.StartTime).TotalMilliseconds;
    }

    private void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Log.Debug($"window: {context.Signal} received, closing");
        Window.RequestClose();
    }

    private void OnFocusChanged(bool focused)
    {
        Sound.SetPaused(!focused);
        FocusChanged?.Invoke(focused);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Window.FocusChanged -= OnFocusChanged;
        Window.Dispose();
        Sound.Dispose();
    }
}
