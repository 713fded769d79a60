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

    public static System.CommandLine.Command Create(ToolCommandLine cli)
    {
        var on = ToolCommandLine.Choice("--on", "Where the exception is thrown: on the main loop, or on a thread of its own", "main", "worker");
        var frames = ToolCommandLine.Number("--frames", "Frames played before the crash", 30);
        var command = new System.CommandLine.Command(NAME, "The tests' way to force a crash: runs the game headless, then throws (needs --data-dir)")
        {
            on, frames,
        };
        command.SetAction(result => Run(cli.Shared(result), result.GetValue(on) == "worker", result.GetValue(frames)));
        return cli.Register(command, $"{NAME} --data-dir DIR [--on main|worker] [--frames N]");
    }

    private static int Run(AppOptions options, bool worker, int frames)
    {
        ToolCommandLine.RequireDataDir(options, NAME);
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
