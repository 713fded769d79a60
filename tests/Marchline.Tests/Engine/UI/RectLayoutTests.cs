/*
 * Checks where RectTransform puts an element, from its anchors, pivot, size, position, scale and
 * turn. Each test builds a small tree on the fixture's 1080 by 1920 layer and compares
 * CanvasBounds or CanvasPosition with numbers worked out by hand. Canvas coordinates start at the
 * bottom left and run up, while screen pixels run down from the top. Bounds are upright boxes
 * around the element, so a quarter turn swaps width and height.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Tests.Engine.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Tolerance in units for the table-driven test, since turning and scaling leave small float
    /// errors.
    /// </summary>
    private const float Eps = 0.01f;

    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition, scale, z rotation → bounds in canvas units (x, y, w, h)
    public static TheoryData<string, float[], float[]> Layouts => new()
    {
        { "centred box", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0, 1, 0], [440, 910, 200, 100] },
        { "bottom-left corner, pivot at its corner", [0, 0, 0, 0, 0, 0, 200, 100, 10, 20, 1, 0], [10, 20, 200, 100] },
        { "top-right corner, pivot at its corner", [1, 1, 1, 1, 1, 1, 200, 100, -10, -20, 1, 0], [870, 1800, 200, 100] },
        { "stretched with a margin", [0, 0, 1, 1, 0.5f, 0.5f, -100, -200, 0, 0, 1, 0], [50, 100, 980, 1720] },
        { "top bar stretched across", [0, 1, 1, 1, 0.5f, 1, 0, 150, 0, 0, 1, 0], [0, 1770, 1080, 150] },
        { "left pivot at the centre", [0.5f, 0.5f, 0.5f, 0.5f, 0, 0.5f, 200, 100, 0, 0, 1, 0], [540, 910, 200, 100] },
        { "scaled about a corner pivot", [0, 0, 0, 0, 0, 0, 200, 100, 0, 0, 2, 0], [0, 0, 400, 200] },
        { "mirrored (negative x scale)", [0.5f, 0.5f, 0.5f, 0.5f, 0, 0.5f, 200, 100, 0, 0, -1, 0], [340, 910, 200, 100] },
        { "turned a quarter about its centre", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0, 1, 90], [490, 860, 100, 200] },
        { "turned a quarter about its bottom-left", [0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 0, 0, 1, 90], [440, 960, 100, 200] },
    };

    /// <summary>
    /// The centred box starts at 540 - 100 = 440 and 960 - 50 = 910. Where anchors are spread,
    /// sizeDelta adds to the span between them: 1080 - 100 = 980 wide. A positive turn is
    /// anticlockwise, so the 200 by 100 box turned about its bottom-left corner at (540, 960) lies
    /// to the left, from 440 to 540, and reaches up to 1160.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void An_element_lands_where_its_anchors_pivot_size_position_scale_and_turn_put_it(string name, float[] p, float[] expected)
    {
        // The name is there to tell the rows apart in the test results.
        _ = name;
        var ui = new UIFixture();
        var layer = ui.Layer("Layer");
        var node = ui.World.CreateNode("E", layer.Node);
        var rt = node.AddComponent<RectTransform>();
        rt.Set(new Vector2(p[0], p[1]), new Vector2(p[2], p[3]), new Vector2(p[4], p[5]), new Vector2(p[6], p[7]), new Vector2(p[8], p[9]));
        // The sign is applied to x alone, so -1 mirrors sideways about the pivot: a box that ran
        // from 540 to 740 then runs from 340 to 540.
        node.LocalScale = new Vector3(p[10], MathF.Abs(p[10]), 1f);
        rt.Rotation = p[11];

        var b = rt.CanvasBounds;
        Assert.Equal(expected[0], b.X, Eps);
        Assert.Equal(expected[1], b.Y, Eps);
        Assert.Equal(expected[2], b.Width, Eps);
        Assert.Equal(expected[3], b.Height, Eps);
        // screen pixels run down from the top at this 1:1 scale
        var s = rt.ScreenBounds;
        Assert.Equal(expected[0], s.X, Eps);
        // Turns the canvas bottom edge into a screen top edge. The top bar, at 1770 and 150 high,
        // gives 1920 - 1770 - 150 = 0.
        Assert.Equal(1920 - expected[1] - expected[3], s.Y, Eps);
        Assert.Equal(expected[2], s.Width, Eps);
    }

    [Fact]
    public void A_child_is_laid_out_in_its_parents_rectangle_and_follows_the_parents_turn_and_scale()
    {
        var ui = new UIFixture();
        var layer = ui.Layer("Layer");
        // The panel spans 440 to 840 across and 860 to 1060 up, with its pivot at (640, 960).
        var panel = ui.Box("Panel", layer, new Vector2(400, 200), new Vector2(100, 0));
        // a child filling the right half of the panel
        var half = ui.World.CreateNode("Half", panel);
        // Anchors from the middle to the right edge with no sizeDelta give exactly 640 to 840,
        // half of the panel's 400.
        half.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0), Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // a node with no rect transform fills its parent
        var fill = ui.World.CreateNode("Fill", half);

        var hb = half.GetComponent<RectTransform>()!.CanvasBounds;
        Assert.Equal(new UIRect(640, 860, 200, 200), Round(hb));

        // The half's bounds were read just before, so this also checks that a change to the parent
        // reaches a child already laid out.
        panel.LocalScale = new Vector3(0.5f, 0.5f, 1);
        panel.GetComponent<RectTransform>()!.Rotation = 180;
        // halved about its pivot at 640 and turned over: its right half now lies left of the pivot
        Assert.Equal(new UIRect(540, 910, 100, 100), Round(half.GetComponent<RectTransform>()!.CanvasBounds));
        // Added after the panel was turned and scaled, the transform must still take in both
        // through Half, and so land on the same rectangle.
        var fillRt = fill.AddComponent<RectTransform>();
        fillRt.Stretch();
        Assert.Equal(new UIRect(540, 910, 100, 100), Round(fillRt.CanvasBounds));
    }

    [Fact]
    public void Offsets_and_set_size_keep_the_anchors_and_move_only_the_edges()
    {
        var ui = new UIFixture();
        var layer = ui.Layer("Layer");
        var node = ui.World.CreateNode("E", layer.Node);
        var rt = node.AddComponent<RectTransform>();
        rt.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // With anchors on the parent's corners, the offsets are distances from those corners: the
        // left edge goes to 20 and the right to 1080 - 20 = 1060, which is 1040 wide.
        rt.OffsetMin = new Vector2(20, 40);
        rt.OffsetMax = new Vector2(-20, -40);
        Assert.Equal(new UIRect(20, 40, 1040, 1840), Round(rt.CanvasBounds));

        // The size asked for is the final one, not an addition to the stretched anchors. It is
        // laid out about the centre pivot: 540 - 250 = 290 and 960 - 250 = 710.
        rt.SetSize(new Vector2(500, 500));
        Assert.Equal(new UIRect(290, 710, 500, 500), Round(rt.CanvasBounds));
        Assert.Equal(Vector2.Zero, rt.AnchorMin);
    }

    [Fact]
    public void The_anchored_position_is_the_nodes_local_position_so_moving_the_node_moves_the_element()
    {
        var ui = new UIFixture();
        var layer = ui.Layer("Layer");
        var node = ui.Box("Toast", layer, new Vector2(100, 100));
        var rt = node.GetComponent<RectTransform>()!;
        rt.AnchoredPosition = new Vector2(0, -125);
        Assert.Equal(new Vector3(0, -125, 0), node.LocalPosition);
        // The other direction: a write to the node must show in the element, with +125 going up
        // from the centre at 960.
        node.LocalPosition = new Vector3(0, 125, 0);
        Assert.Equal(new Vector2(540, 960 + 125), rt.CanvasPosition);
    }

    /// <summary>
    /// Rounds to two decimals so that whole rectangles can be compared for equality despite float
    /// error.
    /// </summary>
    private static UIRect Round(UIRect r) =>
        new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
