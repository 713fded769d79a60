/*
 * Measures UI parts one after another in a single world, which keeps what earlier steps put into
 * it. Run sets up the layers, resources and save data, then adds the decorations, the video card
 * and a window in turn. Measure gives figures per frame for things that run by themselves;
 * PerEvent gives bytes per call for things that are triggered. Both warm up unmeasured first and
 * move time only through Steps. The decorations are never removed, so their frames are part of
 * every later figure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Bench;

/// <summary>
/// The UI framework on its own: a screen of decorative animations and press buttons left running, a rewarded
/// video card counting down, then the cost of one window opened and closed, one toast and one coin burst
/// once their pools are warm. Bytes and microseconds per frame, or per event.
/// </summary>
public static class FrameworkBench
{
    private const float FRAME = FrameTime.FRAME;

    public static void Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6_000;
        var world = new World(seed: 1);
        world.Screen.Width = 1080;
        world.Screen.Height = 1920;
        UIEventSystem.Install(world);
        // Has to come before the video card's template is loaded below, as that result is used
        // without a null check.
        UiContent.Register(world.Resources);
        UiLayers.EnsureWindowLayers(world);
        // The save model is a static field, so this puts a fresh one in place for the whole
        // process, not just for this world.
        DataGameSave.data = new DataGameModel();

        BuildDecorations(world);
        var idle = Measure(world, frames);
        Print("decorations running (60 elements)", idle, frames);

        var card = world.Resources.LoadTemplate(RewardedVideoCard.TEMPLATE_PATH)!.Instantiate(world).GetComponent<RewardedVideoCard>()!;
        card.Play(frames * FRAME + 10f, static () => { }, static () => { }, static () => { });
        var video = Measure(world, frames);
        Print("video card counting down", video, frames);

        var window = BenchWindow.Build(world);
        // Each call covers opening, 30 frames, closing and 15 frames, so whatever the
        // still-running decorations allocate in those 45 frames counts as the window's.
        var cycle = PerEvent(world, 200, () =>
        {
            window.Appear();
            Steps(world, 30);
            window.Disappear();
            Steps(world, 15);
        });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window opened and closed: {cycle:F0} bytes each"));

        // The 150 frames belong to the event: they carry one toast through before the next is
        // shown.
        var toast = PerEvent(world, 50, () =>
        {
            Toast.Show("Not Enough Gold", false);
            Steps(world, 150);
        });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"toast shown and faded: {toast:F0} bytes each"));

        // Ten coins go from the middle of the 1080 x 1920 screen towards its edge; the static
        // callback captures nothing, so the bench adds no closure of its own to the bytes.
        var burst = PerEvent(world, 50, () =>
        {
            FxCurrency.Show(new Vector3(540f, 960f, 0f), 10, new Vector3(900f, 100f, 0f), static () => { }, null);
            Steps(world, 90);
        });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"coin burst flown: {burst:F0} bytes each"));
    }

    private static void Print(string what, (double Bytes, long Total, double Micros) m, int frames) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {m.Bytes:F2} bytes/frame ({m.Total} bytes in all), {m.Micros:F1} us/frame over {frames} frames"));

    /// <summary>
    /// Sixty elements in a grid of ten columns and six rows. The column picks the component, so
    /// there are six of each of the eight animations and twelve buttons from the last two columns.
    /// </summary>
    private static void BuildDecorations(World world)
    {
        var layer = Popups.Popup3;
        for (int i = 0; i < 60; i++)
        {
            // Created inactive and switched on at the end of the loop, so the node becomes active
            // only with its image, its animation and the icon's Type in place.
            var node = world.CreateNode("Deco" + i.ToString(CultureInfo.InvariantCulture), layer, active: false);
            // The row comes from integer division: element 37 is in column 7 and row 3, at x = 700
            // - 450 = 250 and y = 300 - 300 = 0.
            node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(80f, 80f), new Vector2(i % 10 * 100f - 450f, i / 10 * 100f - 300f));
            node.AddComponent<UIImage>();
            switch (i % 10)
            {
                case 0:
                    node.AddComponent<HammerAnimation>();
                    break;
                case 1:
                    node.AddComponent<JumpAnimation>();
                    break;
                case 2:
                    node.AddComponent<ScaleAnimation>();
                    break;
                case 3:
                    node.AddComponent<SpannerAnimation>();
                    break;
                case 4:
                    node.AddComponent<TurnAroundAnimation>();
                    break;
                case 5:
                    node.AddComponent<WavyAnimation>();
                    break;
                case 6:
                    node.AddComponent<AnimIcon>().Type = TypeAnimIcon.LeftRight;
                    break;
                case 7:
                    node.AddComponent<MoveOutAnimation>();
                    break;
                default:
                    node.AddComponent<ButtonCustom>();
                    break;
            }
            node.SetActive(true);
        }
    }

    /// <summary>
    /// Steps the world twice as many frames as asked: the first half warms up, the second is
    /// measured. Anything that should be running while it is measured must outlast the first half.
    /// </summary>
    private static (double Bytes, long Total, double Micros) Measure(World world, int frames)
    {
        // long enough for the tween pool to grow to the busiest moment of every loop
        Steps(world, frames);
        // The bytes are those of the calling thread, which also does the stepping; work on other
        // threads is not seen. The timestamps are plain numbers, so taking them adds nothing to
        // the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        Steps(world, frames);
        var elapsed = Stopwatch.GetElapsedTime(start);
        long after = GC.GetAllocatedBytesForCurrentThread();
        return ((after - before) / (double)frames, after - before, elapsed.TotalMicroseconds / frames);
    }

    /// <summary>Bytes allocated per run of <paramref name="once"/>, after a few runs to warm the pools.</summary>
    private static double PerEvent(World world, int times, Action once)
    {
        // Five unmeasured runs come first, so what only the earliest events allocate is left out
        // of the average.
        for (int i = 0; i < 5; i++)
        {
            once();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times; i++)
        {
            once();
        }
        // Everything once does is counted, the frames it steps included. The cast keeps fractions:
        // 100 bytes over 200 runs is 0.5, not 0.
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)times;
    }

    private static void Steps(World world, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(FRAME);
        }
    }

    /// <summary>A window that opens and closes with the scale-half animations.</summary>
    private sealed class BenchWindow : Popups
    {
        public override void NextStep(object? value)
        {
        }

        public override void Appear() => AppearScaleHalf();

        public override void Disappear() => DisappearScaleHalf();

        /// <summary>
        /// Builds the window by hand in place of a template. The root stays inactive until Root,
        /// Background and Panel are set, so the window never becomes active without the parts its
        /// animations work on.
        /// </summary>
        public static BenchWindow Build(World world)
        {
            var root = world.CreateNode("Bench Window", Popup3, active: false);
            root.AddComponent<RectTransform>().Stretch();
            var group = root.AddComponent<CanvasGroup>();
            var background = world.CreateNode("Background", root);
            background.AddComponent<RectTransform>().Stretch();
            var dim = background.AddComponent<UIImage>();
            var panelNode = world.CreateNode("Panel", root);
            panelNode.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(800f, 1000f), Vector2.Zero);
            panelNode.AddComponent<UIImage>();
            var window = root.AddComponent<BenchWindow>();
            window.Root = group;
            window.Background = dim;
            window.Panel = panelNode.AddComponent<CanvasGroup>();
            root.SetActive(true);
            return window;
        }
    }
}
