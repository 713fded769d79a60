/*
 * Plays a whole level in a child process from a script file and checks what the run left on disk.
 * The test writes the settings first, since the program reads them from the data directory it is
 * given, then runs the script and reads the save and the event log after the process has ended.
 * Key presses and game pad must lead to the same result, so both scripts share one set of
 * assertions.
 */
using System.Text.Json;
using Marchline.Game;

namespace Marchline.Tests.Desktop.Commands;

/// <summary>
/// A level played by the real game from the home page to its payout with one input alone: key presses, or a game pad
/// (whose script also pauses the run and pulls the pad out during the next one).
/// </summary>
public sealed class InputOnlyScriptTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "marchline-input-" + Guid.NewGuid().ToString("N"));

    public InputOnlyScriptTests() => Directory.CreateDirectory(_dataDir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("keys_only.txt")]
    [InlineData("pad_only.txt")]
    public void One_input_alone_starts_a_level_sees_it_through_its_result_window_and_starts_the_next(string script)
    {
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), "{\"ads\":{\"fill\":\"never\"}}");
        var (code, output, errors) = DesktopProcess.Run("play", "--script", ScriptFile(script), "--data-dir", _dataDir);

        Assert.True(code == 0, $"{script} exited {code}:\n{errors}");
        Assert.Matches(@"script passed: \d+ steps", output);
        var save = DataGameJson.Parse(File.ReadAllBytes(Path.Combine(_dataDir, DataGameSave.DATA_LOCAL_NAME)))!;
        // A fresh profile has to end on level 2, which shows that the win was stored and not only
        // displayed.
        Assert.Equal(2, save.playerStatsBaseSave.currentLevel);
        var events = File.ReadAllLines(Path.Combine(_dataDir, "events.jsonl"))
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!)
            .ToList();
        // The whole list is compared in order, so a missing, repeated or additional event fails
        // the test.
        Assert.Equal(["play_level_1", "popup_result_continue", "play_level_2"], events);
    }

    /// <summary>
    /// Climbs from the test binaries' folder towards the file system root until the source tree
    /// with the script appears, so the script need not be copied to the build output.
    /// </summary>
    private static string ScriptFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "Marchline.Tests", "Desktop", "Commands", name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException($"script {name} not found above {AppContext.BaseDirectory}");
    }
}
