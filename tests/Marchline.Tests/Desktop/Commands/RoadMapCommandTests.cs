/*
 * Exercises the road-map command in-process, from argument refusals through a content error to the
 * pixels of the PNG it writes. Map is the way in for the tests: it runs the command under
 * Program.Guarded and hands back the exit code with both text streams. The two tests that need a
 * road overwrite level 1 with TinyRoad in a temporary copy of the shipped content, pass that copy
 * as --content-dir and delete it afterwards. The drawing test then turns road coordinates into
 * pixels with a RoadMapLayout of its own and compares the colours found there.
 */
using Marchline.Desktop;
using Marchline.Harness;
using SkiaSharp;

namespace Marchline.Tests.Desktop.Commands;

public sealed class RoadMapCommandTests : GameAppFixture
{
    // one short segment: a green and a red gate, a grunt, a charger and a sliding saw on the right half, then a
    // single row of pillars; the idle crowd runs down the middle, clear of all of them
    private const string TinyRoad = """
        {
          "level": 1,
          "enemyData": { "e": { "moveSpeed": 0, "rangeDetect": 0, "deadDuration": 1, "health": 1, "goldEarn": 1 },
                         "s": { "moveSpeed": 1, "rangeDetect": 0, "deadDuration": 1, "health": 100, "goldEarn": 0 } },
          "segments": [ { "length": 40, "scenery": false,
            "gates": [ { "z": 10, "type": "Both", "gates": [
              { "x": -2, "operation": "Addition", "effect": "People", "value": 3, "color": "Green" },
              { "x": 2, "operation": "Subtraction", "effect": "People", "value": 1, "color": "Red" } ] } ],
            "enemies": [ { "z": 20, "x": 3, "template": "Prefabs/Enemy/Grunt", "data": "e" },
                         { "z": 24, "x": -3.5, "template": "Prefabs/Enemy/Brute", "data": "e" } ],
            "saws": [ { "z": 30, "x": 3.5, "template": "Prefabs/Saw/MovingSaw", "data": "s", "minX": 2.5, "maxX": 4 } ] } ],
          "finish": { "pointZ": 2, "moveTo": { "x": 0, "z": 6 },
            "pillars": { "values": [7], "coinEarn": 1, "rows": [ { "z": 14, "x": [-4, 4] } ] },
            "house": { "z": 30 } }
        }
        """;

    /// <summary>
    /// The same error writer goes to the command and to the guard around it, so a message from
    /// either one ends up in Err and the tests need not know which of them wrote it.
    /// </summary>
    private static (int Code, string Out, string Err) Map(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Guarded(a => RoadMapCommand.Run(a, output, errors), args, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Levels 0 and 41 sit just outside the accepted range of 1 to 40. Leaving out both options or
    /// only --out gives the same message.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "road-map needs --level and --out")]
    [InlineData(new[] { "--level", "0", "--out", "a.png" }, "--level needs a level from 1 to 40")]
    [InlineData(new[] { "--level", "41", "--out", "a.png" }, "--level needs a level from 1 to 40")]
    [InlineData(new[] { "--level", "3", "--out", "a.jpg" }, "--out needs a file ending in .png")]
    [InlineData(new[] { "--level", "3", "--out", "a.png", "--bot", "fast" }, "unexpected argument \"--bot\"")]
    [InlineData(new[] { "--level", "3" }, "road-map needs --level and --out")]
    public void Bad_usage_is_one_line_and_exit_2(string[] args, string message)
    {
        var (code, output, errors) = Map(args);

        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.StartsWith(message, errors, StringComparison.Ordinal);
        // Trim removes the closing newline first; otherwise the split would give a second, empty
        // piece and a correct one-line message would fail.
        Assert.Single(errors.Trim().Split('\n'));
    }

    [Fact]
    public void A_road_file_with_an_error_fails_with_the_file_and_the_json_path()
    {
        var content = ShippedContent.CopyToTemp();
        try
        {
            // The quoted word "Red" occurs once in TinyRoad, on the second gate of the first gate
            // group. That is why the expected path below ends in gates[0].gates[1].color; adding
            // another red gate to the road would change more than one place.
            File.WriteAllText(Path.Combine(content, "Levels/RoadLevel1.json"), TinyRoad.Replace("\"Red\"", "\"Blue\"", StringComparison.Ordinal));
            string png = Path.Combine(DataDirectory, "map.png");

            var (code, _, errors) = Map("--level", "1", "--out", png, "--content-dir", content, "--data-dir", DataDirectory);

            Assert.Equal(1, code);
            Assert.StartsWith("content error: Levels/RoadLevel1.json: $.segments[0].gates[0].gates[1].color: ", errors, StringComparison.Ordinal);
            // A road that fails to load must not leave a picture behind, not even an empty one.
            Assert.False(File.Exists(png));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void The_map_draws_each_thing_where_the_road_puts_it()
    {
        var content = ShippedContent.CopyToTemp();
        try
        {
            File.WriteAllText(Path.Combine(content, "Levels/RoadLevel1.json"), TinyRoad);
            // This test does not create the maps subfolder itself, so the output path points one
            // level below the data directory.
            string png = Path.Combine(DataDirectory, "maps", "tiny.png");

            var (code, output, errors) = Map("--level", "1", "--out", png, "--bot", "none", "--content-dir", content, "--data-dir", DataDirectory);

            Assert.True(code == 0, errors);
            // The counts follow from TinyRoad: one group of two gates, two enemies plus one saw,
            // and one pillar row with two x positions.
            Assert.Contains("2 gates, 3 enemies and saws, 2 pillars", output, StringComparison.Ordinal);
            var image = PngImage.Read(png);
            // the layout of column 0 depends only on the road's width
            var layout = new RoadMapLayout(new RoadPlan
            {
                Level = 1, HalfWidth = 5f, Segments = [], Gates = [], Hostiles = [], Pillars = [], FinishStartZ = 40f, FinishPointZ = 42f, EndZ = 80f,
            });
            (byte R, byte G, byte B) At(float x, float z)
            {
                // Road coordinates map to fractional pixels, and the casts cut them down to whole
                // ones. Points near the edge of a shape may therefore land just outside it, so the
                // samples below keep away from edges where they can.
                var (px, py) = layout.ToPixel(0, x, z);
                return image[(int)px, (int)py];
            }
            void Is(SKColor expected, float x, float z, string what)
            {
                var c = At(x, z);
                // The three channel differences are added up, so small blending passes: 9 off in
                // each channel gives 27 and is accepted, 10 off in each gives 30 and is not.
                Assert.True(Math.Abs(c.R - expected.Red) + Math.Abs(c.G - expected.Green) + Math.Abs(c.B - expected.Blue) < 30,
                    $"{what} at ({x}, {z}): expected {expected}, found {c}");
            }

            // With a half width of 5 the road spans x from -5 to 5, so -7 lies beside it.
            Is(RoadMapPainter.Grass, -7f, 5f, "grass beside the road");
            Is(RoadMapPainter.Asphalt, 3f, 5f, "the first segment's road");
            Is(RoadMapPainter.Grunt, 3f, 20f, "the grunt");
            Is(RoadMapPainter.Brute, -3.5f, 24f, "the brute");
            Is(RoadMapPainter.Steel, 3.5f, 30f, "the sliding saw's blade");
            // The saw slides between x 2.5 and 4. This point, (2, 29.7), is half a unit beyond the
            // left end of that travel and well clear of the blade drawn at 3.5.
            Is(RoadMapPainter.Hazard, 2.5f - 0.5f, 30f - 0.3f, "the sliding saw's rail edge");
            // Finish positions count from the end of the segments, here z 40, so the pillar row at
            // 14 is found at 54 and the house at 30 is found around 70. The finish road is sampled
            // at 62, between the two.
            Is(RoadMapPainter.Pillar, 4f, 40f + 14f, "a pillar");
            Is(RoadMapPainter.House, 1.5f, 40f + 30f - 1.5f, "the house");
            Is(RoadMapPainter.FinishRoad, 3f, 40f + 22f, "the finish section");
            // Gates are judged by which channel dominates, not by an exact colour: green must
            // exceed red by more than 60 on the left, and the reverse on the right. The samples
            // sit at 3.2 rather than at the gates' centres at 2.
            var green = At(-3.2f, 10f);
            var red = At(3.2f, 10f);
            Assert.True(green.G > green.R + 60, $"the left gate is green: {green}");
            Assert.True(red.R > red.G + 60, $"the right gate is red: {red}");
            // the idle crowd's path runs up the middle
            Is(RoadMapPainter.Path, 0f, 33f, "the crowd's path");
            // Same z as the sample above but 2.5 to the side, which shows that the path is a
            // narrow line and not a fill across the road.
            Is(RoadMapPainter.Asphalt, -2.5f, 33f, "the road beside the path");
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }
}
