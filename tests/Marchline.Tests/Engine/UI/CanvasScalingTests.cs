using System.Numerics;
using Marchline.Engine;

namespace Marchline.Tests.Engine.UI;

public class CanvasScalingTests
{
    private const float Eps = 0.01f;

    // screen w, h, match → scale factor, canvas size (w, h)
    public static TheoryData<string, int, int, float, float[]> Screens => new()
    {
        { "reference portrait", 1080, 1920, 0f, [1f, 1080, 1920] },
        { "half-size portrait window", 540, 960, 0f, [0.5f, 1080, 1920] },
        { "tall phone keeps the width, gains height", 720, 1600, 0f, [0.6667f, 1080, 2400] },
        { "tablet matched by width", 1536, 2048, 0f, [1.4222f, 1080, 1440] },
        { "tablet matched by height", 1536, 2048, 1f, [1.0667f, 1440, 1920] },
        { "half-and-half blend is logarithmic", 540, 1920, 0.5f, [0.7071f, 763.68f, 2715.29f] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_layer_is_scaled_from_its_portrait_reference_to_the_screen(string name, int w, int h, float match, float[] e)
    {
        _ = name;
        var ui = new UIFixture(w, h);
        var layer = ui.Layer("Popup 3", match: match);

        Assert.Equal(e[0], layer.ScaleFactor, 3);
        Assert.Equal(e[1], layer.Size.X, 0.05f);
        Assert.Equal(e[2], layer.Size.Y, 0.05f);

        // a full-screen element covers exactly the screen
        var full = ui.World.CreateNode("Full", layer.Node);
        full.AddComponent<RectTransform>().Stretch();
        var b = full.GetComponent<RectTransform>()!.ScreenBounds;
        Assert.Equal(new UIRect(0, 0, w, h), new UIRect(MathF.Round(b.X, 2), MathF.Round(b.Y, 2), MathF.Round(b.Width, 2), MathF.Round(b.Height, 2)));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(720, 1600)]
    public void In_a_window_of_any_shape_the_layer_fills_the_windows_portrait_view_and_the_bars_take_no_touches(int windowWidth, int windowHeight)
    {
        var view = Marchline.Desktop.PortraitView.Fit(windowWidth, windowHeight);
        var ui = new UIFixture(view.Width, view.Height);
        var layer = ui.Layer("Popup 3");
        var full = ui.World.CreateNode("Full", layer.Node);
        full.AddComponent<RectTransform>().Stretch();
        full.AddComponent<UIImage>();
        var corner = ui.Box("Corner", layer, new Vector2(100, 100), new Vector2(50, -50), anchor: new Vector2(0, 1));

        // the view is portrait, so the width rules and the layer keeps the reference width; the height is off
        // only by the view's rounding to whole pixels
        Assert.Equal(1080f, layer.Size.X, 0.05f);
        Assert.Equal(1920f, layer.Size.Y, 1920f * 0.002f);

        // the top-left corner box lies at the view's top left, in window pixels
        var windowPoint = new Vector2(view.X + 10, view.Y + 10);
        Assert.Equal(corner, ui.World.UI.Raycast(view.ToView(windowPoint)).Target);

        // a point on a bar maps outside the view
        var bar = view.X > 0 ? new Vector2(view.X / 2f, windowHeight / 2f) : new Vector2(windowWidth / 2f, view.Y / 2f);
        if (view.X > 0 || view.Y > 0)
        {
            Assert.False(ui.World.UI.Raycast(view.ToView(bar)).IsHit);
        }
    }

    [Fact]
    public void Screen_and_canvas_points_convert_both_ways()
    {
        var ui = new UIFixture(607, 1080);
        var layer = ui.Layer("Popup 3");
        var p = new Vector2(300, 200);
        var back = layer.ToScreen(layer.ToCanvas(p));
        Assert.Equal(p.X, back.X, Eps);
        Assert.Equal(p.Y, back.Y, Eps);
        // canvas units start at the bottom left and run up
        Assert.Equal(new Vector2(0, 1080), layer.ToScreen(Vector2.Zero));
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
        // matched by width: still on the top-left corner, now at full scale
        var b = box.GetComponent<RectTransform>()!.ScreenBounds;
        Assert.Equal(-100, b.X, Eps);
        Assert.Equal(-100, b.Y, Eps);
        Assert.Equal(200, b.Width, Eps);
    }
}
