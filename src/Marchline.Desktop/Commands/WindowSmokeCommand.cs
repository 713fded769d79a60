/*
 * Checks on a real machine that a window opens, draws and can be read back. Create declares the
 * options and passes the parsed values to Run, which opens the host, draws the frames, asks for a
 * screenshot on the last one and prints facts through Report. The screenshot's outcome comes back
 * through an event into a local flag, and that flag decides between exit code 0 and 1.
 */
using System.Globalization;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// Opens the window, draws a few frames of the placeholder view and saves a screenshot of the whole window:
/// a check that a window, drawing and reading back work on this machine. "--toggle-at N" switches fullscreen
/// before frame N (as F11 does; give it more than once); "--music" plays the gameplay music meanwhile.
/// Prints one line of facts per step.
/// </summary>
internal static class WindowSmokeCommand
{
    public const string NAME = "window-smoke";

    public static System.CommandLine.Command Create(ToolCommandLine cli)
    {
        var outFile = ToolCommandLine.File("--out", "The PNG file of the whole window (required)");
        var frames = ToolCommandLine.Number("--frames", "Frames drawn", 3, 1);
        var size = ToolCommandLine.Size("The window's size");
        // One value per use: "--toggle-at 2 --toggle-at 5" gives 2 and 5, while in "--toggle-at 2
        // 5" the 5 is left over and refused as an unexpected argument.
        var toggleAt = new System.CommandLine.Option<int[]>("--toggle-at")
        {
            Description = "Switches fullscreen before frame N, as F11 does; give it more than once",
            HelpName = "FRAME",
            AllowMultipleArgumentsPerToken = false,
        };
        var music = ToolCommandLine.Flag("--music", "Plays the gameplay music meanwhile");
        var command = new System.CommandLine.Command(NAME, "Opens the window, draws a few frames and saves a screenshot of the whole window")
        {
            outFile, frames, size, toggleAt, music,
        };
        // A missing --out becomes a usage error (exit code 2) before the action runs, which is why
        // the action may treat the path as not null.
        command.Validators.Add(result =>
        {
            if (!ToolCommandLine.Given(result, outFile))
            {
                result.AddError("--out FILE is needed");
            }
        });
        // The frames go into a set, so the same frame given twice toggles once; without the option
        // the set is empty.
        command.SetAction(result => Run(cli.Shared(result), result.GetValue(outFile)!, result.GetValue(frames), result.GetValue(size),
            [.. result.GetValue(toggleAt) ?? []], result.GetValue(music)));
        return cli.Register(command, $"{NAME} --out FILE.png [--frames N] [--size WxH] [--toggle-at FRAME]... [--music] [--data-dir DIR]");
    }

    private static int Run(AppOptions options, string outPath, int frames, (int, int)? size, HashSet<int> toggleAt, bool music)
    {
        string dataDirectory = options.ResolveDataDirectory();
        using var log = new DesktopLog(dataDirectory);
        var fileSystem = new DesktopFileSystem(dataDirectory);
        var world = new World(seed: 1, clock: SystemClock.Instance);
        DesktopHost host;
        try
        {
            // Only opening the host is guarded: a failure here ends in one line on the error
            // stream and exit code 1, with no host to dispose.
            host = new DesktopHost(fileSystem, SystemClock.Instance, world, new WindowOptions { Size = size });
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"{NAME}: {e.Message}");
            return 1;
        }
        using (host)
        {
            var window = host.Window;
            Report("opened", window);
            Console.WriteLine($"audio: {(host.Sound.IsAvailable ? "on" : "silent")}");
            bool shot = false;
            // Subscribed before the first frame; if the event never comes, the flag stays false
            // and the run fails.
            window.ScreenshotTaken += (_, ok) => shot = ok;
            Action<PortraitView> draw = new PlaceholderView(world).Draw;
            if (music)
            {
                SoundPlayer.PlayMusic(new AudioClip("Music_Gameplay"));
            }
            long allocatedAtStart = 0;
            // Leaves the first nine frames out of the allocation count when there are enough: 100
            // frames measure 10 to 100, the default 3 only the third.
            int measuredFrom = Math.Min(frames, 10);
            for (int frame = 1; frame <= frames; frame++)
            {
                if (frame == measuredFrom)
                {
                    allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                }
                // Toggling comes before the screenshot request, so both can fall on the last
                // frame. A number above the frame count has no effect.
                if (toggleAt.Contains(frame))
                {
                    window.ToggleFullscreen();
                    Report($"toggled at {frame}", window);
                }
                if (frame == frames)
                {
                    // Requested before the last RunFrame, since no later frame would run to serve
                    // it.
                    window.RequestScreenshot(outPath, viewOnly: false);
                }
                // Stopping before the last frame means no screenshot was requested, so the exit
                // code is 1.
                if (!host.RunFrame(draw))
                {
                    break;
                }
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"allocated: {allocated} bytes in frames {measuredFrom} to {frames} (the screenshot's included)"));
            Report("closing", window);
            Console.WriteLine($"screenshot: {(shot ? Path.GetFullPath(outPath) : "failed")}");
            return shot ? 0 : 1;
        }
    }

    private static void Report(string step, GameWindow window)
    {
        var state = window.State;
        var v = window.View;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{step}: window {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()} view {v.X},{v.Y} {v.Width}x{v.Height} "
            + $"windowed {state.Width}x{state.Height} at {state.X},{state.Y} fullscreen {window.IsFullscreen} focused {Raylib_cs.Raylib.IsWindowFocused()}"));
    }
}
