/*
 * Tests the purse display, the flying coin burst that pays through a callback, and the rule that
 * the saved purse is written in one place. Purse builds a display by hand; a test puts amounts
 * into DataGameSave first and then calls Init, which brings them to the labels. Bursts are
 * followed by stepping frames, at 60 to the second, and by reading the coin pool's counts. The
 * last test reads the game's source text instead of running it.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Meta;

public sealed partial class CurrencyTests : FrameworkFixture
{
    /// <summary>
    /// Fields are assigned while the node is inactive, so the manager wakes fully wired. It sits on
    /// a node beside the two counter roots, so hiding them does not switch the manager off and it
    /// can show them again later.
    /// </summary>
    private (CurrencyUIManager Manager, Label Gold, Label Diamond) Purse()
    {
        var hud = UiLayers.CreateLayer(World, "HUD", UiLayers.ORDER_HUD).Node;
        var goldRoot = Element("_goldRoot", hud, new Vector2(300f, 100f), new Vector2(300f, 800f));
        var gold = World.CreateNode("_txtGold", goldRoot.Node).AddComponent<Label>();
        var diamondRoot = Element("_diamondRoot", hud, new Vector2(300f, 100f), new Vector2(300f, 680f));
        var diamond = World.CreateNode("_txtDiamond", diamondRoot.Node).AddComponent<Label>();
        var node = World.CreateNode("Currency", hud, active: false);
        var manager = node.AddComponent<CurrencyUIManager>();
        manager._txtGold = gold;
        manager._txtDiamond = diamond;
        manager._goldRoot = goldRoot.Node;
        manager._diamondRoot = diamondRoot.Node;
        node.SetActive(true);
        return (manager, gold, diamond);
    }

    /// <summary>
    /// 30 - 50 stops at 0 instead of going negative. 2147483000 + 1000 would pass int.MaxValue, so
    /// the amount stays at 2147483647 instead of wrapping. A change of type 5 leaves the gold at
    /// 30.
    /// </summary>
    [Theory]
    [InlineData(GameConstants.GOLD, 30, -50, 0, "0")]
    [InlineData(GameConstants.GOLD, 0, 1234567, 1234567, "1234567")]
    [InlineData(GameConstants.GOLD, 2147483000, 1000, int.MaxValue, "2147483647")]
    [InlineData(5, 30, 100, 30, "30")]
    public void The_purse_changes_only_through_the_display_which_then_shows_the_saved_amount(int type, int before, int change, int after, string shown)
    {
        var (manager, gold, _) = Purse();
        DataGameSave.data.playerStatsBaseSave.gold = before;
        manager.Init();

        manager.OnUpdateCurrencyUIHome(type, change);

        Assert.Equal(after, DataGameSave.data.playerStatsBaseSave.gold);
        Assert.Equal(shown, gold.Text);
        // The save, the label and the manager's own Gold must agree after the change.
        Assert.Equal(after, manager.Gold);
    }

    [Fact]
    public void Diamonds_have_their_own_counter_and_gold_stays_as_it_is()
    {
        var (manager, gold, diamond) = Purse();
        DataGameSave.data.playerStatsBaseSave.gold = 7;
        manager.Init();
        // No diamonds are set beforehand, so the expected 12 relies on the purse starting with
        // none.
        manager.OnUpdateCurrencyUIHome(GameConstants.DIAMOND, 12);
        Assert.Equal(12, DataGameSave.data.playerStatsBaseSave.diamond);
        Assert.Equal("12", diamond.Text);
        Assert.Equal("7", gold.Text);
    }

    [Fact]
    public void Over_a_level_the_tally_starts_at_zero_the_counters_hide_and_both_return_after_the_end_delay()
    {
        var (manager, gold, _) = Purse();
        DataGameSave.data.playerStatsBaseSave.gold = 40;
        // Leaves a tally from before the level, which Init has to clear: the check below expects
        // 0, not 99.
        manager.OnUpdateGoldEarn(99);
        manager.Init();
        Assert.Equal(0, manager.GetGoldEarn());
        Assert.Equal("40", gold.Text);
        Assert.True(manager._goldRoot!.ActiveSelf);
        Assert.True(manager._diamondRoot!.ActiveSelf);

        manager.InitOnStartGame();
        Assert.False(manager._goldRoot!.ActiveSelf);
        Assert.False(manager._diamondRoot!.ActiveSelf);
        manager.OnUpdateGoldEarn(15);
        manager.OnUpdateGoldEarn(5);
        Assert.Equal(20, manager.GetGoldEarn());

        GameStateManager.OnGameEnd(true);
        // 80 frames are about 1.33 s, still inside the delay; the 15 after them make about 1.58 s,
        // by which time the counters are back.
        Frames(80);
        Assert.False(manager._goldRoot.ActiveSelf);
        Frames(15);
        Assert.True(manager._goldRoot.ActiveSelf);
        Assert.True(manager._diamondRoot.ActiveSelf);
        // The return of the counters leaves the tally alone, so the earned amount can still be
        // read after the level.
        Assert.Equal(20, manager.GetGoldEarn());

        // the next level's set-up shows both again
        manager.InitOnStartGame();
        // No game end comes between hiding and this call, so it must be Init itself that shows the
        // counters.
        manager.Init();
        Assert.True(manager._goldRoot.ActiveSelf);
        Assert.True(manager._diamondRoot.ActiveSelf);
    }

    private static Vector3 At(float x, float y) => new(x, y, 0f);

    [Fact]
    public void A_burst_of_nothing_pays_at_once_and_shows_no_coin()
    {
        int finished = 0;
        // With a value of 0 the finish callback still has to run, since whatever waits for the
        // payment would otherwise hang; the pool is not asked for a coin.
        FxCurrency.Show(At(540f, 960f), 0, At(900f, 100f), () => finished++, null);
        Frames(5);
        Assert.Equal(1, finished);
        var fx = FxCurrency.Current!;
        Assert.Equal(0, World.Pool.CreatedCount(fx.preCoin!));
        Assert.Equal(Popups.CanvasFX, fx.Node.Parent);
    }

    /// <summary>
    /// The values 10 and 10000 expect the same five coins, so the count does not grow with the
    /// amount.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(10000)]
    public void Every_burst_flies_five_coins_and_the_first_to_land_pays_once_about_1_25_s_after_the_start(double value)
    {
        int finished = 0;
        int landed = 0;
        // Both start values fail their checks if the callback does not run or finds no active
        // coin: -1 lies outside the time range and float.MaxValue is not under 1 pixel.
        float finishedAt = -1f;
        float landedNearTarget = float.MaxValue;
        var target = At(900f, 100f);
        FxCurrency.Show(At(540f, 960f), value, target, () =>
        {
            finished++;
            // The frame count is turned into seconds as if the burst began at frame 0, so nothing
            // may be stepped before Show. 1.25 s is frame 75.
            finishedAt = World.Time.FrameCount / 60f;
            // Measured inside the callback, while the coin that landed is still active. The
            // smallest distance is kept because the other coins may still be in flight.
            foreach (var coin in FxCurrency.Current!.Node.Children)
            {
                if (coin.ActiveSelf)
                {
                    var p = coin.GetComponent<RectTransform>()!.ScreenPosition;
                    landedNearTarget = MathF.Min(landedNearTarget, Vector2.Distance(p, new Vector2(target.X, target.Y)));
                }
            }
        }, () => landed++);

        var fx = FxCurrency.Current!;
        int most = 0;
        // 120 frames cover the whole burst, about 2 s. Sampling after each one catches the peak
        // number of coins out, which is gone once they return to the pool.
        for (int i = 0; i < 120; i++)
        {
            Frames(1);
            most = Math.Max(most, World.Pool.OutCount(fx.preCoin!));
        }

        Assert.Equal(5, most);
        Assert.Equal(5, World.Pool.CreatedCount(fx.preCoin!));
        Assert.Equal(1, finished);
        // The landing action runs once per coin, five times, while the finish callback runs once
        // per burst.
        Assert.Equal(5, landed);
        Assert.InRange(finishedAt, 1.25f, 1.3f);
        Assert.True(landedNearTarget < 1f, $"the first coin landed {landedNearTarget} px from the counter");
        Assert.Equal(0, World.Pool.OutCount(fx.preCoin!));
        Assert.Equal(5, Sound.Calls.Count(c => c == "sound Sfx_Coin 0.2"));
    }

    [Fact]
    public void A_burst_without_a_landing_action_still_pays_and_a_second_burst_meanwhile_takes_nothing_from_the_first()
    {
        // Holds the names in the order they were paid, so one comparison shows both the order and
        // that none paid twice.
        var paid = new List<string>();
        FxCurrency.Show(At(540f, 960f), 10, At(900f, 100f), () => paid.Add("result"), null);
        Frames(10);
        // The first burst is still flying here, so this one needs five coins of its own; that is
        // why ten have been created in the end.
        FxCurrency.Show(At(300f, 900f), 10, At(900f, 100f), () => paid.Add("wheel"), null);
        Frames(120);

        Assert.Equal(["result", "wheel"], paid);
        // the coins went back and are used again
        Assert.Equal(10, World.Pool.CreatedCount(FxCurrency.Current!.preCoin!));
        // two more side by side take the finished bursts again: each still pays its own, once
        FxCurrency.Show(At(540f, 960f), 10, At(900f, 100f), () => paid.Add("again"), null);
        // The same overlap of 10 frames as before, so both bursts are needed at once and ten coins
        // are again enough.
        Frames(10);
        FxCurrency.Show(At(300f, 900f), 10, At(900f, 100f), () => paid.Add("also again"), null);
        Frames(120);
        Assert.Equal(10, World.Pool.CreatedCount(FxCurrency.Current!.preCoin!));
        Assert.Equal(["result", "wheel", "again", "also again"], paid);
    }

    /// <summary>Every change of the saved purse in the game goes through the display's one operation.</summary>
    [Fact]
    public void Only_the_currency_display_changes_the_saved_purse()
    {
        // Scans source files on disk, so the test has to run from a build folder somewhere below
        // the solution file.
        string root = FindSourceRoot();
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string name = Path.GetFileName(file);
            // Build output under obj is skipped. The separators on both sides make only a folder
            // of exactly that name match.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            {
                continue;
            }
            string text = File.ReadAllText(file);
            // Two files may contain the call: the display that makes it and the save class it
            // belongs to. The match is on plain text, so a call inside a comment counts as well.
            if (name != "CurrencyUIManager.cs" && name != "PlayerBaseStatsSave.cs" && OnUpdateCurrencyCall().IsMatch(text))
            {
                offenders.Add(name + ": calls OnUpdateCurrency");
            }
            // CurrencyUIManager.cs gets no exception here: even the display has to go through
            // OnUpdateCurrency instead of assigning a field.
            if (name != "PlayerBaseStatsSave.cs" && PurseWrite().IsMatch(text))
            {
                offenders.Add(name + ": writes the purse");
            }
        }
        Assert.Empty(offenders);
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file. Parent is null
    /// above the drive root, which ends the loop and fails the NotNull check.
    /// </summary>
    private static string FindSourceRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Marchline.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "src", "Marchline.Game");
    }

    /// <summary>
    /// The leading dot leaves out the declaration, and the bracket right after the name leaves out
    /// longer names such as OnUpdateCurrencyUIHome.
    /// </summary>
    [GeneratedRegex(@"\.OnUpdateCurrency\s*\(")]
    private static partial Regex OnUpdateCurrencyCall();

    /// <summary>
    /// Finds writes, not reads: the lookahead lets ".gold = 5" match but not ".gold == 5". An
    /// operator must follow the name, so ".goldRoot = x" does not match either.
    /// </summary>
    [GeneratedRegex(@"\.(gold|diamond)\s*(=(?!=)|\+=|-=|\+\+|--)")]
    private static partial Regex PurseWrite();
}
