namespace Marchline.Game;

/// <summary>Outcome of the last remote fetch.</summary>
public enum RemoteFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

/// <summary>
/// Remote configuration of the cloud client: fetched values take effect only once activated. Completions run
/// on the main thread.
/// </summary>
public interface IRemoteConfigClient
{
    /// <summary>
    /// Fetches the server's values, using a cached copy younger than <paramref name="cacheExpiration"/>;
    /// <paramref name="onComplete"/> runs when the fetch has ended, whatever its outcome.
    /// </summary>
    void Fetch(TimeSpan cacheExpiration, Action onComplete);

    RemoteFetchStatus LastFetchStatus { get; }

    /// <summary>Makes the fetched values the active ones; <paramref name="onComplete"/> runs when that is done.</summary>
    void Activate(Action onComplete);

    /// <summary>The active value of <paramref name="key"/> as text; empty when the key has none.</summary>
    string GetValue(string key);
}
