/*
 * Checks that the end-of-run windows and the coin effect already exist, unseen, soon after the
 * scene opens, and that their first real use takes those same objects. The test steps a session,
 * inspects the hidden windows, then wins a run and makes a payout. The instance and pool count
 * noted early are compared again later, so they must be read before the win and the payout.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Harness.Session;

public sealed class EndWindowsTests : SessionFixture
{
    [Fact]
    public void The_end_windows_and_the_coin_effect_are_made_with_the_scene_out_of_sight_and_the_result_window_still_opens_on_the_stack()
    {
        var session = Start();
        for (int i = 0; i < 10; i++)
        {
            session.Step();
        }
        var result = PopupResult.Instance;
        Assert.NotNull(result);
        Assert.NotNull(PopupRating.Instance);
        Assert.Empty(Popups.Stacks);
        Assert.False(PopupRating.IsShowing);
        foreach (Popups window in new Popups[] { result, PopupRating.Instance! })
        {
            Assert.Equal(0f, window.Root.Alpha);
            Assert.False(window.Root.BlocksRaycasts);
            Assert.False(window.Panel.Node.ActiveInHierarchy);
        }
        // touches go to the page under them, not to a window nobody sees
        var screen = session.World.Screen;
        var hit = session.World.UI.Raycast(new Vector2(screen.Width / 2f, screen.Height / 2f));
        Assert.False(hit.Target is { } target && (target.IsChildOf(result.Node) || target == result.Node));

        GameStateManager.OnStartGame();
        GameStateManager.OnGameEnd(true);
        // Steps one second beyond the end-of-game delay, converted to frames, so the window has
        // time to open fully.
        for (int i = 0; i < (GameStateManager.END_GAME_DELAY + 1f) / FRAME; i++)
        {
            session.Step();
        }

        Assert.Same(result, PopupResult.Instance);
        Assert.Equal([result], Popups.Stacks);
        Assert.Equal(1f, result.Root.Alpha);
        Assert.True(result.Panel.Node.ActiveInHierarchy);
        Assert.False(PopupRating.IsShowing);

        // the coin effect too: the first payout flies coins made with the scene
        var fx = FxCurrency.Current;
        Assert.NotNull(fx);
        // The count is taken before the first payout; finding it unchanged afterwards shows that
        // the flight created no further coins.
        int coins = session.World.Pool.CreatedCount(fx.preCoin!);
        Assert.True(coins > 0);
        bool paid = false;
        FxCurrency.Show(new Vector3(540f, 960f, 0f), 10, new Vector3(900f, 100f, 0f), () => paid = true, null);
        for (int i = 0; i < 120; i++)
        {
            session.Step();
        }
        Assert.True(paid);
        Assert.Equal(coins, session.World.Pool.CreatedCount(fx.preCoin!));
    }
}
