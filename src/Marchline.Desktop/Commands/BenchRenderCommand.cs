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

    public static int Run(string[] args)
    {
        var options = AppOptions.Parse(args);
        int frames = 600;
        bool naive = false;
        bool floor = false;
        bool testScene = false;
        bool preview = false;
        int shopTab = -1;
        (int, int)? size = null;
        string? error = options.Error;
        var rest = options.Arguments;
        for (int i = 0; i < rest.Count && error is null; i++)
        {
            string next = i + 1 < rest.Count ? rest[i + 1] : "";
            switch (rest[i])
            {
                case "--frames" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0 && frames <= 1_000_000:
                    i++;
                    break;
                case "--size" when RenderTool.TryParseSize(next, out var s):
                    size = s;
                    i++;
                    break;
                case "--naive":
                    naive = true;
                    break;
                // the floor drawn on every other frame, beside the full drawing
                case "--floor":
                    floor = true;
                    break;
                // a live preview turning a model over the same frames, as the shop shows one
                case "--preview":
                    preview = true;
                    break;
                // the renderer's own scene instead of the game's, for looking at the renderer alone
                case "--scene" when next is "test" or "game":
                    testScene = next == "test";
                    i++;
                    break;
                // the shop open on a tab with its stand turning in the live preview
                case "--scene" when next is "shop-ages" or "shop-drones" or "shop-guns":
                    shopTab = next switch { "shop-ages" => 0, "shop-drones" => 1, _ => 2 };
                    i++;
                    break;
                default:
                    error = $"unknown or incomplete argument \"{rest[i]}\"";
                    break;
            }
        }
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine($"usage: Marchline {NAME} [--size WxH] [--frames N] [--naive] [--floor] [--preview] [--scene test|shop-ages|shop-drones|shop-guns] [--data-dir DIR]");
            return 2;
        }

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
