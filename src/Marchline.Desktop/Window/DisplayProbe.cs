using System.Runtime.InteropServices;

namespace Marchline.Desktop;

/// <summary>
/// Asks whether a window can be opened before the window library tries: when its platform layer fails to
/// start, the library goes on and crashes the process instead of reporting it.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Why no window can open here, or none when a display answers.</summary>
    public static string? Problem()
    {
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
            if (display == 0)
            {
                return $"no display: the X server at DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} does not answer";
            }
            _ = XCloseDisplay(display);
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
    private static partial int XCloseDisplay(nint display);
}
