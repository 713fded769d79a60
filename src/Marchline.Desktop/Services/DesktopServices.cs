using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>Sets up the desktop's platform services for a game running in <see cref="World"/>.</summary>
public static class DesktopServices
{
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
        var settings = DesktopSettings.Load(fileSystem, clock);
        Log.Debug(settings.ToString());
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
}
