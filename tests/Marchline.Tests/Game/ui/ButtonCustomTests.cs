/*
 * Feeds pointer states to a ButtonCustom and checks its scale, its click callback and the click
 * sound. PointerAt takes the pressed state and a position, so a press, a drag and a release are
 * successive calls, and a click needs press and release over the same button. The clicks of all
 * buttons in a test add up in _clicks, and the sounds are counted from Sound.Calls.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.UI;

public sealed class ButtonCustomTests : FrameworkFixture
{
    private int _clicks;

    private ButtonCustom Button(Vector3? scale = null)
    {
        var rect = Element("Button", Popups.PopupTop, new Vector2(300f, 160f));
        // With no scale given, the node keeps its default of one, which the tests compare against
        // after the release.
        if (scale is { } s)
        {
            rect.Node.LocalScale = s;
        }
        var button = rect.Node.AddComponent<ButtonCustom>();
        button.onClick = () => _clicks++;
        // One frame lets the component start before the first pointer event reaches it.
        Frames(1);
        return button;
    }

    /// <summary>
    /// Matches by prefix because the recorded line ends with the volume, which does not matter
    /// here.
    /// </summary>
    private int ClickSounds => Sound.Calls.Count(c => c.StartsWith("sound Sfx_Btn_Click", StringComparison.Ordinal));

    [Fact]
    public void A_press_squashes_the_button_and_the_release_over_it_clicks_once_with_the_click_sound()
    {
        var button = Button();
        var at = CentreOf(button.Node);

        PointerAt(true, at);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1f), button.Node.LocalScale);
        Assert.Equal(0, _clicks);

        PointerAt(false, at);
        Assert.Equal(Vector3.One, button.Node.LocalScale);
        Assert.Equal(1, _clicks);
        Assert.Equal(1, ClickSounds);
    }

    [Fact]
    public void A_press_released_after_the_pointer_left_restores_the_scale_and_clicks_nothing()
    {
        var button = Button();
        PointerAt(true, CentreOf(button.Node));
        // Still pressed, but far from the button: the pointer leaves before the release, which is
        // what cancels the click.
        PointerAt(true, new Vector2(20f, 20f));
        PointerAt(false, new Vector2(20f, 20f));

        Assert.Equal(Vector3.One, button.Node.LocalScale);
        Assert.Equal(0, _clicks);
        Assert.Equal(0, ClickSounds);
    }

    [Fact]
    public void A_drag_that_scrolls_the_list_under_the_button_is_no_click()
    {
        var view = Element("View", Popups.PopupTop, new Vector2(600f, 400f));
        view.Node.AddComponent<UIImage>();
        var list = view.Node.AddComponent<ScrollList>();
        list.Content = World.CreateNode("Content", view.Node);
        list.Content.AddComponent<RectTransform>();
        for (int i = 0; i < 6; i++)
        {
            var cell = World.CreateNode($"Cell{i}", list.Content);
            cell.AddComponent<RectTransform>();
            cell.AddComponent<UIImage>();
            cell.AddComponent<ButtonCustom>().onClick = () => _clicks++;
        }
        // Cells have no positions until the layout has run, so the centre of the first cell is
        // read only afterwards.
        list.Layout();
        Frames(1);
        var at = CentreOf(list.Content.Children[0]);

        PointerAt(true, at);
        // Screen Y grows downwards, so the pointer moves up by 120 in two steps and the content
        // scrolls forward. The scroll takes the press away from the cell, which must return to
        // full scale without a click.
        PointerAt(true, at - new Vector2(0f, 60f));
        PointerAt(true, at - new Vector2(0f, 120f));
        PointerAt(false, at - new Vector2(0f, 120f));
        Assert.True(list.ScrollPosition.Y > 0f);
        Assert.Equal(Vector3.One, list.Content.Children[0].LocalScale);
        Assert.Equal(0, _clicks);
        Assert.Equal(0, ClickSounds);
    }

    [Fact]
    public void A_button_that_cannot_click_ignores_the_press_entirely()
    {
        var button = Button();
        button.canClick = false;
        var at = CentreOf(button.Node);

        PointerAt(true, at);
        Assert.Equal(Vector3.One, button.Node.LocalScale);
        PointerAt(false, at);

        Assert.Equal(0, _clicks);
        Assert.Equal(0, ClickSounds);

        // Init makes the button clickable again, so the tap that follows is the first to count.
        button.Init();
        Tap(button.Node);
        Assert.Equal(1, _clicks);
    }

    /// <summary>
    /// The squash multiplies the button's own scale instead of replacing it: -1 x 0.9 = -0.9 across
    /// and 1 x 0.9 = 0.9 upwards. Setting a fixed 0.9 would flip a mirrored button while it is
    /// held.
    /// </summary>
    [Fact]
    public void A_mirrored_button_squashes_mirrored_and_comes_back_to_its_own_scale()
    {
        var button = Button(new Vector3(-1f, 1f, 1f));
        var at = CentreOf(button.Node);
        PointerAt(true, at);
        Assert.Equal(new Vector3(-0.9f, 0.9f, 1f), button.Node.LocalScale);
        PointerAt(false, at);
        Assert.Equal(new Vector3(-1f, 1f, 1f), button.Node.LocalScale);
    }

    [Fact]
    public void Taps_on_the_button_of_a_window_whose_group_takes_no_touches_do_nothing()
    {
        var button = Button();
        // The group sits on the parent, so the test shows that the button honours a switch set
        // above it and not just its own canClick.
        var group = button.Node.Parent!.GetComponent<CanvasGroup>() ?? button.Node.Parent!.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Tap(button.Node);
        Assert.Equal(0, _clicks);
        Assert.Equal(Vector3.One, button.Node.LocalScale);
    }
}
