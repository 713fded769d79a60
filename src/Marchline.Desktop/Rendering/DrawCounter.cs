using System.Runtime.InteropServices;
using Marchline.Engine;

namespace Marchline.Desktop;

/// <summary>
/// Counts the GL draw calls and the vertices they send, for the benchmarks: the window library's GL loader keeps
/// its entry points in exported variables, so the four draw entry points the library and the renderer use are
/// pointed at counting stand-ins that pass on to the driver. Installed only by a measuring tool, again after every
/// window it opens (each loads the entry points afresh). Vertices are those a call asks for, instances included.
/// </summary>
internal static unsafe class DrawCounter
{
    private static delegate* unmanaged<uint, int, int, void> _drawArrays;
    private static delegate* unmanaged<uint, int, uint, void*, void> _drawElements;
    private static delegate* unmanaged<uint, int, int, int, void> _drawArraysInstanced;
    private static delegate* unmanaged<uint, int, uint, void*, int, void> _drawElementsInstanced;

    /// <summary>Draw calls since the window's entry points were counted.</summary>
    public static long Calls { get; private set; }

    public static long Vertices { get; private set; }

    /// <summary>Counts the open window's draw calls from now on; false when the entry points cannot be reached.</summary>
    public static bool Install()
    {
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            if (!NativeLibrary.TryGetExport(library, "glad_glDrawArrays", out var arrays)
                || !NativeLibrary.TryGetExport(library, "glad_glDrawElements", out var elements)
                || !NativeLibrary.TryGetExport(library, "glad_glDrawArraysInstanced", out var arraysInstanced)
                || !NativeLibrary.TryGetExport(library, "glad_glDrawElementsInstanced", out var elementsInstanced))
            {
                return false;
            }
            // a second install over the same window must not wrap the stand-ins in themselves
            if (*(IntPtr*)arrays != (IntPtr)(delegate* unmanaged<uint, int, int, void>)&DrawArrays)
            {
                _drawArrays = (delegate* unmanaged<uint, int, int, void>)*(IntPtr*)arrays;
                _drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)*(IntPtr*)elements;
                _drawArraysInstanced = (delegate* unmanaged<uint, int, int, int, void>)*(IntPtr*)arraysInstanced;
                _drawElementsInstanced = (delegate* unmanaged<uint, int, uint, void*, int, void>)*(IntPtr*)elementsInstanced;
            }
            if (_drawArrays == null || _drawElements == null || _drawArraysInstanced == null || _drawElementsInstanced == null)
            {
                return false;
            }
            *(IntPtr*)arrays = (IntPtr)(delegate* unmanaged<uint, int, int, void>)&DrawArrays;
            *(IntPtr*)elements = (IntPtr)(delegate* unmanaged<uint, int, uint, void*, void>)&DrawElements;
            *(IntPtr*)arraysInstanced = (IntPtr)(delegate* unmanaged<uint, int, int, int, void>)&DrawArraysInstanced;
            *(IntPtr*)elementsInstanced = (IntPtr)(delegate* unmanaged<uint, int, uint, void*, int, void>)&DrawElementsInstanced;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            Log.Error($"draw counter: the window library's entry points cannot be reached ({e.Message})");
            return false;
        }
    }

    /// <summary>Takes back what was counted meanwhile: the window's own work (its resolve of a smoothed frame), not the drawing's.</summary>
    public static void Forget(DrawTally tally)
    {
        Calls -= tally.Calls;
        Vertices -= tally.Vertices;
    }

    [UnmanagedCallersOnly]
    private static void DrawArrays(uint mode, int first, int count)
    {
        Calls++;
        Vertices += count;
        _drawArrays(mode, first, count);
    }

    [UnmanagedCallersOnly]
    private static void DrawElements(uint mode, int count, uint type, void* indices)
    {
        Calls++;
        Vertices += count;
        _drawElements(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    private static void DrawArraysInstanced(uint mode, int first, int count, int instances)
    {
        Calls++;
        Vertices += (long)count * instances;
        _drawArraysInstanced(mode, first, count, instances);
    }

    [UnmanagedCallersOnly]
    private static void DrawElementsInstanced(uint mode, int count, uint type, void* indices, int instances)
    {
        Calls++;
        Vertices += (long)count * instances;
        _drawElementsInstanced(mode, count, type, indices, instances);
    }
}

/// <summary>Draw calls and vertices, as read from <see cref="DrawCounter"/> at one moment or between two.</summary>
internal readonly record struct DrawTally(long Calls, long Vertices)
{
    public static DrawTally Now => new(DrawCounter.Calls, DrawCounter.Vertices);

    public static DrawTally operator -(DrawTally a, DrawTally b) => new(a.Calls - b.Calls, a.Vertices - b.Vertices);

    public static DrawTally operator +(DrawTally a, DrawTally b) => new(a.Calls + b.Calls, a.Vertices + b.Vertices);
}
