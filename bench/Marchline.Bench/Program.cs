/*
 * Picks a benchmark by the first argument and hands it the rest, or runs each in turn with no
 * arguments, in one process, so static state left by one is there for the next.
 */
namespace Marchline.Bench;

/// <summary>Benchmarks by name; each prints its figures. No argument runs them all.</summary>
public static class Program
{
    private static readonly Dictionary<string, Action<string[]>> Benches = new(StringComparer.Ordinal)
    {
        ["engine"] = EngineBench.Run,
        ["screens"] = ScreensBench.Run,
        ["ui"] = FrameworkBench.Run,
        ["run"] = RunBench.Run,
        ["soak"] = RunBench.Soak,
        ["result"] = ResultBench.Run,
        ["save"] = SaveBench.Run,
        ["road"] = RoadBench.Run,
        ["balance"] = BalanceBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length > 0)
        {
            // Names match by exact case; an unknown one lists the choices and exits with 2.
            if (!Benches.TryGetValue(args[0], out var b))
            {
                Console.Error.WriteLine("benchmarks: " + string.Join(", ", Benches.Keys));
                return 2;
            }
            b(args[1..]);
            return 0;
        }
        foreach (var (name, b) in Benches)
        {
            Console.WriteLine($"== {name}");
            b([]);
        }
        return 0;
    }
}
