/*
 * Checks which element a screen point hits, and how canvas groups steer touches and opacity. The
 * first class asks UI.Raycast for an answer, alters one thing and asks again, so results kept from
 * the first call must not outlive the change. The second compares Raycast, over a grid of points,
 * with a search of the draw lists from the top canvas down. The third taps through nested groups,
 * reads what the listeners heard, and checks alpha in a draw list. The numbers rest on a 1080 by
 * 1920 screen with one canvas unit to a pixel, so the centre is (540, 960).
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Tests.Engine.UI;

/// <summary>
/// xUnit builds a new instance for each row, so a row's change to the tree can't leak into the
/// next.
/// </summary>
public class HitTestTests
{
    private readonly UIFixture _ui = new();
    private readonly Canvas _low;
    private readonly Canvas _high;
    private readonly Node _panel;
    private readonly Node _a;
    private readonly Node _b;

    public HitTestTests()
    {
        // "Low" has a full-screen backdrop; "High" has a 600 panel at the centre with two overlapping 300 squares
        _low = _ui.Layer("Low", sortOrder: 0);
        // Back covers the whole screen, so a touch that gets past High lands here and the row
        // expects "Back" instead of no target.
        var back = _ui.World.CreateNode("Back", _low.Node);
        back.AddComponent<RectTransform>().Stretch();
        back.AddComponent<UIImage>();
        _high = _ui.Layer("High", sortOrder: 5);
        // Measured from the centre, Panel spans -300 to 300 both ways. A spans -250 to 50 across
        // and B -50 to 250, both -150 to 150 up and down. They overlap between -50 and 50, and the
        // points in the rows are chosen against these edges.
        _panel = _ui.Box("Panel", _high, new Vector2(600, 600));
        _a = _ui.Box("A", _panel, new Vector2(300, 300), new Vector2(-100, 0));
        _b = _ui.Box("B", _panel, new Vector2(300, 300), new Vector2(100, 0));
    }

    /// <summary>A point given as canvas units from the screen's centre.</summary>
    private static Vector2 At(float dx, float dy) => new(540 + dx, 960 - dy);

    /// <summary>
    /// Points are offsets from the centre of the unchanged screen. With nothing changed, (0, 0) is
    /// in both squares and goes to B, the later sibling; (-200, 0) is in A alone; (250, 250) is
    /// above both squares but in Panel; (0, 500) is outside Panel.
    /// </summary>
    [Theory]
    [InlineData("nothing", 0, 0, "B")]
    [InlineData("nothing", -200, 0, "A")]
    [InlineData("nothing", 250, 250, "Panel")]
    [InlineData("nothing", 0, 500, "Back")]
    [InlineData("B moved to first sibling", 0, 0, "A")]
    [InlineData("A moved to last sibling", 0, 0, "A")]
    [InlineData("B switched off", 0, 0, "A")]
    [InlineData("B not a raycast target", 0, 0, "A")]
    [InlineData("B's picture disabled", 0, 0, "A")]
    [InlineData("B scaled to nothing", 0, 0, "A")]
    [InlineData("High sorted below Low", 0, 0, "Back")]
    [InlineData("High canvas disabled", 0, 0, "Back")]
    [InlineData("panel switched off", -200, 0, "Back")]
    [InlineData("A pushed past the panel", -320, 0, "A")]
    [InlineData("A pushed past the panel, panel masks", -320, 0, "Back")]
    [InlineData("A pushed past the panel, panel masks", -270, 0, "A")]
    [InlineData("B made narrower", -40, 0, "A")]
    [InlineData("B's anchors spread over the panel", 250, 250, "B")]
    [InlineData("B's pivot moved to its corner", 0, 0, "A")]
    [InlineData("B turned", 240, 100, "Panel")]
    [InlineData("panel moved up", 0, 0, "Back")]
    [InlineData("B under a group that lets touches through", 0, 0, "A")]
    [InlineData("B's group made to let touches through", 0, 0, "A")]
    [InlineData("B's group stops ignoring a pass-through parent", 0, 0, "Back")]
    [InlineData("B moved under Low", 0, 0, "A")]
    [InlineData("B destroyed", 0, 0, "A")]
    [InlineData("B's picture destroyed", 0, 0, "A")]
    [InlineData("a cover added to the panel", 0, 0, "Cover")]
    [InlineData("a label on B made a raycast target", 0, 0, "Tip")]
    [InlineData("the panel's children made into a layer of their own", 0, 0, "Sub")]
    [InlineData("the inner layer under a group that lets touches through", 0, 0, "Back")]
    [InlineData("screen made wider", 0, 0, "A")]
    [InlineData("High's reference made larger", 250, 250, "Back")]
    [InlineData("High matched to height", -200, 0, "B")]
    [InlineData("B moved aside while hidden, then shown", 200, 0, "Panel")]
    [InlineData("B made narrower while hidden, then shown", -40, 0, "A")]
    [InlineData("the panel moved up while hidden, then shown", 0, 0, "Back")]
    public void The_topmost_layer_and_the_last_drawn_sibling_take_the_touch(string change, float dx, float dy, string expected)
    {
        // a test before the change (another answer there but where a mask cuts A off): the hit-test keeps what it
        // found, and must notice the change
        var bGroup = change.StartsWith("B's group", StringComparison.Ordinal) ? _b.AddComponent<CanvasGroup>() : null;
        // The label exists before the first hit-test, so that switching on its RaycastTarget is
        // the sole change between the two answers.
        var tip = change.StartsWith("a label", StringComparison.Ordinal) ? _ui.World.CreateNode("Tip", _b) : null;
        tip?.AddComponent<Label>();
        if (change.StartsWith("the inner layer", StringComparison.Ordinal))
        {
            InnerLayer();
        }
        // Panel's group lets touches through, but B's group ignores it, so the first answer is
        // still B. Clearing IgnoreParentGroups later lets the parent's setting reach B, and the
        // touch falls to Back.
        if (change == "B's group stops ignoring a pass-through parent")
        {
            _panel.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            bGroup!.IgnoreParentGroups = true;
        }
        // A miss gives a null Target and so a null name.
        var before = _ui.World.UI.Raycast(At(dx, dy)).Target?.Name;
        // This guards the table: a row whose answer is the same before and after would pass
        // without testing anything. The masked row at -320 needs the exemption, since that point
        // lies left of A's first edge at -250 and outside Panel, and gives Back both times.
        Assert.True(change == "nothing" || change.EndsWith("masks", StringComparison.Ordinal) || before != expected, "the row changes nothing");
        // "nothing" has no case and passes through untouched. A misspelt name would do the same,
        // and for rows held to the check above it then fails at the final assertion, because the
        // old answer differs from the expected one.
        switch (change)
        {
            case "B moved to first sibling": _b.SetAsFirstSibling(); break;
            case "A moved to last sibling": _a.SetAsLastSibling(); break;
            case "B switched off": _b.SetActive(false); break;
            case "B not a raycast target": _b.GetComponent<UIImage>()!.RaycastTarget = false; break;
            case "B's picture disabled": _b.GetComponent<UIImage>()!.Enabled = false; break;
            case "B scaled to nothing": _b.LocalScale = Vector3.Zero; break;
            case "High sorted below Low": _high.SortOrder = -1; break;
            case "High canvas disabled": _high.Enabled = false; break;
            case "panel switched off": _panel.SetActive(false); break;
            case "A pushed past the panel":
                // A now spans -400 to -100, so -320 is in A but 20 units outside Panel's edge at
                // -300. Without a mask a child can be hit outside its parent.
                _a.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-250, 0);
                break;
            case "A pushed past the panel, panel masks":
                _a.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-250, 0);
                // The mask limits A to Panel's rectangle: -320 falls through to Back, while -270
                // is inside both and still hits A.
                _panel.AddComponent<UIMask>();
                break;
            // B shrinks about its centre at 100 and spans 50 to 150, which leaves -40 to A.
            case "B made narrower": _b.GetComponent<RectTransform>()!.SizeDelta = new Vector2(100, 300); break;
            case "B's anchors spread over the panel":
                // With anchors spread, SizeDelta adds to the parent's size: 600 + 300 gives 900. B
                // then spans -350 to 550 across and -450 to 450 up, and so covers (250, 250).
                _b.GetComponent<RectTransform>()!.AnchorMin = Vector2.Zero;
                _b.GetComponent<RectTransform>()!.AnchorMax = Vector2.One;
                break;
            // The pivot stays at (100, 0) and is now the bottom-left corner, so B spans 100 to 400
            // across and leaves (0, 0) to A.
            case "B's pivot moved to its corner": _b.GetComponent<RectTransform>()!.Pivot = Vector2.Zero; break;
            // From B's centre the point is (140, 100), inside the upright square. Turned by 45
            // degrees the square is a diamond reaching about 212 along the axes, and 140 + 100 =
            // 240 is outside it.
            case "B turned": _b.GetComponent<RectTransform>()!.Rotation = 45; break;
            // Panel now spans 200 to 800 above the centre and carries both squares away from the
            // point.
            case "panel moved up": _panel.LocalPosition = new Vector3(0, 500, 0); break;
            case "B under a group that lets touches through":
                var glass = _ui.World.CreateNode("Glass", _panel);
                glass.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                _b.SetParent(glass, worldPositionStays: false);
                break;
            case "B's group made to let touches through": bGroup!.BlocksRaycasts = false; break;
            case "B's group stops ignoring a pass-through parent": bGroup!.IgnoreParentGroups = false; break;
            // B keeps its place on the screen but now belongs to the layer sorted at 0, so A in
            // High, sorted at 5, comes before it.
            case "B moved under Low": _b.SetParent(_low.Node, worldPositionStays: false); break;
            // FlushDestroyed follows at once so that the destruction is carried through before the
            // second hit-test, not left pending.
            case "B destroyed": _ui.World.Destroy(_b); _ui.World.FlushDestroyed(); break;
            case "B's picture destroyed": _b.GetComponent<UIImage>()!.DestroyComponent(); _ui.World.FlushDestroyed(); break;
            case "a cover added to the panel":
                // The node is made inactive and switched on when complete, so the hit-test has to
                // notice a whole element arriving at once.
                var cover = _ui.World.CreateNode("Cover", _panel, active: false);
                cover.AddComponent<RectTransform>().Stretch();
                cover.AddComponent<UIImage>();
                cover.SetActive(true);
                break;
            case "a label on B made a raycast target": tip!.GetComponent<Label>()!.RaycastTarget = true; break;
            case "the panel's children made into a layer of their own": InnerLayer(); break;
            // The group sits on Panel, above the inner canvas. Its pass-through setting reaches
            // across the canvas boundary, so Sub, Panel and both squares let the touch go to Back.
            case "the inner layer under a group that lets touches through": _panel.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // The tested pixel stays at x = 540 while the centre moves to 750. The point is now
            // 210 pixels left of the centre, where A lies and B does not.
            case "screen made wider": _ui.World.Screen.Width = 1500; break;
            // Doubling the reference halves High's scale, so Panel reaches 150 pixels from the
            // centre and no longer covers 250.
            case "High's reference made larger": _high.ReferenceResolution = new Vector2(2160, 3840); break;
            case "High matched to height":
                // The centre moves to x = 270 and, matched to the unchanged height, the scale
                // stays 1. The tested pixel 340 is then 70 units right of the centre, past A's
                // edge at 50 and inside B.
                _ui.World.Screen.Width = 540;
                _high.MatchWidthOrHeight = 1f;
                break;
            case "B moved aside while hidden, then shown":
                WhileHidden(_b, () => _b.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-100, 0));
                break;
            case "B made narrower while hidden, then shown":
                WhileHidden(_b, () => _b.GetComponent<RectTransform>()!.SizeDelta = new Vector2(100, 300));
                break;
            case "the panel moved up while hidden, then shown":
                WhileHidden(_panel, () => _panel.LocalPosition = new Vector3(0, 500, 0));
                break;
        }
        Assert.Equal(expected, _ui.World.UI.Raycast(At(dx, dy)).Target?.Name);

        // the change made while the node is hidden, with a touch tested in between (the hidden layout kept)
        void WhileHidden(Node node, Action change)
        {
            // The answers in here are thrown away. The calls give the hit-test a chance to store a
            // state without the node, both before and after the change, which showing the node
            // must then bring up to date.
            node.SetActive(false);
            _ = _ui.World.UI.Raycast(At(dx, dy));
            change();
            _ = _ui.World.UI.Raycast(At(dx, dy));
            node.SetActive(true);
        }

        void InnerLayer()
        {
            var sub = _ui.World.CreateNode("Sub", _panel);
            sub.AddComponent<RectTransform>().Stretch();
            sub.AddComponent<UIImage>();
            // Its own Canvas takes Sub out of High's order, and 9 puts it above High's 5.
            sub.AddComponent<Canvas>().SortOrder = 9;
        }
    }

    [Fact]
    public void Layers_with_equal_sort_orders_stack_in_the_order_they_were_enabled()
    {
        // Same sort order as High but enabled after it, so its full-screen cover lies above B.
        var later = _ui.Layer("Later", sortOrder: 5);
        var cover = _ui.World.CreateNode("Cover", later.Node);
        cover.AddComponent<RectTransform>().Stretch();
        cover.AddComponent<UIImage>();
        Assert.Equal("Cover", _ui.World.UI.Raycast(At(0, 0)).Target?.Name);
        Assert.Equal(["Low", "High", "Later"], _ui.World.UI.Canvases.Select(c => c.Name));

        // re-enabling a layer puts it last among its equals
        _high.Enabled = false;
        // The toggle moves High behind Later in the order, which makes it the topmost again, and B
        // gets the touch back.
        _high.Enabled = true;
        Assert.Equal("B", _ui.World.UI.Raycast(At(0, 0)).Target?.Name);
        Assert.Equal(_high, _ui.World.UI.FindCanvas("High"));
    }

    /// <summary>
    /// Turned a quarter, the 400 by 40 bar covers -20 to 20 across and -200 to 200 up. So (0, -190)
    /// hits and (-25, 0) misses by 5, while (150, 0) would hit only the unturned shape.
    /// </summary>
    [Theory]
    [InlineData(0, 150, true)]
    [InlineData(0, -190, true)]
    [InlineData(150, 0, false)]
    [InlineData(-25, 0, false)]
    public void A_turned_element_takes_touches_over_its_turned_shape(float dx, float dy, bool hits)
    {
        // With Panel off, a point that misses the bar goes to Back.
        _panel.SetActive(false);
        var bar = _ui.Box("Bar", _high, new Vector2(400, 40));
        bar.GetComponent<RectTransform>()!.Rotation = 90;
        Assert.Equal(hits, _ui.World.UI.Raycast(At(dx, dy)).Target == bar);
    }
}

public class HitTestAgainstDrawListTests
{
    // the hit-test walks the layers without making their draw lists; whatever the tree holds, it must find what the
    // draw list read from its last item finds: the last one that stops touches with a raycast target under the point
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void The_hit_is_the_last_drawn_element_that_takes_the_touch(bool panelMasks, bool passThrough, bool turned)
    {
        var ui = new UIFixture();
        var back = ui.Layer("Back", 0);
        var floor = ui.World.CreateNode("Floor", back.Node);
        floor.AddComponent<RectTransform>().Stretch();
        floor.AddComponent<UIImage>();
        var front = ui.Layer("Front", 3);
        var panel = ui.Box("Panel", front, new Vector2(700, 900));
        if (panelMasks)
        {
            panel.AddComponent<UIMask>();
        }
        // Row takes no touches itself, so a point in it but outside the cells must be answered by
        // something drawn earlier.
        var row = ui.Box("Row", panel, new Vector2(900, 200), new Vector2(0, 250), target: false);
        for (int i = 0; i < 4; i++)
        {
            // The cells are centred at -390, -130, 130 and 390 and touch edge to edge. The outer
            // two reach 520, past Row's 450 and Panel's 350, which gives the mask something to
            // cut.
            ui.Box("Cell" + i, row, new Vector2(260, 180), new Vector2(-390 + i * 260, 0));
        }
        var glass = ui.Box("Glass", panel, new Vector2(500, 300), new Vector2(100, -150));
        var glassGroup = glass.AddComponent<CanvasGroup>();
        glassGroup.BlocksRaycasts = !passThrough;
        var knob = ui.Box("Knob", glass, new Vector2(120, 120), new Vector2(150, 0));
        // Knob and Tag go on taking touches when Glass lets them through, because this group shuts
        // out the one above it.
        knob.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        // Tag reaches 70 from Knob's centre, 10 past Knob's own edge at 60, so a child sticking
        // out of its parent is covered too.
        var tag = ui.Box("Tag", knob, new Vector2(60, 60), new Vector2(40, 40));
        if (turned)
        {
            // Glass carries Knob and Tag round with it; Tag's own -50 leaves it at -20 against the
            // panel, so bounds aligned to the axes would give wrong answers.
            glass.LocalEulerAngles = new Vector3(0f, 0f, 30f);
            tag.LocalEulerAngles = new Vector3(0f, 0f, -50f);
        }
        // a layer inside the panel draws as one of its own and is not part of the panel's list
        var inner = ui.World.CreateNode("Inner", panel, active: false);
        inner.AddComponent<Canvas>().SortOrder = 9;
        inner.SetActive(true);
        ui.Box("Badge", inner, new Vector2(200, 200), new Vector2(-300, -500));

        var items = new List<UIDrawItem>();
        // The steps divide the screen evenly, 41 columns by 61 rows, so the borders at 0, 1080 and
        // 1920 are tested too.
        for (float x = 0; x <= 1080; x += 27)
        {
            for (float y = 0; y <= 1920; y += 32)
            {
                var point = new Vector2(x, y);
                string? expected = null;
                // Canvases runs from the lowest layer to the topmost, so it is searched backwards
                // and the first layer with a match ends the search.
                foreach (var canvas in ui.World.UI.Canvases.Reverse())
                {
                    canvas.CollectDrawList(items);
                    var item = items.LastOrDefault(i => i.BlocksRaycasts && UIGraphic.IsRaycastTarget(i.Node) && i.Contains(point));
                    // LastOrDefault gives a default item when nothing matches, recognised by its
                    // missing Node; the search then goes on to the layer below.
                    if (item.Node is not null)
                    {
                        expected = item.Node.Name;
                        break;
                    }
                }
                Assert.True(expected == ui.World.UI.Raycast(point).Target?.Name, $"at {point}: expected {expected}");
            }
        }
    }
}

/// <summary>
/// A cover in an upper layer lies over a button in a lower one. BlocksRaycasts decides whether the
/// touch stops at the cover; Interactable decides whether the cover, once hit, hears it.
/// </summary>
public class CanvasGroupTests
{
    // outer group (blocks, interactable, alpha), inner group on the cover (present, blocks, ignores parents) → who gets the click
    [Theory]
    [InlineData(true, true, 1f, false, true, false, "Cover")]
    [InlineData(false, true, 1f, false, true, false, "Button")]
    [InlineData(true, false, 1f, false, true, false, "none")]
    [InlineData(true, true, 0f, false, true, false, "Cover")]
    [InlineData(false, true, 1f, true, true, false, "Button")]
    [InlineData(false, true, 1f, true, true, true, "Cover")]
    [InlineData(true, false, 1f, true, true, true, "Cover")]
    [InlineData(true, true, 1f, true, false, true, "Button")]
    public void Groups_decide_whether_a_cover_takes_the_touch_and_whether_it_hears_it(
        bool outerBlocks, bool outerInteractable, float outerAlpha, bool inner, bool innerBlocks, bool innerIgnoresParents, string expected)
    {
        var ui = new UIFixture();
        var bottom = ui.Layer("Bottom", 0);
        ui.Listen(ui.Box("Button", bottom, new Vector2(300, 300)));
        var top = ui.Layer("Top", 1);
        // The outer group sits on a node of its own above the cover, so its settings can reach the
        // cover only by inheritance.
        var group = ui.World.CreateNode("Group", top.Node);
        var outer = group.AddComponent<CanvasGroup>();
        outer.BlocksRaycasts = outerBlocks;
        outer.Interactable = outerInteractable;
        outer.Alpha = outerAlpha;
        var cover = ui.World.CreateNode("Cover", group);
        cover.AddComponent<RectTransform>().Stretch();
        cover.AddComponent<UIImage>();
        ui.Listen(cover);
        if (inner)
        {
            // Interactable is left at its default here. In the row where the outer group is not
            // interactable, ignoring the parents is enough for the cover to hear its click.
            var g = cover.AddComponent<CanvasGroup>();
            g.BlocksRaycasts = innerBlocks;
            g.IgnoreParentGroups = innerIgnoresParents;
        }

        ui.Tap(new Vector2(540, 960));

        var clicks = ui.Heard.Where(h => h.EndsWith(":click", StringComparison.Ordinal)).ToList();
        if (expected == "none")
        {
            // Checks the whole record, not just clicks: the cover stops the touch without hearing
            // it, and the button below must not get it either.
            Assert.Empty(ui.Heard);
        }
        else
        {
            Assert.Equal([expected + ":click"], clicks);
        }
    }

    [Fact]
    public void Opacity_multiplies_down_the_tree_and_reaches_the_draw_list()
    {
        var ui = new UIFixture();
        var layer = ui.Layer("Layer");
        var window = ui.Box("Window", layer, new Vector2(500, 500));
        window.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = ui.Box("Panel", window, new Vector2(300, 300));
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var alone = ui.Box("Alone", panel, new Vector2(100, 100));
        var own = alone.AddComponent<CanvasGroup>();
        own.Alpha = 0.8f;
        // Without this, Alone would come out at 0.5 * 0.5 * 0.8 = 0.2 instead of its own 0.8.
        own.IgnoreParentGroups = true;

        var items = new List<UIDrawItem>();
        layer.CollectDrawList(items);
        Assert.Equal(["Layer", "Window", "Panel", "Alone"], items.Select(i => i.Node.Name));
        Assert.Equal([1f, 0.5f, 0.25f, 0.8f], items.Select(i => i.Alpha));
        // ParentIndex is the parent's position in this same list, with -1 for the layer's root, so
        // a parent comes before its children.
        Assert.Equal([-1, 0, 1, 2], items.Select(i => i.ParentIndex));
    }
}
