using System.Numerics;
using Marchline.Engine;

namespace Marchline.Tests.Engine.UI;

public class CanvasScalingTests
{
    private const float Eps = 0.01f;

    // screen w, h, match → viewport (x, y, w, h), scale factor, canvas size (w, h)
    public static TheoryData<string, int, int, float, float[]> Screens => new()
    {
        { "reference portrait", 1080, 1920, 0f, [0, 0, 1080, 1920, 1f, 1080, 1920] },
        { "half-size portrait window", 540, 960, 0f, [0, 0, 540, 960, 0.5f, 1080, 1920] },
        { "tall phone keeps the width, gains height", 720, 1600, 0f, [0, 0, 720, 1600, 0.6667f, 1080, 2400] },
        { "tablet matched by width", 1536, 2048, 0f, [0, 0, 1536, 2048, 1.4222f, 1080, 1440] },
        { "tablet matched by height", 1536, 2048, 1f, [0, 0, 1536, 2048, 1.0667f, 1440, 1920] },
        { "half-and-half blend is logarithmic", 540, 1920, 0.5f, [0, 0, 540, 1920, 0.7071f, 763.68f, 2715.29f] },
        { "landscape window is pillarboxed to 3:4", 1920, 1080, 0f, [555, 0, 810, 1080, 0.75f, 1080, 1440] },
        { "square window is pillarboxed too", 1000, 1000, 0f, [125, 0, 750, 1000, 0.6944f, 1080, 1440] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_layer_is_scaled_from_its_portrait_reference_to_the_letterboxed_window(string name, int w, int h, float match, float[] e)
    {
        _ = name;
        var ui = new UIFixture(w, h);
        var layer = ui.Layer("Popup 3", match: match);

        var vp = layer.Viewport;
        Assert.Equal(new UIRect(e[0], e[1], e[2], e[3]), vp);
        Assert.Equal(e[4], layer.ScaleFactor, 3);
        Assert.Equal(e[5], layer.Size.X, 0.05f);
        Assert.Equal(e[6], layer.Size.Y, 0.05f);

        // a full-screen element covers exactly the viewport
        var full = ui.World.CreateNode("Full", layer.Node);
        full.AddComponent<RectTransform>().Stretch();
        var b = full.GetComponent<RectTransform>()!.ScreenBounds;
        Assert.Equal(vp.X, b.X, Eps);
        Assert.Equal(vp.Y, b.Y, Eps);
        Assert.Equal(vp.Width, b.Width, Eps);
        Assert.Equal(vp.Height, b.Height, Eps);
    }

    [Fact]
    public void Screen_and_canvas_points_convert_both_ways_and_the_bars_take_no_touches()
    {
        var ui = new UIFixture(1920, 1080);
        var layer = ui.Layer("Popup 3");
        var full = ui.World.CreateNode("Full", layer.Node);
        full.AddComponent<RectTransform>().Stretch();
        full.AddComponent<UIImage>();

        var p = new Vector2(700, 300);
        var back = layer.ToScreen(layer.ToCanvas(p));
        Assert.Equal(p.X, back.X, Eps);
        Assert.Equal(p.Y, back.Y, Eps);
        // the canvas origin is the bottom left of the pillar
        Assert.Equal(new Vector2(555, 1080), layer.ToScreen(Vector2.Zero));

        Assert.Equal(full, ui.World.UI.Raycast(new Vector2(960, 540)).Target);
        Assert.False(ui.World.UI.Raycast(new Vector2(100, 540)).IsHit);
        Assert.False(ui.World.UI.Raycast(new Vector2(1800, 540)).IsHit);
    }

    [Fact]
    public void A_layer_follows_the_window_when_it_is_resized()
    {
        var ui = new UIFixture(540, 960);
        var layer = ui.Layer("Popup 3");
        var box = ui.Box("Box", layer, new Vector2(200, 200), anchor: new Vector2(0, 1));
        // a 200-unit box centred on the top-left corner, at half scale
        Assert.Equal(new Vector2(-50, -50), box.GetComponent<RectTransform>()!.ScreenBounds.Min);

        ui.World.Screen.Width = 1080;
        ui.World.Screen.Height = 2400;
        // matched by width: still 100 canvas units from the left edge, now at twice the pixels
        var b = box.GetComponent<RectTransform>()!.ScreenBounds;
        Assert.Equal(-100, b.X, Eps);
        Assert.Equal(-100, b.Y, Eps);
        Assert.Equal(200, b.Width, Eps);
    }

    [Theory]
    [InlineData(0, 0, 0.75f, 0, 0, 0, 0)]
    [InlineData(800, 600, 0f, 0, 0, 800, 600)]
    [InlineData(1921, 1080, 0.75f, 555, 0, 810, 1080)]
    [InlineData(600, 800, 0.75f, 0, 0, 600, 800)]
    public void The_letterbox_uses_whole_pixels_and_leaves_narrow_screens_whole(int w, int h, float maxAspect, float x, float y, float vw, float vh)
    {
        Assert.Equal(new UIRect(x, y, vw, vh), Letterbox.Viewport(w, h, maxAspect));
    }
}
