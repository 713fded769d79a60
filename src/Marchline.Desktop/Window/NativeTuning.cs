using System.Runtime.InteropServices;

namespace Marchline.Desktop;

/// <summary>Settings of the C library that must be made before the window opens.</summary>
internal static partial class NativeTuning
{
    private const int M_TRIM_THRESHOLD = -1;
    private const int M_TOP_PAD = -2;
    private const int M_MMAP_THRESHOLD = -3;

    /// <summary>
    /// The software GL driver frees and re-faults its large buffers every frame under glibc's default malloc
    /// thresholds, which halves the frame rate depending on the allocator's history. Raising them keeps it steady.
    /// </summary>
    public static void RaiseMallocThresholds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            Mallopt(M_TRIM_THRESHOLD, 512 << 20);
            Mallopt(M_TOP_PAD, 64 << 20);
            Mallopt(M_MMAP_THRESHOLD, 64 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no mallopt): nothing to tune.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);
}
