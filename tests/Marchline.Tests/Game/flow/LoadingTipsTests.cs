/*
 * Checks the list of loading tips from two sides: the shipped file must load and suit the screen,
 * and broken text must be refused with a ConfigException. Parse takes the file name and its text,
 * so the failing cases need no files on disk.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Flow;

public sealed class LoadingTipsTests
{
    [Fact]
    public void The_shipped_tips_load_and_each_fits_the_screen()
    {
        var tips = LoadingTips.Load(new ResourceLibrary(ShippedContent.Root));
        Assert.True(tips.Count >= 8);
        Assert.All(tips, t => Assert.InRange(t.Length, 1, LoadingTips.MAX_TIP_LENGTH));
        // A duplicate would also break the loading scene's test that draws the whole list, which
        // compares a set of distinct texts with this count.
        Assert.Equal(tips.Count, tips.Distinct(StringComparer.Ordinal).Count());
        // the font carries ASCII and a few signs; a tip in other letters would show missing glyphs
        Assert.All(tips, t => Assert.True(t.All(c => c is >= ' ' and <= '~'), t));
    }

    /// <summary>
    /// Null text stands for a missing file. Malformed JSON is located by line, wrong content by
    /// path: $ is the whole document and $[1] its second entry.
    /// </summary>
    [Theory]
    [InlineData(null, "file", "missing")]
    [InlineData("[\"one\", \"two\"", "line 1", "")]
    [InlineData("{\"tips\": []}", "$", "expected an array")]
    [InlineData("[]", "$", "no tips")]
    [InlineData("[\"fine\", 3]", "$[1]", "expected a text")]
    [InlineData("[\"fine\", \"   \"]", "$[1]", "empty")]
    public void A_broken_tips_file_is_refused_with_its_name_and_the_place(string? text, string location, string problem)
    {
        var e = Assert.Throws<ConfigException>(() => LoadingTips.Parse(LoadingTips.FileName, text));
        Assert.Equal("Loading/tips.json", e.File);
        Assert.StartsWith(location, e.Location, StringComparison.Ordinal);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        Assert.StartsWith("Loading/tips.json: " + location, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_tip_too_long_for_the_panel_is_refused()
    {
        // One character over the limit, the shortest length that must fail.
        string text = "[\"" + new string('a', LoadingTips.MAX_TIP_LENGTH + 1) + "\"]";
        var e = Assert.Throws<ConfigException>(() => LoadingTips.Parse(LoadingTips.FileName, text));
        Assert.Equal("$[0]", e.Location);
    }
}
