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
    public const string USAGE = "usage: balance --levels A-B --seeds A-B --out DIR [--jobs N] [--reserve GOLD] [--content-dir DIR]";
    public const string CSV_FILE = "balance.csv";
    private const int MAX_SEED = 10_000;

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var options = AppOptions.Parse(args);
        var rest = options.Arguments.Where(a => a != NAME).ToList();
        string? error = options.Error;
        int first = 0, last = 0, seedFirst = 0, seedLast = 0;
        int jobs = Environment.ProcessorCount;
        int reserve = UpgradeBot.DEFAULT_RESERVE;
        string? outDir = null;
        bool levels = false, seeds = false;
        for (int i = 0; error is null && i < rest.Count; i++)
        {
            string arg = rest[i];
            string? value = i + 1 < rest.Count ? rest[i + 1] : null;
            switch (arg)
            {
                case "--levels" when value is not null && SimulateCommand.TryParseLevels(value, out first, out last):
                    levels = true;
                    i++;
                    break;
                case "--levels":
                    error = $"--levels needs A-B within 1-{RoadContent.LEVEL_COUNT}; {USAGE}";
                    break;
                case "--seeds" when value is not null && TryParseRange(value, out seedFirst, out seedLast) && seedFirst >= 1 && seedLast <= MAX_SEED:
                    seeds = true;
                    i++;
                    break;
                case "--seeds":
                    error = $"--seeds needs A-B within 1-{MAX_SEED}; {USAGE}";
                    break;
                case "--out" when value is not null:
                    outDir = value;
                    i++;
                    break;
                case "--jobs" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out jobs) && jobs >= 1:
                    i++;
                    break;
                case "--reserve" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out reserve):
                    i++;
                    break;
                default:
                    error = $"unexpected argument \"{arg}\"; {USAGE}";
                    break;
            }
        }
        if (error is null && options.DataDir is not null)
        {
            error = $"balance plays every game on a fresh profile of its own and takes no --data-dir; {USAGE}";
        }
        if (error is null && (!levels || !seeds || outDir is null))
        {
            error = $"balance needs --levels, --seeds and --out; {USAGE}";
        }
        if (error is not null)
        {
            errors.WriteLine(error);
            return 2;
        }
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

        var games = new List<(int Seed, BalanceBot Bot)>();
        for (int seed = seedFirst; seed <= seedLast; seed++)
        {
            foreach (var bot in new[] { BalanceBot.Steer, BalanceBot.Idle, BalanceBot.Upgrade })
            {
                games.Add((seed, bot));
            }
        }
        var results = new List<BalanceRow>[games.Count];
        var clock = Stopwatch.StartNew();
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Parallel.For(0, games.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, index =>
        {
            var (seed, bot) = games[index];
            try
            {
                results[index] = PlayOne(contentDirectory, seed, bot, first, last, reserve, failures);
            }
            catch (ConfigException e)
            {
                failures.Enqueue($"content error: {e.Message}");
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
                failures.Enqueue($"seed {seed} {BalanceRow.BotName(bot)}: {message}");
            }
        };
        string data = DataDirectory.CreateTemporary(NAME);
        try
        {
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

    internal static bool TryParseRange(string text, out int first, out int last)
    {
        first = last = 0;
        int dash = text.IndexOf('-', StringComparison.Ordinal);
        bool ok = dash < 0
            ? int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out first) && (last = first) == first
            : int.TryParse(text.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out first)
              && int.TryParse(text.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out last);
        return ok && last >= first;
    }
}
