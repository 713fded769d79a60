using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>The one executable: no arguments plays the game; a sub-command runs a tool.</summary>
public static class Program
{
    /// <summary>Sub-commands by name; each takes the arguments after its name and returns the exit code.</summary>
    internal static readonly Dictionary<string, Func<string[], int>> Commands = new(StringComparer.Ordinal)
    {
        ["play-window"] = PlayCommand.Run,
        ["export-sounds"] = ExportSoundsCommand.Run,
        [ExportIconCommand.NAME] = ExportIconCommand.Run,
        [WindowSmokeCommand.NAME] = WindowSmokeCommand.Run,
        [SaveLoopCommand.NAME] = SaveLoopCommand.Run,
        [CrashDrillCommand.NAME] = CrashDrillCommand.Run,
        [ClaimLoopCommand.NAME] = ClaimLoopCommand.Run,
        [CheckContentCommand.NAME] = CheckContentCommand.Run,
        [SimulateCommand.NAME] = SimulateCommand.Run,
        [RoadMapCommand.NAME] = RoadMapCommand.Run,
        [BalanceCommand.NAME] = BalanceCommand.Run,
        [PlayScriptCommand.NAME] = PlayScriptCommand.Run,
        [ScreenshotCommand.NAME] = ScreenshotCommand.Run,
        [BenchRenderCommand.NAME] = BenchRenderCommand.Run,
    };

    public static int Main(string[] args)
    {
        if (args is ["--version"])
        {
            Console.WriteLine(DesktopDeviceInfo.Version);
            return 0;
        }
        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            if (args[0] is "help" or "--help")
            {
                return Usage(0);
            }
            if (!Commands.TryGetValue(args[0], out var command))
            {
                Console.Error.WriteLine($"unknown command \"{args[0]}\"");
                return Usage(2);
            }
            return Guarded(command, args[1..], Console.Error);
        }
        return Guarded(PlayCommand.Run, args, Console.Error);
    }

    // A broken content file, a directory that cannot be used, or anything else no command caught, is one line
    // and an exit code, never a stack trace on the player's terminal.
    internal static int Guarded(Func<string[], int> command, string[] args, TextWriter errors)
    {
        try
        {
            return command(args);
        }
        catch (ConfigException e)
        {
            // the content's author needs the file and the place, as a launch gives them
            errors.WriteLine($"content error: {e.Message}");
            return PlayCommand.EXIT_CONTENT_ERROR;
        }
        catch (UnusableDirectoryException e)
        {
            errors.WriteLine(e.Message);
            return e.ExitCode;
        }
        catch (Exception e)
        {
            Marchline.Engine.Log.Error($"stopped: {e}");
            errors.WriteLine($"Marchline stopped: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    private static int Usage(int code)
    {
        var w = code == 0 ? Console.Out : Console.Error;
        w.WriteLine("usage: Marchline [--data-dir DIR] [--content-dir DIR]   play the game");
        w.WriteLine("       Marchline COMMAND [options]");
        w.WriteLine("commands: " + string.Join(", ", Commands.Keys.Order(StringComparer.Ordinal)));
        return code;
    }
}
