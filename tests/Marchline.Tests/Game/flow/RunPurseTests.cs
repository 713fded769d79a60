/*
 * Runs a full game session and checks the coins that fly from a burst pillar to the run's gold
 * counter. Gold is paid into CurrencyUIManager's tally at the moment of the burst, while the
 * purse's Shown value catches up as coins land, so the tests compare the two at different frames.
 * RunToPillars comes first in each test: it starts the session that the frame and search helpers
 * rely on. Coins come from a fixed set the purse reuses, which is why tests count flying coins and
 * nodes.
 */
using Marchline.Engine;
using Marchline.Game;
using Marchline.Tests.Harness;

namespace Marchline.Tests.Game.Flow;

/// <summary>The whole game headless: a burst pillar's coins fly to the run's counter, which counts them in as they land.</summary>
public sealed class RunPurseTests : SessionFixture
{
    private Marchline.Harness.GameSession GameSession { get; set; } = null!;

    private World Game => GameSession.World;

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // A session that stops in the middle of a test fails here, not in some later check.
            Assert.True(GameSession.Step());
        }
    }

    private List<T> All<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        Game.FindComponents(found, includeInactive);
        return found;
    }

    /// <summary>A pillar level started, its pillars standing, the pillar phase on so that hits count.</summary>
    private (RunPurse Purse, List<PillarController> Pillars) RunToPillars()
    {
        GameSession = Start();
        Frames(2);
        // Has to be set before the init signal, which builds the road from the saved level. The
        // frames after each signal give the session time to act on it.
        DataGameSave.data.playerStatsBaseSave.currentLevel = 2;
        GameStateManager.OnInitGame();
        Frames(2);
        GameStateManager.OnStartGame();
        Frames(2);
        GameContext.Current.Run.IsInFinishPhaseHitPillar = true;
        var purse = Assert.Single(All<RunPurse>());
        var pillars = All<PillarController>();
        Assert.True(pillars.Count >= 4, "a pillar level has rows of pillars");
        return (purse, pillars);
    }

    [Fact]
    public void A_burst_pillars_coins_fly_to_the_counter_which_counts_them_in_as_they_land()
    {
        var (purse, pillars) = RunToPillars();
        var currency = CurrencyUIManager.Instance!;
        int before = currency.GetGoldEarn();
        Frames(1);
        Assert.Equal(before, purse.Shown);

        var pillar = pillars[0];
        int coinEarn = pillar._data!.coinEarn;
        // Damage equal to the pillar's whole value bursts it in one hit.
        pillar.OnDamage(pillar.Value);

        // paid into the tally at once, shown as the coins land
        Assert.Equal(before + coinEarn, currency.GetGoldEarn());
        Frames(1);
        Assert.Equal(RunPurse.COINS_PER_BURST, purse.CoinsFlying);
        Assert.Equal(before, purse.Shown);
        Assert.Equal(NumberText(before), purse._txtGold!.Text);
        // the coins start at the pillar and end on the counter
        var coins = purse._coins.Where(c => c.Node.ActiveSelf).ToList();
        var target = purse._counter!.CanvasPosition;
        float startDistance = coins.Min(c => Vector2Distance(c.AnchoredPosition, target));
        // Stops about six frames before the flight time is over, so coins are still in the air;
        // the 12 frames further down carry them past the landing.
        Frames((int)((RunPurse.SECONDS - 0.1f) * 60f));
        // Compares the farthest coin now with the nearest one at the start, so no single coin may
        // lag behind.
        Assert.True(coins.Max(c => Vector2Distance(c.AnchoredPosition, target)) < startDistance * 0.5f, "the coins close in on the counter");
        Assert.True(purse.CoinsFlying > 0);
        Frames(12);
        Assert.Equal(0, purse.CoinsFlying);
        Assert.All(coins, c => Assert.False(c.Node.ActiveSelf));
        Assert.Equal(before + coinEarn, purse.Shown);
        Assert.Equal(NumberText(before + coinEarn), purse._txtGold.Text);
    }

    [Fact]
    public void A_burst_scatters_its_coins_without_moving_the_games_own_random_draws()
    {
        var (purse, pillars) = RunToPillars();
        // From a known seed, the next number must still be the first of a fresh generator with
        // that seed, which a single draw by the burst would change.
        Game.Random.Reseed(77);
        purse.Burst(pillars[0].Node.Position, 150);
        Assert.Equal(RunPurse.COINS_PER_BURST, purse.CoinsFlying);
        // a look that drew from the game's numbers would change which boss, house and sky come next
        Assert.Equal(new Rng(77).NextULong(), Game.Random.NextULong());
    }

    [Fact]
    public void Where_nothing_is_drawn_a_burst_sends_no_coins_and_the_gold_is_paid_the_same()
    {
        var (purse, pillars) = RunToPillars();
        var currency = CurrencyUIManager.Instance!;
        // Set before the pillar bursts, so the payment runs with the visual side switched off.
        Game.SkipsLooks = true;
        int before = currency.GetGoldEarn();

        var pillar = pillars[0];
        pillar.OnDamage(pillar.Value);
        Frames(2);

        Assert.Equal(before + pillar._data!.coinEarn, currency.GetGoldEarn());
        Assert.Equal(0, purse.CoinsFlying);
        Assert.All(purse._coins, c => Assert.False(c.Node.ActiveSelf));
    }

    [Fact]
    public void More_bursts_at_once_than_coins_reuse_the_coins_and_show_the_rest_at_once()
    {
        var (purse, pillars) = RunToPillars();
        var currency = CurrencyUIManager.Instance!;
        int coinsMade = purse._coins.Length;
        // Taken before the bursts and compared at the end, to show that no node was created for
        // the extra coins.
        int nodes = CountNodes();
        // One burst more than the coins can serve: 24 coins at 8 per burst, for example, would
        // give 24 / 8 + 1 = 4.
        int bursts = coinsMade / RunPurse.COINS_PER_BURST + 1;
        Assert.True(pillars.Count >= bursts);
        int before = currency.GetGoldEarn();
        int paid = 0;
        for (int i = 0; i < bursts; i++)
        {
            paid += pillars[i]._data!.coinEarn;
            pillars[i].OnDamage(pillars[i].Value);
        }
        Frames(1);
        Assert.Equal(coinsMade, purse.CoinsFlying);
        // the last burst found no coin: its gold shows without waiting
        Assert.Equal(before + pillars[bursts - 1]._data!.coinEarn, purse.Shown);
        // The full flight time plus two frames, so rounding to whole frames leaves no coin short
        // of landing.
        Frames((int)(RunPurse.SECONDS * 60f) + 2);
        Assert.Equal(before + paid, purse.Shown);

        // a second round uses the same coins
        pillars[bursts].OnDamage(pillars[bursts].Value);
        Frames(1);
        Assert.Equal(RunPurse.COINS_PER_BURST, purse.CoinsFlying);
        Assert.Equal(nodes, CountNodes());
        Assert.Equal(coinsMade, purse._coins.Length);
    }

    [Fact]
    public void Coins_in_the_air_when_the_run_ends_are_gone_at_the_next_run()
    {
        var (purse, pillars) = RunToPillars();
        pillars[0].OnDamage(pillars[0].Value);
        Frames(1);
        Assert.True(purse.CoinsFlying > 0);

        GameStateManager.OnInitGame();
        Frames(2);
        GameStateManager.OnStartGame();
        Frames(1);
        Assert.Equal(0, purse.CoinsFlying);
        // The counter starts again from zero, so gold from the old run's coins must not land in
        // the new one.
        Assert.Equal(0, purse.Shown);
        Assert.All(purse._coins, c => Assert.False(c.Node.ActiveSelf));
    }

    [Fact]
    public void The_counter_makes_way_for_the_home_purse_when_the_run_ends_and_is_back_for_the_next()
    {
        var (purse, _) = RunToPillars();
        Assert.True(purse._counter!.Node.ActiveInHierarchy);

        GameStateManager.OnGameEnd(true);
        // Two seconds at 60 frames each, which gives the end of the run time to bring up the home
        // purse.
        Frames(120);
        Assert.True(CurrencyUIManager.Instance!._goldRoot!.ActiveInHierarchy);
        Assert.False(purse._counter.Node.ActiveInHierarchy);

        GameStateManager.OnInitGame();
        Frames(2);
        GameStateManager.OnStartGame();
        Frames(1);
        Assert.True(purse._counter.Node.ActiveInHierarchy);
    }

    /// <summary>
    /// Counts the purse's node and everything below it. Inactive purses are included, and the walk
    /// does not check whether a node is active, so hidden coins count as well.
    /// </summary>
    private int CountNodes()
    {
        int n = 0;
        void Walk(Node node)
        {
            n++;
            foreach (var c in node.Children)
            {
                Walk(c);
            }
        }
        foreach (var root in All<RunPurse>(includeInactive: true).Select(p => p.Node))
        {
            Walk(root);
        }
        return n;
    }

    private static float Vector2Distance(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b);

    /// <summary>
    /// Invariant formatting keeps the expected label text the same on any machine's culture.
    /// </summary>
    private static string NumberText(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
