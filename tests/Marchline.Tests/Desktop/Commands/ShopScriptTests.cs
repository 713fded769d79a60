/*
 * Plays shop sessions in a child process and compares the purse, the owned lists, the equipped
 * items and the logged events with exact values. Play seeds a fresh data directory with a prepared
 * save and the video settings, runs the script of the same name and parses the save from the very
 * path it seeded. Events can be read only after that run. The second class plays the screenshot
 * script in a real window, takes its inputs from the same shop folder through ShopFile, and checks
 * the pictures as well as the save.
 */
using System.Text.Json;
using Marchline.Game;

namespace Marchline.Tests.Desktop.Commands;

/// <summary>
/// The shop scripts in shop/ played by the real game in a child process ("play --script"), each from the save
/// beside it (level 2, so the side buttons show) and a settings.json with videos that always fill after a 2 s
/// countdown; then the save written at quit and the analytics events are read back.
/// </summary>
public sealed class ShopScriptTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "marchline-shop-script-" + Guid.NewGuid().ToString("N"));

    public ShopScriptTests() => Directory.CreateDirectory(_dataDir);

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

    [Fact]
    public void An_outfit_and_a_gun_bought_with_gold_leave_the_exact_purse_the_owned_lists_and_the_equipped_gun()
    {
        var save = Play("buy_with_gold").playerStatsBaseSave;
        // The outfit costs 250 and the gun 1000, so 750 of the 2000 gold remain.
        Assert.Equal(2000 - 250 - 1000, save.gold);
        Assert.Equal([1], save.listOwnedSkin);
        Assert.Equal([2], save.listOwnedGun);
        Assert.Equal(2, save.currentGun);
        Assert.Empty(save.listOwnedDrone);
        // No drone is bought in this script, and -1 is the value for nothing equipped; 0 would
        // already be the first drone.
        Assert.Equal(-1, save.currentDrone);
        Assert.Equal(["shop_button_click", "shop_tab_ages_use_gold_buy_skin_1", "shop_tab_guns_use_gold_buy_gun_2"], Events());
    }

    [Fact]
    public void A_free_drone_is_granted_and_equipped_for_a_watched_video_and_a_video_closed_early_grants_nothing()
    {
        var save = Play("free_for_a_video").playerStatsBaseSave;
        Assert.Equal(300, save.gold);
        // Item 0 is a real drone, so the list must contain 0 and currentDrone must be 0, not the
        // -1 of an empty slot.
        Assert.Equal([0], save.listOwnedDrone);
        Assert.Equal(0, save.currentDrone);
        Assert.Empty(save.listOwnedSkin);
        // Only the video watched to its end leaves a drone event; the one closed early adds
        // nothing after the shop click.
        Assert.Equal(["shop_button_click", "shop_tab_drones_watch_rewarded_ads_drone_0"], Events());
    }

    [Fact]
    public void Not_enough_gold_changes_nothing()
    {
        var save = Play("not_enough_gold").playerStatsBaseSave;
        Assert.Equal(499, save.gold);
        Assert.Empty(save.listOwnedSkin);
        Assert.Empty(save.listOwnedGun);
        Assert.Equal(-1, save.currentGun);
        // Opening the shop is the only thing logged: a purchase refused for lack of gold leaves no
        // event of its own.
        Assert.Equal(["shop_button_click"], Events());
    }

    [Fact]
    public void An_owned_drone_is_equipped_for_nothing()
    {
        var save = Play("equip_owned_drone").playerStatsBaseSave;
        Assert.Equal(50, save.gold);
        Assert.Equal(3, save.currentDrone);
        // Equipping drone 3 keeps drone 1 in the list and adds no duplicate. The event is an equip
        // event, distinct from the buy and video events of the other tests.
        Assert.Equal([1, 3], save.listOwnedDrone);
        Assert.Equal(["shop_button_click", "shop_tab_drones_equip_drone_3"], Events());
    }

    private DataGameModel Play(string name)
    {
        // File.Copy without an overwrite flag throws if the target exists, so Play can run once
        // per data directory. The copy has to come before the process starts, because the session
        // begins from this save.
        File.Copy(ShopFile(name + ".save.json"), Path.Combine(_dataDir, DataGameSave.DATA_LOCAL_NAME));
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), "{\"ads\":{\"fill\":\"always\",\"countdownSeconds\":2}}");
        var (code, output, errors) = DesktopProcess.Run("play", "--script", ShopFile(name + ".txt"), "--data-dir", _dataDir);
        Assert.True(code == 0, $"{name} exited {code}:\n{errors}");
        // The number of steps is left open so that a script can grow without a change here; exit
        // code 0 and this message together mean that it ran to its end.
        Assert.Matches(@"script passed: \d+ steps", output);
        return DataGameJson.Parse(File.ReadAllBytes(Path.Combine(_dataDir, DataGameSave.DATA_LOCAL_NAME)))!;
    }

    private List<string> Events() => File.ReadAllLines(Path.Combine(_dataDir, "events.jsonl"))
        .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!)
        .ToList();

    /// <summary>
    /// Finds scripts and saves alike by trying the source path under each parent of the binaries'
    /// folder. It is internal and static because the window tests below use it too.
    /// </summary>
    internal static string ShopFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "Marchline.Tests", "Desktop", "Commands", "shop", name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        // Failing here with the file's name is clearer than letting a null path fail later in a
        // copy or in the child process.
        throw new FileNotFoundException($"{name} not found above {AppContext.BaseDirectory}");
    }
}

/// <summary>The shop's screenshot script played in the window: every tab pictured with its live preview.</summary>
[StartsEarly]
public sealed class ShopWindowScriptTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "marchline-shop-window-" + Guid.NewGuid().ToString("N"));

    public ShopWindowScriptTests() => Directory.CreateDirectory(_dataDir);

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

    /// <summary>
    /// SkippableFact allows the test to be reported as skipped rather than failed, which a test
    /// that depends on a display needs.
    /// </summary>
    [SkippableFact]
    public void In_the_window_each_tab_is_shown_with_its_turning_preview_and_pictured()
    {
        using var display = TestDisplay.Open();
        string shots = Path.Combine(_dataDir, "shots");
        string script = Path.Combine(_dataDir, "screens.txt");
        // The script names its pictures under the relative folder shop-shots/. Each occurrence is
        // replaced with an absolute path in this test's data directory, so the pictures land where
        // they can be checked and are deleted with it.
        File.WriteAllText(script, File.ReadAllText(ShopScriptTests.ShopFile("screens.txt")).Replace("shop-shots/", shots + Path.DirectorySeparatorChar, StringComparison.Ordinal));
        File.Copy(ShopScriptTests.ShopFile("screens.save.json"), Path.Combine(_dataDir, DataGameSave.DATA_LOCAL_NAME));
        var (code, output, errors) = DesktopProcess.Run(display, "play", "--script", script, "--data-dir", _dataDir, "--window");

        Assert.True(code == 0, errors);
        Assert.Matches(@"script passed: \d+ steps", output);
        foreach (var name in (string[])["shop_ages", "shop_ages_cell4", "shop_drones", "shop_drones_bought", "shop_guns", "home_after"])
        {
            // Length throws for a file that does not exist, so a missing picture fails just as an
            // empty one does. The names must match those in the script.
            Assert.True(new FileInfo(Path.Combine(shots, name + ".png")).Length > 0, name);
        }
        var save = DataGameJson.Parse(File.ReadAllBytes(Path.Combine(_dataDir, DataGameSave.DATA_LOCAL_NAME)))!.playerStatsBaseSave;
        // One purchase of 1200 leaves 3800 gold, and the drone bought is also the one equipped.
        Assert.Equal(5000 - 1200, save.gold);
        Assert.Equal(2, save.currentDrone);
    }
}
