/*
 * Checks how the UI lookup finds an element by name or path and judges its state: visible,
 * covered, hidden or absent. The constructor builds a window with a claim button on a low layer
 * and a closed full-screen shop on a higher one, and xUnit makes a new instance for each test
 * case, so one case's changes do not reach the next. The tests alter that layout, call Find and
 * compare the result; the last one builds its own fixture for each window size and also taps where
 * Find points.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Tests.Engine.UI;

public class ElementQueryTests
{
    private readonly UIFixture _ui = new();
    private readonly Canvas _popup3;
    private readonly Node _window;
    private readonly Node _claim;
    private readonly Node _shop;

    public ElementQueryTests()
    {
        // a result-like window on "Popup 3" and a shop-like full-screen window on "Popup Top", closed at first
        _popup3 = _ui.Layer("Popup 3", sortOrder: 3);
        _window = _ui.Box("Window", _popup3, new Vector2(800, 1000));
        _claim = _ui.Box("Claim", _window, new Vector2(300, 120), new Vector2(0, -300));
        var text = _ui.World.CreateNode("Text", _claim);
        text.AddComponent<RectTransform>().Stretch();
        text.AddComponent<Label>().Text = "Claim X5";
        var top = _ui.Layer("Popup Top", sortOrder: 10);
        _shop = _ui.World.CreateNode("Shop", top.Node);
        _shop.AddComponent<RectTransform>().Stretch();
        // The stretched image fills its layer, and sort order 10 puts it above the popup's 3, so
        // it covers the claim as soon as the shop is active.
        _shop.AddComponent<UIImage>();
        _shop.SetActive(false);
    }

    /// <summary>
    /// State and Interactable are separate answers: a hidden or covered claim still counts as
    /// interactable, and a group that is not interactable leaves it visible. A path has to match
    /// the real parents, so "Shop/Claim" is absent although a Claim exists.
    /// </summary>
    [Theory]
    [InlineData("nothing", "Claim", UIElementState.Visible, true)]
    [InlineData("nothing", "Text", UIElementState.Visible, true)]
    [InlineData("nothing", "Window/Claim", UIElementState.Visible, true)]
    [InlineData("nothing", "Popup 3/Window/Claim/Text", UIElementState.Visible, true)]
    [InlineData("nothing", "Shop/Claim", UIElementState.Absent, false)]
    [InlineData("nothing", "Nothing", UIElementState.Absent, false)]
    [InlineData("shop open", "Claim", UIElementState.Covered, true)]
    [InlineData("shop open", "Shop", UIElementState.Visible, true)]
    [InlineData("shop open, lets touches through", "Claim", UIElementState.Visible, true)]
    [InlineData("claim switched off", "Claim", UIElementState.Hidden, true)]
    [InlineData("claim switched off", "Text", UIElementState.Hidden, true)]
    [InlineData("window faded out", "Claim", UIElementState.Hidden, true)]
    [InlineData("window not interactable", "Claim", UIElementState.Visible, false)]
    [InlineData("claim scaled to nothing", "Claim", UIElementState.Hidden, true)]
    [InlineData("claim moved off the screen", "Claim", UIElementState.Hidden, true)]
    [InlineData("layer disabled", "Claim", UIElementState.Hidden, true)]
    [InlineData("sticker drawn after the claim", "Claim", UIElementState.Covered, true)]
    [InlineData("sticker drawn after, claim moved last", "Claim", UIElementState.Visible, true)]
    [InlineData("sticker drawn before the claim", "Claim", UIElementState.Visible, true)]
    public void An_element_is_found_visible_covered_hidden_or_absent(string change, string name, UIElementState expected, bool interactable)
    {
        // "nothing" matches no case and leaves the layout as built. A new change name needs a case
        // here, or it will act like "nothing".
        switch (change)
        {
            case "shop open": _shop.SetActive(true); break;
            case "shop open, lets touches through":
                _shop.SetActive(true);
                // The shop is still drawn over the claim, yet the claim counts as visible:
                // covering is judged by what would take the touch.
                _shop.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "claim switched off": _claim.SetActive(false); break;
            case "window faded out": _window.AddComponent<CanvasGroup>().Alpha = 0f; break;
            case "window not interactable": _window.AddComponent<CanvasGroup>().Interactable = false; break;
            case "claim scaled to nothing": _claim.LocalScale = Vector3.Zero; break;
            case "claim moved off the screen": _claim.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(2000, 0); break;
            case "layer disabled": _popup3.Enabled = false; break;
            // Later siblings lie on top. The 100 by 100 sticker shares the claim's centre and
            // leaves the sides of the 300 by 120 button free, which is still enough for Covered.
            case "sticker drawn after the claim": _ui.Box("Sticker", _window, new Vector2(100, 100), new Vector2(0, -300)); break;
            case "sticker drawn after, claim moved last":
                _ui.Box("Sticker", _window, new Vector2(100, 100), new Vector2(0, -300));
                // This has to come after the sticker is made, or the sticker would be the last
                // sibling again.
                _claim.SetAsLastSibling();
                break;
            case "sticker drawn before the claim":
                _ui.Box("Sticker", _window, new Vector2(100, 100), new Vector2(0, -300)).SetAsFirstSibling();
                break;
        }
        var info = _ui.World.UI.Find(name);
        Assert.Equal(expected, info.State);
        // Nothing was found for an absent name, so the interactable value in those rows is not
        // compared.
        if (expected != UIElementState.Absent)
        {
            Assert.Equal(interactable, info.Interactable);
        }
        if (expected == UIElementState.Covered)
        {
            Assert.NotNull(info.CoveredBy);
        }
    }

    [Fact]
    public void Of_several_elements_with_one_name_the_visible_one_is_reported()
    {
        // The hidden box is created first, so a search that stopped at the first match would
        // return the wrong one.
        var hidden = _ui.Box("Close", _window, new Vector2(80, 80), new Vector2(-300, 400));
        hidden.SetActive(false);
        var shown = _ui.Box("Close", _window, new Vector2(80, 80), new Vector2(300, 400));
        var info = _ui.World.UI.Find("Close");
        Assert.Equal(UIElementState.Visible, info.State);
        Assert.Equal(shown, info.Node);
    }

    [Fact]
    public void A_node_outside_every_layer_is_absent()
    {
        // The node exists in the world but has no canvas above it, so the lookup must not report
        // it.
        _ui.World.CreateNode("Claim3D");
        Assert.Equal(UIElementState.Absent, _ui.World.UI.Find("Claim3D").State);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(720, 1600)]
    [InlineData(1920, 1080)]
    public void The_reported_centre_is_where_a_tap_reaches_the_element_on_any_window(int width, int height)
    {
        var ui = new UIFixture(width, height);
        var layer = ui.Layer("Popup 3");
        var window = ui.Box("Window", layer, new Vector2(800, 1000));
        var claim = ui.Box("Claim", window, new Vector2(300, 120), new Vector2(0, -300));
        ui.Listen(claim);

        var info = ui.World.UI.Find("Claim");
        // The claim lies 300 below the middle of the layer: 960 - 300 = 660 at the reference
        // height of 1920, shifted by half of any extra height. On 720 by 1600 the layer is 2400
        // high, so the centre is at 660 + 240 = 900 canvas units from the bottom.
        var expected = layer.ToScreen(new Vector2(540, 960 - 300 + (layer.Size.Y - 1920) * 0.5f));
        Assert.Equal(expected.X, info.ScreenCenter.X, 0.01f);
        Assert.Equal(expected.Y, info.ScreenCenter.Y, 0.01f);
        Assert.True(info.IsClickable);

        // The tap goes to the reported point itself, so the click is heard only if that point
        // really reaches the claim.
        ui.Tap(info.ScreenCenter);
        Assert.Contains("Claim:click", ui.Heard);
    }
}
