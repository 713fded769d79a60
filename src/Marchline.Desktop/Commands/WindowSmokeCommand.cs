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

    public static int Run(string[] args)
    {
        var options = AppOptions.Parse(args);
        int frames = 3;
        string? outPath = null;
        (int, int)? size = null;
        var toggleAt = new HashSet<int>();
        bool music = false;
        string? error = options.Error;
        var rest = options.Arguments;
        for (int i = 0; i < rest.Count && error is null; i++)
        {
            switch (rest[i])
            {
                case "--frames" when i + 1 < rest.Count && int.TryParse(rest[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0:
                    i++;
                    break;
                case "--out" when i + 1 < rest.Count:
                    outPath = rest[++i];
                    break;
                case "--size" when i + 1 < rest.Count && TryParseSize(rest[i + 1], out var s):
                    size = s;
                    i++;
                    break;
                case "--music":
                    music = true;
                    break;
                case "--toggle-at" when i + 1 < rest.Count && int.TryParse(rest[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int at):
                    toggleAt.Add(at);
                    i++;
                    break;
                default:
                    error = $"unknown or incomplete argument \"{rest[i]}\"";
                    break;
            }
        }
        if (error is not null || outPath is null)
        {
            Console.Error.WriteLine(error ?? "--out FILE is needed");
            Console.Error.WriteLine($"usage: Marchline {NAME} --out FILE.png [--frames N] [--size WxH] [--toggle-at FRAME]... [--music] [--data-dir DIR]");
            return 2;
        }

        string dataDirectory = options.ResolveDataDirectory();
        using var log = new DesktopLog(dataDirectory);
        var fileSystem = new DesktopFileSystem(dataDirectory);
        var world = new World(seed: 1, clock: SystemClock.Instance);
        DesktopHost host;
        try
        {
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
            window.ScreenshotTaken += (_, ok) => shot = ok;
            Action<PortraitView> draw = new PlaceholderView(world).Draw;
            if (music)
            {
                SoundPlayer.PlayMusic(new AudioClip("Music_Gameplay"));
            }
            long allocatedAtStart = 0;
            int measuredFrom = Math.Min(frames, 10);
            for (int frame = 1; frame <= frames; frame++)
            {
                if (frame == measuredFrom)
                {
                    allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                }
                if (toggleAt.Contains(frame))
                {
                    window.ToggleFullscreen();
                    Report($"toggled at {frame}", window);
                }
                if (frame == frames)
                {
                    window.RequestScreenshot(outPath, viewOnly: false);
                }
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

    private static bool TryParseSize(string text, out (int, int) size)
    {
        size = default;
        int x = text.IndexOf('x', StringComparison.Ordinal);
        if (x <= 0
            || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w <= 0 || h <= 0)
        {
            return false;
        }
        size = (w, h);
        return true;
    }
}
