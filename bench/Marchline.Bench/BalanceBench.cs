using System.Diagnostics;
using System.Globalization;
using Marchline.Desktop;

namespace Marchline.Bench;

/// <summary>
/// The balance tool's games side by side against the same games one by one: levels 1-10 on seeds 1-4 (twelve
/// games; "--levels A-B --seeds A-B" to change), wall time of each and the factor; the two CSVs must be the same.
/// </summary>
public static class BalanceBench
{
    public static void Run(string[] args)
    {
        string levels = args.Length > 1 && args[0] == "--levels" ? args[1] : "1-10";
        string seeds = args.Length > 3 && args[2] == "--seeds" ? args[3] : "1-4";
        string root = Path.Combine(Path.GetTempPath(), "marchline-balance-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            double one = Time(Path.Combine(root, "one"), levels, seeds, "1");
            double all = Time(Path.Combine(root, "all"), levels, seeds, Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture));
            bool same = File.ReadAllText(Path.Combine(root, "one", BalanceCommand.CSV_FILE))
                == File.ReadAllText(Path.Combine(root, "all", BalanceCommand.CSV_FILE));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"balance levels={levels} seeds={seeds} one_by_one_s={one:0.0} side_by_side_s={all:0.0} jobs={Environment.ProcessorCount} factor={one / all:0.00} same_csv={same}"));
        }
        finally
        {
            if (Directory.Exists(root))
            {
                Directory.Delete(root, true);
            }
        }
    }

    private static double Time(string outDir, string levels, string seeds, string jobs)
    {
        var clock = Stopwatch.StartNew();
        int code = BalanceCommand.Run(["--levels", levels, "--seeds", seeds, "--out", outDir, "--jobs", jobs], TextWriter.Null, Console.Error);
        clock.Stop();
        if (code != 0)
        {
            throw new InvalidOperationException($"balance exited {code}");
        }
        return clock.Elapsed.TotalSeconds;
    }
}
