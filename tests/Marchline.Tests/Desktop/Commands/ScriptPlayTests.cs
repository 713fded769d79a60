/*
 * Plays whole game sessions from script files in a child process and checks what they leave on
 * disk. Play writes settings.json to decide whether rewarded videos fill, runs the script, insists
 * on a clean exit and then parses the save. Events reads the names from events.jsonl in the order
 * they were logged. Both results exist only once the child has ended, so a run has to come before
 * either is read. The tests that need an unusual script, a failing one or one with a window, write
 * it themselves and start the process directly.
 */
using System.Text.Json;
using Marchline.Game;

namespace Marchline.Tests.Desktop.Commands;

/// <summary>
/// The scripts beside this file played by the real game in a child process ("play --script"), each in a fresh
/// data directory; then the save written at quit and the analytics events logged are read back.
/// </summary>
public sealed class ScriptPlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder and no
    /// save or event log carries over into another.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "marchline-script-" + Guid.NewGuid().ToString("N"));

    public ScriptPlayTests() => Directory.CreateDirectory(_dataDir);

    public void Dispose()
    {
        // Clean-up is best effort: a file still held open raises an IOException, which must not
        // turn a finished test into a failure.
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_new_players_first_two_levels_end_with_the_purse_level_upgrades_and_events_they_earned()
    {
        var save = Play("first_two_levels.txt", fill: "always");

        // The game starts at level 1 and two levels are won, which leaves the player on level 3.
        Assert.Equal(3, save.playerStatsBaseSave.currentLevel);
        // 100 − 50 (damage for gold) + 44 (level 1, plain) − 40 (people for gold) + 42 × 5 (level 2, multiplied)
        Assert.Equal(264, save.playerStatsBaseSave.gold);
        // One damage level was bought with gold and one came from a video, hence 2. People was
        // bought once and year was granted once by a video; the event list below shows the same
        // four upgrades.
        Assert.Equal(2, save.playerLevelUpgradeSave.levelBonusDamage);
        Assert.Equal(0, save.playerLevelUpgradeSave.levelBonusFireRate);
        Assert.Equal(1, save.playerLevelUpgradeSave.levelAmountPeople);
        Assert.Equal(1, save.playerLevelUpgradeSave.levelBonusYear);
        Assert.False(save.isFirstPlay);
        // the quit ends the session before it saves
        Assert.False(save.IsPlaying);
        Assert.Equal(
        [
            "play_level_1",
            "upgrade_damage_button_use_gold_buy",
            "upgrade_damage_button_watch_rewarded_ads",
            "popup_result_continue",
            "upgrade_people_button_use_gold_buy",
            "upgrade_year_button_watch_rewarded_ads",
            "play_level_2",
            "popup_result_claim_ads",
        ], Events());
    }

    [Fact]
    public void With_no_video_filling_the_offers_grant_nothing_and_the_plain_claim_still_pays()
    {
        var save = Play("no_video.txt", fill: "never");

        Assert.Equal(2, save.playerStatsBaseSave.currentLevel);
        // 100 − 50 for the damage upgrade + 44 for level 1 claimed plain = 94. The single damage
        // level is the one paid for with gold, and no rewarded-video event appears in the log.
        Assert.Equal(94, save.playerStatsBaseSave.gold);
        Assert.Equal(1, save.playerLevelUpgradeSave.levelBonusDamage);
        Assert.Equal(["play_level_1", "upgrade_damage_button_use_gold_buy", "popup_result_continue"], Events());
    }

    [Fact]
    public void A_failed_step_names_its_line_what_it_expected_and_what_it_found_and_the_game_still_saves()
    {
        string script = Path.Combine(_dataDir, "bad.txt");
        File.WriteAllText(script, "# home page\nwait 0.2\ntap StartControl\ntap _btnUpgradePeople\nwait 1\n");
        var (code, output, errors) = DesktopProcess.Run("play", "--script", script, "--data-dir", _dataDir);

        Assert.Equal(1, code);
        Assert.DoesNotContain("script passed", output);
        Assert.Contains("script failed at line 4: tap _btnUpgradePeople", errors);
        Assert.Contains("expected: a visible element \"_btnUpgradePeople\"", errors);
        Assert.Contains("found: hidden", errors);
        // ReadSave throws when there is no save file, so this line also proves that the failed
        // script still ended in a save.
        Assert.Equal(1, ReadSave().playerStatsBaseSave.currentLevel);
        Assert.Equal(["play_level_1"], Events());
    }

    [SkippableFact]
    public void In_the_window_a_script_plays_the_same_game_and_takes_screenshots()
    {
        using var display = TestDisplay.Open();
        string script = Path.Combine(_dataDir, "window.txt");
        string shot = Path.Combine(_dataDir, "home.png");
        // Six lines make six steps: waits, expectations, the screenshot and the tap each count as
        // one, which is the number the pass message must show.
        File.WriteAllText(script, $"wait 0.3\nexpect state.screen == home\nscreenshot {shot}\ntap StartControl\nwait 0.3\nexpect state.started == true\n");
        var (code, output, errors) = DesktopProcess.Run(display, "play", "--script", script, "--data-dir", _dataDir, "--window");

        Assert.True(code == 0, errors);
        Assert.Contains("script passed: 6 steps", output);
        Assert.True(new FileInfo(shot).Length > 0);
        Assert.Equal(["play_level_1"], Events());
    }

    // the keys' script plays with key presses only; the pad's also pauses the run and pulls the pad out in the next
    [Theory]
    [InlineData("keys_only.txt")]
    [InlineData("pad_only.txt")]
    public void One_input_alone_starts_a_level_sees_it_through_its_result_window_and_starts_the_next(string script)
    {
        var save = Play(script, fill: "never");
        // With videos never filling, the level can only be left through the plain continue. Level
        // 2 in the save shows that level 1 was won, and the last event shows that the next one was
        // started.
        Assert.Equal(2, save.playerStatsBaseSave.currentLevel);
        Assert.Equal(["play_level_1", "popup_result_continue", "play_level_2"], Events());
    }

    private DataGameModel Play(string name, string fill)
    {
        // The settings must be in place before the child starts. The doubled braces are escapes:
        // fill "never" gives {"ads":{"fill":"never"}}.
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), $"{{\"ads\":{{\"fill\":\"{fill}\"}}}}");
        var (code, output, errors) = DesktopProcess.Run("play", "--script", ScriptFile(name), "--data-dir", _dataDir);
        Assert.True(code == 0, $"{name} exited {code}:\n{errors}");
        Assert.Matches(@"script passed: \d+ steps", output);
        return ReadSave();
    }

    /// <summary>
    /// The save is read with the game's own parser, so the tests see the model as the game would. A
    /// null result would surface as an exception at the first member used.
    /// </summary>
    private DataGameModel ReadSave() => DataGameJson.Parse(File.ReadAllBytes(Path.Combine(_dataDir, DataGameSave.DATA_LOCAL_NAME)))!;

    /// <summary>
    /// Each line of the log is a JSON object of its own with a name. A missing file or a malformed
    /// line throws, which fails the calling test.
    /// </summary>
    private List<string> Events() => File.ReadAllLines(Path.Combine(_dataDir, "events.jsonl"))
        .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!)
        .ToList();

    // the scripts live beside this file in the source tree
    private static string ScriptFile(string name)
    {
        // Climbs from the test binaries' folder towards the root and tries the source path below
        // each parent, so it works for any build output depth as long as the binaries lie inside
        // the source tree.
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
