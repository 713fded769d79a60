/*
 * Draws one level's road as a PNG by playing the level in a windowless game and painting the plan
 * that results. Create declares the options and hands the parsed values to Map, which does the
 * work; the Run overloads reach the same path by putting the command name in front of their
 * arguments. Map resolves the directories, starts the game, lets RoadSurvey play the level through
 * a RunSimulator, and passes the plan to RoadMapPainter. Nothing is drawn until the play has
 * finished.
 */
using System.Globalization;
using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Desktop;

/// <summary>
/// "road-map --level N --out FILE.png [--bot steer|none]": lays the level's road with the game's own builder and
/// set-up in a headless game, plays it with the bot to trace the crowd's path, and draws the whole road from above.
/// Exits 0 with the picture written, 1 on a broken content file (its name and place) or a picture that cannot be
/// written, 2 on bad usage.
/// </summary>
public static class RoadMapCommand
{
    public const string NAME = "road-map";
    public const string USAGE = "road-map --level N --out FILE.png [--bot steer|none] [--data-dir DIR] [--content-dir DIR]";

    public static System.CommandLine.Command Create(ToolCommandLine cli)
    {
        var level = ToolCommandLine.Number("--level", "The level whose road is drawn (required)", null, 1, RoadContent.LEVEL_COUNT,
            problem: $"--level needs a level from 1 to {RoadContent.LEVEL_COUNT}");
        var outFile = ToolCommandLine.File("--out", "The PNG file the map is written to (required)", "FILE.png", ".png");
        var bot = ToolCommandLine.Choice("--bot", "Who plays the road to trace the crowd's path: the steering bot, or none", "steer", "none");
        var command = new System.CommandLine.Command(NAME, "Draws a level's whole road from above, with the crowd's path; no window needed")
        {
            level, outFile, bot,
        };
        // Both options are checked in one validator, so leaving out either or both gives a single
        // message. The action below relies on this check when it treats the file name as non-null.
        command.Validators.Add(result =>
        {
            if (!ToolCommandLine.Given(result, level) || !ToolCommandLine.Given(result, outFile))
            {
                result.AddError("road-map needs --level and --out");
            }
        });
        command.SetAction(result => Map(cli.Shared(result), result.GetValue(level), result.GetValue(outFile)!,
            result.GetValue(bot) == "steer" ? SimulatorBot.Steer : SimulatorBot.None, result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return cli.Register(command, USAGE);
    }

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The command line "road-map <paramref name="args"/>", printing to <paramref name="output"/> and <paramref name="errors"/>.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors) => ToolCommandLine.Run([NAME, .. args], output, errors);

    private static int Map(AppOptions options, int level, string outFile, SimulatorBot bot, TextWriter output, TextWriter errors)
    {
        // Checked before the game starts, so a path that can never be written fails without
        // playing the level first.
        if (Directory.Exists(outFile))
        {
            errors.WriteLine($"road-map: {outFile} is a directory");
            return 1;
        }

        // A sink that is already set stays in place; otherwise only error-level messages reach the
        // errors writer, and lower levels are dropped.
        Log.Sink ??= (lvl, message) =>
        {
            if (lvl == LogLevel.Error)
            {
                errors.WriteLine($"[{lvl}] {message}");
            }
        };
        string contentDirectory;
        DataSession session;
        // The content directory is resolved first, so when it is unusable no data session has been
        // opened. The exception carries the exit code to return.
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
        // Declared before the app because using variables are disposed in reverse order: the game
        // shuts down while its data directory is still held by the session.
        using var data = session;
        // Seed and clock are constants, so the traced path does not depend on when the command is
        // run.
        using var app = GameApp.Start(new GameAppOptions
        {
            DataDirectory = session.Path,
            ContentDirectory = contentDirectory,
            Seed = 1,
            Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
            Window = false,
            FirstScene = SceneName.Gameplay,
        });
        // One frame runs before the simulator is attached to the world, the same order the
        // simulate command uses.
        app.Step();
        var simulator = new RunSimulator(app.World, bot);
        RoadPlan plan;
        try
        {
            plan = RoadSurvey.Play(simulator, level);
        }
        finally
        {
            // Runs even when the survey throws, and before the app is disposed on leaving the
            // method.
            simulator.Detach();
        }
        try
        {
            // File and permission errors become exit code 1; other exceptions pass through to the
            // caller.
            RoadMapPainter.Paint(plan, outFile!, Path.Combine(contentDirectory, "Fonts", "DejaVuSans-Bold.ttf"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"road-map: cannot write {outFile}: {e.Message}");
            return 1;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"road-map: level {level} drawn to {outFile} ({plan.Gates.Count} gates, {plan.Hostiles.Count} enemies and saws, {plan.Pillars.Count} pillars; bot {plan.BotName}: {plan.Outcome})"));
        return 0;
    }
}
