using Marchline.Game;

namespace Marchline.Harness;

/// <summary>
/// An analytics client that remembers the names of the events logged through it and passes them on to the
/// real client, so that a script can check what the game reported.
/// </summary>
public sealed class RecordingAnalyticsClient : IAnalyticsClient
{
    private readonly IAnalyticsClient? _inner;
    private readonly List<string> _events = [];

    public RecordingAnalyticsClient(IAnalyticsClient? inner = null) => _inner = inner;

    /// <summary>Every event logged while collection was on, in order.</summary>
    public IReadOnlyList<string> Events => _events;

    public bool CollectionEnabled { get; private set; } = true;

    public void LogEvent(string name)
    {
        if (CollectionEnabled && !string.IsNullOrEmpty(name))
        {
            _events.Add(name);
        }
        _inner?.LogEvent(name);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        _inner?.SetAnalyticsCollectionEnabled(enabled);
    }

    public void SetSessionTimeoutDuration(TimeSpan timeout) => _inner?.SetSessionTimeoutDuration(timeout);

    public void SetUserId(string userId) => _inner?.SetUserId(userId);

    public bool Flush() => _inner?.Flush() ?? true;
}
