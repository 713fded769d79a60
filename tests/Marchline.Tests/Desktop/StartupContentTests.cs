/*
 * Starts the real game as a separate process on a private copy of the shipped content and looks at
 * its exit code, its output and what it leaves in the data directory. Each test first damages or
 * removes one file, or none, then calls Launch. Without a display the launch could not get past
 * the window, so an error about content proves that the content was checked first. One test with a
 * display covers the case where the window opens during that check.
 */
using System.Diagnostics;
using Marchline.Desktop;

namespace Marchline.Tests.Desktop;

/// <summary>The game as a player launches it, with one content file broken: it must stop before any window opens.</summary>
public sealed class StartupContentTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "marchline-startup-" + Guid.NewGuid().ToString("N"));

    public StartupContentTests()
    {
        Directory.CreateDirectory(_root);
        // Tests overwrite and delete content files, so they need a copy; the shipped folder is
        // shared and must stay intact.
        CopyTree(ShippedContent.Root, ContentDirectory);
        Directory.CreateDirectory(DataDirectory);
    }

    private string ContentDirectory => Path.Combine(_root, "content");

    private string DataDirectory => Path.Combine(_root, "data");

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            // Copies without overwriting, so a file already at the target would throw. The root
            // has a new GUID in its name, so the target starts empty.
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (string dir in Directory.GetDirectories(from))
        {
            CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    // No display: a launch that got as far as the window would fail differently, so the message proves the order.
    // With one, the window opens while the content is checked: it must go without being shown or leaving a trace.
    private (int ExitCode, string Errors) Launch(TestDisplay? display = null)
    {
        var start = DesktopProcess.Info("--data-dir", DataDirectory, "--content-dir", ContentDirectory);
        if (display is null)
        {
            // The child inherits the environment of the test run. Both variables have to go, or a
            // developer's desktop would give it a display through X11 or Wayland.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        else
        {
            display.Apply(start);
        }
        using var process = DesktopProcess.Start(start);
        // Both reads start before the wait. If a pipe were left unread, the child could block on a
        // full buffer and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(DesktopProcess.Timeout))
        {
            // Takes child processes down too, so that none survives the test and keeps files in
            // the temp folder open.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not stop at its broken content");
        }
        process.WaitForExit();
        // Each Result waits until its stream has ended. The two are joined, so a check that some
        // text is absent covers standard output as well as standard error.
        return (process.ExitCode, errors.Result + output.Result);
    }

    /// <summary>
    /// Each row gives a file, the text that replaces it and the start of the expected message.
    /// Wrong values are located by a path counted from zero, so \"twenty\" in [0, 10, \"twenty\"]
    /// is $[2]; broken syntax is located by line and byte instead.
    /// </summary>
    [Theory]
    [InlineData("Config/Age/age_config.json", "[0, 10, \"twenty\"]", "Config/Age/age_config.json: $[2]: ")]
    [InlineData("Config/Player/player_stats.json", "[{\"moveSpeed\": 1,", "Config/Player/player_stats.json: line 1, byte ")]
    [InlineData("Levels/RoadLevel7.json", "{}", "Levels/RoadLevel7.json: ")]
    [InlineData("Loading/tips.json", "[\"fine\", 3]", "Loading/tips.json: $[1]: expected a text")]
    [InlineData("Catalogue/skies.json", "{\"skies\": []}", "Catalogue/skies.json: $.skies: holds 0 skies")]
    [InlineData("Config/Result/result_dial.json", "{\"needleAngle\": 17}", "Config/Result/result_dial.json: $: missing member \"swingSeconds\"")]
    [InlineData("Settings/links.json", "{\"storePage\": \"file:///etc/passwd\", \"privacyPolicy\": \"https://a.example/p\", \"termsAndConditions\": \"https://a.example/t\"}",
        "Settings/links.json: $.storePage: expected an absolute http or https link")]
    public void A_broken_content_file_stops_the_launch_with_its_name_and_place_and_no_stack_trace(string file, string text, string message)
    {
        File.WriteAllText(Path.Combine(ContentDirectory, file), text);

        var (exitCode, errors) = Launch();

        Assert.NotEqual(0, exitCode);
        Assert.Contains("content error: " + message, errors, StringComparison.Ordinal);
        // The way .NET begins a stack trace line; a player should see the message alone.
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("window", errors, StringComparison.OrdinalIgnoreCase);
        // The launch must stop before the game saves anything, so this file may not exist.
        Assert.False(File.Exists(Path.Combine(DataDirectory, "datagame")));
    }

    /// <summary>
    /// Skippable, so a machine that cannot provide a display can report the test as skipped instead
    /// of failed.
    /// </summary>
    [SkippableFact]
    public void With_a_display_a_broken_file_stops_the_launch_the_same_way_and_the_window_leaves_no_trace()
    {
        File.WriteAllText(Path.Combine(ContentDirectory, "Levels/RoadLevel40.json"), "{\"segments\": 3}");
        // a damaged window file would be set aside by a launch that goes on: this one must not touch it
        string windowFile = Path.Combine(DataDirectory, WindowState.FILE_NAME);
        File.WriteAllText(windowFile, "{\"width\": ");
        using var display = TestDisplay.Open();

        var (exitCode, errors) = Launch(display);

        Assert.Equal(PlayCommand.EXIT_CONTENT_ERROR, exitCode);
        Assert.Contains("content error: Levels/RoadLevel40.json: ", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        // the log and the directory's lock are the launch's own, made before the content is read
        var left = Directory.GetFiles(DataDirectory).Select(Path.GetFileName)
            .Where(f => f is not (DataDirectoryLock.LOCK_FILE or DataDirectoryLock.PID_FILE) && !f!.StartsWith(DesktopLog.FILE_NAME, StringComparison.Ordinal));
        // The damaged window file must be all that remains, with no copy set aside and, by the
        // next check, its text unchanged.
        Assert.Equal([WindowState.FILE_NAME], left);
        Assert.Equal("{\"width\": ", File.ReadAllText(windowFile));
    }

    /// <summary>
    /// The counterpart of the broken-file tests: intact content gets as far as the window and names
    /// it. This gives meaning to their check that the word window is absent.
    /// </summary>
    [Fact]
    public void With_the_content_intact_and_no_display_the_window_is_what_the_launch_names()
    {
        var (exitCode, errors) = Launch();

        Assert.Equal(PlayCommand.EXIT_FAILED, exitCode);
        Assert.Contains("the game could not start: the window cannot open (no display", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("content error", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_content_file_is_named_too()
    {
        File.Delete(Path.Combine(ContentDirectory, "Config/Bullet/bullet_stats.json"));
        var (exitCode, errors) = Launch();
        Assert.NotEqual(0, exitCode);
        // The place reads file instead of a $ path, since there is no JSON to point into.
        Assert.Contains("content error: Config/Bullet/bullet_stats.json: file: the file is missing", errors, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try
        {
            // Only an IOException is swallowed, such as one for a file still in use; other
            // exceptions reach the test runner.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}
