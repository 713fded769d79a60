/*
 * Plays scripted sessions of the game in child processes and checks what they leave on disk. The
 * constructor prepares a data directory with a save and settings, a test names a script, and Play
 * runs it to its end, insists on exit code 0 and a pass message, and returns the save parsed back
 * from that directory. Events reads the logged event names in file order. Control never comes back
 * from the child while it runs, so assertions concern files: the save, the event log, the text
 * log, the preferences and window.json. Dispose removes the directories afterwards.
 */
using System.Text.Json;
using Marchline.Desktop;
using Marchline.Game;

namespace Marchline.Tests.Desktop.Commands;

/// <summary>
/// The prize wheel, the settings window, Esc and the pause panel played by the real game in a child process
/// ("play --script") from a save on level 2 (the side buttons showing), with videos of a 1 s countdown; the save
/// written at quit and the events logged are read back.
/// </summary>
[StartsEarly]
public sealed class WindowScriptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the GUID gives every case
    /// its own directory and no case reads another's save or events.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "marchline-windows-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _temp = [];

    public WindowScriptTests()
    {
        // The directory and both files must exist before a test calls Play, because the child
        // reads its starting state from them.
        Directory.CreateDirectory(_dataDir);
        var save = new DataGameModel { playFabToken = "TESTTOKEN0123456789A" };
        save.playerStatsBaseSave.currentLevel = 2;
        save.isFirstPlay = false;
        File.WriteAllText(Path.Combine(_dataDir, DataGameSave.DATA_LOCAL_NAME), DataGameJson.Serialize(save));
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), "{\"ads\":{\"fill\":\"always\",\"countdownSeconds\":1}}");
    }

    public void Dispose()
    {
        // Content copies go first and the data directory last. The catch sits inside the loop, so
        // one directory that is still in use does not keep the others from being deleted.
        foreach (var dir in _temp.Append(_dataDir))
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Theory]
    [InlineData(SpinWheelGiftType.Gold, 70, 170, 0, 0)]
    [InlineData(SpinWheelGiftType.Damage, 2, 100, 2, 0)]
    [InlineData(SpinWheelGiftType.FireRate, 3, 100, 0, 3)]
    public void A_spin_grants_its_prize_once_into_the_save(SpinWheelGiftType type, int amount, int gold, int damage, int fireRate)
    {
        // a wheel of one kind of prize, so the drawn sector does not matter
        string content = ShippedContent.CopyToTemp();
        // Registered before anything can fail, so Dispose removes the copy even when the child run
        // or an assertion throws.
        _temp.Add(content);
        // Builds one entry per label, 45 apart: for Gold and 70, the third is
        // {"type":"Gold","amount":70,"giftPosition":90}.
        var prizes = Enumerable.Range(0, PopupSpinWheel.LABEL_COUNT)
            .Select(i => $"{{\"type\":\"{type}\",\"amount\":{amount},\"giftPosition\":{i * 45}}}");
        File.WriteAllText(Path.Combine(content, "Catalogue", "spin_wheel.json"), $"{{\"listSpinWheelGiftData\":[{string.Join(",", prizes)}]}}");

        var save = Play("wheel_spin.txt", extra: ["--content-dir", content]);

        // The rows without a gold prize end on 100, so a gold prize of 70 must give 170; granted
        // twice it would give 240.
        Assert.Equal(gold, save.playerStatsBaseSave.gold);
        Assert.Equal(damage, save.playerLevelUpgradeSave.levelBonusDamage);
        Assert.Equal(fireRate, save.playerLevelUpgradeSave.levelBonusFireRate);
        // The whole list is compared, so a second click event or an extra one fails the test too.
        Assert.Equal(["spinwheel_button_click"], Events());
    }

    [Fact]
    public void The_settings_switches_reach_the_save_with_their_events_in_order_and_the_links_are_only_logged()
    {
        var save = Play("settings_switches.txt");

        // Sound and vibration are switched off while music stays at 1, which shows that the
        // switches do not move one another.
        Assert.Equal(0, save.soundVolume);
        Assert.Equal(1, save.musicVolume);
        Assert.False(save.isAllowVibration);
        Assert.Equal(
        [
            "settings_button_click",
            "settings_sound_onoff_button_click",
            "sound_off",
            "settings_vibration_onoff_button_click",
            "Vibration_off",
            "settings_policy_button_click",
        ], Events());
        string log = File.ReadAllText(Path.Combine(_dataDir, "marchline.log"));
        foreach (var page in (string[])["privacy", "terms", "store"])
        {
            Assert.Contains("https://marchline.example/" + page, log, StringComparison.Ordinal);
        }
        // the palette switch reached the preferences' file, where the next launch reads it
        var prefs = new DesktopKeyValueStore(new DesktopFileSystem(_dataDir), new SystemClock());
        // A fresh store over the same directory reads what the child wrote. The fallback is 0, so
        // 1 can come only from a stored value.
        Assert.Equal(1, prefs.GetInt(Palette.KEY_COLOUR_BLIND, 0));
        // the display switch is kept where the window keeps its state
        using var window = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, "window.json")));
        Assert.True(window.RootElement.GetProperty("fullscreen").GetBoolean());
    }

    [SkippableFact]
    public void In_the_window_the_display_switches_apply_at_once_and_are_kept_in_window_json()
    {
        // Declared with using so that the display outlives the child that Play starts on it.
        using var display = TestDisplay.Open();

        Play("display_switches.txt", display);

        using var window = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, "window.json")));
        Assert.False(window.RootElement.GetProperty("vsync").GetBoolean());
        Assert.False(window.RootElement.GetProperty("msaa").GetBoolean());
        Assert.False(window.RootElement.GetProperty("fullscreen").GetBoolean());
        Assert.DoesNotContain("smoothing cannot be shown", File.ReadAllText(Path.Combine(_dataDir, "marchline.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void Esc_closes_the_wheel_the_settings_and_the_shop()
    {
        Play("esc_windows.txt");
        // Closing a window with Esc logs nothing of its own: the three opening clicks are the
        // complete list.
        Assert.Equal(["spinwheel_button_click", "settings_button_click", "shop_button_click"], Events());
    }

    [Fact]
    public void The_pause_panel_holds_the_run_opens_the_settings_and_quits_with_the_save()
    {
        var save = Play("pause_panel.txt");

        // The sound was switched off in the settings opened from the pause panel, so 0 here shows
        // that the change survived quitting in the middle of a run.
        Assert.Equal(0, save.soundVolume);
        // the quit ended the session before it saved
        Assert.False(save.IsPlaying);
        // Leaving a run does not count as winning it: the level is still the one the constructor
        // saved.
        Assert.Equal(2, save.playerStatsBaseSave.currentLevel);
        // There is no settings_button_click here, unlike the tests that open the settings from the
        // side button.
        Assert.Equal(["play_level_2", "settings_sound_onoff_button_click", "sound_off"], Events());
    }

    // in the window on the display given, else headless
    private DataGameModel Play(string name, TestDisplay? window = null, string[]? extra = null)
    {
        string[] args = ["play", "--script", ScriptFile(name), "--data-dir", _dataDir, .. extra ?? []];
        var (code, output, errors) = window is null ? DesktopProcess.Run(args) : DesktopProcess.Run(window, [.. args, "--window"]);
        // The child's error output goes into the message, since the failure happened in another
        // process and leaves no stack trace here.
        Assert.True(code == 0, $"{name} exited {code}:\n{errors}");
        // Exit code 0 alone is not enough: the script must also report that its steps passed.
        Assert.Matches(@"script passed: \d+ steps", output);
        // Run has waited for the child to exit, so the save written at quit is complete when it is
        // read.
        return DataGameJson.Parse(File.ReadAllBytes(Path.Combine(_dataDir, DataGameSave.DATA_LOCAL_NAME)))!;
    }

    /// <summary>
    /// The log holds one JSON object per line, so lines are parsed separately and file order is the
    /// order the tests compare.
    /// </summary>
    private List<string> Events() => File.ReadAllLines(Path.Combine(_dataDir, "events.jsonl"))
        .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!)
        .ToList();

    // the scripts live beside this file in the source tree
    private static string ScriptFile(string name)
    {
        // Climbs from the build output towards the root and takes the first ancestor under which
        // the script exists; Parent is null at the root, which ends the loop and leads to the
        // exception.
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
