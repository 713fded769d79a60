using System.Runtime.InteropServices;

namespace Marchline.Desktop;

/// <summary>
/// GL entry points the window library does not wrap, read from its GL loader's exported pointers (loaded afresh
/// with every window, so read at each call).
/// </summary>
internal static unsafe class GlCalls
{
    private const uint DEPTH_BUFFER_BIT = 0x100;
    private const uint STENCIL_BUFFER_BIT = 0x400;

    private const uint LEQUAL = 0x0203;
    private const uint GEQUAL = 0x0206;

    private static IntPtr _flush;
    private static IntPtr _clear;
    private static IntPtr _depthRange;
    private static IntPtr _depthFunc;

    /// <summary>The depth test's range and direction could be set (the entry points were found).</summary>
    public static bool CanTurnDepth => Entry(ref _depthRange, "glad_glDepthRange") != null && Entry(ref _depthFunc, "glad_glDepthFunc") != null;

    /// <summary>
    /// Depth written into [0, 0.5] with the nearer fragment the smaller (<paramref name="reversed"/> false), or into
    /// [0.5, 1] with the nearer the greater; both false is the window library's own [0, 1], nearer smaller.
    /// </summary>
    public static void DepthHalf(bool half, bool reversed)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var range = (delegate* unmanaged<double, double, void>)Entry(ref _depthRange, "glad_glDepthRange");
        var func = (delegate* unmanaged<uint, void>)Entry(ref _depthFunc, "glad_glDepthFunc");
        if (range == null || func == null)
        {
            return;
        }
        if (!half)
        {
            range(0.0, 1.0);
            func(LEQUAL);
        }
        else if (reversed)
        {
            range(1.0, 0.5);
            func(GEQUAL);
        }
        else
        {
            range(0.0, 0.5);
            func(LEQUAL);
        }
    }

    /// <summary>Clears the depth (and stencil) buffer alone: the colours are left as they are.</summary>
    public static void ClearDepth()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var call = (delegate* unmanaged<uint, void>)Entry(ref _clear, "glad_glClear");
        if (call == null)
        {
            // no way to the entry point: a full clear is what the window library offers
            Raylib_cs.Rlgl.ClearScreenBuffers();
            return;
        }
        // the stencil with the depth: the driver clears a packed depth-stencil buffer whole far faster than half of it
        call(DEPTH_BUFFER_BIT | STENCIL_BUFFER_BIT);
    }

    // The entry point the loader's variable holds now (null when it cannot be found).
    private static void* Entry(ref IntPtr variable, string name)
    {
        if (variable == IntPtr.Zero)
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            if (!NativeLibrary.TryGetExport(library, name, out variable))
            {
                variable = -1;
            }
        }
        return variable == -1 ? null : *(void**)variable;
    }

    /// <summary>Hands what was drawn so far to the driver: the software driver's raster threads start on it while this thread goes on.</summary>
    public static void Flush()
    {
        var call = (delegate* unmanaged<void>)Entry(ref _flush, "glad_glFlush");
        if (call != null)
        {
            call();
        }
    }
}
