/*
 * Runs the executable in child processes and judges it from outside: by its exit code, the lines
 * it prints, the PNG it writes and the files it leaves in its data directory. Each test opens a
 * TestDisplay first, which may skip the test, and then launches a tool or the whole game on that
 * display. Launches within a test share one data directory, so a later one sees what an earlier
 * one saved. xUnit builds a new instance for each test, which gives every test a directory of its
 * own, and Dispose removes it.
 */
using System.Diagnostics;
using Marchline.Desktop;

namespace Marchline.Tests.Desktop.Window;

/// <summary>The real window, opened by the executable in a child process. Skipped where there is no display.</summary>
public sealed class GameWindowTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. A test that must put a file in place before the launch creates
    /// the directory itself; the others leave that to the child.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marchline-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test skipped before its launch has created no directory, and Directory.Delete throws
        // when the path is missing.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// Runs the smoke command on the shared data directory but with a new picture name each time,
    /// so consecutive launches have the window state in common and never the screenshot.
    /// </summary>
    private (int ExitCode, string Output, string Errors) Smoke(TestDisplay display, params string[] args)
    {
        string shot = Path.Combine(_dir, $"shot-{Guid.NewGuid():N}.png");
        return DesktopProcess.Run(display, [WindowSmokeCommand.NAME, "--data-dir", _dir, "--out", shot, .. args]);
    }

    /// <summary>
    /// Takes the first line that starts with the step's name and a colon. The trailing '\r' is cut
    /// so Windows line ends do not spoil exact comparisons, and a missing line fails the test with
    /// the whole output instead of returning null.
    /// </summary>
    private static string Line(string output, string step) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).FirstOrDefault(l => l.StartsWith(step + ":", StringComparison.Ordinal))
        ?? throw new Xunit.Sdk.XunitException($"no \"{step}\" line in:\n{output}");

    [SkippableFact]
    public void The_window_draws_a_portrait_view_between_bars()
    {
        using var display = TestDisplay.Open();
        string shot = Path.Combine(_dir, "frame.png");

        var (code, output, errors) = DesktopProcess.Run(display, WindowSmokeCommand.NAME, "--data-dir", _dir, "--out", shot, "--size", "800x600", "--frames", "3");

        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        var image = PngImage.Read(shot);
        Assert.Equal((800, 600), (image.Width, image.Height));
        var bar = (GameWindow.BarColor.R, GameWindow.BarColor.G, GameWindow.BarColor.B);
        Assert.Equal(bar, image[5, 300]);
        Assert.Equal(bar, image[795, 300]);
        // The view is 337 pixels wide in the middle: sky at its top, road at its bottom.
        Assert.Equal((PlaceholderView.Sky.R, PlaceholderView.Sky.G, PlaceholderView.Sky.B), image[400, 20]);
        Assert.Equal((PlaceholderView.Road.R, PlaceholderView.Road.G, PlaceholderView.Road.B), image[400, 590]);
        // The view starts at x 231, which is (800 - 337) / 2 rounded down. Column 229 is therefore
        // two before its edge and must be bar, while 233 is two after it and must not be.
        Assert.Equal(bar, image[229, 20]);
        Assert.NotEqual(bar, image[233, 20]);
        Assert.Contains("view 231,0 337x600", Line(output, "opened"), StringComparison.Ordinal);
    }

    // The road's slanted edges on the ground, row by row below the horizon: with smoothing on, pixels the edge crosses
    // are blends of the two colours (also in a window resized by fullscreen); off, each pixel is one colour or the other.
    [SkippableTheory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Smoothing_blends_the_pixels_an_edge_crosses_only_when_on(bool smoothing, bool toggleFullscreen)
    {
        using var display = TestDisplay.Open();
        Directory.CreateDirectory(_dir);
        // The smoothing setting reaches the child only through this file, so it has to be written
        // before the launch. With the $$ prefix single braces are literal JSON and double braces
        // hold the inserted value.
        File.WriteAllText(Path.Combine(_dir, WindowState.FILE_NAME), $$"""{ "msaa": {{(smoothing ? "true" : "false")}} }""");
        string shot = Path.Combine(_dir, "frame.png");

        var (code, output, errors) = DesktopProcess.Run(display, [WindowSmokeCommand.NAME, "--data-dir", _dir, "--out", shot, "--size", "400x700", "--frames", "4",
            .. toggleFullscreen ? new[] { "--toggle-at", "2" } : []]);

        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        var image = PngImage.Read(shot);
        // The closing line holds the view as "x,y WxH" after the word "view": "231,0 337x600"
        // would give x0 231, y0 0, w 337 and h 600. It is read rather than worked out because the
        // fullscreen size depends on the display.
        string[] view = Line(output, "closing").Split(" view ")[1].Split(' ')[0..2];
        var (x0, y0) = (int.Parse(view[0].Split(',')[0]), int.Parse(view[0].Split(',')[1]));
        var (w, h) = (int.Parse(view[1].Split('x')[0]), int.Parse(view[1].Split('x')[1]));
        // Proves that the toggle took effect in the picture; without this check the fullscreen row
        // could pass on an ordinary 400 pixel window.
        Assert.Equal(toggleFullscreen, image.Width != 400);
        var ground = (PlaceholderView.Ground.R, PlaceholderView.Ground.G, PlaceholderView.Ground.B);
        var road = (PlaceholderView.Road.R, PlaceholderView.Road.G, PlaceholderView.Road.B);
        int blends = 0;
        // Scans from 60% to 95% of the view's height, where only ground and road are expected. For
        // a view 700 high that is the 245 rows from y0 + 420 to y0 + 664. The outermost column on
        // each side is left out.
        for (int y = y0 + (int)(h * 0.6f); y < y0 + h * 0.95f; y++)
        {
            for (int x = x0 + 1; x < x0 + w - 1; x++)
            {
                var pixel = image[x, y];
                if (pixel != ground && pixel != road)
                {
                    blends++;
                }
            }
        }
        // The limit grows with the view: at a height of 700 smoothing must give more than 70
        // blended pixels. With smoothing off a single one fails the test.
        Assert.True(smoothing ? blends > h / 10 : blends == 0, $"{blends} blended pixels on the ground's rows (smoothing {smoothing})");
    }

    [SkippableFact]
    public void Without_a_sound_device_the_game_runs_silently_and_says_so_once()
    {
        using var display = TestDisplay.Open();

        var (code, output, errors) = Smoke(display, "--frames", "2");

        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        // A machine with a sound device cannot show this case. The skip comes after the exit code
        // check, so a failed run still counts as a failure there.
        Skip.If(Line(output, "audio") == "audio: on", "this machine has a sound device");
        string log = File.ReadAllText(Path.Combine(_dir, DesktopLog.FILE_NAME));
        // Assert.Single wants exactly one matching line, so a missing message fails just as a
        // repeated one does.
        Assert.Single(log.Split('\n'), l => l.Contains(DesktopSoundPlayer.NO_DEVICE_MESSAGE, StringComparison.Ordinal));
    }

    // The smoke window opens the audio device as the game does; the screenshot tool only looks and leaves it closed.
    // With a sound card or without, the system's sound library must not write its own lines to the terminal.
    [SkippableTheory]
    [InlineData(WindowSmokeCommand.NAME, true)]
    [InlineData(ScreenshotCommand.NAME, false)]
    public void The_sound_library_stays_off_the_terminal_and_only_tools_that_play_open_the_device(string tool, bool opensDevice)
    {
        using var display = TestDisplay.Open();
        string shot = Path.Combine(_dir, "shot.png");

        var (code, output, errors) = DesktopProcess.Run(display, tool, "--data-dir", _dir, "--out", shot);

        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        Assert.DoesNotContain("ALSA lib", errors, StringComparison.Ordinal);
        string log = File.ReadAllText(Path.Combine(_dir, DesktopLog.FILE_NAME));
        // an opened device is logged either way: the clips it loaded, or that the game runs silently
        bool opened = log.Contains(DesktopSoundPlayer.NO_DEVICE_MESSAGE, StringComparison.Ordinal)
            || log.Contains("music loops ready", StringComparison.Ordinal);
        // The comparison works in both directions: the smoke window must have logged one of the
        // two messages, and the screenshot tool neither.
        Assert.True(opened == opensDevice, $"the device was {(opened ? "" : "not ")}opened:\n{log}");
    }

    [SkippableFact]
    public void The_window_remembers_its_size_and_fullscreen_between_launches()
    {
        using var display = TestDisplay.Open();

        // This launch only leaves 400x700 in the state file. The next two pass no size, so
        // whatever they report has come from that file.
        var first = Smoke(display, "--size", "400x700");
        Assert.True(first.ExitCode == 0, first.Output + first.Errors);
        // F11 before the second frame; the game is closed while fullscreen.
        var second = Smoke(display, "--toggle-at", "2", "--frames", "4");
        Assert.True(second.ExitCode == 0, second.Output + second.Errors);
        Assert.Contains("windowed 400x700", Line(second.Output, "opened"), StringComparison.Ordinal);
        Assert.Contains("fullscreen True", Line(second.Output, "closing"), StringComparison.Ordinal);

        // The next launch opens fullscreen, and F11 gives back the window it had.
        var third = Smoke(display, "--toggle-at", "3", "--frames", "5");
        Assert.True(third.ExitCode == 0, third.Output + third.Errors);
        Assert.Contains("fullscreen True", Line(third.Output, "opened"), StringComparison.Ordinal);
        string closing = Line(third.Output, "closing");
        // The windowed size has now outlived a launch that was closed in fullscreen, so the
        // screen's size was not saved in its place.
        Assert.Contains("window 400x700", closing, StringComparison.Ordinal);
        Assert.Contains("fullscreen False", closing, StringComparison.Ordinal);
        Assert.Contains("\"fullscreen\": false", File.ReadAllText(Path.Combine(_dir, WindowState.FILE_NAME)), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void Playing_ends_with_exit_code_0_after_the_closing_save()
    {
        using var display = TestDisplay.Open();
        Skip.IfNot(OperatingSystem.IsLinux(), "asks the game to close with SIGTERM");
        string log = Path.Combine(_dir, DesktopLog.FILE_NAME);

        using var game = DesktopProcess.Start(display, "--data-dir", _dir);
        // Both pipes are drained from the start. A child that filled one of them would block on
        // its next write and neither open its window nor exit.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        var deadline = DateTime.UtcNow + DesktopProcess.Timeout;
        // The log line is the sign that the window is up; a signal sent earlier would reach a
        // process that is still starting. An early exit or the deadline ends the wait with the
        // child's output in the message.
        while (!ReadShared(log).Contains("debug window: ", StringComparison.Ordinal))
        {
            if (game.HasExited || DateTime.UtcNow > deadline)
            {
                Assert.Fail($"the window did not open\n{DesktopProcess.StopAndRead(game, output, errors)}");
            }
            Thread.Sleep(50);
        }
        // What a window manager's close, a logout or Ctrl+C ends in: the loop stops and the window closes.
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
            // Checks that the signal was delivered, so that a failed kill is not mistaken for a
            // game that ignores it.
            Assert.Equal(0, kill.ExitCode);
        }

        if (!game.WaitForExit(DesktopProcess.Timeout))
        {
            Assert.Fail($"the game did not close\n{DesktopProcess.StopAndRead(game, output, errors)}");
        }
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{DesktopProcess.StopAndRead(game, output, errors)}");
        // The data directory began empty and no size was given, so the file can hold the default
        // width of 540 only if this run saved it.
        Assert.Contains("\"width\": 540", File.ReadAllText(Path.Combine(_dir, WindowState.FILE_NAME)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads a file the game may still have open for writing, which is why the sharing flags allow
    /// writes and deletion. A file or directory that does not exist yet also raises an IOException,
    /// and the empty text then means "not yet" to the polling loop.
    /// </summary>
    private static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }
}
