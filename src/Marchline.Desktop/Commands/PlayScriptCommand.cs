/*
 * Runs a list of script steps against the real game and turns the outcome into an exit code. The
 * command's action chooses between a scripted run and normal play; for a script, Run parses the
 * steps, opens the data session and the log, and passes the steps to a headless or a windowed
 * game. Both wrap the game in an IScriptHost, through which ScriptRunner sets input and steps
 * frames. Steering waits in the host until its next frame, so the order of calls within a frame
 * matters. After the run, the save writer's failure count can still turn a pass into a failure.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Desktop;

/// <summary>
/// "play --script FILE [--data-dir DIR] [--window]": plays the real game from its launch under a script, one
/// step per line, headless at fixed 1/60 s frames or in the window. Prints "script passed: N steps" and exits 0,
/// or prints the failed step's line, what it expected and what it found, and exits 1. When the script ends the
/// game quits as on closing its window, so the save is written. "play" without a script plays the game.
/// </summary>
internal static class PlayScriptCommand
{
    public const string NAME = "play";
    public const int HEADLESS_WIDTH = 1080;
    public const int HEADLESS_HEIGHT = 1920;
    public const int SEED = 1;

    public const string USAGE = "play [--script FILE [--window]] [--watch] [--data-dir DIR] [--content-dir DIR]";

    public static System.CommandLine.Command Create(ToolCommandLine cli)
    {
        var script = ToolCommandLine.File("--script", "Plays the game under the script FILE, one step per line (see the README's script driver); "
            + "headless at fixed 1/60 s frames on a 1080x1920 screen unless --window", problem: "--script needs a file");
        var window = ToolCommandLine.Flag("--window", "With --script: runs in the window, drawn and heard, one 1/60 s step per frame");
        var watch = PlayCommand.WatchOption();
        var command = new System.CommandLine.Command(NAME, "Plays the game, or with --script plays it under a script and checks what the script expects")
        {
            script, window, watch,
        };
        // "play --window" alone and "play --script FILE --watch" are both refused here, so the
        // action below never has to ignore a switch the user gave.
        command.Validators.Add(result =>
        {
            bool scripted = ToolCommandLine.Given(result, script);
            if (!scripted && result.GetValue(window))
            {
                result.AddError("--window goes with --script");
            }
            else if (scripted && result.GetValue(watch))
            {
                result.AddError("--watch goes without --script");
            }
        });
        // A null script path means normal play, the only branch that passes --watch on.
        command.SetAction(result => result.GetValue(script) is { } file
            ? Run(cli.Shared(result), file, result.GetValue(window))
            : PlayCommand.Run(cli.Shared(result), result.GetValue(watch)));
        return cli.Register(command, USAGE);
    }

    /// <summary>
    /// Returns 0 when the script passes, 2 when its file cannot be read, and 1 for a line that is
    /// not a step, a failed step, a failed save or an exception out of the game.
    /// </summary>
    public static int Run(AppOptions options, string scriptPath, bool window)
    {
        List<ScriptStep> steps;
        try
        {
            // The whole script is parsed before the game is created, so a bad last line is
            // reported without a single frame played.
            steps = ScriptStep.Parse(File.ReadAllText(scriptPath));
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"cannot read the script {scriptPath}: {e.Message}");
            return 2;
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine($"cannot read the script {scriptPath}: {e.Message}");
            return 2;
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"script failed at line {e.Line}: {e.Step}");
            Console.Error.WriteLine($"  expected: {e.Expected}");
            Console.Error.WriteLine("  found: a line that is not a step");
            return 1;
        }

        // Called for its check alone, as the result is not used. This call and the opening of the
        // session stand outside the try below, so what they throw goes to the caller.
        options.RequireContentDirectory();
        // a script never plays in the player's own directory unless told to; a read-only one is played in,
        // and the saves that fail there make the script fail
        using var session = DataSession.Open(options, NAME, requireWritable: false);
        string dataDirectory = session.Path;
        using var log = new DesktopLog(dataDirectory, toStderr: false);
        try
        {
            // Both methods dispose the game before they return, so the failure count on the next
            // line also holds saves that had failed by the time the game closed.
            var result = window ? RunInWindow(options, dataDirectory, steps) : RunHeadless(options, dataDirectory, steps);
            int failedSaves = DataGameSave.Writer.Failures;
            if (result.Passed && failedSaves > 0)
            {
                // the steps passed, but the progress they made is not on the disk
                Console.Error.WriteLine($"script failed: {failedSaves} save(s) could not be written to {dataDirectory} (see {log.Path})");
                return 1;
            }
            if (result.Passed)
            {
                Console.WriteLine(result.Message);
                return 0;
            }
            Console.Error.WriteLine(result.Message);
            return 1;
        }
        catch (Exception e)
        {
            // The log gets the full exception with its stack and is kept off stderr; the terminal
            // gets only the type and message.
            Log.Error($"play --script: {e}");
            Console.Error.WriteLine($"the game stopped: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    private static ScriptResult RunHeadless(AppOptions options, string dataDirectory, List<ScriptStep> steps)
    {
        using var game = ScriptGame.CreateSession(options, dataDirectory, headless: true, out var desktop);
        // The casts rely on a headless session supplying these two types. Any other type throws
        // InvalidCastException, which Run reports as a stopped game with exit code 1.
        var host = new HeadlessHost(game, (RecordingAnalyticsClient)desktop.Analytics, (HeadlessWindow)game.Services.Window!);
        game.Open();
        return new ScriptRunner(game.World, host).Run(steps);
    }

    private static ScriptResult RunInWindow(AppOptions options, string dataDirectory, List<ScriptStep> steps)
    {
        // Disposal runs in reverse order of declaration: the renderer, then the window's host,
        // then the game session.
        using var game = ScriptGame.CreateSession(options, dataDirectory, headless: false, out var desktop);
        var world = game.World;
        using var host = new DesktopHost(desktop.FileSystem, SystemClock.Instance, world, new WindowOptions { RememberState = false });
        using var renderer = new SceneRenderer(world, world.Resources.ContentRoot);
        Platform.Window = host.Window;
        renderer.PaintInto(host.Window);
        var scriptHost = new WindowHost(game, host, renderer.Draw, (RecordingAnalyticsClient)desktop.Analytics);
        // the first frame gives the world its screen before the scene is laid out
        scriptHost.Step();
        game.Open();
        return new ScriptRunner(world, scriptHost).Run(steps);
    }

    /// <summary>Frames stepped directly, input from the script only.</summary>
    private sealed class HeadlessHost(GameSession game, RecordingAnalyticsClient analytics, HeadlessWindow window) : IScriptHost
    {
        private readonly ScriptGamepad _pad = new();
        /// <summary>
        /// Steering from the last key press, used by the next Step and then cleared, so one press
        /// steers one frame.
        /// </summary>
        private float _steer;

        public IReadOnlyList<string> Events => analytics.Events;

        public void SetPointer(bool down, Vector2 position) => game.World.Input.SetPointer(down, position);

        public bool Step()
        {
            // False tells the runner that no frame was played because the window has been asked to
            // close.
            if (window.CloseRequested)
            {
                return false;
            }
            _pad.Apply(game.World.Input, _steer);
            _steer = 0f;
            game.World.Step(FrameTime.FRAME);
            // Steering goes back to zero after the frame, so a press does not carry on into the
            // next one.
            game.World.Input.SetSteerKeys(0f);
            return true;
        }

        public string? PressKey(string name)
        {
            if (ScriptKeys.Parse(name) is not { } key)
            {
                return $"no key named \"{name}\"";
            }
            // The key acts on the input at once, as no window refreshes the input between here and
            // the next Step.
            _steer = ScriptKeys.Press(key, game.World.Input);
            return null;
        }

        public string? PressPad(string name) => _pad.Press(name);

        public string? Screenshot(string path) => "--window (a headless run draws nothing to take a picture of)";

        public void Quit() => game.Quit();
    }

    /// <summary>Frames through the window: drawn and heard, the script's pointer in place of the mouse.</summary>
    private sealed class WindowHost(GameSession game, DesktopHost host, Action<PortraitView> draw, RecordingAnalyticsClient analytics) : IScriptHost
    {
        private bool _down;
        private Vector2 _position;
        private float _steer;
        /// <summary>
        /// Holds one key until the next frame; a second press before that frame replaces the first.
        /// </summary>
        private KeyboardKeyPress? _key;
        private readonly ScriptGamepad _pad = new();

        public IReadOnlyList<string> Events => analytics.Events;

        public void SetPointer(bool down, Vector2 position)
        {
            _down = down;
            _position = position;
        }

        public bool Step() => Frame(null);

        private bool Frame(string? screenshot)
        {
            var window = host.Window;
            if (window.CloseRequested)
            {
                return false;
            }
            var world = host.World;
            window.BeginFrame(world);
            // the script, not the mouse, holds the pointer
            world.Input.SetPointer(_down, _position);
            // Pressed after BeginFrame and before the world's step, then cleared, so the key
            // counts for exactly one frame. Pressing it straight from PressKey would put it ahead
            // of BeginFrame.
            if (_key is { } key)
            {
                _steer = ScriptKeys.Press(key.Key, world.Input);
                _key = null;
            }
            _pad.Apply(world.Input, _steer);
            _steer = 0f;
            // Requested before the draw below, so the picture is of this very frame; Screenshot
            // reads the outcome as soon as Frame returns.
            if (screenshot is not null)
            {
                window.RequestScreenshot(screenshot);
            }
            // The world moves first, so that sound, shake and drawing all follow the state of this
            // frame.
            world.Step(FrameTime.FRAME);
            host.Sound.Update();
            host.Shake.Apply(world, FrameTime.FRAME);
            window.Draw(draw);
            return true;
        }

        public string? PressKey(string name)
        {
            if (ScriptKeys.Parse(name) is not { } key)
            {
                return $"no key named \"{name}\"";
            }
            _key = new KeyboardKeyPress(key);
            return null;
        }

        public string? PressPad(string name) => _pad.Press(name);

        /// <summary>
        /// Taking a picture plays one whole frame, so the game moves on by 1/60 s and a waiting key
        /// or steer is used up. Null means success, a text says what went wrong.
        /// </summary>
        public string? Screenshot(string path)
        {
            string full = Path.GetFullPath(path);
            string? directory = Path.GetDirectoryName(full);
            if (directory is not null)
            {
                Directory.CreateDirectory(directory);
            }
            // Stays null until the event fires. Only true counts as written, so a failed shot and
            // one that was never reported both end in the "could not write" message.
            bool? written = null;
            void OnShot(string _, bool ok) => written = ok;
            host.Window.ScreenshotTaken += OnShot;
            try
            {
                if (!Frame(full))
                {
                    return "the window was closed";
                }
            }
            finally
            {
                // Removed even when the frame throws or the window is closed, so handlers do not
                // pile up over several screenshots.
                host.Window.ScreenshotTaken -= OnShot;
            }
            return written == true ? null : $"could not write {full}";
        }

        public void Quit() => game.Quit();
    }

    private readonly record struct KeyboardKeyPress(Raylib_cs.KeyboardKey Key);
}
