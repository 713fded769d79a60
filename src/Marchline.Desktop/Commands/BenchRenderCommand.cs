using System.Diagnostics;
using System.Globalization;
using Marchline.Engine;

namespace Marchline.Desktop;

/// <summary>
/// "bench-render [--size WxH] [--frames N] [--naive] [--floor] [--preview] [--scene test|shop-ages|shop-drones|shop-guns]": plays the heaviest stretch of a run (fixed seed, fixed
/// steps) in the window without vsync and prints "fps_median=… ms_p95=… alloc_bytes_per_frame=…". With
/// "--naive" the same frames are drawn through raylib's per-primitive shape calls, the yardstick; with "--floor"
/// every other frame is drawn with only the sky, the labels and the HUD (what no 3D work can beat) and both
/// drawings are printed side by side with their ratio, measured in one run under the same load; with "--preview"
/// a live preview turns a model over them, as the shop shows one. The bytes
/// allocated are the game's and the drawing's: the steering bot's own are counted apart.
/// </summary>
internal static class BenchRenderCommand
{
    public const string NAME = "bench-render";

    private const int WARM_UP_FRAMES = 90;

    public const string USAGE = "bench-render [--size WxH] [--frames N] [--naive] [--floor] [--preview] [--scene game|test|shop-ages|shop-drones|shop-guns] [--data-dir DIR]";

    public static System.CommandLine.Command Create(ToolCommandLine cli)
    {
        var size = ToolCommandLine.Size("The window's size [default: 720x1280]");
        var frames = ToolCommandLine.Number("--frames", "Frames measured, after 90 frames of warming up", 600, 1, 1_000_000);
        var naive = ToolCommandLine.Flag("--naive", "Draws the same frames with one call per part, the yardstick");
        var floor = ToolCommandLine.Flag("--floor", "Draws every other frame with only the sky, the labels and the HUD, and prints both drawings and their ratio");
        var preview = ToolCommandLine.Flag("--preview", "A live preview turns a drone over the frames, as the shop shows one");
        var scene = ToolCommandLine.Choice("--scene", "What is drawn: the heaviest stretch of a run, the renderer's own test scene, "
            + "or the shop open on a tab with its stand turning", "game", "test", "shop-ages", "shop-drones", "shop-guns");
        var command = new System.CommandLine.Command(NAME, "Draws the heaviest stretch of a run without vsync and prints fps_median=... ms_p95=... "
            + "alloc_bytes_per_frame=... cpu_ms_per_frame=...")
        {
            size, frames, naive, floor, preview, scene,
        };
        command.SetAction(result =>
        {
            string which = result.GetValue(scene)!;
            int shopTab = which switch { "shop-ages" => 0, "shop-drones" => 1, "shop-guns" => 2, _ => -1 };
            return Bench(cli.Shared(result), result.GetValue(size), result.GetValue(frames), result.GetValue(naive), result.GetValue(floor),
                result.GetValue(preview), which == "test", shopTab);
        });
        return cli.Register(command, USAGE);
    }

    private static int Bench(AppOptions options, (int, int)? size, int frames, bool naive, bool floor, bool preview, bool testScene, int shopTab)
    {
        using var session = RenderTool.Open(options, size ?? (720, 1280), vsync: false);
        if (session is null)
        {
            return 1;
        }
        try
        {
            session.Renderer.Naive = naive;
            session.Uncapped = true;
            var play = testScene ? RenderTool.PlayTestScene(session)
                : shopTab >= 0 ? RenderTool.PlayShop(session, shopTab)
                : RenderTool.PlayHeaviestStretch(session);
            if (preview)
            {
                RenderTool.OpenPreview(session);
            }
            for (int f = 0; f < WARM_UP_FRAMES; f++)
            {
                session.Frame(FrameTime.FRAME, play);
            }
            var times = new double[frames];
            // with the floor: even frames the full drawing, odd frames the floor
            var floorTimes = new double[floor ? frames / 2 : 0];
            var fullTimes = new double[floor ? frames - frames / 2 : 0];
            long botBefore = session.BotBytes;
            long drawBefore = session.DrawBytes;
            // the processor time of all the process's threads (the software driver's too): the work a frame takes,
            // which other programs on a busy machine stretch far less than they stretch the frame's wall time
            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long previous = Stopwatch.GetTimestamp();
            int parts = 0, labels = 0, particles = 0, previews = 0;
            double sceneSeconds = 0.0, previewSeconds = 0.0;
            for (int f = 0; f < frames; f++)
            {
                session.Renderer.Floor = floor && f % 2 == 1;
                session.Frame(FrameTime.FRAME, play);
                long now = Stopwatch.GetTimestamp();
                times[f] = (now - previous) * 1000.0 / Stopwatch.Frequency;
                previous = now;
                if (floor)
                {
                    (f % 2 == 1 ? floorTimes : fullTimes)[f / 2] = times[f];
                }
                parts = Math.Max(parts, session.Renderer.LastPartCount);
                labels = Math.Max(labels, session.Renderer.LastLabelCount);
                particles = Math.Max(particles, session.Renderer.LastParticleCount);
                previews = Math.Max(previews, session.Renderer.LastPreviewCount);
                sceneSeconds += session.Renderer.LastSceneSeconds;
                previewSeconds += session.Renderer.LastPreviewSeconds;
            }
            long bot = session.BotBytes - botBefore;
            long drawing = session.DrawBytes - drawBefore;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore - bot;
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
            Array.Sort(times);
            double median = times[frames / 2];
            double p95 = times[Math.Min(frames - 1, (int)(frames * 0.95))];
            var view = session.Host.Window.View;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{NAME}: view {view.Width}x{view.Height}, {(naive ? "naive" : "instanced")}{(floor ? " and the floor on every other frame" : "")}, {frames} frames, up to {parts} parts, {labels} labels, {particles} particles, {previews} live previews; main thread a frame: {sceneSeconds * 1000.0 / frames:F2} ms the main 3D pass, {previewSeconds * 1000.0 / frames:F2} ms the previews; bytes a frame: {drawing / (double)frames:F0} drawing, {(allocated - drawing) / (double)frames:F0} the game's step, {bot / (double)frames:F0} the steering bot's (left out)"));
            if (floor && floorTimes.Length > 0)
            {
                session.Renderer.Floor = false;
                Array.Sort(fullTimes);
                Array.Sort(floorTimes);
                double fullFps = 1000.0 / fullTimes[fullTimes.Length / 2];
                double floorFps = 1000.0 / floorTimes[floorTimes.Length / 2];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"fps_median={fullFps:F1} floor_fps_median={floorFps:F1} full_to_floor={fullFps / floorFps:F2} alloc_bytes_per_frame={allocated / (double)frames:F0} cpu_ms_per_frame={cpu:F2}"));
                return 0;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"fps_median={1000.0 / median:F1} ms_p95={p95:F2} alloc_bytes_per_frame={allocated / (double)frames:F0} cpu_ms_per_frame={cpu:F2}"));
            return 0;
        }
        catch (Exception e)
        {
            Log.Error($"{NAME}: {e}");
            Console.Error.WriteLine($"{NAME}: {e.Message}");
            return 1;
        }
    }
}
