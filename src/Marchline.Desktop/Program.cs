using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>The one executable: no arguments plays the game; a command runs a tool (see <see cref="ToolCommandLine"/>).</summary>
public static class Program
{
    public static int Main(string[] args) => Guarded(a => ToolCommandLine.Run(a, Console.Out, Console.Error), args, Console.Error);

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
