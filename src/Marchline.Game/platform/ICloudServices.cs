namespace Marchline.Game;

/// <summary>Result of the cloud client's dependency check.</summary>
public enum DependencyStatus
{
    /// <summary>Every dependency is present: the services may be set up.</summary>
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdaterequired = 6,

    /// <summary>Unavailable for a reason the client does not name; the status before any check.</summary>
    UnavailableOther = 7,
}

/// <summary>How much the cloud client writes about itself, from everything to nothing but failures.</summary>
public enum CloudLogLevel
{
    Verbose = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
    Assert = 5,
}

/// <summary>The client's default app, once the services are up.</summary>
public sealed record CloudApp(string Name);

/// <summary>
/// The cloud-services client: one dependency check, then analytics, crash reporting, push messaging and
/// remote configuration through their own parts. Completions that touch the game (the dependency check, the
/// remote fetch) are delivered on the main thread; messaging steps may complete on a worker thread.
/// </summary>
public interface ICloudServices
{
    /// <summary>
    /// Checks (and where it can, repairs) the client's dependencies; <paramref name="onComplete"/> runs later on
    /// the main thread with the result. Throws when the check cannot be started.
    /// </summary>
    void CheckAndFixDependencies(Action<DependencyStatus> onComplete);

    /// <summary>The default app; none until a check has reported <see cref="DependencyStatus.Available"/>.</summary>
    CloudApp? DefaultApp { get; }

    /// <summary>
    /// The level of the client's own log lines; the crash reporter follows it. Lines below it are not written.
    /// </summary>
    CloudLogLevel LogLevel { get; set; }

    IAnalyticsClient Analytics { get; }

    IMessagingClient Messaging { get; }

    IRemoteConfigClient RemoteConfig { get; }
}
