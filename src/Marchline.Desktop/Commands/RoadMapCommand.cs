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
    public const string USAGE = "usage: road-map --level N --out FILE.png [--bot steer|none] [--data-dir DIR] [--content-dir DIR]";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var options = AppOptions.Parse(args);
        var rest = options.Arguments.Where(a => a != NAME).ToList();
        string? error = options.Error;
        int level = 0;
        string? outFile = null;
        var bot = SimulatorBot.Steer;
        for (int i = 0; error is null && i < rest.Count; i++)
        {
            string arg = rest[i];
            string? value = i + 1 < rest.Count ? rest[i + 1] : null;
            switch (arg)
            {
                case "--level" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out level)
                                                      && level is >= 1 and <= RoadContent.LEVEL_COUNT:
                    i++;
                    break;
                case "--level":
                    error = $"--level needs a level from 1 to {RoadContent.LEVEL_COUNT}; {USAGE}";
                    break;
                case "--out" when value is not null && value.EndsWith(".png", StringComparison.OrdinalIgnoreCase):
                    outFile = value;
                    i++;
                    break;
                case "--out":
                    error = $"--out needs a file ending in .png; {USAGE}";
                    break;
                case "--bot" when value is "steer" or "none":
                    bot = value == "steer" ? SimulatorBot.Steer : SimulatorBot.None;
                    i++;
                    break;
                default:
                    error = $"unexpected argument \"{arg}\"; {USAGE}";
                    break;
            }
        }
        if (error is null && (level == 0 || outFile is null))
        {
            error = $"road-map needs --level and --out; {USAGE}";
        }
        if (error is not null)
        {
            errors.WriteLine(error);
            return 2;
        }
        if (Directory.Exists(outFile))
        {
            errors.WriteLine($"road-map: {outFile} is a directory");
            return 1;
        }

        Log.Sink ??= (lvl, message) =>
        {
            if (lvl == LogLevel.Error)
            {
                errors.WriteLine($"[{lvl}] {message}");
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
            Seed = 1,
            Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
            Window = false,
            FirstScene = SceneName.Gameplay,
        });
        app.Step();
        var simulator = new RunSimulator(app.World, bot);
        RoadPlan plan;
        try
        {
            plan = RoadSurvey.Play(simulator, level);
        }
        finally
        {
            simulator.Detach();
        }
        try
        {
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
