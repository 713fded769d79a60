using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Desktop;

/// <summary>
/// "simulate --levels A-B [--bot steer|none] [--seed N | --seeds LIST] [--jobs N] [--data-dir DIR]": plays the
/// levels of the real game headless at fixed 1/60 s frames, one after another in one scene, and prints one JSON
/// line per level and a summary line, for each seed in turn. The same seed gives the same output. With several
/// seeds each plays in a game of its own (its own context and temporary data directory), up to N at once; their
/// output is held back and printed in seed order, byte for byte what the seeds run one by one print. Exits 0 when
/// every level ended (won or lost), 1 when one timed out, 2 on bad usage.
/// </summary>
public static class SimulateCommand
{
    public const string NAME = "simulate";
    public const string USAGE = "simulate [--levels A-B] [--bot steer|none] [--seed N | --seeds A-B[,C...]] [--jobs N] [--data-dir DIR] [--content-dir DIR]";

    private const int MAX_JOBS = 256;

    public static System.CommandLine.Command Create(ToolCommandLine cli)
    {
        var levels = ToolCommandLine.Range("--levels", "The levels to play, one after another: N or A-B",
            NumberRange.Of(1, RoadContent.LEVEL_COUNT), 1, RoadContent.LEVEL_COUNT, list: false,
            $"--levels needs N or A-B within 1-{RoadContent.LEVEL_COUNT}");
        var bot = ToolCommandLine.Choice("--bot", "Who plays: the steering bot, or none (the crowd runs straight)", "steer", "none");
        var seed = ToolCommandLine.Number("--seed", "The game's random seed", 1, int.MinValue, int.MaxValue, signed: true);
        var seeds = ToolCommandLine.Range("--seeds", "Several seeds (from 0), each played in a game of its own and printed in seed order "
            + "as they print one by one; takes no --data-dir", NumberRange.Of(1, 1), 0, int.MaxValue, list: true,
            $"--seeds needs N, A-B or a list of them (\"1-4,9\"), seeds from 0, at most {NumberRange.MAX_COUNT}");
        var jobs = ToolCommandLine.Number("--jobs", "How many seeds play at once", 1, 1, MAX_JOBS);
        var command = new System.CommandLine.Command(NAME, "Plays levels headless at fixed 1/60 s frames: one JSON line per level, then a summary, per seed")
        {
            levels, bot, seed, seeds, jobs,
        };
        command.Validators.Add(result =>
        {
            if (ToolCommandLine.Given(result, seed) && ToolCommandLine.Given(result, seeds))
            {
                result.AddError("--seed and --seeds: give one of them");
            }
        });
        command.SetAction(result =>
        {
            var options = cli.Shared(result);
            if (result.GetValue(seeds) is { Numbers.Count: > 1 } && options.DataDir is not null)
            {
                // one directory holds one save: seeds sharing it would play on each other's progress
                throw new ToolCommandLine.UsageException("--data-dir takes a single seed");
            }
            var range = result.GetValue(levels)!;
            List<int> list = ToolCommandLine.Given(result, seeds) ? [.. result.GetValue(seeds)!.Numbers] : [result.GetValue(seed)];
            return Simulate(options, range.First, range.Last, result.GetValue(bot) == "steer" ? SimulatorBot.Steer : SimulatorBot.None,
                list, result.GetValue(jobs), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error);
        });
        return cli.Register(command, USAGE);
    }

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The command line "simulate <paramref name="args"/>", printing to <paramref name="output"/> and <paramref name="errors"/>.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors) => ToolCommandLine.Run([NAME, .. args], output, errors);

    private static int Simulate(AppOptions options, int first, int last, SimulatorBot bot, List<int> seeds, int jobs, TextWriter output, TextWriter errors)
    {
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
        var plan = new Plan(options, contentDirectory, first, last, bot);

        // Ctrl+C, SIGTERM and the rest stop between two frames; the levels finished so far are reported
        var stop = new StopFlag();
        var registrations = StopSignal.Register(context =>
        {
            context.Cancel = true;
            stop.Signal ??= context.Signal;
        });
        try
        {
            int code = seeds.Count == 1
                ? RunSeed(plan, seeds[0], output, errors, stop, ownContext: false)
                : RunSeeds(plan, seeds, Math.Min(jobs, seeds.Count), output, errors, stop);
            if (stop.Signal is { } signal)
            {
                return 128 + SignalNumber(signal);
            }
            return code;
        }
        finally
        {
            foreach (var registration in registrations)
            {
                registration.Dispose();
            }
        }
    }

    private sealed record Plan(AppOptions Options, string ContentDirectory, int First, int Last, SimulatorBot Bot);

    private sealed class StopFlag
    {
        private volatile object? _signal;
        private volatile bool _abandoned;

        public PosixSignal? Signal
        {
            get => _signal is PosixSignal s ? s : null;
            set => _signal = value;
        }

        /// <summary>A signal came, or another seed failed: stop between two frames.</summary>
        public bool Requested => _abandoned || _signal is not null;

        public void Abandon() => _abandoned = true;
    }

    // One seed's run, its output held back until the seeds before it have printed.
    private sealed class SeedRun
    {
        public readonly StringWriter Output = new(CultureInfo.InvariantCulture);
        public readonly StringWriter Errors = new(CultureInfo.InvariantCulture);
        public readonly ManualResetEventSlim Done = new();
        public int Code;
        public bool Skipped;
        public ExceptionDispatchInfo? Failure;
    }

    private static int RunSeeds(Plan plan, List<int> seeds, int jobs, TextWriter output, TextWriter errors, StopFlag stop)
    {
        var runs = new SeedRun[seeds.Count];
        for (int i = 0; i < runs.Length; i++)
        {
            runs[i] = new SeedRun();
        }
        int next = -1;
        void Work()
        {
            for (int i = Interlocked.Increment(ref next); i < runs.Length; i = Interlocked.Increment(ref next))
            {
                var run = runs[i];
                try
                {
                    if (stop.Requested)
                    {
                        run.Skipped = true;
                        continue;
                    }
                    run.Code = RunSeed(plan, seeds[i], run.Output, run.Errors, stop, ownContext: true);
                }
                catch (Exception e)
                {
                    run.Failure = ExceptionDispatchInfo.Capture(e);
                }
                finally
                {
                    run.Done.Set();
                }
            }
        }

        var workers = new Thread[jobs];
        for (int w = 0; w < jobs; w++)
        {
            // the main thread's stack size: the game never plays on a smaller one
            workers[w] = new Thread(Work, 8 * 1024 * 1024) { IsBackground = true, Name = $"simulate {w + 1}" };
            workers[w].Start();
        }
        int code = 0;
        try
        {
            foreach (var run in runs)
            {
                run.Done.Wait();
                if (run.Skipped)
                {
                    continue;
                }
                output.Write(run.Output.ToString());
                output.Flush();
                errors.Write(run.Errors.ToString());
                errors.Flush();
                run.Failure?.Throw();
                code = Math.Max(code, run.Code);
            }
        }
        finally
        {
            // a failed seed stops the rest between two frames rather than leaving them playing
            stop.Abandon();
            foreach (var worker in workers)
            {
                worker.Join();
            }
        }
        return code;
    }

    private static int RunSeed(Plan plan, int seed, TextWriter output, TextWriter errors, StopFlag stop, bool ownContext)
    {
        GameContext.Scope? scope = ownContext ? GameContext.Enter(new GameContext()) : null;
        try
        {
            void Sink(LogLevel level, string message)
            {
                if (level == LogLevel.Error)
                {
                    errors.WriteLine($"[{level}] {message}");
                }
            }
            if (ownContext)
            {
                Log.Sink = Sink;
            }
            else
            {
                Log.Sink ??= Sink;
            }
            return PlaySeed(plan, seed, output, errors, stop);
        }
        finally
        {
            scope?.Dispose();
        }
    }

    private static int PlaySeed(Plan plan, int seed, TextWriter output, TextWriter errors, StopFlag stop)
    {
        DataSession session;
        try
        {
            session = DataSession.Open(plan.Options, NAME);
        }
        catch (UnusableDirectoryException e)
        {
            errors.WriteLine(e.Message);
            return e.ExitCode;
        }
        using var data = session;
        using var app = GameApp.Start(new GameAppOptions
        {
            DataDirectory = session.Path,
            ContentDirectory = plan.ContentDirectory,
            Seed = seed,
            // a fixed clock: the run must not depend on when it is made
            Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
            Window = false,
            FirstScene = SceneName.Gameplay,
        });
        app.Step();
        var simulator = new RunSimulator(app.World, plan.Bot);
        var results = new List<LevelRunResult>();
        for (int level = plan.First; level <= plan.Last && !stop.Requested; level++)
        {
            simulator.BeginLevel(level);
            while (!stop.Requested && simulator.StepFrame())
            {
            }
            if (stop.Requested)
            {
                break;
            }
            var result = simulator.EndLevel();
            simulator.SettleAfterEnd();
            results.Add(result);
            output.WriteLine(result.ToJson());
            output.Flush();
        }
        output.WriteLine(LevelRunResult.SummaryJson(results, plan.Bot == SimulatorBot.Steer ? "steer" : "none", seed));
        output.Flush();
        simulator.Detach();
        if (stop.Signal is { } signal)
        {
            errors.WriteLine($"simulate: stopped by {signal} after {results.Count} of {plan.Last - plan.First + 1} levels");
            return 128 + SignalNumber(signal);
        }
        return results.Any(r => r.Finish == LevelFinish.Timeout) ? 1 : 0;
    }

    // the shell's exit code for a process stopped by a signal is 128 + its number
    private static int SignalNumber(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        _ => 15,
    };
}
