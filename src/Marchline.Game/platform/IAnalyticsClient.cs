namespace Marchline.Game;

/// <summary>
/// Analytics of the cloud client: events are bare names. Any call may throw (not initialised, storage
/// failing); the game's <see cref="AnalyticsManager.Tracking(string)"/> swallows that.
/// </summary>
public interface IAnalyticsClient
{
    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetUserId(string userId);

    /// <summary>How long the player may be away before the next event starts a new session.</summary>
    void SetSessionTimeoutDuration(TimeSpan timeout);

    /// <summary>Logs one event without parameters.</summary>
    void LogEvent(string name);

    /// <summary>Waits for events a client writes off the frame loop; false when the last write failed.</summary>
    bool Flush() => true;
}
