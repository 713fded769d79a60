/*
 * Plays a grid of seeds and bots as separate headless games and gathers their rows into one CSV, a
 * set of charts and a short printed summary. Create declares the options and an action that hands
 * the parsed values to Balance, which checks the output path and the content, lists the games and
 * runs PlayOne for each on parallel workers. The workers share only a results array, where each
 * fills the slot of its own game, and a concurrent queue of failure messages. Files and summary
 * are produced after all workers have finished, from rows in list order.
 */
using System.Diagnostics;
using System.Globalization;
using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Desktop;

/// <summary>
/// "balance --levels A-B --seeds A-B --out DIR [--jobs N] [--reserve G]": plays the levels with the steering bot,
/// the idle crowd and the upgrading bot on every seed, each (seed, bot) in a headless game of its own, side by
/// side; writes balance.csv (one row per level, seed and bot) and the charts into DIR. The same arguments give
/// the same CSV. Exits 0, 1 when a level timed out or the files cannot be written, 2 on bad usage.
/// </summary>
public static class BalanceCommand
{
    public const string NAME = "balance";
    public const string USAGE = "balance --levels A-B --seeds A-B --out DIR [--jobs N] [--reserve GOLD] [--content-dir DIR]";
    public const string CSV_FILE = "balance.csv";
    /// <summary>
    /// With three bots a seed, the full range 1-10000 makes 30,000 games.
    /// </summary>
    private const int MAX_SEED = 10_000;

    public static System.CommandLine.Command Create(ToolCommandLine cli)
    {
        var levels = ToolCommandLine.Range("--levels", "The levels each game plays, one after another: N or A-B (required)",
            NumberRange.Of(1, RoadContent.LEVEL_COUNT), 1, RoadContent.LEVEL_COUNT, list: false, $"--levels needs A-B within 1-{RoadContent.LEVEL_COUNT}");
        var seeds = ToolCommandLine.Range("--seeds", "The seeds, each played by the three bots in games of their own: N or A-B (required)",
            NumberRange.Of(1, 1), 1, MAX_SEED, list: false, $"--seeds needs A-B within 1-{MAX_SEED}");
        var outDir = ToolCommandLine.File("--out", "The folder balance.csv and the charts are written to (required)", "DIR");
        var jobs = ToolCommandLine.Number("--jobs", "How many games play at once [default: the number of processors]", Environment.ProcessorCount, 1);
        var reserve = ToolCommandLine.Number("--reserve", "The gold the upgrading bot keeps back", UpgradeBot.DEFAULT_RESERVE, helpName: "GOLD");
        var command = new System.CommandLine.Command(NAME, "Plays the levels with three bots (steering, idle, upgrading), seeds side by side; writes balance.csv and charts")
        {
            levels, seeds, outDir, jobs, reserve,
        };
        // A given --data-dir silences this check on purpose: the action then runs and explains
        // that the option is not taken, rather than the user first being told about missing
        // options.
        command.Validators.Add(result =>
        {
            if (!ToolCommandLine.Given(result, cli.DataDir) && (!ToolCommandLine.Given(result, levels) || !ToolCommandLine.Given(result, seeds) || !ToolCommandLine.Given(result, outDir)))
            {
                result.AddError("balance needs --levels, --seeds and --out");
            }
        });
        command.SetAction(result =>
        {
            // This has to come before the values are read, because the validator lets missing
            // options through when --data-dir is given.
            if (cli.Shared(result).DataDir is not null)
            {
                throw new ToolCommandLine.UsageException("balance plays every game on a fresh profile of its own and takes no --data-dir");
            }
            // The null-forgiving reads here rest on the validator having refused a command line
            // without these options.
            var l = result.GetValue(levels)!;
            var s = result.GetValue(seeds)!;
            return Balance(cli.Shared(result), l.First, l.Last, s.First, s.Last, result.GetValue(outDir)!, result.GetValue(jobs), result.GetValue(reserve),
                result.InvocationConfiguration.Output, result.InvocationConfiguration.Error);
        });
        return cli.Register(command, USAGE);
    }

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The command line "balance <paramref name="args"/>", printing to <paramref name="output"/> and <paramref name="errors"/>.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors) => ToolCommandLine.Run([NAME, .. args], output, errors);

    private static int Balance(AppOptions options, int first, int last, int seedFirst, int seedLast, string outDir, int jobs, int reserve,
        TextWriter output, TextWriter errors)
    {
        // Tested before any game starts, so a mistaken path costs no playing time.
        if (File.Exists(outDir))
        {
            errors.WriteLine($"balance: {outDir} is a file, not a directory");
            return 1;
        }
        string contentDirectory;
        try
        {
            contentDirectory = options.RequireContentDirectory();
        }
        catch (UnusableDirectoryException e)
        {
            errors.WriteLine(e.Message);
            return e.ExitCode;
        }
        // the content is checked once, here, so that a broken file is one message and not one per game
        ContentFiles.Require(new ResourceLibrary(contentDirectory));

        // Seeds ascend and the bots keep a fixed order within each: seeds 1-2 give six games, and
        // index 3 is seed 2 with the steering bot. This order becomes the row order of the CSV.
        var games = new List<(int Seed, BalanceBot Bot)>();
        for (int seed = seedFirst; seed <= seedLast; seed++)
        {
            foreach (var bot in new[] { BalanceBot.Steer, BalanceBot.Idle, BalanceBot.Upgrade })
            {
                games.Add((seed, bot));
            }
        }
        // One slot per game, written only by the worker holding that index, so no lock is needed
        // and the order in which games finish cannot change the output.
        var results = new List<BalanceRow>[games.Count];
        // Times the playing alone; the content check and the file writing fall outside it.
        var clock = Stopwatch.StartNew();
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // ParallelOptions throws on a limit of 0, so jobs must be at least 1 by the time it gets
        // here.
        Parallel.For(0, games.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, index =>
        {
            var (seed, bot) = games[index];
            try
            {
                results[index] = PlayOne(contentDirectory, seed, bot, first, last, reserve, failures);
            }
            catch (ConfigException e)
            {
                // The prefix is what the check after the loop looks for. Caught here because an
                // exception leaving the loop body would come out of Parallel.For wrapped in an
                // AggregateException.
                failures.Enqueue($"content error: {e.Message}");
                // An empty list rather than null, since SelectMany would throw on a null slot.
                results[index] = [];
            }
        });
        clock.Stop();
        if (failures.TryPeek(out var failure) && failure.StartsWith("content error: ", StringComparison.Ordinal))
        {
            errors.WriteLine(failure);
            return PlayCommand.EXIT_CONTENT_ERROR;
        }
        var rows = results.SelectMany(r => r).ToList();
        try
        {
            Directory.CreateDirectory(outDir!);
            string csv = Path.Combine(outDir!, CSV_FILE);
            // Written under a temporary name and then moved over the old file, so a write that
            // fails halfway leaves an earlier balance.csv as it was.
            File.WriteAllText(csv + ".tmp", BalanceRow.Csv(rows));
            File.Move(csv + ".tmp", csv, overwrite: true);
            BalanceCharts.Write(rows, outDir!, Path.Combine(contentDirectory, "Fonts", "DejaVuSans-Bold.ttf"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"balance: cannot write into {outDir}: {e.Message}");
            return 1;
        }
        foreach (var bot in new[] { BalanceBot.Steer, BalanceBot.Idle, BalanceBot.Upgrade })
        {
            // The counts are of rows, that is of levels played, not of games.
            var mine = rows.Where(r => r.Bot == bot).ToList();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{BalanceRow.BotName(bot)}: {mine.Count(r => r.Result.Win)} of {mine.Count} won"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance: levels {first}-{last}, seeds {seedFirst}-{seedLast}, {games.Count} games on {jobs} jobs in {clock.Elapsed.TotalSeconds:0.0} s; wrote {Path.Combine(outDir!, CSV_FILE)} and the charts"));
        foreach (var f in failures)
        {
            errors.WriteLine(f);
        }
        // A timeout sets the exit code only after the files and the summary are out, so the
        // results can still be read. Failure lines printed above do not change the code by
        // themselves.
        return rows.Any(r => r.Result.Finish == LevelFinish.Timeout) ? 1 : 0;
    }

    // each game has a context, a world and a data directory of its own, so games run side by side without touching
    private static List<BalanceRow> PlayOne(string contentDirectory, int seed, BalanceBot bot, int first, int last, int reserve,
        System.Collections.Concurrent.ConcurrentQueue<string> failures)
    {
        using var scope = GameContext.Enter(new GameContext());
        Log.Sink = (level, message) =>
        {
            // the tools' own complaints; the game's error lines belong to its log
            if (level == LogLevel.Error && (message.StartsWith("balance:", StringComparison.Ordinal) || message.StartsWith("simulate:", StringComparison.Ordinal)))
            {
                // Starts with "seed", so it can't be taken for a content error by the prefix check
                // in Balance.
                failures.Enqueue($"seed {seed} {BalanceRow.BotName(bot)}: {message}");
            }
        };
        string data = DataDirectory.CreateTemporary(NAME);
        try
        {
            // Declared inside the try so that the app is disposed before the finally block removes
            // the data directory it was given.
            using var app = GameApp.Start(new GameAppOptions
            {
                DataDirectory = data,
                ContentDirectory = contentDirectory,
                Seed = seed,
                Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
                Window = false,
                FirstScene = SceneName.Gameplay,
            });
            app.Step();
            return BalanceRunner.Play(app.World, bot, seed, first, last, reserve);
        }
        finally
        {
            DataDirectory.RemoveTemporary(data);
        }
    }
}
