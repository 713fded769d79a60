/*
 * Checks how text is broken into lines, cut, shrunk and aligned, how icon tokens are read, and how
 * a Label keeps its layout current. The layout cases call TextLayout.Build directly with a
 * measurer of fixed proportions, so each expected line, size and position can be worked out by
 * hand. The last test goes through a Label in a world, where the rectangle and the UI's measurer
 * supply the same inputs.
 */
using Marchline.Engine;

namespace Marchline.Tests.Engine.UI;

public class TextLayoutTests
{
    // every character is 10 units wide and lines are 24 apart at font size 20
    private static readonly SimpleTextMeasurer Measurer = new(0.5f, 1.2f);

    /// <summary>
    /// Joins the laid out lines with "|" by cutting them from the source text, so a space or line
    /// break dropped at a break shows as missing. The ellipsis is no part of the source; the layout
    /// only flags it, and it is added here.
    /// </summary>
    private static string Lines(TextLayout layout, string text)
    {
        var parts = layout.Lines.Select(l => text.Substring(l.Start, l.Length));
        return string.Join("|", parts) + (layout.EndsWithEllipsis ? TextLayout.EllipsisText : "");
    }

    [Theory]
    [InlineData("Hello world", 200, true, TextOverflow.Overflow, "Hello world")]
    [InlineData("Hello world", 60, true, TextOverflow.Overflow, "Hello|world")]
    [InlineData("Hello world", 60, false, TextOverflow.Overflow, "Hello world")]
    [InlineData("Level Completed!", 100, true, TextOverflow.Overflow, "Level|Completed!")]
    [InlineData("a  b", 30, true, TextOverflow.Overflow, "a|b")]
    [InlineData("Supercalifragilistic", 50, true, TextOverflow.Overflow, "Super|calif|ragil|istic")]
    [InlineData("ab<sprite=1>cd", 30, true, TextOverflow.Overflow, "ab|<sprite=1>c|d")]
    [InlineData("FREE <sprite=3>", 60, true, TextOverflow.Overflow, "FREE|<sprite=3>")]
    [InlineData("line one\nline two", 1000, true, TextOverflow.Overflow, "line one|line two")]
    [InlineData("a\n\nb", 1000, true, TextOverflow.Overflow, "a||b")]
    [InlineData("one two three", 50, true, TextOverflow.Truncate, "one|two")]
    [InlineData("Hello world again", 60, false, TextOverflow.Ellipsis, "Hel...")]
    [InlineData("one two three", 50, true, TextOverflow.Ellipsis, "one|tw...")]
    [InlineData("ab<sprite=0>cdef", 70, false, TextOverflow.Ellipsis, "ab<sprite=0>...")]
    [InlineData("ab<sprite=0>cdef", 60, false, TextOverflow.Ellipsis, "ab...")]
    [InlineData("fits", 100, true, TextOverflow.Ellipsis, "fits")]
    public void Text_breaks_at_spaces_and_line_breaks_and_keeps_icons_whole(string text, float width, bool wrap, TextOverflow overflow, string expected)
    {
        var layout = new TextLayout();
        // The height of 48 holds two lines of 24, which is why Truncate drops "three" and Ellipsis
        // cuts the second line. An icon is 20 wide and the dots 30: "ab", icon and dots fill 70
        // exactly, while at 60 the icon has to go as a whole and "ab..." remains.
        layout.Build(text, 20f, width, 48f, wrap, overflow, 10f, TextAlignment.TopLeft, Measurer);
        Assert.Equal(expected, Lines(layout, text));
        // Overflow is left out because its lines may stick out: "Hello world" without wrapping is
        // 110 wide in a width of 60.
        if (overflow != TextOverflow.Overflow)
        {
            Assert.All(layout.Lines, l => Assert.True(l.Width <= width + 0.001f, $"a line is {l.Width} wide"));
        }
    }

    [Theory]
    [InlineData("Claim X5", 60f, 100f, false, 15f)]
    [InlineData("Claim X5", 200f, 100f, false, 20f)]
    [InlineData("one two three four", 90f, 30f, true, 12f)]
    [InlineData("a very long caption that cannot fit", 20f, 20f, true, 10f)]
    public void Shrinking_lowers_the_font_size_until_the_text_fits_but_not_below_the_minimum(string text, float width, float height, bool wrap, float expectedSize)
    {
        var layout = new TextLayout();
        // "Claim X5" is 8 * 0.5 = 4 times the font size wide, so 60 allows 15. The wrapped text
        // takes two lines: at 13 they need 31.2 of the 30 in height, at 12 only 28.8. The last
        // text does not fit even at 10 and stays there.
        layout.Build(text, 20f, width, height, wrap, TextOverflow.Shrink, 10f, TextAlignment.Center, Measurer);
        Assert.Equal(expectedSize, layout.FontSize);
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Center, 35f, 38f)]
    [InlineData(TextAlignment.BottomRight, 70f, 76f)]
    [InlineData(TextAlignment.Left, 0f, 38f)]
    [InlineData(TextAlignment.Top, 35f, 0f)]
    public void Lines_are_placed_by_the_alignment(TextAlignment alignment, float x, float y)
    {
        var layout = new TextLayout();
        // The text is 30 x 24 in a 100 x 100 box, leaving 70 and 76 free: none of it goes before
        // the text at the left or top, half in the middle, all at the right or bottom. Y counts
        // down from the top.
        layout.Build("abc", 20f, 100f, 100f, true, TextOverflow.Overflow, 10f, alignment, Measurer);
        Assert.Equal(x, layout.Lines[0].X, 0.001f);
        Assert.Equal(y, layout.Lines[0].Y, 0.001f);
    }

    [Theory]
    [InlineData("<sprite=0>", 0, 10)]
    [InlineData("<sprite=3> left", 3, 10)]
    [InlineData("<sprite index=2>", 2, 16)]
    [InlineData("<sprite=\"Asset1\" index=0> 250", 0, 25)]
    [InlineData("<sprite=\"Asset1\" index=>", -1, 0)]
    [InlineData("<sprite=\"Asset1 index=0>", -1, 0)]
    [InlineData("<sprite=12>", 12, 11)]
    [InlineData("<sprite=>", -1, 0)]
    [InlineData("<sprite=1", -1, 0)]
    [InlineData("<sprit=1>", -1, 0)]
    [InlineData("<sprite name=1>", -1, 0)]
    [InlineData("x<sprite=1>", -1, 0)]
    public void Icon_tokens_are_read_only_in_their_exact_form(string text, int index, int length)
    {
        // The token has to start the text, and the length counts only the token, not what follows
        // it. Anything else yields false with index -1 and length 0.
        bool ok = TextTokens.TryReadSprite(text, out int i, out int len);
        Assert.Equal(index >= 0, ok);
        Assert.Equal(index, i);
        Assert.Equal(length, len);
    }

    [Fact]
    public void A_label_lays_out_in_its_rectangle_with_the_hosts_measurer_and_relays_when_either_changes()
    {
        var ui = new UIFixture();
        var layer = ui.Layer("Layer");
        var node = ui.World.CreateNode("Gold", layer.Node);
        node.AddComponent<RectTransform>().Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(100, 60), default);
        var label = node.AddComponent<Label>();
        label.FontSize = 20f;
        label.Text = "+120" + TextTokens.Sprite(0);
        ui.World.UI.TextMeasurer = Measurer;

        // No frame is stepped in this test, so each change has to show as soon as the layout is
        // read.
        Assert.Single(label.Layout.Lines);
        // four characters and one glyph-sized icon
        Assert.Equal(60f, label.Layout.Lines[0].Width);
        Assert.Equal(new System.Numerics.Vector2(60f, 24f), label.PreferredSize);

        label.Text = "+600 " + TextTokens.Sprite(0) + " gold";
        // Ten characters and the icon make 100 + 20 = 120, too wide for the rectangle's 100.
        Assert.Equal(2, label.Layout.Lines.Count);

        // Characters are now 5 wide, so the ten take 50 and the unchanged text fits on one line
        // again. A layout kept from the old measurer would still have two.
        ui.World.UI.TextMeasurer = new SimpleTextMeasurer(0.25f, 1f);
        Assert.Single(label.Layout.Lines);
    }
}
