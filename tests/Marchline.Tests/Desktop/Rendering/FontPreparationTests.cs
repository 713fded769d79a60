using Marchline.Desktop;
using Marchline.Game;

namespace Marchline.Tests.Desktop.Rendering;

/// <summary>The font is read and rasterised before the window exists (on a worker, while the window opens).</summary>
public sealed class FontPreparationTests : IDisposable
{
    private readonly string _content = ShippedContent.CopyToTemp();

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public async Task The_shipped_font_is_drawn_with_its_smaller_copies_on_a_worker_without_a_window()
    {
        using var prepared = await GameFont.PrepareInBackground(_content);

        Assert.Null(prepared.Problem);
        var font = prepared.TakeFont(out var atlas);
        try
        {
            Assert.NotNull(font);
            // the upload on the window's thread only hands it over: its smaller copies are made already
            Assert.True(atlas.Mipmaps > 1, $"atlas mipmaps {atlas.Mipmaps}");
            Assert.True(atlas.Width > 0 && atlas.Height > atlas.Width / 4, $"atlas {atlas.Width} x {atlas.Height}");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(atlas);
        }
    }

    [Fact]
    public void A_damaged_font_is_named_with_its_problem_and_reaches_no_rasteriser()
    {
        File.WriteAllBytes(Path.Combine(_content, FontFileCheck.FONT_FILE), "not a font at all"u8.ToArray());

        using var prepared = GameFont.Prepare(_content);

        Assert.Contains(FontFileCheck.FONT_FILE.Replace('/', Path.DirectorySeparatorChar), prepared.Problem, StringComparison.Ordinal);
        Assert.Contains("not a TrueType font", prepared.Problem, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => prepared.TakeFont(out _));
    }
}
