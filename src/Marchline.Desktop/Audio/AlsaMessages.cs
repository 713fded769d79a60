using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Marchline.Engine;

namespace Marchline.Desktop;

/// <summary>
/// Keeps the Linux sound library's complaints off the player's terminal. Opening the audio device makes it print
/// its own lines straight to stderr (some forty "ALSA lib ..." lines on a machine without a sound card); a handler
/// set beforehand takes them instead, and the first of them goes to the game's log, once, with their count.
/// </summary>
internal static unsafe class AlsaMessages
{
    private const string LIBRARY = "libasound.so.2";

    private static int _set;
    private static int _count;
    private static string? _first;
    private static int _reported;

    /// <summary>
    /// Sets the handler in the system's copy of the library, once per process: only on Linux and only if the library
    /// loads; elsewhere, or without it, nothing changes.
    /// </summary>
    public static void Catch()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _set, 1) != 0)
        {
            return;
        }
        // never freed: the audio device opens this same copy by its name, and it must keep the handler it was given
        if (!NativeLibrary.TryLoad(LIBRARY, out IntPtr library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out IntPtr setHandler))
        {
            return;
        }
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler;
        // a static method's entry point: nothing the collector could move or free while the library holds it
        set(&OnMessage);
    }

    /// <summary>Logs the messages caught so far, the first of them and their count; at most once per process.</summary>
    public static void Report()
    {
        int count = Volatile.Read(ref _count);
        if (count == 0 || Interlocked.Exchange(ref _reported, 1) != 0)
        {
            return;
        }
        Log.Debug($"audio: the system's sound library sent {count} messages while the device opened, the first: {Volatile.Read(ref _first) ?? "?"}");
    }

    // The library's handler type is variadic (file, line, function, err, fmt, ...). In the x64 and arm64 System V
    // conventions the caller passes the fixed arguments exactly as to a plain function (x64 adds a count in AL that
    // only a variadic callee reads) and clears what it pushed itself, so a handler declared with just the five fixed
    // ones receives them right and leaves the rest alone.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(byte* file, int line, byte* function, int err, byte* fmt)
    {
        try
        {
            if (Interlocked.Increment(ref _count) == 1)
            {
                // the format's arguments cannot be read here, so its placeholders stay as they are
                string where = $"{Text(file)}:{line} ({Text(function)})";
                Volatile.Write(ref _first, err == 0 ? $"{where} {Text(fmt)}" : $"{where} {Text(fmt)}, error {err}");
            }
        }
        catch
        {
            // an exception must never unwind into the library's C frames
        }
    }

    private static string Text(byte* text) => text is null ? "?" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "?";
}
