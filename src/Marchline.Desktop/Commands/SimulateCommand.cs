using System.Globalization;
using System.Runtime.InteropServices;
using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Desktop;

/// <summary>
/// "simulate --levels A-B [--bot steer|none] [--seed N] [--data-dir DIR]": plays the levels of the real game
/// headless at fixed 1/60 s frames, one after another in one scene, and prints one JSON line per level and a
/// summary line. The same seed gives the same output. Exits 0 when every level ended (won or lost), 1 when one
/// timed out, 2 on bad usage.
/// </summary>
public static class SimulateCommand
{
    public const string NAME = "simulate";
    public const string USAGE = "usage: simulate --levels A-B [--bot steer|none] [--seed N] [--data-dir DIR] [--content-dir DIR]";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>As <see cref="Run(string[])"/>, printing to <paramref name="output"/> and <paramref name="errors"/>.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var options = AppOptions.Parse(args);
        var rest = options.Arguments.Where(a => a != NAME).ToList();
        string? error = options.Error;
        int first = 1, last = RoadContent.LEVEL_COUNT, seed = 1;
        var bot = SimulatorBot.Steer;
        for (int i = 0; error is null && i < rest.Count; i++)
        {
            string arg = rest[i];
            string? value = i + 1 < rest.Count ? rest[i + 1] : null;
            switch (arg)
            {
                case "--levels" when value is not null && TryParseLevels(value, out first, out last):
                    i++;
                    break;
                case "--bot" when value is "steer" or "none":
                    bot = value == "steer" ? SimulatorBot.Steer : SimulatorBot.None;
                    i++;
                    break;
                case "--seed" when value is not null && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed):
                    i++;
                    break;
                default:
                    error = $"unexpected argument \"{arg}\"; {USAGE}";
                    break;
            }
        }
        if (error is not null)
        {
            errors.WriteLine(error);
            return 2;
        }

        Log.Sink ??= (level, message) =>
        {
            if (level == LogLevel.Error)
            {
                errors.WriteLine($"[{level}] {message}");
            }
        };
        string contentDirectory;
        DataSession session;
        try
        {
            contentDirectory = options.RequireContentDirectory();
            session = DataSession.Open(options, NAME);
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
            ContentDirectory = contentDirectory,
            Seed = seed,
            // a fixed clock: the run must not depend on when it is made
            Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
            Window = false,
            FirstScene = SceneName.Gameplay,
        });
        // Ctrl+C, SIGTERM and the rest stop between two frames; the levels finished so far are reported
        PosixSignal? stopSignal = null;
        var registrations = StopSignal.Register(context =>
        {
            context.Cancel = true;
            stopSignal = context.Signal;
        });
        try
        {
            app.Step();
            var simulator = new RunSimulator(app.World, bot);
            var results = new List<LevelRunResult>();
            for (int level = first; level <= last && stopSignal is null; level++)
            {
                simulator.BeginLevel(level);
                while (stopSignal is null && simulator.StepFrame())
                {
                }
                if (stopSignal is not null)
                {
                    break;
                }
                var result = simulator.EndLevel();
                simulator.SettleAfterEnd();
                results.Add(result);
                output.WriteLine(result.ToJson());
                output.Flush();
            }
            output.WriteLine(LevelRunResult.SummaryJson(results, bot == SimulatorBot.Steer ? "steer" : "none", seed));
            output.Flush();
            simulator.Detach();
            if (stopSignal is { } signal)
            {
                errors.WriteLine($"simulate: stopped by {signal} after {results.Count} of {last - first + 1} levels");
                return 128 + SignalNumber(signal);
            }
            return results.Any(r => r.Finish == LevelFinish.Timeout) ? 1 : 0;
        }
        finally
        {
            foreach (var registration in registrations)
            {
                registration.Dispose();
            }
        }
    }

    // the shell's exit code for a process stopped by a signal is 128 + its number
    private static int SignalNumber(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        _ => 15,
    };

    /// <summary>"7" or "1-40", within the forty levels and in order.</summary>
    internal static bool TryParseLevels(string text, out int first, out int last)
    {
        first = last = 0;
        int dash = text.IndexOf('-', StringComparison.Ordinal);
        bool ok = dash < 0
            ? int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out first) && (last = first) == first
            : int.TryParse(text.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out first)
              && int.TryParse(text.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out last);
        return ok && first >= 1 && last >= first && last <= RoadContent.LEVEL_COUNT;
    }
}
