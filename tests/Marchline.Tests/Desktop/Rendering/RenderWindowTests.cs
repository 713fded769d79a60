using Marchline.Desktop;

namespace Marchline.Tests.Desktop.Rendering;

/// <summary>
/// The game drawn in the real window, in a child process: a few seconds of level 1 played by the bot, and the
/// picture checked for the road ahead and the crowd on it. Skipped where there is no display.
/// </summary>
public sealed class RenderWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marchline-render-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private static bool IsAsphalt((byte R, byte G, byte B) p)
    {
        int max = Math.Max(p.R, Math.Max(p.G, p.B));
        int min = Math.Min(p.R, Math.Min(p.G, p.B));
        return max - min < 34 && min > 45 && max < 190;
    }

    private static bool IsGrass((byte R, byte G, byte B) p) => p.G > p.R + 25 && p.G > p.B + 25;

    private static bool IsWhite((byte R, byte G, byte B) p) => Math.Min(p.R, Math.Min(p.G, p.B)) > 185;

    [SkippableFact]
    public void Three_seconds_of_level_1_show_the_road_ahead_and_the_crowd_on_it()
    {
        using var display = TestDisplay.Open();
        string shot = Path.Combine(_dir, "level1.png");

        var (code, output, errors) = DesktopProcess.Run(display, ScreenshotCommand.NAME, "--data-dir", _dir, "--out", shot,
            "--level", "1", "--seconds", "3", "--bot", "steer", "--size", "540x960");

        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // not blank: a drawn scene has many colours
        var colours = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 8)
        {
            for (int x = 0; x < image.Width; x += 8)
            {
                var p = image[x, y];
                colours.Add((p.R >> 3) << 10 | (p.G >> 3) << 5 | (p.B >> 3));
            }
        }
        Assert.True(colours.Count > 40, $"only {colours.Count} colours: the picture looks blank");

        // the road runs up the middle of the view, below the crowd, with grass or scenery beside it
        int road = 0, samples = 0;
        for (int y = 700; y < 950; y += 6)
        {
            for (int x = 200; x < 340; x += 6)
            {
                samples++;
                road += IsAsphalt(image[x, y]) ? 1 : 0;
            }
        }
        Assert.True(road > samples * 2 / 3, $"{road} of {samples} points below the crowd are road");
        int beside = 0, edge = 0;
        for (int y = 250; y < 600; y += 10)
        {
            edge += 2;
            beside += IsAsphalt(image[4, y]) ? 0 : 1;
            beside += IsAsphalt(image[535, y]) ? 0 : 1;
        }
        Assert.True(beside > edge / 3, $"only {beside} of {edge} points at the sides are off the road: no roadside is seen");

        // the crowd stands in the lower middle: there, some of what is seen is neither road, grass nor lane line
        int crowd = 0, area = 0;
        long sumX = 0;
        for (int y = 515; y < 680; y += 3)
        {
            for (int x = 100; x < 440; x += 3)
            {
                area++;
                var p = image[x, y];
                if (!IsAsphalt(p) && !IsGrass(p) && !IsWhite(p))
                {
                    crowd++;
                    sumX += x;
                }
            }
        }
        Assert.True(crowd > area / 100, $"{crowd} of {area} points where the crowd should be show something on the road");
        float centre = sumX / (float)Math.Max(1, crowd);
        Assert.InRange(centre, 120f, 420f);
    }
}
