using System.Diagnostics;
using System.Globalization;
using Marchline.Engine;

namespace Marchline.Desktop;

/// <summary>
/// "bench-render [--size WxH] [--msaa 0|4] [--frames N] [--naive] [--floor] [--variants] [--rounds N] [--without LEVER] [--empty] [--preview] [--scene …]": plays
/// the heaviest stretch of a run (fixed seed, fixed steps) in the window without vsync and prints "fps_median=… ms_p95=…
/// draw_calls=… vertices=… alloc_bytes_per_frame=…". With "--naive" the same frames are drawn through raylib's per-primitive
/// shape calls, the yardstick; with "--floor" every other frame is drawn with only the sky, the labels and the HUD (what
/// no 3D work can beat), and both are printed with their ratio, measured in one run under the same load; "--naive" beside
/// "--floor" adds the naive drawing to the turn (in blocks: the frames after a naive one cost more, so 20 naive frames
/// follow every 60 of the others, and the first 3 after each change are not counted). "--variants" measures all three drawings in turn at 720 × 1280 and
/// 1080 × 1920, each with and without 4x multisampling (a window of its own each, playing the same stretch in a game of
/// its own), "--rounds" times over in turn, one line per window. With "--preview" a live preview turns a model over them,
/// as the shop shows one. The bytes allocated are the game's and the drawing's: the steering bot's own are counted apart.
/// </summary>
internal static class BenchRenderCommand
{
    public const string NAME = "bench-render";

    private const int WARM_UP_FRAMES = 90;

    public const string USAGE = "bench-render [--size WxH] [--msaa 0|4] [--frames N] [--naive] [--floor] [--variants] [--rounds N] [--without coarse|flat-sky|flat-ui|early-flush|depth-clear|unblended|kept-depth|kept-rigs|all] [--empty] [--preview] [--scene game|test|shop-ages|shop-drones|shop-guns] [--data-dir DIR]";

    public static System.CommandLine.Command Create(ToolCommandLine cli)
    {
        var size = ToolCommandLine.Size("The window's size [default: 720x1280; with --variants both 720x1280 and 1080x1920]");
        var msaa = ToolCommandLine.Choice("--msaa", "The window's multisampling: 4 (the game's default) or 0 [default: 0; with --variants both]", "0", "4");
        var frames = ToolCommandLine.Number("--frames", "Frames measured in each window and round, after 90 frames of warming up", 600, 1, 1_000_000);
        var naive = ToolCommandLine.Flag("--naive", "Draws the same frames with one call per part, the yardstick (beside --floor: in turn with the others)");
        var floor = ToolCommandLine.Flag("--floor", "Draws every other frame with only the sky, the labels and the HUD, and prints both drawings and their ratio");
        var variants = ToolCommandLine.Flag("--variants", "The full, floor and naive drawings in turn, in a window of each size with and without multisampling");
        var rounds = ToolCommandLine.Number("--rounds", "Times the windows are measured over, in turn", 1, 1, 100);
        var without = ToolCommandLine.Choice("--without", "Adds the full drawing without one of the renderer's levers to the turn, to measure what it buys: "
            + "coarse (coarser meshes for parts a few pixels across, none for those under a pixel), flat-sky (the sky through a shader that reads no texture), flat-ui (the UI's large shapes likewise), early-flush (without samples, the opaque parts handed to the driver in pieces, so its raster threads start early), depth-clear (with samples, the window clears only the depth inside the view, which the drawing paints whole), unblended (with samples, the opaque parts and the sky drawn with blending off), kept-depth (the view's depth kept from frame to frame, each frame writing the other half of the depth range, so the window clears nothing inside the view), kept-rigs (each figure's joints kept until its parts change, not read from its parts every frame), all", "none", "coarse", "flat-sky", "flat-ui", "early-flush", "depth-clear", "unblended", "kept-depth", "kept-rigs", "all");
        var empty = ToolCommandLine.Flag("--empty", "Adds the empty frame to the turn: the window's clear and present alone, what the machine allows a frame");
        var preview = ToolCommandLine.Flag("--preview", "A live preview turns a drone over the frames, as the shop shows one");
        var scene = ToolCommandLine.Choice("--scene", "What is drawn: the heaviest stretch of a run, the renderer's own test scene, "
            + "or the shop open on a tab with its stand turning", "game", "test", "shop-ages", "shop-drones", "shop-guns");
        var command = new System.CommandLine.Command(NAME, "Draws the heaviest stretch of a run without vsync and prints fps_median=... ms_p95=... "
            + "draw_calls=... vertices=... alloc_bytes_per_frame=... cpu_ms_per_frame=...")
        {
            size, msaa, frames, naive, floor, variants, rounds, without, empty, preview, scene,
        };
        command.SetAction(result =>
        {
            string which = result.GetValue(scene)!;
            int shopTab = which switch { "shop-ages" => 0, "shop-drones" => 1, "shop-guns" => 2, _ => -1 };
            string? samples = result.GetValue(msaa);
            bool? withSamples = result.GetResult(msaa) is null || result.GetResult(msaa)!.Implicit ? null : samples == "4";
            return Bench(cli.Shared(result), result.GetValue(size), withSamples, result.GetValue(frames), result.GetValue(naive), result.GetValue(floor),
                result.GetValue(variants), result.GetValue(rounds), Lever(result.GetValue(without)!), result.GetValue(empty), result.GetValue(preview), which == "test", shopTab);
        });
        return cli.Register(command, USAGE);
    }

    private static int Bench(AppOptions options, (int, int)? size, bool? msaa, int frames, bool naive, bool floor, bool variants, int rounds, RenderLevers without, bool empty, bool preview, bool testScene, int shopTab)
    {
        var drawings = new List<Drawing> { naive && !floor ? Drawing.Naive : Drawing.Full };
        if (floor)
        {
            drawings.Add(Drawing.Floor);
        }
        if (naive && floor)
        {
            drawings.Add(Drawing.Naive);
        }
        (int, int)[] sizes = size is { } one ? [one] : variants ? VariantSizes : [(720, 1280)];
        bool[] samples = msaa is { } m ? [m] : variants ? [false, true] : [false];
        if (variants)
        {
            drawings = [Drawing.Full, Drawing.Floor, Drawing.Naive];
        }
        if (without != RenderLevers.None)
        {
            _without = without;
            drawings.Add(Drawing.Without);
        }
        if (empty)
        {
            drawings.Add(Drawing.Empty);
        }
        var configs = new List<Config>();
        foreach (var s in sizes)
        {
            foreach (bool withSamples in samples)
            {
                configs.Add(new Config(s, withSamples, drawings));
            }
        }
        try
        {
            // the configurations in turn, round after round, so the machine's load falls on all of them alike
            for (int round = 0; round < rounds; round++)
            {
                foreach (var config in configs)
                {
                    if (!Measure(options, config, frames, testScene, shopTab, preview))
                    {
                        return 1;
                    }
                }
            }
            foreach (var config in configs)
            {
                Console.WriteLine(config.Report(variants || configs.Count > 1, rounds));
            }
            return 0;
        }
        catch (Exception e)
        {
            Log.Error($"{NAME}: {e}");
            Console.Error.WriteLine($"{NAME}: {e.Message}");
            return 1;
        }
    }

    private static RenderLevers _without;

    private static RenderLevers Lever(string name) => name switch
    {
        "coarse" => RenderLevers.CoarseParts,
        "flat-sky" => RenderLevers.FlatSky,
        "flat-ui" => RenderLevers.FlatUi,
        "early-flush" => RenderLevers.EarlyFlush,
        "depth-clear" => RenderLevers.DepthOnlyClear,
        "unblended" => RenderLevers.Unblended,
        "kept-depth" => RenderLevers.KeptDepth,
        "kept-rigs" => RenderLevers.KeptRigs,
        "all" => RenderLevers.All,
        _ => RenderLevers.None,
    };

    private static readonly (int, int)[] VariantSizes = [(720, 1280), (1080, 1920)];

    private enum Drawing
    {
        Full,
        Floor,
        Naive,
        // the full drawing with the lever named by --without turned off
        Without,
        // nothing drawn: the window's clear and present
        Empty,
    }

    // One window's size and samples, the drawings its frames cycle through, and what they measured over all rounds.
    private sealed class Config((int Width, int Height) size, bool msaa, List<Drawing> drawings)
    {
        public readonly (int Width, int Height) Size = size;
        public readonly bool Msaa = msaa;
        public readonly Drawing[] Drawings = [.. drawings];
        public readonly List<double>[] Times = [.. drawings.Select(_ => new List<double>())];
        // the main thread's own processor time a frame: what the frame asks of the thread that feeds the driver,
        // which a busy machine stretches far less than the frame's wall time
        public readonly List<double>[] MainCpu = [.. drawings.Select(_ => new List<double>())];
        public readonly List<double>[] AllCpu = [.. drawings.Select(_ => new List<double>())];

        public double AllCpuMedian(Drawing d)
        {
            var sorted = AllCpu[Index(d)].ToArray();
            Array.Sort(sorted);
            return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
        }

        public double MainCpuMedian(Drawing d)
        {
            var sorted = MainCpu[Index(d)].ToArray();
            Array.Sort(sorted);
            return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
        }
        public readonly DrawTally[] Draws = new DrawTally[drawings.Count];
        public DrawTally Meshes, Labels, Particles, Previews;
        public long Frames, Allocated, DrawBytes, BotBytes;
        public double CpuMs, SceneSeconds, PreviewSeconds;
        public PassSteps Steps;
        public int Parts, LabelCount, ParticleCount, PreviewCount, Rigs;
        public long RigBuilds;
        public (int, int) View;

        public int Index(Drawing d) => Array.IndexOf(Drawings, d);

        public double Fps(Drawing d)
        {
            int i = Index(d);
            if (i < 0 || Times[i].Count == 0)
            {
                return double.NaN;
            }
            var sorted = Times[i].ToArray();
            Array.Sort(sorted);
            return 1000.0 / sorted[sorted.Length / 2];
        }

        public double P95(Drawing d)
        {
            var sorted = Times[Index(d)].ToArray();
            Array.Sort(sorted);
            return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))];
        }

        public string PerFrame(Drawing d)
        {
            int i = Index(d);
            long n = Math.Max(1, Times[i].Count);
            return string.Create(CultureInfo.InvariantCulture, $"{Draws[i].Calls / n} draw calls, {Draws[i].Vertices / n} vertices");
        }

        public string Report(bool named, int rounds)
        {
            var ic = CultureInfo.InvariantCulture;
            var line = new System.Text.StringBuilder();
            if (named)
            {
                line.Append(ic, $"size={Size.Width}x{Size.Height} msaa={(Msaa ? 4 : 0)} ");
            }
            var first = Drawings[0];
            line.Append(ic, $"fps_median={Fps(first):F1}");
            if (Drawings.Length == 1)
            {
                line.Append(ic, $" ms_p95={P95(first):F2}");
            }
            if (Index(Drawing.Floor) >= 0)
            {
                line.Append(ic, $" floor_fps_median={Fps(Drawing.Floor):F1}");
            }
            if (Index(Drawing.Naive) >= 0 && first != Drawing.Naive)
            {
                line.Append(ic, $" naive_fps_median={Fps(Drawing.Naive):F1}");
            }
            if (Index(Drawing.Floor) >= 0)
            {
                line.Append(ic, $" full_to_floor={Fps(first) / Fps(Drawing.Floor):F2}");
            }
            if (Index(Drawing.Naive) >= 0 && first != Drawing.Naive)
            {
                line.Append(ic, $" full_to_naive={Fps(first) / Fps(Drawing.Naive):F2}");
            }
            int i = Index(first);
            long n = Math.Max(1, Times[i].Count);
            line.Append(ic, $" draw_calls={Draws[i].Calls / n} vertices={Draws[i].Vertices / n}");
            line.Append(ic, $" main_cpu_ms={MainCpuMedian(first):F2} all_cpu_ms={AllCpuMedian(first):F2}");
            if (Index(Drawing.Floor) >= 0)
            {
                line.Append(ic, $" floor_main_cpu_ms={MainCpuMedian(Drawing.Floor):F2} floor_all_cpu_ms={AllCpuMedian(Drawing.Floor):F2}");
            }
            if (Index(Drawing.Without) >= 0)
            {
                line.Append(ic, $" without_fps_median={Fps(Drawing.Without):F1} without_main_cpu_ms={MainCpuMedian(Drawing.Without):F2} without_all_cpu_ms={AllCpuMedian(Drawing.Without):F2} full_to_without={Fps(first) / Fps(Drawing.Without):F2}");
                int u = Index(Drawing.Without);
                long un = Math.Max(1, Times[u].Count);
                line.Append(ic, $" without_draw_calls={Draws[u].Calls / un} without_vertices={Draws[u].Vertices / un}");
            }
            if (Index(Drawing.Empty) >= 0)
            {
                line.Append(ic, $" empty_fps_median={Fps(Drawing.Empty):F1} empty_main_cpu_ms={MainCpuMedian(Drawing.Empty):F2} empty_all_cpu_ms={AllCpuMedian(Drawing.Empty):F2} full_to_empty={Fps(first) / Fps(Drawing.Empty):F2}");
                if (Index(Drawing.Floor) >= 0)
                {
                    line.Append(ic, $" floor_to_empty={Fps(Drawing.Floor) / Fps(Drawing.Empty):F2}");
                }
            }
            line.Append(ic, $" alloc_bytes_per_frame={Allocated / (double)Math.Max(1, Frames):F0} cpu_ms_per_frame={CpuMs / Math.Max(1, Frames):F2}");
            var all = Frames;
            Console.Error.WriteLine(
                string.Create(ic, $"{NAME}: view {View.Item1}x{View.Item2}, {(Msaa ? "4x msaa" : "no msaa")}, {string.Join(", ", Drawings.Select(d => d.ToString().ToLowerInvariant()))} in turn, {all} frames over {rounds} round(s), up to {Parts} parts, {LabelCount} labels, {ParticleCount} particles, {PreviewCount} live previews, up to {Rigs} figures' rigs kept, {RigBuilds / (double)Math.Max(1, all):F1} rigs read a frame; ")
                + string.Create(ic, $"main thread a {first.ToString().ToLowerInvariant()} frame: {SceneSeconds * 1000.0 / n:F2} ms wall the main 3D pass (processor: {Steps.Gather / 1e6 / n:F2} ms gathering, {Steps.Opaque / 1e6 / n:F2} the opaque parts, {Steps.Dome / 1e6 / n:F2} the dome, {Steps.SeeThrough / 1e6 / n:F2} the see-through parts, {Steps.Particles / 1e6 / n:F2} the particles, {Steps.Labels / 1e6 / n:F2} the labels), {PreviewSeconds * 1000.0 / n:F2} ms the previews; ")
                + string.Create(ic, $"a {first.ToString().ToLowerInvariant()} frame: {PerFrame(first)} (meshes {Meshes.Calls / n} calls {Meshes.Vertices / n} vertices, labels {Labels.Calls / n} calls {Labels.Vertices / n} vertices, particles {Particles.Calls / n} calls {Particles.Vertices / n} vertices, previews {Previews.Calls / n} calls {Previews.Vertices / n} vertices)")
                + string.Concat(Drawings.Skip(1).Select(d => $"; {(d == Drawing.Empty ? "an" : "a")} {d.ToString().ToLowerInvariant()} frame: {PerFrame(d)}"))
                + string.Create(ic, $"; bytes a frame: {DrawBytes / (double)Math.Max(1, all):F0} drawing, {(Allocated - DrawBytes) / (double)Math.Max(1, all):F0} the game's step, {BotBytes / (double)Math.Max(1, all):F0} the steering bot's (left out)"));
            return line.ToString();
        }
    }

    // One round of a configuration: a window of its own, the stretch played up to, its frames measured.
    private static bool Measure(AppOptions options, Config config, int frames, bool testScene, int shopTab, bool preview)
    {
        // a game of its own each time, so every window plays the same stretch from the same start
        using var game = Marchline.Game.GameContext.Enter(new Marchline.Game.GameContext());
        using var session = RenderTool.Open(options, config.Size, vsync: false, msaa: config.Msaa);
        if (session is null)
        {
            return false;
        }
        DrawCounter.Install();
        session.Uncapped = true;
        var play = testScene ? RenderTool.PlayTestScene(session)
            : shopTab >= 0 ? RenderTool.PlayShop(session, shopTab)
            : RenderTool.PlayHeaviestStretch(session);
        if (preview)
        {
            RenderTool.OpenPreview(session);
        }
        var renderer = session.Renderer;
        var drawings = config.Drawings;
        for (int f = 0; f < WARM_UP_FRAMES; f++)
        {
            Set(session, drawings[Schedule(drawings, f, out _)]);
            session.Frame(FrameTime.FRAME, play);
        }
        var schedule = new int[frames];
        var counted = new bool[frames];
        for (int f = 0; f < frames; f++)
        {
            schedule[f] = Schedule(drawings, f, out counted[f]);
        }
        var times = new double[frames];
        var mainCpu = new double[frames];
        var allCpu = new double[frames];
        long botBefore = session.BotBytes;
        long drawBefore = session.DrawBytes;
        // the processor time of all the process's threads (the software driver's too): the work a frame takes,
        // which other programs on a busy machine stretch far less than they stretch the frame's wall time
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var draws = DrawTally.Now;
        long previous = Stopwatch.GetTimestamp();
        long threadPrevious = ThreadCpu.Nanoseconds();
        long processPrevious = ThreadCpu.ProcessNanoseconds();
        var full = config.Index(Drawing.Full) >= 0 ? config.Index(Drawing.Full) : 0;
        var tallies = new DrawTally[drawings.Length];
        renderer.Rigs.Builds = 0;
        DrawTally meshes = default, labels = default, particles = default, previews = default;
        for (int f = 0; f < frames; f++)
        {
            // the drawings in turn, frame by frame: the same stretch and the same load for each
            int d = schedule[f];
            Set(session, drawings[d]);
            session.Frame(FrameTime.FRAME, play);
            long now = Stopwatch.GetTimestamp();
            times[f] = (now - previous) * 1000.0 / Stopwatch.Frequency;
            long threadNow = ThreadCpu.Nanoseconds();
            mainCpu[f] = (threadNow - threadPrevious) / 1e6;
            threadPrevious = threadNow;
            long processNow = ThreadCpu.ProcessNanoseconds();
            allCpu[f] = (processNow - processPrevious) / 1e6;
            processPrevious = processNow;
            previous = now;
            var after = DrawTally.Now;
            if (counted[f])
            {
                tallies[d] += after - draws;
            }
            draws = after;
            if (d == full && counted[f])
            {
                meshes += renderer.LastMeshDraws;
                labels += renderer.LastLabelDraws;
                particles += renderer.LastParticleDraws;
                previews += renderer.LastPreviewDraws;
                config.SceneSeconds += renderer.LastSceneSeconds;
                config.PreviewSeconds += renderer.LastPreviewSeconds;
                config.Steps += renderer.LastSteps;
            }
            config.Parts = Math.Max(config.Parts, renderer.LastPartCount);
            config.LabelCount = Math.Max(config.LabelCount, renderer.LastLabelCount);
            config.ParticleCount = Math.Max(config.ParticleCount, renderer.LastParticleCount);
            config.PreviewCount = Math.Max(config.PreviewCount, renderer.LastPreviewCount);
        }
        long bot = session.BotBytes - botBefore;
        long drawing = session.DrawBytes - drawBefore;
        config.Allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore - bot;
        config.CpuMs += (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds;
        config.BotBytes += bot;
        config.DrawBytes += drawing;
        config.Frames += frames;
        config.RigBuilds += renderer.Rigs.Builds;
        config.Rigs = Math.Max(config.Rigs, renderer.Rigs.Count);
        for (int f = 0; f < frames; f++)
        {
            if (counted[f])
            {
                config.Times[schedule[f]].Add(times[f]);
                config.MainCpu[schedule[f]].Add(mainCpu[f]);
                config.AllCpu[schedule[f]].Add(allCpu[f]);
            }
        }
        for (int d = 0; d < drawings.Length; d++)
        {
            config.Draws[d] += tallies[d];
        }
        config.Meshes += meshes;
        config.Labels += labels;
        config.Particles += particles;
        config.Previews += previews;
        var view = session.Host.Window.View;
        config.View = (view.Width, view.Height);
        renderer.Floor = false;
        renderer.Naive = false;
        renderer.Empty = false;
        return true;
    }

    // The naive drawing sends so much to the driver that the frames just after one cost more: it takes its turn in
    // blocks (NAIVE_BLOCK frames after every LIGHT_BLOCK of the others, which go frame by frame), and the first
    // SETTLE frames after each change between them are not counted.
    private const int LIGHT_BLOCK = 60;
    private const int NAIVE_BLOCK = 20;
    private const int SETTLE = 3;

    private static int Schedule(Drawing[] drawings, int frame, out bool counted)
    {
        int naive = Array.IndexOf(drawings, Drawing.Naive);
        counted = true;
        if (naive < 0 || drawings.Length == 1)
        {
            return frame % drawings.Length;
        }
        int light = drawings.Length - 1;
        int p = frame % (LIGHT_BLOCK + NAIVE_BLOCK);
        if (p >= LIGHT_BLOCK)
        {
            counted = p - LIGHT_BLOCK >= SETTLE;
            return naive;
        }
        counted = frame < LIGHT_BLOCK + NAIVE_BLOCK || p >= SETTLE;
        int d = p % light;
        return d >= naive ? d + 1 : d;
    }

    private static void Set(RenderTool session, Drawing drawing)
    {
        var renderer = session.Renderer;
        renderer.Naive = drawing == Drawing.Naive;
        renderer.Floor = drawing == Drawing.Floor;
        renderer.Empty = drawing == Drawing.Empty;
        renderer.Levers = drawing == Drawing.Without ? RenderLevers.All & ~_without : RenderLevers.All;
        session.Host.Window.ViewPainted = (renderer.Levers & RenderLevers.DepthOnlyClear) != 0;
    }
}
