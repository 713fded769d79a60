using Marchline.Desktop;

namespace Marchline.Tests.Desktop.Rendering;

/// <summary>
/// The live previews and the icon pictures drawn in the real window, in a child process (the renderer's
/// preview scene at 540 × 960): each preview shows its turning model on its clear colour, the main view
/// leaves the stands' layers out (shadows too), and every drone, gun and prize icon is drawn. Skipped where
/// there is no display.
/// </summary>
public sealed class PreviewWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marchline-preview-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private static bool Near((byte R, byte G, byte B) p, (int R, int G, int B) c) =>
        Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B) < 24;

    // the share of the points of a square (centre, half side) that are not the given colour
    private static double Covered(PngImage image, int cx, int cy, int half, (int R, int G, int B) ground)
    {
        int covered = 0, all = 0;
        for (int y = cy - half; y <= cy + half; y += 2)
        {
            for (int x = cx - half; x <= cx + half; x += 2)
            {
                all++;
                covered += Near(image[x, y], ground) ? 0 : 1;
            }
        }
        return covered / (double)all;
    }

    [SkippableFact]
    public void Previews_show_their_models_the_main_view_leaves_the_stands_out_and_every_icon_is_drawn()
    {
        using var display = TestDisplay.Open();
        string shot = Path.Combine(_dir, "previews.png");

        var (code, output, errors) = DesktopProcess.Run(display, ScreenshotCommand.NAME, "--data-dir", _dir, "--out", shot,
            "--scene", "preview", "--seconds", "1", "--size", "540x960");

        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // three previews along the top: the model on the camera's clear colour, with no sky behind it
        var clear = (0x2B, 0x2D, 0x42);
        foreach (int x in new[] { 100, 270, 440 })
        {
            double model = Covered(image, x, 110, 70, clear);
            Assert.InRange(model, 0.05, 0.6);
        }

        // the stands stand in the middle of the field the main camera sees, on layers it leaves out
        int grass = 0, field = 0;
        for (int y = 240; y < 560; y += 4)
        {
            for (int x = 0; x < 540; x += 4)
            {
                field++;
                var p = image[x, y];
                grass += p.G > p.R + 25 && p.G > p.B + 25 ? 1 : 0;
            }
        }
        Assert.True(grass > field * 998 / 1000, $"{field - grass} of {field} points of the field are not grass: a stand shows in the main view");

        // the icons along the bottom: five drones, five guns, three prizes, on light and dark grounds in turn
        var light = (0xF6, 0xF0, 0xE2);
        var dark = (0x22, 0x26, 0x3F);
        int[] perRow = [5, 5, 3];
        for (int row = 0; row < perRow.Length; row++)
        {
            for (int column = 0; column < perRow[row]; column++)
            {
                var ground = (column + row) % 2 == 0 ? light : dark;
                double drawn = Covered(image, 70 + column * 100, 670 + row * 105, 36, ground);
                Assert.True(drawn > 0.06, $"icon {column} of row {row} covers only {drawn:P0} of its cell");
            }
        }
    }
}
