using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Desktop;

/// <summary>The desktop's platform services: files, preferences, settings and the event log in the data directory, device queries, the rewarded-video stand-in and the cloud client.</summary>
public static class DesktopServices
{
    /// <summary>The bundle a game session runs on, with the desktop's own handles on what it holds.</summary>
    public sealed record Bundle(GameServices Services, DesktopFileSystem FileSystem, DesktopKeyValueStore Preferences, IAnalyticsClient Analytics,
        DesktopSettings Settings);

    /// <summary>
    /// Makes the desktop's services over <paramref name="dataDirectory"/> for a game running in <paramref name="world"/>:
    /// reads "settings.json" (making it when missing) for the ad settings, the rewarded videos and the cloud client;
    /// analytics go to the event log there, wrapped as asked. Headless, the game is silent, its shake goes nowhere
    /// and its window is one that keeps the display switches; a real window brings its own sound and shake.
    /// </summary>
    /// <param name="openLinks">False for runs that must not start a browser (scripts): a link is then only logged.</param>
    public static Bundle Create(World world, string dataDirectory, IClock clock, bool headless, Func<IAnalyticsClient, IAnalyticsClient>? wrapAnalytics = null,
        bool openLinks = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(clock);
        var fileSystem = new DesktopFileSystem(dataDirectory);
        var preferences = new DesktopKeyValueStore(fileSystem, clock, background: true);
        var cloudLog = new CloudLog();
        IAnalyticsClient analytics = new LocalAnalyticsClient(dataDirectory, clock, cloudLog, background: true);
        if (wrapAnalytics is not null)
        {
            analytics = wrapAnalytics(analytics);
        }
        var settings = LoadSettings(fileSystem, clock);
        var services = new GameServices
        {
            FileSystem = fileSystem,
            KeyValueStore = preferences,
            CloudServices = CreateCloud(world, settings, cloudLog, analytics),
            SoundPlayer = headless ? new SilentSoundPlayer("headless") : null,
            Vibration = headless ? new DesktopVibrationService(new CameraShake()) : null,
            Device = new DesktopDeviceInfo(fileSystem, clock, openLinks: openLinks, refresh: !headless),
            Window = headless ? new HeadlessWindow(fileSystem, clock) : null,
            AdMediation = new DesktopAdMediation(world, settings),
            AdSettings = settings.ToAdSettings(),
            ReviewService = new DesktopReviewService(),
        };
        return new Bundle(services, fileSystem, preferences, analytics, settings);
    }

    /// <summary>
    /// Reads "settings.json" (making it when missing), gives the game its ad settings, and sets
    /// <see cref="Platform.Device"/>, <see cref="Platform.AdMediation"/> and <see cref="Platform.ReviewService"/>;
    /// with an analytics client also <see cref="Platform.CloudServices"/>, with the remote configuration the settings
    /// name. Call before the game's scene is built.
    /// </summary>
    public static DesktopSettings Install(World world, IFileSystem fileSystem, IClock clock, CloudLog? cloudLog = null, IAnalyticsClient? analytics = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(fileSystem);
        ArgumentNullException.ThrowIfNull(clock);
        var settings = LoadSettings(fileSystem, clock);
        AdSettings.Current = settings.ToAdSettings();
        Platform.Device = new DesktopDeviceInfo(fileSystem, clock);
        Platform.AdMediation = new DesktopAdMediation(world, settings);
        Platform.ReviewService = new DesktopReviewService();
        if (analytics is not null)
        {
            Platform.CloudServices = CreateCloud(world, settings, cloudLog ?? new CloudLog(), analytics);
        }
        return settings;
    }

    /// <summary>The desktop's cloud client on the settings: switched on or off, remote configuration from their link.</summary>
    public static LocalCloudServices CreateCloud(World world, DesktopSettings settings, CloudLog cloudLog, IAnalyticsClient analytics,
        IMessagingClient? messaging = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        var remote = new HttpRemoteConfigClient(settings.RemoteConfigUrl, settings.RemoteConfigTimeout, world.MainLoop);
        return new LocalCloudServices(cloudLog, analytics, messaging ?? new OfflineMessagingClient(), remote, world.MainLoop,
            settings.ServicesEnabled);
    }

    private static DesktopSettings LoadSettings(IFileSystem fileSystem, IClock clock)
    {
        var settings = DesktopSettings.Load(fileSystem, clock);
        Log.Debug(settings.ToString());
        return settings;
    }
}
