using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// The cloud-services client of the desktop. Everything it needs is on this machine, so its dependency check
/// always succeeds; analytics stay in a local file. Messaging and remote configuration are given to it.
/// </summary>
public sealed class LocalCloudServices : ICloudServices
{
    public const string DEFAULT_APP_NAME = "[DEFAULT]";

    private readonly CloudLog _log;

    public LocalCloudServices(CloudLog log, IAnalyticsClient analytics, IMessagingClient messaging, IRemoteConfigClient remoteConfig)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(analytics);
        ArgumentNullException.ThrowIfNull(messaging);
        ArgumentNullException.ThrowIfNull(remoteConfig);
        _log = log;
        Analytics = analytics;
        Messaging = messaging;
        RemoteConfig = remoteConfig;
    }

    public CloudApp? DefaultApp { get; private set; }

    public CloudLogLevel LogLevel
    {
        get => _log.Level;
        set => _log.Level = value;
    }

    public IAnalyticsClient Analytics { get; }

    public IMessagingClient Messaging { get; }

    public IRemoteConfigClient RemoteConfig { get; }

    /// <summary>Nothing to fetch or repair on the desktop: reports available at once, on the calling (main) thread.</summary>
    public void CheckAndFixDependencies(Action<DependencyStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        DefaultApp ??= new CloudApp(DEFAULT_APP_NAME);
        _log.Write(CloudLogLevel.Debug, "cloud: dependencies available");
        onComplete(DependencyStatus.Available);
    }
}
