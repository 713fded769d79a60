using Marchline.Game;

namespace Marchline.Tests;

/// <summary>A cloud client whose analytics write events down (or throw); its other parts are never reached here.</summary>
internal sealed class FakeCloudServices : ICloudServices
{
    public RecordingAnalytics RecordingAnalytics { get; } = new();

    public CloudApp? DefaultApp => null;

    public CloudLogLevel LogLevel { get; set; } = CloudLogLevel.Info;

    public IAnalyticsClient Analytics => RecordingAnalytics;

    public IMessagingClient Messaging => throw new NotSupportedException("messaging is not part of these tests");

    public IRemoteConfigClient RemoteConfig => throw new NotSupportedException("remote configuration is not part of these tests");

    public void CheckAndFixDependencies(Action<DependencyStatus> onComplete) => onComplete(DependencyStatus.Available);
}

internal sealed class RecordingAnalytics : IAnalyticsClient
{
    public List<string> Events { get; } = [];

    /// <summary>When set, logging an event throws this instead.</summary>
    public Exception? Failure { get; set; }

    public void LogEvent(string name)
    {
        if (Failure is not null)
        {
            throw Failure;
        }
        Events.Add(name);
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
