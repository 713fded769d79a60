using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// Remote configuration on the desktop, which has no configuration server: every fetch ends at once as failed,
/// nothing is ever active, and the game's readers keep their stored values or their defaults.
/// </summary>
public sealed class OfflineRemoteConfigClient : IRemoteConfigClient
{
    public RemoteFetchStatus LastFetchStatus { get; private set; } = RemoteFetchStatus.Pending;

    public void Fetch(TimeSpan cacheExpiration, Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        LastFetchStatus = RemoteFetchStatus.Failure;
        Log.Debug("remote config: no configuration server on the desktop; stored values apply");
        onComplete();
    }

    public void Activate(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        onComplete();
    }

    public string GetValue(string key) => "";
}
