using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>The one executable: no arguments plays the game; a command runs a tool (see <see cref="ToolCommandLine"/>).</summary>
public static class Program
{
    public static int Main(string[] args) => PlainLaunch(args) is { } options
        ? Guarded(_ => PlayCommand.Run(options, watch: false), args, Console.Error)
        : Guarded(a => ToolCommandLine.Run(a, Console.Out, Console.Error), args, Console.Error);

    /// <summary>
    /// The shared options of a plain launch (no arguments, or only "--data-dir DIR", as the desktop entry and the
    /// release check start the game), or none when the command line must be parsed. Building and reading the full
    /// command line costs a cold start some 70-100 ms before the window can open; this is the player's path.
    /// </summary>
    internal static AppOptions? PlainLaunch(string[] args) => args switch
    {
        [] => new AppOptions(),
        [AppOptions.DATA_DIR, var dir] when !string.IsNullOrWhiteSpace(dir) && !dir.StartsWith('-') => new AppOptions(dir),
        _ => null,
    };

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
}
