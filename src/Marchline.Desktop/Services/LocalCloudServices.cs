using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// The cloud-services client of the desktop. Everything it needs is on this machine, so its dependency check
/// succeeds unless settings.json switches the services off; analytics stay in a local file. Messaging and
/// remote configuration are given to it. The check's result arrives on a later turn of the main loop.
/// </summary>
public sealed class LocalCloudServices : ICloudServices
{
    public const string DEFAULT_APP_NAME = "[DEFAULT]";

    private readonly CloudLog _log;
    private readonly MainLoopQueue _mainLoop;
    private readonly bool _enabled;

    public LocalCloudServices(CloudLog log, IAnalyticsClient analytics, IMessagingClient messaging, IRemoteConfigClient remoteConfig,
        MainLoopQueue mainLoop, bool enabled = true)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(analytics);
        ArgumentNullException.ThrowIfNull(messaging);
        ArgumentNullException.ThrowIfNull(remoteConfig);
        ArgumentNullException.ThrowIfNull(mainLoop);
        _log = log;
        _mainLoop = mainLoop;
        _enabled = enabled;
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

    /// <summary>Nothing to fetch or repair on the desktop: available, unless switched off, on the next frame.</summary>
    public void CheckAndFixDependencies(Action<DependencyStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        _mainLoop.Post(() =>
        {
            if (!_enabled)
            {
                DefaultApp = null;
                _log.Write(CloudLogLevel.Info, "cloud: the services are switched off in settings.json");
                onComplete(DependencyStatus.UnavailableDisabled);
                return;
            }
            DefaultApp ??= new CloudApp(DEFAULT_APP_NAME);
            _log.Write(CloudLogLevel.Debug, "cloud: dependencies available");
            onComplete(DependencyStatus.Available);
        });
    }
}
