/*
 * Runs the screens in one headless World and prints, for each scene, the bytes allocated and the
 * microseconds taken per frame. Run calls Launch to build the world on stub services, then takes
 * the scenes in a fixed order: home page, shop, wheel, result window. Measure times a steady scene
 * as one block of frames, while MeasureWheel times frame by frame, because a spin starts and ends.
 * Both advance the game through Steps, which also walks the UI when given a draw list. The scenes
 * share static state (Platform, DataGameSave, GameStateManager, the popups' Instance), so each
 * starts from what the one before left behind.
 */
using System.Diagnostics;
using System.Globalization;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Bench;

/// <summary>
/// The screens between the runs, idle on the home page, with the shop open on each tab and its stand turning,
/// with the prize wheel spinning and with the result window's needle swinging: bytes allocated and
/// microseconds per frame, with the UI tree walked each frame as the renderer walks it (draw lists collected,
/// labels laid out).
/// </summary>
public static class ScreensBench
{
    private const float FRAME = FrameTime.FRAME;

    /// <summary>
    /// The process id in the name keeps two benches running at once out of each other's saves.
    /// </summary>
    private static readonly string SaveDirectory =
        Path.Combine(Path.GetTempPath(), "marchline-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));

    public static void Run(string[] args)
    {
        // The first argument is the number of measured frames per scene, 6000 without one; text
        // that is not a whole number throws before the world is built.
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6_000;
        var world = Launch();

        // the first level's home page: the hint bobs instead of the buttons
        DataGameSave.data.playerStatsBaseSave.currentLevel = 1;
        GameStateManager.OnInitGame();
        var hint = Measure(world, frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"home page idle, first level: {hint.Bytes:F2} bytes/frame ({hint.Total} bytes in all), {hint.Micros:F1} us/frame over {frames} frames"));

        // The level is set before OnInitGame, so that the home page is set up for it: level 1
        // gives the hint, level 2 the buttons.
        DataGameSave.data.playerStatsBaseSave.currentLevel = 2;
        GameStateManager.OnInitGame();
        var home = Measure(world, frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"home page idle, with the buttons: {home.Bytes:F2} bytes/frame ({home.Total} bytes in all), {home.Micros:F1} us/frame over {frames} frames"));

        // the shop open, each tab with its stand turning (the drone also hovering); the list built once before
        PopupShop.Show(() => { });
        var shop = PopupShop.Instance!;
        string[] tabs = ["ages", "drones", "guns"];
        for (int tab = 0; tab < tabs.Length; tab++)
        {
            shop.OnChooseTab(tab);
            // past the drone's first sideways move, which grows the tween pool once
            Steps(world, 600);
            // Measure runs 120 more frames before it counts, so each tab has had 720 frames since
            // it was chosen.
            var turning = Measure(world, frames);
            // Checked after the measurement: figures from a stand that stood still, or was not
            // drawn to its picture, would look good and mean nothing, so the bench stops instead
            // of printing them.
            if (!shop.AreStandsTurning || shop.ShownPreviewCamera is not { DrawsToPicture: true })
            {
                throw new InvalidOperationException("the shop's stand is not turning in its preview");
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"shop open, {tabs[tab]} tab, stand turning: {turning.Bytes:F2} bytes/frame ({turning.Total} bytes in all), {turning.Micros:F1} us/frame over {frames} frames"));
        }
        shop.OnClose();

        // One spin for each 600 frames asked for, but at least 4: 6000 frames give 10 spins, 1200
        // would give 2 and are raised to 4.
        var wheel = MeasureWheel(world, Math.Max(4, frames / 600));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"wheel spinning: {wheel.Bytes:F2} bytes/frame ({wheel.Total} bytes in all), {wheel.Micros:F1} us/frame over {wheel.Frames} frames of {wheel.Spins} spins"));

        // The needle belongs to the result window, so a run is started, given 120 gold and shown
        // as finished. The 90 and 60 frames let the window move on before and after OnNext; the
        // check below confirms that the needle was reached.
        GameStateManager.OnStartGame();
        CurrencyUIManager.Instance!.OnUpdateGoldEarn(120);
        PopupResult.Show(true);
        Steps(world, 90);
        PopupResult.Instance!.OnNext();
        Steps(world, 60);
        if (!PopupResult.Instance.IsNeedleSwinging)
        {
            throw new InvalidOperationException("the needle is not swinging");
        }
        var needle = Measure(world, frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"needle swinging: {needle.Bytes:F2} bytes/frame ({needle.Total} bytes in all), {needle.Micros:F1} us/frame over {frames} frames"));
        Directory.Delete(SaveDirectory, recursive: true);
    }

    // spins paid by videos that finish at once; only the frames while the wheel turns are counted (the prize's
    // grant and its save, once per spin, are not)
    private static (double Bytes, long Total, double Micros, long Frames, int Spins) MeasureWheel(World world, int spins)
    {
        // The same list serves the warm-up and the counted frames, so its growth is mostly paid
        // for before counting begins.
        var items = new List<UIDrawItem>(512);
        PopupSpinWheel.Show();
        Steps(world, 60, items);
        var popup = PopupSpinWheel.Instance!;
        long bytes = 0;
        long frames = 0;
        double micros = 0;
        // The bound is inclusive because spin 0 is not counted: for 10 spins the wheel turns 11
        // times, and the returned figure is 10.
        for (int spin = 0; spin <= spins; spin++)
        {
            popup.OnSpin();
            // The wheel may need a few frames after OnSpin before it reports that it spins; after
            // 10 frames without a start the bench gives up.
            for (int i = 0; i < 10 && !popup.IsSpinning; i++)
            {
                Steps(world, 1, items);
            }
            if (!popup.IsSpinning)
            {
                throw new InvalidOperationException("the wheel did not start");
            }
            // the first spin warms the pools up
            bool counted = spin > 0;
            while (popup.IsSpinning)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                Steps(world, 1, items);
                // IsSpinning is asked again after the step, so the frame in which the wheel stops
                // is left out, and with it the work done on stopping.
                if (counted && popup.IsSpinning)
                {
                    micros += Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    frames++;
                }
            }
            // the card and its coins come and go before the next spin
            Steps(world, 300, items);
        }
        popup.OnClose();
        Steps(world, 60, items);
        return (bytes / (double)frames, bytes, micros / frames, frames, spins);
    }

    /// <summary>
    /// The Platform services and the save data are put in place before the manager nodes and the
    /// main screen are created, so that those find the stubs from their first call. The fixed seed
    /// gives the world the same random start in each run. One step comes before OnInitGame, then
    /// 120 frames let the home page settle.
    /// </summary>
    private static World Launch()
    {
        string content = FindContent();
        var world = new World(seed: 1, resources: new ResourceLibrary(content));
        world.Screen.Width = 1080;
        world.Screen.Height = 1920;
        Platform.KeyValueStore = new MemoryStore();
        Platform.SoundPlayer = new Silent();
        Platform.CloudServices = new NoCloud();
        Platform.AdMediation = new InstantVideos();
        // the wheel's prizes are saved as they are granted
        Directory.CreateDirectory(SaveDirectory);
        Platform.FileSystem = new Marchline.Desktop.DesktopFileSystem(SaveDirectory);
        // A fresh model is assigned directly instead of loading a save, so earlier runs cannot
        // change the scenes.
        DataGameSave.data = new DataGameModel();
        DataGameSave.data.playerStatsBaseSave.currentLevel = 2;
        GameContent.RegisterAll(world.Resources);
        world.CreateNode("Config").AddComponent<ConfigManager>();
        world.CreateNode("Assets").AddComponent<AssetManager>();
        world.CreateNode("Ads").AddComponent<AdManager>();
        ScreensContent.CreateMainScreen(world);
        world.Step(FRAME);
        GameStateManager.OnInitGame();
        Steps(world, 120);
        return world;
    }

    /// <summary>
    /// Gives the average cost of a frame in the scene as it stands; the caller must have brought
    /// the scene up already. The first 120 frames are not counted, so the list and any pools can
    /// grow beforehand. The total is returned beside the average because a small one-off allocation
    /// nearly vanishes in it: 1200 bytes over 6000 frames print as 0.20.
    /// </summary>
    private static (double Bytes, long Total, double Micros) Measure(World world, int frames)
    {
        var items = new List<UIDrawItem>(512);
        Steps(world, 120, items);
        // Counts this thread's allocations only; what other threads allocate meanwhile does not
        // show in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        Steps(world, frames, items);
        var elapsed = Stopwatch.GetElapsedTime(start);
        long after = GC.GetAllocatedBytesForCurrentThread();
        return ((after - before) / (double)frames, after - before, elapsed.TotalMicroseconds / frames);
    }

    /// <summary>
    /// Without a list the frames are only simulated, which is enough for settling; with one, each
    /// step is followed by the UI walk, so the measured cost covers both.
    /// </summary>
    private static void Steps(World world, int frames, List<UIDrawItem>? items = null)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(FRAME);
            if (items is not null)
            {
                WalkLikeTheRenderer(world, items);
            }
        }
    }

    private static void WalkLikeTheRenderer(World world, List<UIDrawItem> items)
    {
        var canvases = world.UI.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            canvases[c].CollectDrawList(items);
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i].Node.GetComponent<Label>() is { } label)
                {
                    // The value is thrown away; the property is read for the layout work that a
                    // renderer would cause.
                    _ = label.Layout;
                }
            }
        }
    }

    /// <summary>
    /// Climbs from the program's own folder towards the root and takes the nearest "content" folder
    /// that holds a "Config" folder. Asking for "Config" passes over an unrelated folder that
    /// happens to have the same name.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Config")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("the content folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Keeps integers only, in memory. Floats and strings are dropped on writing and read back as
    /// the caller's default, and HasKey knows only the integer keys.
    /// </summary>
    private sealed class MemoryStore : IKeyValueStore
    {
        private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);

        public int GetInt(string key, int defaultValue) => _ints.GetValueOrDefault(key, defaultValue);

        public void SetInt(string key, int value) => _ints[key] = value;

        public float GetFloat(string key, float defaultValue) => defaultValue;

        public void SetFloat(string key, float value)
        {
        }

        public string GetString(string key, string defaultValue) => defaultValue;

        public void SetString(string key, string value)
        {
        }

        public bool HasKey(string key) => _ints.ContainsKey(key);

        public void DeleteKey(string key) => _ints.Remove(key);

        public bool Save() => true;
    }

    // a video is always ready and is watched to its end the moment it is shown
    private sealed class InstantVideos : IAdMediation
    {
        public event Action? Initialized;

        public event Action<string>? RewardedAdLoaded;

        /// <summary>
        /// The empty accessors accept subscribers and forget them, since this stub does not raise
        /// the event; the other events written this way work alike.
        /// </summary>
        public event Action<string, string>? RewardedAdLoadFailed { add { } remove { } }

        public event Action<string, string>? RewardedAdDisplayFailed { add { } remove { } }

        public event Action<string>? RewardedAdDisplayed;

        public event Action<string>? RewardedAdClicked { add { } remove { } }

        public event Action<string>? RewardedAdHidden;

        public event Action<string>? RewardedAdReceivedReward;

        public event Action<string>? RewardedAdRevenuePaid { add { } remove { } }

        public void SetSdkKey(string sdkKey)
        {
        }

        public void Initialize() => Initialized?.Invoke();

        /// <summary>
        /// The loaded event is raised before the call returns, so a subscriber must be ready for it
        /// inside its own call to load.
        /// </summary>
        public void LoadRewardedAd(string adUnitId) => RewardedAdLoaded?.Invoke(adUnitId);

        public bool IsRewardedAdReady(string adUnitId) => true;

        /// <summary>
        /// Shown, rewarded and hidden are raised in that order within the one call, so the reward
        /// has been reported by the time the video counts as closed.
        /// </summary>
        public void ShowRewardedAd(string adUnitId)
        {
            RewardedAdDisplayed?.Invoke(adUnitId);
            RewardedAdReceivedReward?.Invoke(adUnitId);
            RewardedAdHidden?.Invoke(adUnitId);
        }
    }

    private sealed class Silent : ISoundPlayer
    {
        public void PlayMusic(AudioClip clip, float volume, bool loop)
        {
        }

        public void SetMusicVolume(float volume)
        {
        }

        public void StopAllMusic()
        {
        }

        public void PlaySound(AudioClip clip, float volume)
        {
        }
    }

    /// <summary>
    /// Acts as its own analytics client and discards what is logged. Messaging and remote config
    /// throw, so a scene that came to use them would stop the bench instead of running on made-up
    /// answers.
    /// </summary>
    private sealed class NoCloud : ICloudServices, IAnalyticsClient
    {
        public CloudApp? DefaultApp => null;

        public CloudLogLevel LogLevel { get; set; }

        public IAnalyticsClient Analytics => this;

        public IMessagingClient Messaging => throw new NotSupportedException();

        public IRemoteConfigClient RemoteConfig => throw new NotSupportedException();

        /// <summary>
        /// Answers at once, on the caller's thread, that the dependencies are available, although
        /// DefaultApp stays null.
        /// </summary>
        public void CheckAndFixDependencies(Action<DependencyStatus> onComplete) => onComplete(DependencyStatus.Available);

        public void LogEvent(string name)
        {
        }

        public void SetAnalyticsCollectionEnabled(bool enabled)
        {
        }

        public void SetSessionTimeoutDuration(TimeSpan timeout)
        {
        }

        public void SetUserId(string userId)
        {
        }
    }
}
