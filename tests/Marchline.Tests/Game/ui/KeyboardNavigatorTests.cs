/*
 * Plays the screens with KeyboardNavigator as the only input: Press raises a named action and
 * steps one frame, in which the navigator handles it. Next and Previous move the focus through
 * Controls, which covers the top window; Confirm clicks the focused control, or the main one of
 * the screen when nothing has the focus. While GameStatics.IsAnimating is set, presses are
 * swallowed, so tests wait with Run before the next press that should count.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.UI;

/// <summary>The screens played by named actions alone: focus in reading order, Confirm as a tap, no press while a window moves.</summary>
public sealed class KeyboardNavigatorTests : ScreensFixture
{
    private readonly KeyboardNavigator _navigator;

    public KeyboardNavigatorTests()
    {
        _navigator = World.CreateNode(nameof(KeyboardNavigator)).AddComponent<KeyboardNavigator>();
        // A first frame lets the navigator start before a test presses anything.
        World.Step(FRAME);
    }

    private void Press(string action)
    {
        World.Input.PressAction(action);
        World.Step(FRAME);
    }

    /// <summary>
    /// Looked up by name on each use; the outline is a child of the navigator's own node and not of
    /// the focused control.
    /// </summary>
    private Node Highlight => World.FindRoot(nameof(KeyboardNavigator))!.FindDeep("Outline")!;

    [Fact]
    public void On_the_home_page_Confirm_starts_the_run_once()
    {
        Assert.False(GameStateManager.IS_GAME_START);
        Press(KeyboardNavigator.CONFIRM);
        Assert.True(GameStateManager.IS_GAME_START);
        Assert.False(UI.IsHomeShown);
        // With the run already started, a second Confirm must not end or restart it.
        Press(KeyboardNavigator.CONFIRM);
        Assert.True(GameStateManager.IS_GAME_START);
    }

    [Fact]
    public void In_the_result_window_Next_walks_its_controls_in_reading_order_and_Confirm_presses_the_main_one()
    {
        var popup = OpenResult(isWin: true, earned: 40);
        Assert.False(GameStatics.IsAnimating);
        // Taken before the payout, so the test can check the gain of 40 whatever the save already
        // holds.
        int gold = Progress.gold;

        Press(KeyboardNavigator.NEXT);
        var first = _navigator.Focus;
        Assert.NotNull(first);
        Assert.True(first!.Node.IsChildOf(popup.Node), "the focus left the top window");
        Assert.True(Highlight.ActiveInHierarchy);
        var controls = _navigator.Controls;
        for (int i = 1; i < controls.Count; i++)
        {
            var a = World.UI.Inspect(controls[i - 1].Node).ScreenCenter;
            var b = World.UI.Inspect(controls[i].Node).ScreenCenter;
            // Centres within 8 units of height count as one row and are then read left to right.
            // With centres (500, 300) and (100, 305), the heights differ by 5, so the one at X 100
            // has to come first.
            Assert.True(a.Y < b.Y - 8f || (MathF.Abs(a.Y - b.Y) <= 8f && a.X <= b.X), $"{controls[i - 1].Name} reads after {controls[i].Name}");
        }
        Assert.Contains(controls, c => c.Name == ScreensContent.NEXT_BUTTON);
        Press(KeyboardNavigator.NEXT);
        Assert.NotSame(first, _navigator.Focus);
        Press(KeyboardNavigator.PREVIOUS);
        Assert.Same(first, _navigator.Focus);

        // Confirm clicks the focused control: on to the payout
        for (int i = 0; i < controls.Count && _navigator.Focus?.Name != ScreensContent.NEXT_BUTTON; i++)
        {
            Press(KeyboardNavigator.NEXT);
        }
        Assert.Equal(ScreensContent.NEXT_BUTTON, _navigator.Focus?.Name);
        Press(KeyboardNavigator.CONFIRM);
        Assert.True(popup.IsRewardsPageShown);
        Run(0.6f);
        // the focused button has gone with its page; with no focus Confirm takes the plain claim
        Assert.Null(_navigator.Focus);
        Press(KeyboardNavigator.CONFIRM);
        Run(2f);
        Assert.Equal(gold + 40, Progress.gold);
        Assert.Equal("", Popups.DescribeStack());
    }

    [Theory]
    [InlineData(KeyboardNavigator.NEXT)]
    [InlineData(KeyboardNavigator.PREVIOUS)]
    public void The_first_Next_takes_the_first_control_the_first_Previous_the_last_and_the_focus_wraps_round(string move)
    {
        OpenResult(isWin: true, earned: 40);
        Press(move);
        var controls = _navigator.Controls;
        Assert.True(controls.Count >= 2);
        // With three controls, Next starts at 0 and runs 1, 2, 0, while Previous starts at 2 and
        // runs 1, 0, 2. As many presses as there are controls therefore end on the starting one.
        int first = move == KeyboardNavigator.NEXT ? 0 : controls.Count - 1;
        Assert.Same(controls[first], _navigator.Focus);

        // once round the list, past its end, and back where it began
        for (int i = 0; i < controls.Count; i++)
        {
            Press(move);
        }
        Assert.Same(controls[first], _navigator.Focus);
        Press(move);
        // One step past the start shows that the focus moves on after wrapping and is not stuck at
        // the end.
        Assert.Same(controls[move == KeyboardNavigator.NEXT ? 1 : controls.Count - 2], _navigator.Focus);
    }

    [Fact]
    public void Nothing_is_pressed_while_a_window_animates()
    {
        GameStateManager.OnStartGame();
        // Gives the run its 40 gold before it ends, as the result window pays out what was earned
        // by then.
        Purse.OnUpdateGoldEarn(40);
        GameStateManager.OnGameEnd(true);
        // The window opens some frames after the run ends, so the loop steps until its show
        // animation is under way. The limit of 600 frames turns a window that never opens into a
        // failed assertion.
        for (int i = 0; i < 600 && !(PopupResult.Instance is not null && GameStatics.IsAnimating); i++)
        {
            World.Step(FRAME);
        }
        // the window grows: Confirm must not take it on to the payout yet
        Assert.True(GameStatics.IsAnimating);
        Press(KeyboardNavigator.CONFIRM);
        var popup = PopupResult.Instance!;
        Assert.False(popup.IsRewardsPageShown);
        Run(1f);
        Assert.False(GameStatics.IsAnimating);
        Press(KeyboardNavigator.CONFIRM);
        Assert.True(popup.IsRewardsPageShown);
        // the gold counts up: Confirm, focused or not, must not claim
        Assert.True(GameStatics.IsAnimating);
        // The gold must stay the same through the three presses and the wait, which proves that
        // they were dropped and not kept for later.
        int gold = Progress.gold;
        Press(KeyboardNavigator.CONFIRM);
        Press(KeyboardNavigator.NEXT);
        Press(KeyboardNavigator.CONFIRM);
        Run(2f);
        Assert.Equal(gold, Progress.gold);
        Assert.Equal("PopupResult", Popups.DescribeStack());

        // one claim pays once, however many presses follow it while the window closes
        Press(KeyboardNavigator.CONFIRM);
        for (int i = 0; i < 5; i++)
        {
            Press(KeyboardNavigator.CONFIRM);
        }
        Run(2f);
        Assert.Equal(gold + 40, Progress.gold);
    }

    [Fact]
    public void Left_and_Right_are_left_to_steering_while_a_run_is_under_way()
    {
        Press(KeyboardNavigator.CONFIRM);
        Assert.True(GameStateManager.IS_GAME_START);
        World.Input.PressAction(KeyboardNavigator.RIGHT);
        World.Step(FRAME);
        // The press is still readable after the navigator's frame, so the steering code can use
        // the same action; in a run the navigator must not consume it.
        Assert.True(World.Input.WasPressed(KeyboardNavigator.RIGHT));
    }

    [Fact]
    public void A_focus_moved_to_a_list_cell_out_of_view_scrolls_it_in_and_Confirm_clicks_it()
    {
        var layer = World.FindWithTag(UiLayers.POPUP_TOP) ?? UiLayers.CreateLayer(World, UiLayers.POPUP_TOP, UiLayers.ORDER_POPUP_TOP).Node;
        // An instant window, so no show animation holds back the key presses.
        var window = TestWindow.Build(World, layer, "Lister", animated: false, []);
        var view = World.CreateNode("View", window.Panel!.Node);
        view.AddComponent<RectTransform>().Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(700, 400), default);
        view.AddComponent<UIImage>().Color = Color.Clear;
        var list = view.AddComponent<ScrollList>();
        list.Content = World.CreateNode("Content", view);
        list.Content.AddComponent<RectTransform>();
        list.Columns = 3;
        var clicked = new List<int>();
        for (int i = 0; i < 9; i++)
        {
            // A copy for each cell: the closures would otherwise share the loop variable and all
            // report 9.
            int id = i;
            var cell = World.CreateNode($"Cell{i}", list.Content);
            cell.AddComponent<RectTransform>();
            cell.AddComponent<UIImage>();
            cell.AddComponent<ButtonCustom>().onClick = () => clicked.Add(id);
        }
        list.Layout();
        window.Appear();
        World.Step(FRAME);

        // The first press focuses Cell0, so eight presses reach Cell7. With three columns that is
        // the third and last row, which is why the list has to stand at its maximum scroll.
        for (int i = 0; i < 8; i++)
        {
            Press(KeyboardNavigator.NEXT);
        }
        Assert.Equal("Cell7", _navigator.Focus?.Name);
        Assert.Equal(9, _navigator.Controls.Count);
        Assert.Equal(list.MaxScroll, list.ScrollPosition);
        Assert.Equal(UIElementState.Visible, World.UI.Inspect(_navigator.Focus!.Node).State);
        Press(KeyboardNavigator.CONFIRM);
        Assert.Equal([7], clicked);

        // back round to the first cell: the list scrolls to its top again
        Press(KeyboardNavigator.NEXT);
        Press(KeyboardNavigator.NEXT);
        Assert.Equal("Cell0", _navigator.Focus?.Name);
        Assert.Equal(System.Numerics.Vector2.Zero, list.ScrollPosition);
    }
}
