/*
 * Opens and closes TestWindows on the shared Popups stack and checks its order, the windows'
 * visibility and the input lock. Appear puts a window on top; Close or Disable takes it out and
 * makes the window that is then on top show itself again. Animated windows need frames to finish,
 * and GameStatics.IsAnimating is set meanwhile. The windows of a test write to one journal, so the
 * order of events between them can be compared.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.UI;

public sealed class PopupStackTests : FrameworkFixture
{
    private readonly List<string> _journal = [];

    private TestWindow Window(string name, bool animated = true) => TestWindow.Build(World, Popups.Popup3, name, animated, _journal);

    /// <summary>
    /// Lists the stack from bottom to top, so in "A,B" the window B is on top.
    /// </summary>
    private static string Names() => string.Join(",", Popups.Stacks.Select(w => w.Name));

    [Fact]
    public void Closing_the_top_window_shows_the_one_below_again_with_its_show_animation()
    {
        var a = Window("A");
        var b = Window("B");
        a.Appear();
        Frames(40);
        b.Appear();
        Frames(40);
        Assert.Equal("A,B", Names());
        _journal.Clear();

        b.Close();
        // Twelve frames are enough for B to close but not for A to finish its show, so the checks
        // below catch A half-way. The next 30 complete it.
        Frames(12);

        Assert.Equal("A", Names());
        Assert.False(Popups.StackIgnore);
        // The window below is told to appear before the closed one reports that it is done; code
        // in a close callback can thus rely on the new top window.
        Assert.Equal(["A:appear", "B:closed"], _journal);
        Assert.False(b.Panel.Node.ActiveSelf);
        Assert.Equal(0f, b.Root.Alpha);
        // A replays its show: back at 75 % and growing, input ignored meanwhile
        Assert.True(GameStatics.IsAnimating);
        Assert.True(a.Panel.Node.LocalScale.X < 1f);
        Frames(30);
        Assert.Contains("A:shown", _journal);
        Assert.Equal(1f, a.Panel.Node.LocalScale.X, 3);
        Assert.False(GameStatics.IsAnimating);
    }

    /// <summary>
    /// The remaining window replays its show even though it was on top all along, hence the new
    /// B:appear.
    /// </summary>
    [Fact]
    public void Closing_a_window_under_the_top_one_takes_it_out_and_the_top_one_replays_its_show()
    {
        var a = Window("A");
        var b = Window("B");
        a.Appear();
        b.Appear();
        Frames(40);
        _journal.Clear();

        a.Close();
        Frames(12);

        Assert.Equal("B", Names());
        Assert.Equal(["B:appear", "A:closed"], _journal);
        Assert.Equal(1f, b.Root.Alpha);
        Assert.False(a.Panel.Node.ActiveSelf);
    }

    /// <summary>
    /// A second entry for the same window would make Close find A below itself and open it again.
    /// The journal with A:closed alone shows that this does not happen.
    /// </summary>
    [Fact]
    public void A_window_shown_again_while_open_is_on_the_stack_once_and_closing_it_leaves_it_closed()
    {
        var a = Window("A");
        a.Appear();
        Frames(40);
        a.Appear();
        Frames(40);
        Assert.Equal("A", Names());
        _journal.Clear();

        a.Close();
        Frames(20);

        Assert.Empty(Popups.Stacks);
        Assert.Equal(["A:closed"], _journal);
        Assert.False(a.Panel.Node.ActiveSelf);
        Assert.Equal(0f, a.Root.Alpha);
        Assert.False(a.Root.BlocksRaycasts);
    }

    [Fact]
    public void Instant_windows_switch_at_once_and_run_their_close_callback_once()
    {
        var shop = Window("Shop", animated: false);
        shop.Appear();
        Assert.True(shop.Panel.Node.ActiveSelf);
        Assert.True(shop.Background.Node.ActiveSelf);
        Assert.False(GameStatics.IsAnimating);
        int closed = 0;

        shop.Close(() => closed++);
        // Two further frames would reveal a callback that runs again after the instant close.
        Frames(2);

        Assert.Equal(1, closed);
        Assert.False(shop.Panel.Node.ActiveSelf);
        Assert.False(shop.Background.Node.ActiveSelf);
        Assert.Empty(Popups.Stacks);
    }

    [Fact]
    public void Disable_hides_the_window_and_shows_the_one_below()
    {
        var a = Window("A");
        var b = Window("B", animated: false);
        a.Appear();
        b.Appear();
        Frames(40);

        // No frames follow: Disable has to hide B and bring A back within the call itself.
        b.Disable();

        Assert.Equal("A", Names());
        Assert.False(b.Panel.Node.ActiveSelf);
        Assert.False(b.Background.Node.ActiveSelf);
        Assert.Equal(0f, b.Root.Alpha);
        // The first two entries come from opening the windows, and A's first show is among them,
        // so a match after them must be a second one.
        Assert.Contains("A:appear", _journal.Skip(2));
    }

    [Fact]
    public void A_scene_change_empties_the_stack_and_the_first_window_of_the_next_scene_starts_afresh()
    {
        World.RegisterScene("Next", w => UiLayers.EnsureWindowLayers(w));
        var a = Window("A");
        a.Appear();
        // The scene changes in the middle of the animation on purpose. If the flag outlived its
        // window, nothing would ever clear it and the next scene would ignore input.
        Assert.True(GameStatics.IsAnimating);

        World.LoadScene("Next");

        Assert.Empty(Popups.Stacks);
        Assert.False(Popups.StackIgnore);
        Assert.False(GameStatics.IsAnimating);
        // the layer of the old scene went with it: the accessor finds the new scene's
        var layer = Popups.Popup3;
        Assert.False(layer.IsDestroyed);
        var c = Window("C");
        c.Appear();
        Assert.Equal("C", Names());
        // DescribeStack gives the type of the window, whereas Names gives the name of its node.
        Assert.Equal(nameof(TestWindow), Popups.DescribeStack());
    }

    [Fact]
    public void Layers_are_found_by_tag_and_kept_and_a_scene_without_one_gets_one()
    {
        var popup3 = Popups.Popup3;
        Assert.Same(popup3, World.FindWithTag(UiLayers.POPUP_3));
        Assert.Same(popup3, Popups.Popup3);
        var top = Popups.PopupTop;
        Assert.Equal(UiLayers.POPUP_TOP, top.Tag);

        // Destroying the layer leaves the accessor with a dead node; it has to notice that and
        // build a new one with the right sort order.
        World.DestroyImmediate(Popups.CanvasPopup4);
        var again = Popups.CanvasPopup4;

        Assert.False(again.IsDestroyed);
        Assert.Equal(UiLayers.ORDER_CANVAS_POPUP_4, again.GetComponent<Canvas>()!.SortOrder);
        // windows draw over the home screen, and the effect and the video over them
        Assert.True(UiLayers.ORDER_HUD < UiLayers.ORDER_POPUP_3);
        Assert.True(UiLayers.ORDER_POPUP_3 < UiLayers.ORDER_POPUP_TOP);
        Assert.True(UiLayers.ORDER_CANVAS_POPUP_4 < UiLayers.ORDER_CANVAS_FX);
        Assert.True(UiLayers.ORDER_CANVAS_FX < UiLayers.ORDER_AD);
    }

    [Fact]
    public void A_closed_window_lets_touches_through_to_what_is_under_it()
    {
        var under = Element("Under", Popups.Popup3, new Vector2(200f, 200f));
        var a = Window("A");
        a.Appear();
        Frames(40);
        // The open window covers the element, which makes the Visible state after closing
        // meaningful: the hidden window is still in the world but no longer catches touches.
        Assert.Equal(UIElementState.Covered, World.UI.Inspect(under.Node).State);

        a.Close();
        Frames(20);

        Assert.Equal(UIElementState.Visible, World.UI.Inspect(under.Node).State);
    }
}
