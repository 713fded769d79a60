using System.Numerics;
using Marchline.Engine;

namespace Marchline.Tests.Engine.UI;

public class LabelTests
{
    [Fact]
    public void A_text_written_in_place_is_laid_out_again_at_every_change_and_reads_back_until_a_string_replaces_it()
    {
        var ui = new UIFixture();
        var layer = ui.Layer("Layer");
        var node = ui.Box("Count", layer, new Vector2(2000f, 100f));
        var label = node.AddComponent<Label>();
        label.FontSize = 20f;
        label.Wrap = false;
        char[] scratch = new char[16];

        float Width(string text)
        {
            text.CopyTo(scratch);
            label.SetText(scratch.AsSpan(0, text.Length));
            return label.Layout.Size.X;
        }

        float one = Width("+7");
        float three = Width("+700");
        // the same buffer with other characters: the layout must not be kept from the last text
        Assert.True(three > one, $"\"+700\" laid out {three} wide, \"+7\" {one}");
        Assert.Equal(Width("+7"), one);
        Assert.Equal("+7", label.Text);
        Assert.Equal(Width("+123456789"), label.Layout.Size.X);
        Assert.Equal("+123456789", label.Text);

        label.Text = "NEXT";
        Assert.Equal("NEXT", label.Text);
        Assert.Equal("NEXT", label.Chars.ToString());
        Width("+1");
        Assert.Equal("+1", label.Text);

        // once the buffer is long enough, changing the text and laying it out again makes nothing
        Width("+99");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Width(i % 2 == 0 ? "+100" : "+1000");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
