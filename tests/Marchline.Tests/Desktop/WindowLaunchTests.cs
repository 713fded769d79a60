/*
 * Launches the whole game on an empty data directory and follows one session from start to close.
 * The save file's appearance shows that gameplay has begun; SIGTERM then asks the game to stop.
 * The IsPlaying flag in the save is read on both sides of that signal, true during play and false
 * after the exit.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Marchline.Desktop;
using Marchline.Game;

namespace Marchline.Tests.Desktop;

/// <summary>The game in its window as a player launches it: the loading screen, the gameplay scene, the closing save.</summary>
public sealed class WindowLaunchTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marchline-launch-" + Guid.NewGuid().ToString("N"));

    public WindowLaunchTests() => Directory.CreateDirectory(_dir);

    [SkippableFact]
    public void The_loading_screen_leads_to_the_game_and_closing_the_window_ends_the_session_and_saves()
    {
        using var display = TestDisplay.Open();
        Skip.IfNot(OperatingSystem.IsLinux(), "asks the game to close with SIGTERM");
        string log = Path.Combine(_dir, DesktopLog.FILE_NAME);
        string save = Path.Combine(_dir, DataGameSave.DATA_LOCAL_NAME);

        using var game = DesktopProcess.Start(display, "--data-dir", _dir);
        // Reading both pipes from the start keeps the child from blocking on a full one during the
        // wait below.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        var deadline = DateTime.UtcNow + DesktopProcess.Timeout;
        // the first launch writes its new profile when the gameplay scene starts, after the loading screen
        while (!File.Exists(save))
        {
            if (game.HasExited || DateTime.UtcNow > deadline)
            {
                Assert.Fail($"the gameplay scene did not start\n{DesktopProcess.StopAndRead(game, output, errors)}");
            }
            Thread.Sleep(50);
        }
        string launched = ReadShared(log);
        Assert.Contains("error aspect : ", launched, StringComparison.Ordinal);
        // Has to be read before the signal is sent, because closing turns the flag to false.
        Assert.True(IsPlaying(save));

        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
            Assert.Equal(0, kill.ExitCode);
        }
        if (!game.WaitForExit(DesktopProcess.Timeout))
        {
            Assert.Fail($"the game did not close\n{DesktopProcess.StopAndRead(game, output, errors)}");
        }
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{DesktopProcess.StopAndRead(game, output, errors)}");
        // Read only after the process has exited, when the closing save is complete.
        Assert.False(IsPlaying(save));
    }

    /// <summary>
    /// A save without the member, or with one that is not a boolean, throws here and fails the test
    /// instead of passing as false.
    /// </summary>
    private static bool IsPlaying(string save)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(save));
        return doc.RootElement.GetProperty("IsPlaying").GetBoolean();
    }

    /// <summary>
    /// The running game may hold the log open, so writing and deleting stay allowed while it is
    /// read. A file that cannot be opened gives empty text, which then fails the caller's search.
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

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}
