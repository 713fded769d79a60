using System.Numerics;
using Marchline.Desktop;

namespace Marchline.Tests.Desktop.Window;

public sealed class PortraitViewTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(800, 600, 231, 0, 337, 600)]      // wide: bars left and right
    [InlineData(1920, 1080, 656, 0, 607, 1080)]
    [InlineData(500, 1000, 0, 55, 500, 889)]      // tall: bars above and below
    [InlineData(300, 2000, 0, 733, 300, 534)]
    public void The_portrait_view_is_the_largest_centred_9_by_16_rectangle(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new PortraitView(x, y, vw, vh), PortraitView.Fit(w, h));
    }

    // The loading scene classifies the screen by its aspect: above 0.5625 it would take a phone for a tablet,
    // at or below 0.54 for a taller phone. The view must read as the 16:9 reference in every window.
    [Fact]
    public void Every_window_gives_a_view_that_reads_as_the_reference_shape()
    {
        for (int w = 180; w <= 2600; w += 7)
        {
            for (int h = 320; h <= 2600; h += 11)
            {
                var v = PortraitView.Fit(w, h);
                float aspect = (float)v.Width / v.Height;
                Assert.True(aspect is > 0.54f and <= 0.5625f, $"{w}x{h} gives {v.Width}x{v.Height} ({aspect})");
                Assert.True(v.X >= 0 && v.Y >= 0 && v.X + v.Width <= w && v.Y + v.Height <= h, $"{w}x{h} gives {v}");
            }
        }
    }

    [Theory]
    // wide: bars left and right (the view at x 231)
    [InlineData(800, 600, 231f, 0f, 331f, 300f, 100f, 300f)]
    // tall: bars above and below (the view at y 55)
    [InlineData(500, 1000, 0f, 55f, 100f, 355f, 100f, 300f)]
    public void Pointer_positions_are_mapped_from_the_window_into_the_view(int w, int h, float x, float y, float wx, float wy, float vx, float vy)
    {
        var view = PortraitView.Fit(w, h);

        Assert.Equal(new Vector2(0f, 0f), view.ToView(new Vector2(x, y)));
        Assert.Equal(new Vector2(vx, vy), view.ToView(new Vector2(wx, wy)));
        Assert.True(view.Contains(new Vector2(wx, wy)));
        // Over a bar the position lies outside the view, so a drag that leaves the view keeps its meaning.
        Assert.Equal(new Vector2(10f - x, 10f - y), view.ToView(new Vector2(10f, 10f)));
        Assert.False(view.Contains(new Vector2(10f, 10f)));
        var farCorner = new Vector2(w - 1, h - 1);
        Assert.False(view.Contains(farCorner));
        Assert.Equal(new Vector2(w - 1 - x, h - 1 - y), view.ToView(farCorner));
    }

    [Fact]
    public void A_window_with_no_area_gives_an_empty_view()
    {
        Assert.Equal(new PortraitView(0, 0, 0, 0), PortraitView.Fit(0, 0));
        Assert.Equal(0, PortraitView.Fit(-5, 100).Width);
    }
}
