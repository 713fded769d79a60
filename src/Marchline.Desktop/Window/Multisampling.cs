using System.Runtime.InteropServices;
using Marchline.Engine;

namespace Marchline.Desktop;

/// <summary>
/// Switches multisampled drawing on and off in a window whose framebuffer was made with samples. The window
/// library cannot change its samples once open, but the GL switch for using them can be flipped at any time;
/// the GL entry points are read from the window library's own loader.
/// </summary>
internal static unsafe class Multisampling
{
    private const uint GL_MULTISAMPLE = 0x809D;

    private static delegate* unmanaged<uint, void> _enable;
    private static delegate* unmanaged<uint, void> _disable;
    private static bool _looked;

    /// <summary>Uses (true) or ignores (false) the framebuffer's samples; false when the switch could not be reached.</summary>
    public static bool Set(bool on)
    {
        if (!Find())
        {
            return false;
        }
        if (on)
        {
            _enable(GL_MULTISAMPLE);
        }
        else
        {
            _disable(GL_MULTISAMPLE);
        }
        return true;
    }

    private static bool Find()
    {
        if (_looked)
        {
            return _enable != null && _disable != null;
        }
        _looked = true;
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            if (NativeLibrary.TryGetExport(library, "glad_glEnable", out var enable)
                && NativeLibrary.TryGetExport(library, "glad_glDisable", out var disable))
            {
                _enable = (delegate* unmanaged<uint, void>)*(IntPtr*)enable;
                _disable = (delegate* unmanaged<uint, void>)*(IntPtr*)disable;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            Log.Error($"window: the smoothing switch cannot be reached ({e.Message})");
        }
        return _enable != null && _disable != null;
    }
}
