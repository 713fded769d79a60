using System.Diagnostics;
using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Bench;

/// <summary>
/// The cost of one save: what the frame pays (stamp, serialise, hand over to the background writer), and the
/// whole write to the disk (temporary file, flush, rename with backup) that the writer does off the frame.
/// </summary>
public static class SaveBench
{
    public static void Run(string[] args)
    {
        string directory = Path.Combine(Path.GetTempPath(), "marchline-save-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(directory);
        try
        {
            var fileSystem = new DesktopFileSystem(directory);
            Platform.FileSystem = fileSystem;
            DataGameSave.Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
            DataGameSave.CheckInit();
            var stats = DataGameSave.data.playerStatsBaseSave;
            for (int i = 0; i < 40; i++)
            {
                stats.listOwnedSkin.Add(i);
            }
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(DataGameSave.GetJson());
            string path = DataGameSave.SavePath;

            Measure("save on the disk (write, flush, rename)", 300, () => SafeFile.Write(fileSystem, path, bytes));

            using var writer = SaveWriter.Background();
            DataGameSave.Writer = writer;
            // one save per frame, the worst a burst of claims and purchases could ask
            Measure("save on the frame (background writer)", 3000, () =>
            {
                stats.gold++;
                DataGameSave.SaveToLocal();
            });
            var flush = Stopwatch.StartNew();
            DataGameSave.Flush();
            Console.WriteLine($"flush after the burst: {flush.Elapsed.TotalMilliseconds:F3} ms; {writer.Failures} failed writes");
            DataGameSave.Writer = SaveWriter.Immediate();
        }
        finally
        {
            Directory.Delete(directory, true);
        }
    }

    private static void Measure(string name, int n, Action action)
    {
        for (int i = 0; i < 20; i++)
        {
            action();
        }
        var times = new double[n];
        for (int i = 0; i < n; i++)
        {
            long t = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine($"{name}: median_ms={times[n / 2]:F3} p99_ms={times[n * 99 / 100]:F3} max_ms={times[^1]:F3}");
    }
}
