using System.Globalization;
using System.Text.RegularExpressions;
using Marchline.Desktop;

namespace Marchline.Tests.Desktop.Rendering;

/// <summary>
/// bench-render's variants in a child process: a window with and one without multisampling, each drawing the full,
/// floor, naive and empty pictures in turn, one line each with the draw calls and vertices counted at the GL driver.
/// Skipped where there is no display.
/// </summary>
[StartsEarly]
public sealed partial class BenchRenderWindowTests
{
    [GeneratedRegex(@"^size=540x960 msaa=(?<msaa>[04]) fps_median=(?<full>[\d.]+) floor_fps_median=(?<floor>[\d.]+) naive_fps_median=(?<naive>[\d.]+) full_to_floor=[\d.]+ full_to_naive=[\d.]+ draw_calls=(?<calls>\d+) vertices=(?<vertices>\d+) main_cpu_ms=[\d.]+ all_cpu_ms=[\d.]+ floor_main_cpu_ms=[\d.]+ floor_all_cpu_ms=[\d.]+ empty_fps_median=(?<empty>[\d.]+) .*alloc_bytes_per_frame=\d+ ", RegexOptions.Multiline)]
    private static partial Regex VariantLine();

    [GeneratedRegex(@"a floor frame: (?<calls>\d+) draw calls, (?<vertices>\d+) vertices; a naive frame: (?<ncalls>\d+) draw calls, (?<nvertices>\d+) vertices; an empty frame: (?<ecalls>\d+) draw calls, \d+ vertices; bytes a frame: (?<drawing>\d+) drawing")]
    private static partial Regex OtherDrawings();

    [SkippableFact]
    public void Variants_measure_every_drawing_in_both_windows_with_the_driver_s_counts()
    {
        using var display = TestDisplay.Open();

        var (code, output, errors) = DesktopProcess.Run(display, BenchRenderCommand.NAME, "--variants", "--empty", "--scene", "test", "--size", "540x960", "--frames", "84");

        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        var lines = VariantLine().Matches(output);
        Assert.True(lines.Count == 2, $"a line per window expected:\n{output}\n{errors}");
        Assert.Equal(["0", "4"], lines.Select(m => m.Groups["msaa"].Value));
        var others = OtherDrawings().Matches(errors);
        Assert.True(others.Count == 2, errors);
        for (int i = 0; i < 2; i++)
        {
            var m = lines[i];
            long Number(Match match, string name) => long.Parse(match.Groups[name].Value, CultureInfo.InvariantCulture);
            foreach (string fps in new[] { "full", "floor", "naive", "empty" })
            {
                Assert.True(double.Parse(m.Groups[fps].Value, CultureInfo.InvariantCulture) > 0, $"{fps}: {m.Value}");
            }
            // the scene's meshes are counted in the full drawing; the floor leaves them out; the naive one sends far more vertices
            long calls = Number(m, "calls"), vertices = Number(m, "vertices");
            var o = others[i];
            Assert.True(Number(o, "drawing") == 0, $"the drawing allocates: {o.Value}");
            Assert.True(calls > Number(o, "calls") && vertices > Number(o, "vertices"), $"{m.Value}\n{o.Value}");
            Assert.True(Number(o, "nvertices") > vertices, $"{m.Value}\n{o.Value}");
            // the empty frame is the window's clear and present alone: nothing of the game's is drawn
            Assert.True(Number(o, "ecalls") == 0, $"the empty frame draws: {o.Value}");
        }
    }
}
