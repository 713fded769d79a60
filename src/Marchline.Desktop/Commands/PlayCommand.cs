using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// Plays the game in a window from its loading screen; returns 0 when the player closes it. A broken content
/// file stops the launch before the window opens, with the file and the place named, and exit code 1.
/// </summary>
internal static class PlayCommand
{
    public const int EXIT_CONTENT_ERROR = 1;
    public const int EXIT_FAILED = 1;

    public static int Run(string[] args)
    {
        var options = AppOptions.Parse(args);
        if (options.Error is not null || options.Arguments.Count > 0)
        {
            Console.Error.WriteLine(options.Error ?? $"unknown argument \"{options.Arguments[0]}\"");
            Console.Error.WriteLine("usage: Marchline [--data-dir DIR] [--content-dir DIR]");
            return 2;
        }
        string dataDirectory = options.ResolveDataDirectory();
        using var log = new DesktopLog(dataDirectory);
        try
        {
            using var app = GameApp.Start(new GameAppOptions
            {
                DataDirectory = dataDirectory,
                ContentDirectory = options.ResolveContentDirectory(),
            });
            app.Run();
            return 0;
        }
        catch (ConfigException e)
        {
            // the player (or the content's author) needs the file and the place, not the code's path to it
            Log.Error($"content error: {e.Message}");
            return EXIT_CONTENT_ERROR;
        }
        catch (Exception e)
        {
            Log.Error($"the game stopped: {e}");
            return EXIT_FAILED;
        }
    }
}
