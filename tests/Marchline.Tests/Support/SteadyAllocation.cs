namespace Marchline.Tests;

/// <summary>
/// What a warmed-up loop allocates on this thread, measured over a few windows of it. An allocation in the loop
/// shows in every window; the runtime's own one-off work on the thread (a method compiled anew in the middle of
/// the loop, a type loaded), which a busy test run can delay past the warm-up, lands in one window at most.
/// </summary>
internal static class SteadyAllocation
{
    /// <summary>The bytes <paramref name="window"/> allocated each of <paramref name="windows"/> times it ran.</summary>
    public static long[] Measure(int windows, Action window)
    {
        var bytes = new long[windows];
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            bytes[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return bytes;
    }

    /// <summary>Passes when some window allocated nothing.</summary>
    public static void AssertNone(long[] windows) =>
        Assert.True(windows.Min() == 0, $"bytes allocated in each window: {string.Join(", ", windows)}");
}
