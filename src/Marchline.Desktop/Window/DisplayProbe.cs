using System.Runtime.InteropServices;

namespace Marchline.Desktop;

/// <summary>
/// Asks whether a window can be opened before the window library tries: when its platform layer fails to
/// start, the library goes on and crashes the process instead of reporting it.
/// </summary>
internal static partial class DisplayProbe
{
    private const int RETRIES = 20;
    private const int RETRY_MS = 100;

    /// <summary>
    /// Why no window can open here, or none when a display answers; then the probe's connection stays open in
    /// <paramref name="held"/> until the window library has made its own: an X server with no other client (a
    /// virtual screen) resets when its last client leaves, and a window asked for during the reset fails and
    /// takes the process down. A display that is resetting as the probe asks gets a moment to come back.
    /// </summary>
    public static string? Problem(out Held held)
    {
        held = default;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // The window library speaks X11; a Wayland desktop offers it through XWayland's DISPLAY.
            return "no display: DISPLAY is not set";
        }
        try
        {
            nint display = XOpenDisplay(0);
            for (int retry = 0; display == 0 && retry < RETRIES; retry++)
            {
                Thread.Sleep(RETRY_MS);
                display = XOpenDisplay(0);
            }
            if (display == 0)
            {
                return $"no display: the X server at DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} does not answer";
            }
            held = new Held(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no display: the X11 client library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial nint XSetIOErrorHandler(delegate* unmanaged<nint, int> handler);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);

    private static bool _ioHandlerSet;

    /// <summary>
    /// From now on a display that goes away (the X server stops, the connection breaks) ends the process with
    /// one line and exit code 1, after the last save has been written: the window library would otherwise be
    /// left with a dead connection and crash.
    /// </summary>
    public static unsafe void ExitWhenTheDisplayGoes()
    {
        if (_ioHandlerSet || (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()))
        {
            return;
        }
        try
        {
            XSetIOErrorHandler(&OnDisplayLost);
            _ioHandlerSet = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no X11 here: nothing to watch
        }
    }

    [UnmanagedCallersOnly]
    private static int OnDisplayLost(nint display)
    {
        try
        {
            Console.Error.WriteLine($"Marchline: the display (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}) went away; the game stopped");
            // the saves made on every change are on their way to the disk: let the last one land
            Marchline.Game.DataGameSave.Flush();
        }
        finally
        {
            // Xlib ends the process if this returns; end it ourselves, without running anything that might draw
            Exit(1);
        }
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    /// <summary>The probe's open connection to the display, closed on dispose.</summary>
    public readonly struct Held : IDisposable
    {
        private readonly nint _display;

        internal Held(nint display) => _display = display;

        /// <summary>The X screen's size in pixels (all its monitors together), or none when not connected.</summary>
        public (int Width, int Height)? ScreenSize()
        {
            if (_display == 0)
            {
                return null;
            }
            int screen = XDefaultScreen(_display);
            int w = XDisplayWidth(_display, screen);
            int h = XDisplayHeight(_display, screen);
            return w > 0 && h > 0 ? (w, h) : null;
        }

        public void Dispose()
        {
            if (_display != 0)
            {
                _ = XCloseDisplay(_display);
            }
        }
    }
}
