using System.Runtime.InteropServices;

namespace Marchline.Desktop;

/// <summary>The calling thread's own processor time and the whole process's, for the benchmarks (Linux and macOS; elsewhere 0).</summary>
internal static partial class ThreadCpu
{
    private const int CLOCK_THREAD_CPUTIME_ID_LINUX = 3;
    private const int CLOCK_THREAD_CPUTIME_ID_MACOS = 16;
    private const int CLOCK_PROCESS_CPUTIME_ID_LINUX = 2;
    private const int CLOCK_PROCESS_CPUTIME_ID_MACOS = 12;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static long Nanoseconds() =>
        Read(OperatingSystem.IsLinux() ? CLOCK_THREAD_CPUTIME_ID_LINUX : CLOCK_THREAD_CPUTIME_ID_MACOS);

    /// <summary>All the process's threads (the software driver's too).</summary>
    public static long ProcessNanoseconds() =>
        Read(OperatingSystem.IsLinux() ? CLOCK_PROCESS_CPUTIME_ID_LINUX : CLOCK_PROCESS_CPUTIME_ID_MACOS);

    private static long Read(int clock)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return 0;
        }
        return ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1_000_000_000L + t.Nanoseconds : 0;
    }
}
