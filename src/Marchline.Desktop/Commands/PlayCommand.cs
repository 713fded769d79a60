using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// Plays the game in a window from its loading screen; returns 0 when the player closes it. A broken content
/// file stops the launch before the window opens, with the file and the place named, and exit code 1. An
/// exception that escapes the game's loop leaves a crash report, saves the game, and exits with
/// <see cref="CrashReporter.EXIT_CRASHED"/>.
/// </summary>
internal static class PlayCommand
{
    public const int EXIT_CONTENT_ERROR = 1;
    public const int EXIT_FAILED = 1;

    public const string WATCH = "--watch";

    /// <summary>The executable with no command: "--watch" and "--version" beside the shared options.</summary>
    public static void Attach(ToolCommandLine cli)
    {
        var watch = WatchOption();
        cli.Root.Options.Add(watch);
        cli.Root.SetAction(result =>
        {
            if (result.GetValue(cli.Version))
            {
                result.InvocationConfiguration.Output.WriteLine(DesktopDeviceInfo.Version);
                return 0;
            }
            return Run(cli.Shared(result), result.GetValue(watch));
        });
    }

    /// <summary>"play-window": the game, as the executable with no command plays it.</summary>
    public static System.CommandLine.Command CreateWindowCommand(ToolCommandLine cli)
    {
        var watch = WatchOption();
        var command = new System.CommandLine.Command("play-window", "Plays the game in its window") { watch };
        command.SetAction(result => Run(cli.Shared(result), result.GetValue(watch)));
        return cli.Register(command, "play-window [--watch] [--data-dir DIR] [--content-dir DIR]");
    }

    // a designer's switch: the roads are watched on disk while the game runs
    public static System.CommandLine.Option<bool> WatchOption() => ToolCommandLine.Flag(WATCH,
        "Watches the road files while the game runs: a changed road is checked and shown at once, R on the home page rebuilds the level");

    public static int Run(AppOptions options, bool watch)
    {
        string contentDirectory = options.RequireContentDirectory();
        // a read-only directory still plays; the player is told that progress cannot be kept
        using var session = DataSession.Open(options, requireWritable: false);
        RoadWatch? roads = null;
        try
        {
            return RunGame(new GameAppOptions
            {
                DataDirectory = session.Path,
                ContentDirectory = contentDirectory,
                BeforeOpen = watch ? world => roads = new RoadWatch(world, contentDirectory) : null,
            }, app =>
            {
                if (roads is { } r)
                {
                    Watch(app, r);
                }
                app.Run();
            });
        }
        finally
        {
            roads?.Dispose();
        }
    }

    // the watch's error stays over the game until the file is fixed; R on the home page rebuilds the level
    private static void Watch(GameApp app, RoadWatch roads)
    {
        roads.ErrorChanged += error => app.Overlay = error is null ? null : "road error: " + WrapForOverlay(error);
        app.EachFrame = () =>
        {
            if (Raylib_cs.Raylib.IsKeyPressed(Raylib_cs.KeyboardKey.R))
            {
                roads.Rebuild();
            }
        };
    }

    // the overlay is narrow: the message on a few lines
    internal static string WrapForOverlay(string text, int width = 48)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0)
            {
                line.Append(' ');
            }
            line.Append(word);
        }
        lines.Add(line.ToString());
        return string.Join('\n', lines.Take(3));
    }

    /// <summary>
    /// Starts the game on <paramref name="options"/> with its log and crash reporter and runs <paramref name="loop"/>
    /// on it: 0 when the loop ends, the crash code when an exception escapes it (after the report and the save).
    /// </summary>
    internal static int RunGame(GameAppOptions options, Action<GameApp> loop, Action<CrashReporter>? onReporter = null)
    {
        using var log = new DesktopLog(options.DataDirectory);
        using var crashes = new CrashReporter(options.DataDirectory);
        crashes.ReportWaiting();
        onReporter?.Invoke(crashes);
        GameApp app;
        try
        {
            app = GameApp.Start(options);
        }
        catch (ConfigException e)
        {
            // the player (or the content's author) needs the file and the place, not the code's path to it
            Log.Error($"content error: {e.Message}");
            return EXIT_CONTENT_ERROR;
        }
        catch (Exception e)
        {
            // one line for the player (no display, no window): what failed, not the code's path to it
            Log.Error($"the game could not start: {e.Message}");
            return EXIT_FAILED;
        }

        crashes.AddSecret(app.Settings.AdSdkKey);
        crashes.AddSecret(app.Settings.AdUnitId);
        crashes.Attach(app.Quit, app.World.MainLoop);
        try
        {
            loop(app);
            // a thread that crashed had the game saved and closed through the loop: its exit code, not 0,
            // whichever of the two threads ends the process first
            return crashes.HasCrashed ? CrashReporter.EXIT_CRASHED : 0;
        }
        catch (Exception e)
        {
            return crashes.Crash(e);
        }
        finally
        {
            try
            {
                app.Dispose();
            }
            catch (Exception e)
            {
                Log.Error($"the game did not close cleanly: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
