using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>Plays the game in a window; returns 0 when the player closes it.</summary>
internal static class PlayCommand
{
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
            var fileSystem = new DesktopFileSystem(dataDirectory);
            Platform.FileSystem = fileSystem;
            var world = new World(seed: Environment.TickCount, clock: SystemClock.Instance);
            using var host = new DesktopHost(fileSystem, SystemClock.Instance, world);
            var view = new PlaceholderView(world);
            host.Run(view.Draw);
            return 0;
        }
        catch (Exception e)
        {
            Log.Error($"the game stopped: {e}");
            return 1;
        }
    }
}
