using System.Globalization;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// "crash-drill --data-dir DIR [--on main|worker] [--frames N]": a test's helper. Runs the game headless in its
/// gameplay scene for N frames (30), gives the purse <see cref="DRILL_GOLD"/> gold, then throws an exception
/// (whose message holds the build's ad key, which no report may show) from a component's update on the main
/// loop, or from a thread of its own. The game's own crash handling does the rest. Refuses to run without --data-dir.
/// </summary>
public static class CrashDrillCommand
{
    public const string NAME = "crash-drill";
    public const int DRILL_GOLD = 4321;

    private const string USAGE = "usage: crash-drill --data-dir DIR [--on main|worker] [--frames N]";

    public static int Run(string[] args)
    {
        var options = AppOptions.Parse(args);
        string? error = options.Error;
        if (error is null && options.DataDir is null)
        {
            error = "crash-drill needs --data-dir DIR: it must never touch the real save";
        }
        bool worker = false;
        int frames = 30;
        var rest = options.Arguments;
        for (int i = 0; i < rest.Count && error is null; i++)
        {
            switch (rest[i])
            {
                case "--on" when i + 1 < rest.Count && rest[i + 1] is "main" or "worker":
                    worker = rest[++i] == "worker";
                    break;
                case "--frames" when i + 1 < rest.Count && int.TryParse(rest[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames):
                    i++;
                    break;
                default:
                    error = USAGE;
                    break;
            }
        }
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        // it writes the save: one copy per data directory, as the game
        using var session = DataSession.Open(options);
        return PlayCommand.RunGame(new GameAppOptions
        {
            DataDirectory = session.Path,
            ContentDirectory = options.ResolveContentDirectory(),
            Window = false,
            FirstScene = SceneName.Gameplay,
        }, app => Drill(app, frames, worker));
    }

    private static void Drill(GameApp app, int frames, bool worker)
    {
        for (int i = 0; i < frames; i++)
        {
            app.Step();
        }
        DataGameSave.data.playerStatsBaseSave.gold = DRILL_GOLD;
        string message = $"crash drill: forced failure (ad key {app.Settings.AdSdkKey})";
        if (worker)
        {
            var thread = new Thread(() => throw new InvalidOperationException(message)) { Name = "crash drill", IsBackground = true };
            thread.Start();
            // the main loop goes on as a game would, and saves when the crash asks it to
            while (app.Step())
            {
                Thread.Sleep(1);
            }
            return;
        }
        app.World.CreateNode("Crash Drill").AddComponent<ThrowOnUpdate>().Message = message;
        while (app.Step())
        {
        }
    }

    private sealed class ThrowOnUpdate : Component
    {
        public string Message = "";

        protected override void Update() => throw new InvalidOperationException(Message);
    }
}
